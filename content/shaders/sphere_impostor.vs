#version 330
// A lit sphere, or a stretched one, drawn as one camera-facing polygon per instance: a few triangles instead of
// hundreds. The instance transform maps the unit sphere (radius 1) into the world; the colour rides in its
// bottom row. The polygon faces the eye and is just large enough to hold the outline in perspective.
in vec3 vertexPosition;     // corners of a polygon that holds the unit circle, in z = 0
in mat4 instanceTransform;

uniform mat4 matView;
uniform mat4 matProjection;
uniform float pixelsHigh;   // the viewport's height in pixels

out vec3 viewPos;
flat out vec3 eyeUnit;     // the eye in the unit sphere's space
flat out float eyeUnitC;   // dot(eyeUnit, eyeUnit) - 1: the ray equation's constant, the same for every fragment
flat out mat3 toUnit;       // view space to the unit sphere's space (no translation)
flat out vec4 instanceColor;

void main()
{
    mat4 m = instanceTransform;
    instanceColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    mat4 mv = matView * m;
    mat3 axes = mat3(mv);
    toUnit = inverse(axes);
    vec3 c = mv[3].xyz;
    eyeUnit = toUnit * (-c);
    eyeUnitC = dot(eyeUnit, eyeUnit) - 1.0;
    // The longest axis bounds the shape.
    float radius = max(length(axes[0]), max(length(axes[1]), length(axes[2])));
    float d = length(c);
    vec3 w = c / d;
    vec3 right = normalize(cross(w, vec3(0.0, 1.0, 0.0)));
    vec3 up = cross(right, w);
    // The cone from the eye that touches the bounding sphere meets the polygon's plane in a circle of this radius.
    float r = radius * d / sqrt(max(d * d - radius * radius, 1e-6));
    // The polygon reaches a little past the outline for its smoothed pixels (they lie within a pixel of it):
    // three pixels at the sphere's distance, never more than 6 % of the radius.
    float pixel = 2.0 * d / (matProjection[1][1] * pixelsHigh);
    float reach = min(r * 1.06, r + 3.0 * pixel);
    vec3 p = c + (right * vertexPosition.x + up * vertexPosition.y) * reach;
    viewPos = p;
    gl_Position = matProjection * vec4(p, 1.0);
}
