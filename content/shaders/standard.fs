#version 330
// Diffuse lighting from one directional light plus ambient; _Color is the material or property-block colour.
in vec3 fragNormal;

uniform vec4 _Color;
uniform vec3 lightDir;      // unit vector towards the light, world space
uniform vec3 lightColor;    // colour times intensity
uniform vec3 ambientColor;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, lightDir), 0.0);
    finalColor = vec4(_Color.rgb * (ambientColor + lightColor * diffuse), _Color.a);
}
