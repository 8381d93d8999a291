namespace Popforge.Platform.UI;

/// <summary>The base style of a label; rich-text tags add to it.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
