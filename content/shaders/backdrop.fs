#version 330
// Sky gradient (light at the top, deeper at the bottom), two layers of soft clouds that drift with the
// camera at their own parallax, and a vignette that darkens the corners.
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

float hash(float n) { return fract(sin(n * 12.9898) * 43758.5453); }

// One cloud per band of the given height: three overlapping soft discs at a random place in the band.
float clouds(vec2 p, float band, float seed)
{
    float y = p.y / band;
    float cell = floor(y);
    float sum = 0.0;
    for (int k = -1; k <= 1; k++)
    {
        float c = cell + float(k);
        float cx = hash(c + seed) * 1.8 - 0.9;
        float cy = (c + 0.3 + 0.4 * hash(c * 1.7 + seed)) * band;
        float size = 0.18 + 0.12 * hash(c * 3.1 + seed);
        for (int i = 0; i < 3; i++)
        {
            vec2 o = vec2((float(i) - 1.0) * size * 0.9, (i == 1 ? 0.35 : 0.0) * size);
            vec2 d = (p - vec2(cx, cy) - o) / vec2(1.0, 0.56);
            float r = size * (i == 1 ? 1.0 : 0.75);
            sum = max(sum, smoothstep(r, r * 0.55, length(d)));
        }
    }
    return sum;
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
