#version 330
in vec3 fragNormal;
in vec4 instanceColor;

uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform int lit;

out vec4 finalColor;

void main()
{
    vec3 light = vec3(1.0);
    if (lit == 1)
    {
        light = ambientColor + lightColor * max(dot(normalize(fragNormal), lightDir), 0.0);
    }
    finalColor = vec4(instanceColor.rgb * light, instanceColor.a);
}
