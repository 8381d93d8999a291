namespace Orvanto;

/// <summary>A settings asset loaded from its own content file, remembering the resource name it came from.</summary>
public abstract class SettingsAsset
{
    /// <summary>The resource name the asset was loaded from ("OrvantoSettings_General"), empty for one made in code.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string ResourceName { get; internal set; } = "";
}
