namespace Popforge.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light object's forward axis, like the sun.</summary>
    Directional,
}
