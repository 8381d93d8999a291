#version 330
// The sky's clouds, shaded only where a cloud can be: one box per band of each cloud layer that the view can
// show (three per layer), placed here around the cloud of its band, at the depth of the sky's object, over the
// gradient the grid drew (backdrop_sky). vertexPosition.xy is the box's corner (0 or 1 each way) and z which box
// it is: the layer times four plus the band counted from the lowest one in view. A z below zero is no cloud's
// box: xy is then a point of the view (-1..1 across), for a quad that shades the whole view.
// The layers' bands, seeds, widths and scrolls, and the cloud's shape, are backdrop.fs's: keep them in step.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform float _FarScroll;      // camera travel times the far layer's parallax, in view heights
uniform float _NearScroll;

out vec2 ndc;

float hash(float n) { return fract(n * 0.6180339 + fract(n * 0.1234567) * 7.31); }

// A little more than the cloud's own reach, in the view's coordinates: the box never clips a soft edge.
const float MARGIN = 0.01;

void main()
{
    vec2 at = vertexPosition.xy;
    if (vertexPosition.z >= 0.0)
    {
        bool near = vertexPosition.z >= 4.0;
        float band = near ? 1.6 : 1.1;
        float seed = near ? 11.0 : 3.0;
        float across = near ? 0.8 : 1.0;
        float scroll = (near ? _NearScroll : _FarScroll) * 2.0;
        float cell = floor((scroll - 1.0) / band) + (vertexPosition.z - (near ? 4.0 : 0.0));
        float cx = hash(cell + seed) * 1.6 - 0.8;
        float cy = (cell + 0.5) * band;
        float size = band * (0.16 + 0.08 * hash(cell * 3.1 + seed));
        // The side discs reach 1.65 sizes across; the top disc 1.25 sizes up and 0.75 down, squashed by 0.56.
        vec2 low = vec2(cx - 1.65 * size, cy - 0.42 * size);
        vec2 high = vec2(cx + 1.65 * size, cy + 0.70 * size);
        vec2 p = mix(low, high, vertexPosition.xy);
        at = vec2(p.x / across, p.y - scroll) + (vertexPosition.xy * 2.0 - 1.0) * MARGIN;
    }
    ndc = at;
    vec4 centre = mvp * vec4(0.0, 0.0, 0.0, 1.0);
    gl_Position = vec4(at * centre.w, centre.z, centre.w);
}
