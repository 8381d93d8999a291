using System.Numerics;

namespace Popforge.Game.NerlDarkest;

/// <summary>
/// Lets the spotlit object show through the shade: the shade's picture is a coarse mask, opaque everywhere
/// but a round, soft-edged hole under the spot, repainted whenever the spot moves or changes size (not while
/// it stands still). The spot's own ring fades with the shade, so it never shows over a clear screen.
/// Sits on the shade's object, next to its image.
/// </summary>
public sealed class SpotHole : Component
{
    /// <summary>The spot whose rectangle the hole follows (the overlay's mask).</summary>
    public UiImage? spot;

    /// <summary>The overlay that owns the shade, for its full darkness.</summary>
    public BlackEnvieroment? overlay;

    /// <summary>Width of the hole's soft edge, canvas units.</summary>
    public float softEdge = 40f;

    /// <summary>The ring's alpha when the shade is at full darkness, 0..1.</summary>
    public float ringAlpha = 0.7f;

    /// <summary>Canvas units per pixel of the shade's mask; coarser is cheaper, the edge is soft anyway.</summary>
    public float unitsPerPixel = 10f;

    private UiImage? shade;
    private Sprite? mask;
    private Vector2 paintedCentre = new(float.NaN);
    private float paintedRadius = float.NaN;
    private Vector2 paintedArea;

    /// <summary>Centre of the hole last painted, canvas units from the canvas's lower left.</summary>
    public Vector2 HoleCentre => paintedCentre;

    /// <summary>Radius of the hole last painted, canvas units (0: no hole).</summary>
    public float HoleRadius => float.IsNaN(paintedRadius) ? 0f : paintedRadius;

    protected override void OnFirstActivate() => shade = GetComponent<UiImage>();

    protected override void OnLateFrame()
    {
        if (shade is null) return;
        var area = shade.Rect?.CanvasRect.Size ?? Vector2.Zero;
        if (area.X <= 0 || area.Y <= 0) return;
        float radius = 0f;
        var centre = Vector2.Zero;
        if (spot is { Enabled: true, Rect: { } rect })
        {
            var r = rect.CanvasRect;
            radius = MathF.Max(0f, MathF.Min(r.Width, r.Height) / 2f);
            centre = r.Min + r.Size / 2f;
        }
        if (MathF.Abs(radius - paintedRadius) > 0.5f || Vector2.Distance(centre, paintedCentre) > 0.5f || area != paintedArea || mask is null)
        {
            Paint(area, centre, radius);
        }
        if (spot is not null && overlay is not null)
        {
            float full = overlay.darkest > 0 ? Math.Clamp(shade.Color.A / overlay.darkest, 0f, 1f) : 0f;
            spot.Color = spot.Color.WithAlpha(ringAlpha * full);
        }
    }

    private void Paint(Vector2 area, Vector2 centre, float radius)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(area.X / unitsPerPixel));
        int h = Math.Max(1, (int)MathF.Ceiling(area.Y / unitsPerPixel));
        if (mask is null || mask.Width != w || mask.Height != h)
        {
            mask = new Sprite("Spotlight shade", w, h);
            shade!.Sprite = mask;
        }
        var pixels = mask.Pixels;
        float sx = area.X / w, sy = area.Y / h;
        float soft = MathF.Max(1f, softEdge);
        for (int y = 0; y < h; y++)
        {
            // Sprite rows run from the top; canvas y runs up.
            float cy = area.Y - (y + 0.5f) * sy;
            for (int x = 0; x < w; x++)
            {
                float cx = (x + 0.5f) * sx;
                float a = 1f;
                if (radius > 0f)
                {
                    float d = Vector2.Distance(new Vector2(cx, cy), centre);
                    a = Math.Clamp((d - (radius - soft)) / soft, 0f, 1f);
                    a = a * a * (3f - 2f * a);
                }
                int i = (y * w + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        mask.MarkChanged();
        paintedCentre = centre;
        paintedRadius = radius;
        paintedArea = area;
    }
}
