#version 330
// Lit surface, one object per draw. Normals go to world space through matNormal (inverse transpose of the model).
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matNormal;

out vec3 fragNormal;

void main()
{
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
