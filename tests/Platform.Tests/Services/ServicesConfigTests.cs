/*
 * Checks how the services settings are read from JSON, validated and overridden by command line
 * options. Parse turns text into a config, Load takes the shipped file or the one named by the
 * "services" option, and ApplyCommandLine then changes single fields. Errors are ContentExceptions
 * whose File and Field say where the bad value came from. CommandLine keeps its values in static
 * state, so tests that set options clear them in a finally block.
 */
using Xunit;

namespace Popforge.Platform.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class ServicesConfigTests
{
    /// <summary>
    /// The base text for nearly all cases. Tests swap exact pieces of it, spaces included, so a
    /// change of layout here can leave their replacements without a match.
    /// </summary>
    private const string Valid = """
        {
          "haptics": { "sound": true },
          "adMediation": { "countryCode": "US", "fillRate": 1.0, "initDelaySeconds": 0.25, "loadDelaySeconds": 1.0,
            "interstitialCloseAfterSeconds": 3.0, "rewardedLengthSeconds": 5.0, "networkName": "Net",
            "interstitialRevenueUsd": 0.012, "rewardedRevenueUsd": 0.025, "bannerRevenueUsd": 0.0008, "mrecRevenueUsd": 0.0015,
            "rewardLabel": "coins", "rewardAmount": 1, "seed": 1 },
          "remoteConfig": { "valuesFile": "remote_config", "delaySeconds": 0.0, "fail": false }
        }
        """;

    [Fact]
    public void TheShippedFileLoadsAndLeavesOtherSectionsToTheirServices()
    {
        // Load follows the "services" option, so a value left by another test would lead it away
        // from the shipped file.
        CommandLine.ClearValues();
        var shipped = ServicesConfig.Load();
        Assert.Equal("US", shipped.AdMediation.CountryCode);
        Assert.Equal("remote_config", shipped.RemoteConfig.ValuesFile);
        // Valid also has a "haptics" section, which Parse lets pass. An unknown field inside
        // adMediation is an error instead, as the "extra" row below shows.
        var parsed = ServicesConfig.Parse(Valid, "services.json");
        Assert.Equal("Net", parsed.AdMediation.NetworkName);
    }

    [Fact]
    public void ATestersOwnServicesFileStandsInForTheShippedOneAndIsCheckedTheSameWay()
    {
        var path = Path.Combine(Path.GetTempPath(), "popforge-services-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, Valid.Replace("\"countryCode\": \"US\"", "\"countryCode\": \"DE\"", StringComparison.Ordinal));
            CommandLine.ClearValues();
            // From here on Load reads this path, while the file behind it is rewritten between the
            // calls.
            CommandLine.Set("services", path);
            Assert.Equal("DE", ServicesConfig.Load().AdMediation.CountryCode);

            File.WriteAllText(path, Valid.Replace("\"fillRate\": 1.0", "\"fillRate\": 7", StringComparison.Ordinal));
            var e = Assert.Throws<ContentException>(() => ServicesConfig.Load());
            Assert.Contains(path, e.Message);
            Assert.Contains("adMediation.fillRate", e.Message);

            // With the option still set, a file that is gone is an error; Load does not fall back
            // to the shipped one.
            File.Delete(path);
            Assert.Contains("missing", Assert.Throws<ContentException>(() => ServicesConfig.Load()).Message);
        }
        finally
        {
            CommandLine.ClearValues();
            // File.Delete does nothing when the file is already gone, so this works after the
            // delete inside the test too.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row swaps one piece of Valid for a value of the wrong form, range or type, adds an
    /// unknown field or removes a needed one. The removed rewardAmount is expected under its
    /// section, "adMediation".
    /// </summary>
    [Theory]
    [InlineData("\"countryCode\": \"US\"", "\"countryCode\": \"Germany\"", "adMediation.countryCode")]
    [InlineData("\"fillRate\": 1.0", "\"fillRate\": 1.5", "adMediation.fillRate")]
    [InlineData("\"fillRate\": 1.0", "\"fillRate\": \"all\"", "adMediation.fillRate")]
    [InlineData("\"seed\": 1 }", "\"seed\": 1, \"extra\": 2 }", "adMediation.extra")]
    [InlineData("\"rewardAmount\": 1, ", "", "adMediation")]
    [InlineData("\"valuesFile\": \"remote_config\"", "\"valuesFile\": \"../../etc/passwd\"", "remoteConfig.valuesFile")]
    [InlineData("\"delaySeconds\": 0.0", "\"delaySeconds\": -1", "remoteConfig.delaySeconds")]
    public void ABrokenFieldIsAnErrorNamingTheFileAndTheField(string from, string to, string field)
    {
        var text = Valid.Replace(from, to, StringComparison.Ordinal);
        // Guards the rows: if the piece to replace were not found, the text would stay valid and
        // the case would test nothing.
        Assert.NotEqual(Valid, text);
        var e = Assert.Throws<ContentException>(() => ServicesConfig.Parse(text, "content/services.json"));
        Assert.Equal("content/services.json", e.File);
        Assert.NotNull(e.Field);
        // Only the start is compared, so the reported field may go on with more detail.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null field means the fault lies in the document as a whole: an array at the top, or text
    /// that breaks off. For an empty object the missing section is named.
    /// </summary>
    [Theory]
    [InlineData("{}", "adMediation")]
    [InlineData("[]", null)]
    [InlineData("{ \"adMediation\": ", null)]
    public void AMissingSectionOrAFileThatIsNoObjectIsNamed(string text, string? field)
    {
        var e = Assert.Throws<ContentException>(() => ServicesConfig.Parse(text, "content/services.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("content/services.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCommandLineOverridesTheFile()
    {
        try
        {
            // The options have to be declared before Parse can recognise them. Parse gives null
            // when it accepts all arguments.
            CommandLine.DeclareFrom(new[] { typeof(ServicesConfig).Assembly });
            Assert.Null(CommandLine.Parse(new[] { "--country", "de", "--ad-fill-rate", "0.25", "--ad-load-delay", "2", "--remote-config-fail", "--remote-config-delay", "1.5" }));
            var config = ServicesConfig.Parse(Valid, "services.json");
            // Comes after Parse because it writes over the config already filled: the fill rate
            // goes from 1.0 to 0.25, "de" is stored as "DE", and the bare --remote-config-fail
            // turns Fail on.
            ServicesConfig.ApplyCommandLine(config);
            Assert.Equal("DE", config.AdMediation.CountryCode);
            Assert.Equal(0.25, config.AdMediation.FillRate);
            Assert.Equal(2, config.AdMediation.LoadDelaySeconds);
            Assert.True(config.RemoteConfig.Fail);
            Assert.Equal(1.5, config.RemoteConfig.DelaySeconds);
        }
        finally
        {
            CommandLine.ClearValues();
        }
    }

    [Theory]
    [InlineData("country", "Deutschland")]
    [InlineData("ad-fill-rate", "2")]
    [InlineData("ad-load-delay", "soon")]
    [InlineData("remote-config", "/etc/passwd")]
    public void ABadOptionValueIsAnErrorNamingTheOption(string option, string value)
    {
        try
        {
            CommandLine.DeclareFrom(new[] { typeof(ServicesConfig).Assembly });
            // Set takes the text unchecked; the value is judged only in ApplyCommandLine.
            CommandLine.Set(option, value);
            var config = ServicesConfig.Parse(Valid, "services.json");
            var e = Assert.Throws<ContentException>(() => ServicesConfig.ApplyCommandLine(config));
            // The value came from an option and not from a file, so File holds the option's name,
            // such as "--country".
            Assert.Equal("--" + option, e.File);
        }
        finally
        {
            CommandLine.ClearValues();
        }
    }
}
