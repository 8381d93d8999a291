#version 330
// The sky's gradient and vignette, worked out at the corners of a grid laid over the view and blended across
// each cell: both are smooth enough that the blend matches them to well under a step of colour. The grid's
// vertices are in the view's own coordinates (-1..1 across); they are placed at the depth of the sky's object.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform float _Vignette;
uniform float _VignetteStart;

out vec3 skyColor;

void main()
{
    vec2 ndc = vertexPosition.xy;
    float t = clamp(ndc.y * 0.5 + 0.5, 0.0, 1.0);
    vec3 sky = mix(_BottomColor.rgb, _TopColor.rgb, t * t * (3.0 - 2.0 * t));
    float r = length(ndc) / 1.41421;
    float v = smoothstep(_VignetteStart, 1.0, r) * _Vignette;
    skyColor = sky * (1.0 - v);
    vec4 centre = mvp * vec4(0.0, 0.0, 0.0, 1.0);
    gl_Position = vec4(ndc * centre.w, centre.z, centre.w);
}
