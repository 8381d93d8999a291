#version 330
// Drawn right after an object's outline with colour writes off: it lays the object's own depth, so the
// outline hull stays only around the object and nothing drawn later behind the object shows through it.
in vec3 vertexPosition;

uniform mat4 mvp;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
