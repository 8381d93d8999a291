namespace Popforge.Platform.UI;

/// <summary>
/// Which of the game's two typefaces a label is set in: the plain text face for sentences, or the rounded
/// display face for titles, numbers and buttons.
/// </summary>
public enum Typeface
{
    Text,
    Display,
}
