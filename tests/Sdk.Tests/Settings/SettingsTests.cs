/*
 * Pins the SDK settings in two states: the shipped asset read through OrvantoSettings, and objects
 * built with new, which show the defaults of the code itself. The remaining tests cover values
 * worked out or changed at run time: the active consent preset, the ad unit ids per platform and
 * the remote A/B values. Some tests modify the loaded settings, which works because xUnit creates
 * the class, and with it a new host, for each test case.
 */
using Orvanto;
using Orvanto.Internal;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Settings;

public sealed class SettingsTests : SdkHost
{
    [Fact]
    public void TheShippedSettingsLoadByNameWithTheirThreeSections()
    {
        var general = OrvantoSettings.GeneralSettings;
        var ads = OrvantoSettings.ApplovinSettings;
        var adjust = OrvantoSettings.AdjustSettings;

        // Two reads must give the same object, otherwise a change made through one read, such as a
        // new log level, would be lost to the next.
        Assert.Same(OrvantoSettings.Instance, OrvantoSettings.Instance);
        Assert.Equal("1.1.4f1", OrvantoGeneralSettings.SdkVersion);
        Assert.Equal(OrvantoLogLevel.Debug, general.OrvantoEventsLogLevel);
        Assert.Equal(1.0f, general.FPSmeasueIntervals);
        Assert.Equal("", general.AB_Group);
        Assert.Equal(0, general.AB_Test);
        // The shipped list has to match the enum's names in the enum's own order, so adding a
        // reward type to the enum alone fails here and at the count of 24 below.
        Assert.Equal(Enum.GetNames<AdRewardType>(), general.DefaultAdRewardTypes);
        Assert.Equal(24, general.DefaultAdRewardTypes.Length);
        Assert.Equal(
            "AT BE BG CY CZ DK EE FI FR DE GR HU IE IT LV LT LU MT NL PL PT RO SK SI ES SE GB",
            string.Join(' ', ads.GdprRegionCodes));
        // The asset and the code each hold this list, and comparing them catches an edit made to
        // only one.
        Assert.Equal(OrvantoApplovinSettings.DefaultRegionCodes(), ads.GdprRegionCodes);
        Assert.Equal(3, ads.MrecPosition);
        Assert.Equal(7, ads.BannerPosition);
        Assert.Equal(new Color(0, 0, 0, 1), ads.BannerBackgroundColor);
        Assert.False(string.IsNullOrEmpty(ads.MaxSdkKey));
        Assert.Equal("{Your App Token}", adjust.AdjustAppToken);
        Assert.Equal("Production", adjust.AdjustEnviromentName);
        Assert.Equal(OrvantoAdjustSettings.LogInfo, adjust.AdjustLogLevel);
        Assert.True(adjust.AdjustLaunchDeferredDeeplink);
        Assert.True(adjust.SendAdRevenueEvents);
    }

    [Fact]
    public void ANewAssetHasTheDocumentedDefaults()
    {
        var general = new OrvantoGeneralSettings();
        Assert.False(general.StartSdkManually);
        Assert.True(general.EnableGDPR_Screen);
        Assert.True(general.PauseGameOnGDPR);
        Assert.False(general.OverrigeGDPR_Region);
        Assert.False(general.EnableEngameConsole);
        Assert.Equal(OrvantoLogLevel.Debug, general.OrvantoEventsLogLevel);
        Assert.Equal(Enum.GetNames<AdRewardType>(), general.DefaultAdRewardTypes);
        var ads = new OrvantoApplovinSettings();
        Assert.Equal((3, 7), (ads.MrecPosition, ads.BannerPosition));
        // The count and the missing HR go together: adding HR would make 28 codes and break both
        // assertions, as well as the literal list in the shipped settings test.
        Assert.Equal(27, ads.GdprRegionCodes.Length);
        Assert.DoesNotContain("HR", ads.GdprRegionCodes);
        var adjust = new OrvantoAdjustSettings();
        Assert.Equal(("{Your App Token}", 3, 1), (adjust.AdjustAppToken, adjust.AdjustLogLevel, adjust.AdjustEnviroment));
        Assert.False(adjust.UseAdjust);
    }

    [Fact]
    public void TheActivePresetFallsBackToTheDefaultAndKeepsIt()
    {
        var general = OrvantoSettings.GeneralSettings;
        var fallback = general.DefaultGDPR_Preset;
        Assert.NotNull(fallback);
        // This read does more than check: it makes the getter settle on the default. It must come
        // before the default is replaced below, since the last assertion expects the first preset
        // to be kept and not "Other".
        Assert.Same(fallback, general.ActiveGDPR_Preset);
        general.DefaultGDPR_Preset = new GDPR_presetObject("Other");
        Assert.Same(fallback, general.ActiveGDPR_Preset);
    }

    [Theory]
    [InlineData(true, "ios")]
    [InlineData(false, "android")]
    public void PlainUnitIdsFollowThePlatform(bool ios, string expected)
    {
        var ads = new OrvantoApplovinSettings
        {
            InterstitialAdUnitID_IOS = "ios", InterstitialAdUnitID_ANDROID = "android",
            RewardedAdUnitID_IOS = "ios", RewardedAdUnitID_ANDROID = "android",
            MRECAdUnitID_IOS = "ios", MRECAdUnitID_ANDROID = "android",
            BannerAdUnitID_IOS = "ios", BannerAdUnitID_ANDROID = "android",
        };
        // The platform is set after the ids are assigned, so each getter has to choose when it is
        // read. With true all four return "ios", with false "android"; one getter wired to the
        // wrong field breaks the array comparison.
        OrvantoRuntimePlatform.IsIOS = ios;
        Assert.Equal(new[] { expected, expected, expected, expected }, new[] { ads.InterstitialAdUnitID, ads.RewardedAdUnitID, ads.MRECAdUnitID, ads.BannerAdUnitID });
    }

    [Fact]
    public void RemoteConfigurationValuesAreKeptEvenWhenEmpty()
    {
        var general = OrvantoSettings.GeneralSettings;
        general.UpdateRemoteConfigVariables(new RemoteConfigInitResult("B", 4));
        Assert.Equal(("B", 4), (general.AB_Group, general.AB_Test));
        // Starting from ("B", 4), an update that skipped empty or zero values would leave the old
        // group in place. The expected ("", 0) shows that the newest result replaces both.
        general.UpdateRemoteConfigVariables(new RemoteConfigInitResult("", 0));
        Assert.Equal(("", 0), (general.AB_Group, general.AB_Test));
    }
}
