#version 330
// The ray from the eye through the fragment against the (stretched) sphere: exact outline, normal and depth.
in vec3 viewPos;
flat in vec3 centerView;
flat in mat3 toUnit;
flat in vec4 instanceColor;

uniform mat4 matProjection;
uniform vec3 lightDirView;   // unit vector towards the light, view space
uniform vec3 lightColor;
uniform vec3 ambientColor;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(viewPos);
    // In the unit sphere's space: origin o, direction u; solve |o + t u| = 1.
    vec3 o = toUnit * (-centerView);
    vec3 u = toUnit * dir;
    float a = dot(u, u);
    float b = dot(o, u);
    float c = dot(o, o) - 1.0;
    float disc = b * b - a * c;
    if (disc < 0.0) discard;
    float t = (-b - sqrt(disc)) / a;
    vec3 hit = dir * t;
    // The unit sphere's normal at the hit, back to view space by the inverse transpose.
    vec3 n = normalize(transpose(toUnit) * (o + t * u));
    vec3 light = ambientColor + lightColor * max(dot(n, lightDirView), 0.0);
    finalColor = vec4(instanceColor.rgb * light, instanceColor.a);
    vec4 clip = matProjection * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
}
