#version 330
// The sky behind the field: a quad that fills the view. The fragment shader works in the picture's own
// coordinates (-1..1 across the view), so the gradient and the vignette hold whatever the quad's size.
in vec3 vertexPosition;

uniform mat4 mvp;

out vec2 ndc;

void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    ndc = gl_Position.xy / gl_Position.w;
}
