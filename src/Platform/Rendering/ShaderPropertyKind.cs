/*
 * Types a ShaderProperty: built-in shaders give Color defaults in DefaultColor, Float and Int ones
 * in the float DefaultValue.
 */
namespace Popforge.Platform.Rendering;

public enum ShaderPropertyKind
{
    Color,
    Float,
    Int,
}
