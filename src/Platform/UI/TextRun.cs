namespace Popforge.Platform.UI;

/// <summary>A piece of a label's text drawn in one style and typeface; <see cref="Text"/> may hold line breaks.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color Color, float Size, Typeface Face = Typeface.Text);
