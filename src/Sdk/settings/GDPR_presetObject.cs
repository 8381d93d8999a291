using System.Text.Json.Serialization;
using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// Names one consent screen. The screen is a scene-object template that code registers under a name
/// (<see cref="RegisterTemplate"/>); the preset's content file names it in <c>m_prefab</c>.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class GDPR_presetObject : SettingsAsset, IValidated
{
    [JsonInclude, JsonRequired] private string m_prefab = "";

    [JsonIgnore] private SceneObject? built;

    public GDPR_presetObject()
    {
    }

    public GDPR_presetObject(string prefabName) => m_prefab = prefabName;

    /// <summary>The registered name of the consent-screen template.</summary>
    [JsonIgnore] public string PrefabName => m_prefab;

    /// <summary>
    /// The consent-screen template, built on first use from the builder registered under <c>m_prefab</c> in the
    /// running app. An unregistered name is an error that names the preset file and the template.
    /// </summary>
    [JsonIgnore]
    public SceneObject RelativePrefab => PrefabIn(SdkState.Current);

    /// <summary>The consent-screen template from the builders registered in <paramref name="sdk"/>'s run.</summary>
    internal SceneObject PrefabIn(SdkState sdk)
    {
        if (built is not null && built.Exists) return built;
        Func<SceneObject>? build;
        var templates = sdk.ConsentTemplates;
        lock (templates) templates.TryGetValue(m_prefab, out build);
        if (build is null)
        {
            var file = string.IsNullOrEmpty(ResourceName) ? "consent preset" : ResourceName + ".json";
            throw new InvalidOperationException($"{file}: field 'm_prefab': no consent-screen template is registered as '{m_prefab}'; register it with GDPR_presetObject.RegisterTemplate");
        }
        built = build();
        return built;
    }

    /// <summary>Registers, in the running app, the builder of a consent-screen template (a scene-object template, not yet in the scene).</summary>
    public static void RegisterTemplate(string name, Func<SceneObject> build) => RegisterTemplateIn(SdkState.Current, name, build);

    public static bool IsTemplateRegistered(string name) => IsTemplateRegisteredIn(SdkState.Current, name);

    internal static void RegisterTemplateIn(SdkState sdk, string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        var templates = sdk.ConsentTemplates;
        lock (templates) templates[name] = build;
    }

    internal static bool IsTemplateRegisteredIn(SdkState sdk, string name)
    {
        var templates = sdk.ConsentTemplates;
        lock (templates) return templates.ContainsKey(name);
    }

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(m_prefab)) yield return (nameof(m_prefab), "name the consent-screen template of this preset");
    }
}
