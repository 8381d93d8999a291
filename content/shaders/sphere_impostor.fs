#version 330
// Ray from the eye through the fragment against the sphere: exact outline, normal and depth.
in vec3 viewPos;
flat in vec3 centerView;
flat in float radius;
flat in vec4 instanceColor;

uniform mat4 matProjection;
uniform vec3 lightDirView;   // unit vector towards the light, view space
uniform vec3 lightColor;
uniform vec3 ambientColor;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(viewPos);
    float b = dot(dir, centerView);
    float disc = b * b - (dot(centerView, centerView) - radius * radius);
    if (disc < 0.0) discard;
    float t = b - sqrt(disc);
    vec3 hit = dir * t;
    vec3 n = (hit - centerView) / radius;
    vec3 light = ambientColor + lightColor * max(dot(n, lightDirView), 0.0);
    finalColor = vec4(instanceColor.rgb * light, instanceColor.a);
    vec4 clip = matProjection * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
}
