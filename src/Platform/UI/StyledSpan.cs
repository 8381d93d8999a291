namespace Popforge.Platform.UI;

/// <summary>
/// A run of a label's text in one style, as characters <see cref="Start"/> to <see cref="Start"/> +
/// <see cref="Length"/> of the label's plain text (tags removed) instead of a string of its own.
/// </summary>
public readonly record struct StyledSpan(int Start, int Length, bool Bold, bool Italic, Color Color, float Size, Typeface Face = Typeface.Text);
