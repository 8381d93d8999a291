using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The UI side of the juice, on a canvas of its own above the game panel: floating "+N" amounts that rise and
/// fade from a pop, and coin sprites that fly along a bow into the coin label, which punches as each lands.
/// Pools built once; nothing is allocated in play (the "+N" texts are written into their labels in place).
/// </summary>
public sealed class JuiceUi
{
    private readonly FeelTable feel;
    private readonly Canvas canvas;
    private readonly UiText[] texts;
    private readonly TextSlot[] textSlots;
    private readonly UiImage[] coins;
    private readonly CoinSlot[] coinSlots;
    private readonly Transform? punchTarget;
    private readonly UiRect? coinTarget;
    private readonly Random random = new(2424);
    private int nextText;
    private int nextCoin;
    private float punchAge = -1f;

    private struct TextSlot
    {
        public bool Live;
        public float Age;
        public Vector2 From;
        public float Size;
    }

    private struct CoinSlot
    {
        public bool Live;
        public float Age;
        public float Delay;
        public Vector2 From;
        public Vector2 Bow;
    }

    /// <param name="coinPill">The coin label's panel.</param>
    /// <param name="coinIcon">Where the coins fly to; it punches as each lands.</param>
    public JuiceUi(SceneObject canvasObj, FeelTable feel, SceneObject? coinPill, SceneObject? coinIcon)
    {
        this.feel = feel;
        canvas = canvasObj.GetComponent<Canvas>() ?? throw new ArgumentException("the juice UI needs a canvas", nameof(canvasObj));
        // The icon punches, not the pill: the count's label would be laid out again at every scale.
        punchTarget = coinIcon?.Transform;
        coinTarget = coinIcon?.GetComponent<UiRect>();
        var t = feel.floatingText;
        texts = new UiText[Math.Max(t.poolSize, 1)];
        var amountStyle = GameStyles.Display with { Size = t.sizePx, Shadow = ShadowStyle.Of(new Color(0.04f, 0.05f, 0.16f, 0.9f), new Vector2(t.outlinePx, -t.outlinePx)) };
        textSlots = new TextSlot[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var txt = UiBuilder.Label(canvasObj, "Amount " + i, UiLayout.At(Vector2.Zero, Vector2.Zero, new Vector2(400, 160)), "", amountStyle);
            txt.SceneObject.SetActive(false);
            // "+" and the digits of any amount.
            txt.ReserveText(12);
            texts[i] = txt;
        }
        var c = feel.coins;
        var sprite = GameSprites.Disc("Flying coin", Color.FromHex("#ffd24a"), Color.FromHex("#e0a21a"));
        coins = new UiImage[Math.Max(c.poolSize, 1)];
        coinSlots = new CoinSlot[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            coins[i] = UiBuilder.Panel(canvasObj, "Coin " + i, UiLayout.At(Vector2.Zero, Vector2.Zero, new Vector2(c.sizePx, c.sizePx)), GameStyles.Picture(sprite));
            coins[i].SceneObject.SetActive(false);
        }
    }

    public int LiveTexts => Count(textSlots);

    public int LiveCoins
    {
        get
        {
            int n = 0;
            foreach (var s in coinSlots) if (s.Live) n++;
            return n;
        }
    }

    /// <summary>"+N" rising from a world point; a coin balloon's in the coin colour, a big moment's larger.</summary>
    public void FloatAmount(Vector3 world, int amount, bool coin, bool big = false)
    {
        if (!ToCanvas(world, out var at)) return;
        var t = feel.floatingText;
        int i = nextText;
        nextText = (nextText + 1) % texts.Length;
        int digits = amount < 10 ? 1 : (int)MathF.Floor(MathF.Log10(amount)) + 1;
        float size = MathF.Min(t.sizePx + t.sizePerDigitPx * (digits - 1) + (coin ? t.sizePerDigitPx : 0f), t.maxSizePx);
        if (big) size = t.bigSizePx;
        textSlots[i] = new TextSlot { Live = true, From = at, Size = size };
        var txt = texts[i];
        Span<char> buffer = stackalloc char[16];
        var text = new LabelChars(buffer);
        text.Append("+");
        text.Append(amount);
        txt.SetText(text.Text);
        txt.Color = Color.FromHex(coin || big ? t.coinColor : t.color);
        // Size and colour are set once: a label whose text, size and colour stay as they were is not laid out again.
        if (txt.FontSize != size) txt.FontSize = size;
        txt.SceneObject.SetActive(true);
        Place(txt.SceneObject, at);
    }

    /// <summary>Coins paid at a world point: one flying coin per feel.coins.coinsPerSprite, within the per-pop bounds.</summary>
    public void FlyCoins(Vector3 world, int paid)
    {
        var c = feel.coins;
        int n = Math.Clamp(paid / Math.Max(c.coinsPerSprite, 1), c.perPopMin, c.perPopMax);
        FlyCoinSprites(world, n);
    }

    public void FlyCoinSprites(Vector3 world, int count)
    {
        if (coinTarget is null || count <= 0 || !ToCanvas(world, out var at)) return;
        var c = feel.coins;
        for (int k = 0; k < count; k++)
        {
            int i = nextCoin;
            nextCoin = (nextCoin + 1) % coins.Length;
            float side = (float)(random.NextDouble() * 2 - 1);
            var jitter = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * c.sizePx * 0.6f;
            coinSlots[i] = new CoinSlot
            {
                Live = true,
                Delay = count == 1 ? 0f : c.flightSpreadSeconds * k / (count - 1),
                From = at + jitter,
                Bow = new Vector2(side * c.arcPx, -c.arcPx * 0.5f),
            };
            coins[i].SceneObject.SetActive(true);
            Place(coins[i].SceneObject, at + jitter);
            coins[i].Color = Color.White.WithAlpha(0f);
        }
    }

    public void Step(float dt)
    {
        StepTexts(dt);
        StepCoins(dt);
        StepPunch(dt);
    }

    private void StepTexts(float dt)
    {
        var t = feel.floatingText;
        for (int i = 0; i < textSlots.Length; i++)
        {
            ref var s = ref textSlots[i];
            if (!s.Live) continue;
            s.Age += dt;
            float k = t.seconds <= 0 ? 1f : s.Age / t.seconds;
            var txt = texts[i];
            if (k >= 1f)
            {
                s.Live = false;
                txt.SceneObject.SetActive(false);
                continue;
            }
            // It rises and slows; in its last part it speeds away upwards and goes.
            float rise = k < t.holdFraction ? Ease.OutQuad(k / t.holdFraction) * 0.8f : 0.8f + 0.2f * Ease.InQuad((k - t.holdFraction) / (1f - t.holdFraction)) * 3f;
            Place(txt.SceneObject, s.From + new Vector2(0, t.risePx * rise));
        }
    }

    private void StepCoins(float dt)
    {
        if (coinTarget is null) return;
        var c = feel.coins;
        var r = coinTarget.CanvasRect;
        var target = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        for (int i = 0; i < coinSlots.Length; i++)
        {
            ref var s = ref coinSlots[i];
            if (!s.Live) continue;
            s.Age += dt;
            float local = s.Age - s.Delay;
            var img = coins[i];
            if (local < 0f) continue;
            float k = c.flightSeconds <= 0 ? 1f : local / c.flightSeconds;
            if (k >= 1f)
            {
                s.Live = false;
                img.SceneObject.SetActive(false);
                punchAge = 0f;
                GameSounds.CoinTick();
                continue;
            }
            // A quadratic bow from the pop to the label, speeding up as it goes in.
            float e = Ease.InQuad(k);
            var mid = (s.From + target) / 2f + s.Bow;
            var p = (1 - e) * (1 - e) * s.From + 2 * (1 - e) * e * mid + e * e * target;
            Place(img.SceneObject, p);
            img.Color = Color.White.WithAlpha(Math.Clamp(local * 12f, 0f, 1f));
            float scale = 1f + 0.25f * MathF.Sin(MathF.PI * k);
            img.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void StepPunch(float dt)
    {
        if (punchTarget is null || punchAge < 0f) return;
        var c = feel.coins;
        punchAge += dt;
        float k = c.labelPunchSeconds <= 0 ? 1f : punchAge / c.labelPunchSeconds;
        if (k >= 1f)
        {
            punchAge = -1f;
            punchTarget.LocalScale = Vector3.One;
            return;
        }
        float s = 1f + (c.labelPunchScale - 1f) * MathF.Sin(MathF.PI * k);
        punchTarget.LocalScale = new Vector3(s, s, 1f);
    }

    private bool ToCanvas(Vector3 world, out Vector2 at)
    {
        at = default;
        var cam = canvas.Scene.MainCamera;
        if (cam is null) return false;
        var sp = cam.WorldToScreenPoint(world);
        if (sp.Z <= 0) return false;
        float scale = canvas.ScaleFactor;
        if (scale <= 0) return false;
        at = new Vector2(sp.X, sp.Y) / scale;
        return true;
    }

    private static void Place(SceneObject obj, Vector2 canvasPoint)
    {
        var r = obj.GetComponent<UiRect>();
        if (r is not null) r.AnchoredPosition = canvasPoint;
    }

    private static int Count(TextSlot[] slots)
    {
        int n = 0;
        foreach (var s in slots) if (s.Live) n++;
        return n;
    }
}
