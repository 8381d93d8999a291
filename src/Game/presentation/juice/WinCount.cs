using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// On the win screen's reward label: when the game writes a new reward there, the card pops in with an
/// overshoot and the number counts up from 0 to it, ending on exactly the text the game wrote.
/// </summary>
public sealed class WinCount : Component
{
    public UiText? label;

    /// <summary>The card that pops in (the label's parent).</summary>
    public Transform? card;

    public WinFeel feel = null!;

    private string? written;
    private string? target;
    private string suffix = "";
    private int amount;
    private float age = -1f;

    protected override void OnLateFrame()
    {
        if (label is null) return;
        var text = label.Text;
        if (!ReferenceEquals(text, written) && text != written)
        {
            // The game wrote a new reward.
            target = text;
            age = 0f;
            amount = LeadingNumber(text, out suffix);
        }
        if (age < 0f || target is null) return;
        age += Time.DeltaTime;
        float pop = feel.panelPopSeconds <= 0 ? 1f : Math.Clamp(age / feel.panelPopSeconds, 0f, 1f);
        if (card is not null)
        {
            float s = Ease.OutBack(pop, feel.panelOvershoot);
            card.LocalScale = new Vector3(s, s, 1f);
        }
        float t = feel.countSeconds <= 0 ? 1f : Math.Clamp((age - feel.countStartDelaySeconds) / feel.countSeconds, 0f, 1f);
        if (amount < 0 || t >= 1f)
        {
            Write(target);
            if (pop >= 1f)
            {
                age = -1f;
                if (card is not null) card.LocalScale = Vector3.One;
            }
            return;
        }
        int shown = (int)MathF.Round(amount * Ease.OutQuad(t));
        Write(shown.ToString(CultureInfo.CurrentCulture) + suffix);
    }

    private void Write(string text)
    {
        written = text;
        label!.Text = text;
    }

    // "120 $" → 120 and " $"; −1 when the text does not start with a plain whole number (a compact "1.50K").
    private static int LeadingNumber(string text, out string rest)
    {
        int i = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
        rest = text[i..];
        if (i == 0 || i > 9 || (rest.Length > 0 && rest[0] != ' ')) return -1;
        return int.Parse(text.AsSpan(0, i), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
