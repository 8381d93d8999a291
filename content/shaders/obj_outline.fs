#version 330
uniform vec4 _ColorOut;

out vec4 finalColor;

void main()
{
    finalColor = _ColorOut;
}
