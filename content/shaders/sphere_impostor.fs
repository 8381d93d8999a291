#version 330
// The ray from the eye through the fragment against the (stretched) sphere: exact outline, normal and depth.
// The outline is smoothed here, over one pixel, instead of by window multisampling: the polygon reaches a little
// past the sphere, and fragments near the rim fade out by their distance to it in pixels. Glossy look: a
// specular highlight from the key light and a fresnel rim so a balloon reads against the sky.
in vec3 viewPos;
flat in vec3 eyeUnit;
flat in float eyeUnitC;
flat in mat3 toUnit;
flat in vec4 instanceColor;

uniform mat4 matProjection;
uniform vec3 lightDirView;   // unit vector towards the light, view space
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform float specularStrength;  // the light's gloss (0: matte)
uniform float shininess;
uniform float rimStrength;       // fresnel rim brightness (0: none)
uniform float rimPower;

out vec4 finalColor;

void main()
{
    vec3 dir = normalize(viewPos);
    // In the unit sphere's space: origin o, direction u; solve |o + t u| = 1.
    vec3 o = eyeUnit;
    vec3 u = toUnit * dir;
    float a = dot(u, u);
    float b = dot(o, u);
    float c = eyeUnitC;
    float disc = b * b - a * c;
    float perA = 1.0 / a;
    // Distance of the ray from the centre, in sphere radii: 1 on the outline.
    float dist = sqrt(max(1.0 - disc * perA, 0.0));
    float edge = max(fwidth(dist), 1e-4);
    float coverage = clamp((1.0 - dist) / edge + 0.5, 0.0, 1.0);
    if (coverage <= 0.0) discard;
    // Fringe fragments just outside take the closest point of the ray to the sphere.
    float t = (-b - sqrt(max(disc, 0.0))) * perA;
    vec3 hit = dir * t;
    vec3 unitHit = o + t * u;
    // The unit sphere's normal at the hit, back to view space by the inverse transpose (normalised there, so the
    // closest point of a fringe ray, just off the sphere, needs no scaling onto it first).
    vec3 n = normalize(transpose(toUnit) * unitHit);
    vec3 toEye = -dir;
    float diffuse = max(dot(n, lightDirView), 0.0);
    vec3 halfway = normalize(lightDirView + toEye);
    float specular = pow(max(dot(n, halfway), 0.0), max(shininess, 1.0)) * specularStrength;
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), max(rimPower, 0.1)) * rimStrength;
    vec3 base = instanceColor.rgb * (ambientColor + lightColor * diffuse);
    vec3 colour = base + lightColor * specular + vec3(rim);
    finalColor = vec4(colour, instanceColor.a * coverage);
    vec4 clip = matProjection * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
}
