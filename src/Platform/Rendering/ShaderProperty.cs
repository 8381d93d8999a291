namespace Popforge.Platform.Rendering;

/// <summary>A property a shader reads (a uniform of the same name) with the value used when nothing sets it.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyKind Kind, Color DefaultColor = default, float DefaultValue = 0f);
