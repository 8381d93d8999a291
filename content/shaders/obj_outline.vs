#version 330
// The outline hull: each vertex pushed out along its smoothed normal as seen on screen, by _OutWidth pixels
// (times the object's scale when _UseScale is 1). Drawn with front faces culled, so only the rim that
// sticks out behind the object shows.
in vec3 vertexPosition;
in vec4 vertexTangent;      // the normal smoothed over every vertex at the same place

uniform mat4 mvp;
uniform float _OutWidth;
uniform int _UseScale;
uniform vec2 screenSize;    // viewport size in pixels
uniform float objectScale;  // mean world scale of the object

void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec4 clipNormal = mvp * vec4(vertexTangent.xyz, 0.0);
    vec2 dir = clipNormal.xy;
    float len = length(dir);
    dir = len > 1e-6 ? dir / len : vec2(0.0);
    float width = _OutWidth * (_UseScale == 1 ? objectScale : 1.0);
    // Pixels to normalised device units (2 units across the viewport), then back to clip space by w.
    clip.xy += dir * width * 2.0 / screenSize * clip.w;
    gl_Position = clip;
}
