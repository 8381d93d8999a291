using System.Numerics;
using System.Runtime.CompilerServices;
using Popforge.Desktop.Window;
using Raylib_cs;
using Color = Popforge.Platform.Core.Color;

namespace Popforge.Desktop.Ui;

/// <summary>
/// Draws the scene's UI canvases over the picture: images (solid, rounded or a sprite), rich-text labels and
/// their shadows, in the one order that the UI's pointer handling also uses (later on top). Button tints are
/// already in each graphic's draw colour. Needs the window.
/// </summary>
public sealed class UiCanvasRenderer : IDisposable
{
    // How far a made-up italic leans: horizontal pixels per pixel of height.
    private const float FakeItalicSlant = 0.2f;

    // A label's lines as last laid out, and what they were laid out for: laid out again, into the same
    // buffers, only when one of these changes.
    private sealed class LayoutCache
    {
        public int ParseVersion = -1;
        public float Scale;
        public float MaxWidth;
        public float LineSpacing;
        public int FontVersion;
        public readonly LaidText Laid = new();
        public int CheckedVersion = -1;
    }

    private readonly FontLibrary fonts;
    private readonly SpriteTextures sprites = new();
    private readonly ConditionalWeakTable<UiText, LayoutCache> layouts = new();
    private readonly List<(int Start, int Length, DrawFont Font)> segments = new();

    // The text being measured or drawn as UTF-8 with its terminating zero, for raylib.
    private byte[] utf8 = new byte[256];
    private readonly List<UiTree.Entry> entries = new();

    public UiCanvasRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    public FontLibrary Fonts => fonts;

    /// <summary>Draws every canvas of the engine's scene on <paramref name="picture"/> (window pixels).</summary>
    public void Draw(Engine engine, Letterbox picture)
    {
        UiTree.Collect(engine, entries);
        Canvas? lastCanvas = null;
        foreach (var entry in entries)
        {
            if (!ReferenceEquals(entry.Canvas, lastCanvas))
            {
                lastCanvas = entry.Canvas;
                Prepare(lastCanvas);
            }
            if (entry.Component is not UiGraphic graphic) continue;
            var rect = graphic.Rect;
            if (rect is null) continue;
            var r = rect.ScreenRect;
            var box = new Rectangle(picture.X + r.X, picture.Y + picture.Height - r.YMax, r.Width, r.Height);
            float scale = entry.Canvas.ScaleFactor;
            var shadow = graphic.GetComponent<UiShadow>();
            switch (graphic)
            {
                case UiImage image:
                    if (shadow is { Enabled: true }) DrawImage(image, Offset(box, shadow, scale), ShadowColor(shadow, image.DrawColor), scale);
                    DrawImage(image, box, image.DrawColor, scale);
                    break;
                case UiText text:
                    DrawText(text, box, scale * ChainScale(text), shadow);
                    break;
            }
        }
    }

    // Canvases whose labels have their layout buffers, hidden ones (a pool) included.
    private readonly ConditionalWeakTable<Canvas, object> prepared = new();
    private static readonly object Prepared = new();

    /// <summary>
    /// The first time a canvas is drawn, every label under it gets its layout buffers, shown or not: a pooled
    /// label (a "+N") allocates nothing the first time it shows in play.
    /// </summary>
    private void Prepare(Canvas canvas)
    {
        if (prepared.TryGetValue(canvas, out _)) return;
        prepared.Add(canvas, Prepared);
        foreach (var label in canvas.GetComponentsInChildren<UiText>(includeInactive: true)) layouts.GetValue(label, _ => new LayoutCache());
    }

    private static Rectangle Offset(Rectangle box, UiShadow shadow, float scale) =>
        new(box.X + shadow.EffectDistance.X * scale, box.Y - shadow.EffectDistance.Y * scale, box.Width, box.Height);

    private static Color ShadowColor(UiShadow shadow, Color graphic) =>
        shadow.UseGraphicAlpha ? shadow.EffectColor.WithAlpha(shadow.EffectColor.A * graphic.A) : shadow.EffectColor;

    /// <summary>The product of the vertical scales from the label up to its canvas, which sizes its text.</summary>
    private static float ChainScale(Component c)
    {
        float s = 1f;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
            s *= MathF.Abs(t.LocalScale.Y);
        }
        return s;
    }

    private void DrawImage(UiImage image, Rectangle box, Color color, float scale)
    {
        if (color.A <= 0 || box.Width <= 0 || box.Height <= 0) return;
        var c = color.ToRaylib();
        if (image.Sprite is { } sprite)
        {
            var texture = sprites.Get(sprite);
            var dest = image.PreserveAspect ? Fit(box, sprite.Width, sprite.Height) : box;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, c);
            return;
        }
        float radius = image.CornerRadius * scale;
        if (radius > 0.5f)
        {
            float shorter = MathF.Min(box.Width, box.Height);
            float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
            Raylib.DrawRectangleRounded(box, roundness, Math.Clamp((int)(radius / 2f), 4, 16), c);
            return;
        }
        Raylib.DrawRectangleRec(box, c);
    }

    private static Rectangle Fit(Rectangle box, int w, int h)
    {
        float s = MathF.Min(box.Width / w, box.Height / h);
        float dw = w * s, dh = h * s;
        return new Rectangle(box.X + (box.Width - dw) / 2f, box.Y + (box.Height - dh) / 2f, dw, dh);
    }

    private void DrawText(UiText text, Rectangle box, float scale, UiShadow? shadow)
    {
        var laid = Layout(text, box, scale);
        if (laid.Lines.Count == 0) return;
        TextLayout.Place(laid.Lines, new Vector2(box.Width, box.Height), text.Alignment, origins);
        if (text.DrawColor.A <= 0) return;
        var runs = text.StyledSpans;
        // The button tint applies to every run, whatever colour a tag gave it.
        var tint = text.Tint;
        if (shadow is { Enabled: true })
        {
            var sc = ShadowColor(shadow, text.DrawColor);
            var offset = new Vector2(shadow.EffectDistance.X * scale, -shadow.EffectDistance.Y * scale);
            DrawLines(laid, runs, origins, box, offset, new RunColor(sc));
        }
        // Untagged runs carry the label's own alpha already; a tagged colour still fades with the label.
        DrawLines(laid, runs, origins, box, Vector2.Zero, new RunColor(tint, text.Color.A));
    }

    // This frame's line origins of the label being drawn (one label at a time).
    private readonly List<Vector2> origins = new();

    // The measuring method as the layout takes it, made once, and the runs of the label it measures.
    private TextLayout.SpanMeasure? measure;
    private IReadOnlyList<StyledSpan> measuring = Array.Empty<StyledSpan>();

    /// <summary>The colour a run is drawn in: one colour for all (a shadow), or the run's own tinted and faded with its label.</summary>
    private readonly struct RunColor
    {
        private readonly Color fixedColor;
        private readonly Color tint;
        private readonly float labelAlpha;
        private readonly bool isFixed;

        public RunColor(Color all)
        {
            fixedColor = all;
            tint = default;
            labelAlpha = 0;
            isFixed = true;
        }

        public RunColor(Color tint, float labelAlpha)
        {
            fixedColor = default;
            this.tint = tint;
            this.labelAlpha = labelAlpha;
            isFixed = false;
        }

        public Color Of(in StyledSpan run) => isFixed
            ? fixedColor
            : new Color(run.Color.R * tint.R, run.Color.G * tint.G, run.Color.B * tint.B, MathF.Min(run.Color.A, labelAlpha) * tint.A);
    }

    private void DrawLines(LaidText laid, IReadOnlyList<StyledSpan> runs, List<Vector2> origins, Rectangle box, Vector2 offset, RunColor colorOf)
    {
        var lines = laid.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var origin = new Vector2(box.X, box.Y) + origins[i] + offset;
            float baseline = origin.Y + line.MaxPixelSize * TextLayout.AscentRatio;
            for (int k = 0; k < line.PieceCount; k++)
            {
                var piece = laid.Pieces[line.FirstPiece + k];
                var run = runs[piece.Run];
                var color = colorOf.Of(run);
                if (color.A <= 0 || piece.Length == 0) continue;
                float top = baseline - piece.PixelSize * TextLayout.AscentRatio;
                DrawPiece(laid.TextOf(piece), run, piece.PixelSize, new Vector2(origin.X + piece.X, top), baseline, color.ToRaylib());
            }
        }
    }

    private void DrawPiece(ReadOnlySpan<char> text, in StyledSpan run, float px, Vector2 at, float baseline, Raylib_cs.Color color)
    {
        fonts.Segments(text, run.Face, run.Bold, run.Italic, px, segments);
        foreach (var (start, length, font) in segments)
        {
            var piece = text.Slice(start, length);
            DrawSegment(piece, font, px, at, baseline, color);
            if (segments.Count > 1) at.X += Width(piece, font, px);
        }
    }

    private unsafe void DrawSegment(ReadOnlySpan<char> text, DrawFont f, float px, Vector2 at, float baseline, Raylib_cs.Color color)
    {
        float spacing = Spacing(f, px);
        if (f.FakeItalic)
        {
            // Lean the glyphs about the baseline: x' = x + slant·(baseline − y).
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.PushMatrix();
            float* m = stackalloc float[16];
            m[0] = 1;
            m[5] = 1;
            m[10] = 1;
            m[15] = 1;
            m[4] = -FakeItalicSlant;
            m[12] = FakeItalicSlant * baseline;
            Raylib_cs.Rlgl.MultMatrixf(m);
        }
        fixed (byte* utf = Utf8(text))
        {
            Raylib.DrawTextEx(f.Font, (sbyte*)utf, at, px, spacing, color);
            if (f.FakeBold)
            {
                float dx = MathF.Max(1f, px / 24f);
                Raylib.DrawTextEx(f.Font, (sbyte*)utf, at + new Vector2(dx, 0), px, spacing, color);
            }
        }
        if (f.FakeItalic)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.PopMatrix();
        }
    }

    /// <summary>Extra space between characters: the built-in font needs raylib's usual tenth of the size, file fonts none.</summary>
    private static float Spacing(DrawFont f, float px) => f.IsBuiltIn ? px / 10f : 0f;

    private float Measure(ReadOnlySpan<char> s, int run, float px)
    {
        if (s.Length == 0) return 0;
        var style = measuring[run];
        fonts.Segments(s, style.Face, style.Bold, style.Italic, px, segments);
        float w = 0;
        foreach (var (start, length, font) in segments) w += Width(s.Slice(start, length), font, px);
        return w;
    }

    private unsafe float Width(ReadOnlySpan<char> s, DrawFont f, float px)
    {
        float w;
        fixed (byte* utf = Utf8(s)) w = Raylib.MeasureTextEx(f.Font, (sbyte*)utf, px, Spacing(f, px)).X;
        if (f.FakeBold) w += MathF.Max(1f, px / 24f);
        return w;
    }

    /// <summary>The characters as UTF-8 with a terminating zero, in the renderer's buffer (valid until the next call).</summary>
    private byte[] Utf8(ReadOnlySpan<char> s)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(s, utf8);
        utf8[n] = 0;
        return utf8;
    }

    private LaidText Layout(UiText text, Rectangle box, float scale)
    {
        var cache = layouts.GetValue(text, _ => new LayoutCache());
        int version = text.ParseVersion;
        if (cache.CheckedVersion != version)
        {
            fonts.Require(text.PlainChars);
            cache.CheckedVersion = version;
        }
        float maxWidth = text.Wrap ? box.Width : 0f;
        if (cache.ParseVersion == version && cache.Scale == scale && cache.MaxWidth == maxWidth
            && cache.LineSpacing == text.LineSpacing && cache.FontVersion == fonts.Version)
        {
            return cache.Laid;
        }
        var runs = text.StyledSpans;
        // No text at all draws nothing (a label of only spaces still has its line).
        if (runs.Count == 0)
        {
            cache.Laid.Clear();
        }
        else
        {
            measuring = runs;
            TextLayout.Lay(text.PlainChars, runs, scale, maxWidth, text.FontSize * scale, text.LineSpacing, measure ??= Measure, cache.Laid);
            measuring = Array.Empty<StyledSpan>();
        }
        cache.ParseVersion = version;
        cache.Scale = scale;
        cache.MaxWidth = maxWidth;
        cache.LineSpacing = text.LineSpacing;
        cache.FontVersion = fonts.Version;
        return cache.Laid;
    }

    public void Dispose() => sprites.Dispose();
}
