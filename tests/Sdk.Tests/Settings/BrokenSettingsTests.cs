/*
 * Checks that a damaged settings file stops loading with a ContentException that names the file
 * and, where one applies, the field. The constructor copies the settings into a scratch folder and
 * points Resources.ContentRoot at it; each case then breaks one file before the settings are first
 * read. The content root is process-wide, which is why the class sits in the process-wide
 * collection and puts the old root back on disposal.
 */
using Orvanto;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Settings;

/// <summary>The SDK settings copied into a scratch content folder and broken one file at a time.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class BrokenSettingsTests : SdkHost
{
    /// <summary>
    /// Field initializers run before any constructor body, so this holds the root as it was before
    /// the redirection.
    /// </summary>
    private readonly string saved = Resources.ContentRoot;
    private readonly string dir;

    public BrokenSettingsTests()
    {
        dir = Path.Combine(DataDirectory, "content");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(saved, "OrvantoSettings*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, "services.json"), "{}");
        Resources.ContentRoot = dir;
    }

    public override void Dispose()
    {
        Resources.ContentRoot = saved;
        base.Dispose();
    }

    private void Edit(string file, Func<string, string> change)
    {
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
    }

    /// <summary>
    /// Guards the cases below: since the untouched copy loads, their errors come from the edit and
    /// not from the copying.
    /// </summary>
    [Fact]
    public void TheScratchCopyLoads() => Assert.Equal(OrvantoLogLevel.Debug, OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel);

    /// <summary>
    /// The second column is null to delete the file, or "old|new" to replace text; nothing after
    /// the bar removes the old text. A null field is not checked. The expected file can differ from
    /// the edited one: pointing the main file at OrvantoSettings_Nowhere blames the file that
    /// cannot be found. Indexes in field names count from zero, so GDPR_REGION_CODES[26] is the
    /// 27th code.
    /// </summary>
    [Theory]
    [InlineData("OrvantoSettings.json", null, "OrvantoSettings.json", null, "missing")]
    [InlineData("OrvantoSettings_General.json", null, "OrvantoSettings_General.json", null, "missing")]
    [InlineData("OrvantoSettings_General.json", "\"m_orvantoEventsLogLevel\": 1|\"m_orvantoEventsLogLevel\": 7", "OrvantoSettings_General.json", "m_orvantoEventsLogLevel", "log level")]
    [InlineData("OrvantoSettings_General.json", "\"m_useFacebook\": false,|", "OrvantoSettings_General.json", null, "m_useFacebook")]
    [InlineData("OrvantoSettings_General.json", "\"m_AB_test\": 0|\"m_AB_test\": \"zero\"", "OrvantoSettings_General.json", "m_AB_test", "")]
    [InlineData("OrvantoSettings_General.json", "\"m_startSdkManually\"|\"m_startSdkManualy\"", "OrvantoSettings_General.json", "m_startSdkManualy", "")]
    [InlineData("OrvantoSettings_Applovin.json", "[0, 0, 0, 1]|[0, 0, 1]", "OrvantoSettings_Applovin.json", "m_bannerBackgroundColor", "four channels")]
    [InlineData("OrvantoSettings_Applovin.json", "\"m_bannerPosition\": 7|\"m_bannerPosition\": 12", "OrvantoSettings_Applovin.json", "m_bannerPosition", "position")]
    [InlineData("OrvantoSettings_Applovin.json", "\"GB\"|\"\"", "OrvantoSettings_Applovin.json", "GDPR_REGION_CODES[26]", "empty")]
    [InlineData("OrvantoSettings_Adjust.json", "\"m_adjustEnviroment\": 1|\"m_adjustEnviroment\": 5", "OrvantoSettings_Adjust.json", "m_adjustEnviroment", "environment")]
    [InlineData("OrvantoSettings_Adjust.json", "{|[", "OrvantoSettings_Adjust.json", null, "")]
    [InlineData("OrvantoSettings.json", "\"OrvantoSettings_Adjust\"|\"OrvantoSettings_Nowhere\"", "OrvantoSettings_Nowhere.json", null, "missing")]
    [InlineData("OrvantoSettings.json", "\"OrvantoSettings_Adjust\"|null", "OrvantoSettings.json", "m_adjustSettings", "attribution")]
    [InlineData("OrvantoSettings_ConsentPreset.json", "\"DefaultConsentScreen\"|\"\"", "OrvantoSettings_ConsentPreset.json", "m_prefab", "template")]
    public void ABrokenFileIsAnErrorNamingTheFileAndTheField(string file, string? replace, string expectedFile, string? expectedField, string expectedText)
    {
        if (replace is null)
        {
            File.Delete(Path.Combine(dir, file));
        }
        else
        {
            var parts = replace.Split('|');
            Edit(file, text =>
            {
                // Without this check, a changed settings file could make Replace do nothing, and
                // the case would test an unbroken file.
                Assert.Contains(parts[0], text);
                return text.Replace(parts[0], parts[1]);
            });
        }

        // The settings load on this first access, so the edit above has to be finished by now.
        var e = Assert.Throws<ContentException>(() => OrvantoSettings.Instance);

        // Only the end is compared, so the reported name may carry a folder in front.
        Assert.EndsWith(expectedFile, e.File);
        Assert.StartsWith(e.File, e.Message);
        if (expectedField is not null) Assert.Equal(expectedField, e.Field);
        Assert.Contains(expectedText, e.Message);
    }
}
