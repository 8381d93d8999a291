#version 330
// The colour the grid's corners worked out, blended across the cell.
in vec3 skyColor;

out vec4 finalColor;

void main()
{
    finalColor = vec4(skyColor, 1.0);
}
