#version 330
// Sky gradient (light at the top, deeper at the bottom), two layers of soft clouds that drift with the
// camera at their own parallax, and a vignette that darkens the corners: the whole sky, shaded on the boxes
// around the clouds that backdrop.vs places (the grid of backdrop_sky draws the rest). ndc is the view's own
// coordinates (-1..1 across).
in vec2 ndc;

uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform vec4 _CloudColor;
uniform float _CloudOpacity;
uniform float _FarScroll;      // camera travel times the far layer's parallax, in view heights
uniform float _NearScroll;
uniform float _Vignette;
uniform float _VignetteStart;

out vec4 finalColor;

// A cheap hash (no sine: this runs for every pixel of the picture).
float hash(float n) { return fract(n * 0.6180339 + fract(n * 0.1234567) * 7.31); }

// One cloud per band of the given height, kept inside its band so only the band under the pixel is looked at:
// three overlapping soft discs at a random place across. The discs' soft edges are smoothsteps, which only
// ever grow with their argument, so the brightest disc is found first and shaded once; the two side discs
// share their sizes, so the nearer of them is found before the square root.
float clouds(vec2 p, float band, float seed)
{
    float cell = floor(p.y / band);
    float cx = hash(cell + seed) * 1.6 - 0.8;
    float cy = (cell + 0.5) * band;
    float size = band * (0.16 + 0.08 * hash(cell * 3.1 + seed));
    vec2 d = (p - vec2(cx, cy)) / vec2(1.0, 0.56);
    vec2 top = d - vec2(0.0, size * 0.25);
    vec2 left = d - vec2(-size * 0.9, 0.0);
    vec2 right = d - vec2(size * 0.9, 0.0);
    float side = sqrt(min(dot(left, left), dot(right, right)));
    // smoothstep(e0, e1, x) is the cubic of clamp((x - e0) / (e1 - e0), 0, 1).
    float tTop = clamp((length(top) - size) / (size * 0.5 - size), 0.0, 1.0);
    float tSide = clamp((side - size * 0.75) / (size * 0.4 - size * 0.75), 0.0, 1.0);
    float t = max(tTop, tSide);
    return t * t * (3.0 - 2.0 * t);
}

void main()
{
    float t = clamp(ndc.y * 0.5 + 0.5, 0.0, 1.0);
    vec3 sky = mix(_BottomColor.rgb, _TopColor.rgb, t * t * (3.0 - 2.0 * t));
    float far = clouds(vec2(ndc.x, ndc.y + _FarScroll * 2.0), 1.1, 3.0) * 0.6;
    float near = clouds(vec2(ndc.x * 0.8, ndc.y + _NearScroll * 2.0), 1.6, 11.0);
    sky = mix(sky, _CloudColor.rgb, clamp(far + near, 0.0, 1.0) * _CloudOpacity);
    float r = length(ndc) / 1.41421;
    float v = smoothstep(_VignetteStart, 1.0, r) * _Vignette;
    finalColor = vec4(sky * (1.0 - v), 1.0);
}
