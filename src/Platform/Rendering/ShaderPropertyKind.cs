namespace Popforge.Platform;

public enum ShaderPropertyKind
{
    Color,
    Float,
    Int,
}
