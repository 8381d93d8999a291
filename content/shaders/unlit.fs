#version 330
// The colour as it is, no light.
uniform vec4 _Color;

out vec4 finalColor;

void main()
{
    finalColor = _Color;
}
