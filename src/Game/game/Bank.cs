using System.Collections;
using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// The player's coins: one count, stored the moment it changes, and the coin label that counts up or down to
/// it over a few frames.
/// </summary>
public sealed class Bank : Component
{
    private const string CoinsKey = "CoinsCount";

    public static Bank Instance => RunningEngine.Instance<Bank>()!;

    /// <summary>The coin label, formatted by <see cref="CoinCountToString"/>.</summary>
    public UiText? _coinsText;

    private int _coinsCount;

    // The amount the label shows. Several counting routines may run at once, each with its own counter; the
    // label takes a routine's value only when it lies nearer the count than what it shows, so it never runs
    // backwards while a slower routine catches up with a faster one.
    private long shown;

    /// <summary>The coin count, already including every change that has been started.</summary>
    public int CoinsCount => _coinsCount;

    protected override void OnCreate()
    {
        Only<Bank>.Set(OwnEngine, this);
        _coinsCount = StoredValues.ReadInt(Prefs, CoinsKey, 0, 0, int.MaxValue);
    }

    protected override void OnFirstActivate() => ShowExact();

    public void AddCoins(int count, float speed) => StartRoutine(AddCoinsCor(count, speed));

    public void SubtractCoins(int count) => StartRoutine(SubtractCoinsCor(count));

    /// <summary>
    /// The compact coin text: above a thousand, a million or a billion the amount is divided (in single
    /// precision) and written with two decimals in the player's culture, followed by K, M or B.
    /// </summary>
    public static string CoinCountToString(int count)
    {
        Span<char> buffer = stackalloc char[64];
        var text = new LabelChars(buffer);
        WriteCoinCount(ref text, count);
        if (text.Fits) return new string(text.Text);
        // A culture whose signs do not fit: the same writer into a buffer large enough for any number's text.
        text = new LabelChars(new char[1024]);
        WriteCoinCount(ref text, count);
        return new string(text.Text);
    }

    /// <summary>Writes <see cref="CoinCountToString"/>'s text into <paramref name="text"/>.</summary>
    internal static void WriteCoinCount(ref LabelChars text, int count)
    {
        if (count > 1_000_000_000) WriteScaled(ref text, count, 1_000_000_000f, "B");
        else if (count > 1_000_000) WriteScaled(ref text, count, 1_000_000f, "M");
        else if (count > 1_000) WriteScaled(ref text, count, 1_000f, "K");
        else text.Append(count, CultureInfo.CurrentCulture);
    }

    private static void WriteScaled(ref LabelChars text, int count, float divisor, string suffix)
    {
        float quotient = count / divisor;
        // Always two decimals: the culture supplies only the separator (some cultures' own default digit
        // count is three, which would turn 1.50K into 1.500K).
        text.Append(quotient, "F2", CultureInfo.CurrentCulture);
        text.Append(suffix);
    }

    private IEnumerator AddCoinsCor(int count, float speed)
    {
        float counter = _coinsCount;
        _coinsCount = Saturated((long)_coinsCount + count);
        Prefs.SetInt(CoinsKey, _coinsCount);
        float step = speed * (count / 60f);
        while (counter < _coinsCount)
        {
            float next = counter + step;
            // Above 2^24 coins a small step can be lost in the float's spacing; end on the exact count then.
            if (next <= counter) break;
            counter = next;
            ShowTowardsCount(RoundToInt(counter));
            yield return null;
        }
        ShowExact();
    }

    private IEnumerator SubtractCoinsCor(int count)
    {
        float counter = _coinsCount;
        _coinsCount = Saturated((long)_coinsCount - count);
        Prefs.SetInt(CoinsKey, _coinsCount);
        float step = count / -10f;
        while (counter > _coinsCount)
        {
            float next = counter + step;
            if (next >= counter) break;
            counter = next;
            ShowTowardsCount(RoundToInt(counter));
            yield return null;
        }
        ShowExact();
    }

    /// <summary>A routine's step: shown only when it is nearer the count than what the label already shows.</summary>
    private void ShowTowardsCount(int value)
    {
        if (Math.Abs((long)_coinsCount - value) >= Math.Abs(_coinsCount - shown)) return;
        shown = value;
        SetLabel(value);
    }

    /// <summary>A routine's end: the exact count.</summary>
    private void ShowExact()
    {
        shown = _coinsCount;
        SetLabel(_coinsCount);
    }

    // The label counts every frame while coins come in: its text is written in place, no string made.
    private void SetLabel(int count)
    {
        if (_coinsText is null) return;
        Span<char> buffer = stackalloc char[64];
        var text = new LabelChars(buffer);
        WriteCoinCount(ref text, count);
        if (text.Fits) _coinsText.SetText(text.Text);
        else _coinsText.Text = CoinCountToString(count);
    }

    // Nearest integer, a half going to the even neighbour, kept inside the 32-bit range.
    private static int RoundToInt(float value) => Saturated((long)Math.Clamp(MathF.Round(value), int.MinValue, (float)int.MaxValue));

    internal static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
