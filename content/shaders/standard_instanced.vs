#version 330
// Lit surface, many equal meshes in one draw. Each instance's colour rides in the unused bottom row of its
// transform (rgb in m[0..2][3], alpha in m[3][3]); the row is restored before the transform is used.
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragNormal;
out vec4 instanceColor;

void main()
{
    mat4 m = instanceTransform;
    instanceColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    // World matrices here are a rotation times a scale (no shear), so the normal matrix R·S⁻¹ is
    // mat3(m) applied to the normal divided by the squared axis scales: cheaper than an inverse per vertex.
    mat3 a = mat3(m);
    vec3 scale2 = vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2]));
    fragNormal = normalize(a * (vertexNormal / scale2));
    gl_Position = mvp * m * vec4(vertexPosition, 1.0);
}
