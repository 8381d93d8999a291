using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// Writes a label's text into a buffer of characters, for labels that change in play (counters, "+N"): the text
/// reads as the formatted string would, with no string made (see <see cref="UiText.SetText"/>).
/// </summary>
internal ref struct LabelChars
{
    private readonly Span<char> buffer;
    private int length;
    private bool overflowed;

    public LabelChars(Span<char> buffer)
    {
        this.buffer = buffer;
        length = 0;
        overflowed = false;
    }

    /// <summary>The text written so far; false when it did not fit the buffer (write it as a string then).</summary>
    public readonly bool Fits => !overflowed;

    public readonly ReadOnlySpan<char> Text => buffer[..length];

    public void Append(ReadOnlySpan<char> text)
    {
        if (overflowed || !text.TryCopyTo(buffer[length..]))
        {
            overflowed = true;
            return;
        }
        length += text.Length;
    }

    public void Append(int value, IFormatProvider culture)
    {
        if (overflowed || !value.TryFormat(buffer[length..], out int n, default, culture))
        {
            overflowed = true;
            return;
        }
        length += n;
    }

    public void Append(float value, string format, IFormatProvider culture)
    {
        if (overflowed || !value.TryFormat(buffer[length..], out int n, format, culture))
        {
            overflowed = true;
            return;
        }
        length += n;
    }

    /// <summary>The invariant digits of <paramref name="value"/>.</summary>
    public void Append(int value) => Append(value, CultureInfo.InvariantCulture);
}
