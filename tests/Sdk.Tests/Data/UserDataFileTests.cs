/*
 * Checks how the player's identifier and consent answer are created, migrated, stored and
 * recovered by ExternalData. Each test prepares Prefs or UserFile before it first touches
 * AnonUserData or CreateUserDataWithCustomID, since that step picks the source: an existing
 * readable file wins, then a custom or migrated identifier, then a new GUID. A record made on a
 * fresh install lives only in memory until SaveAnonUserData writes it, and once written the file
 * is not rewritten by later saves. A damaged file is deleted and treated as a first launch.
 */
using System.Text.RegularExpressions;
using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Data;

public sealed class UserDataFileTests : SdkHost
{
    [Fact]
    public void TheWrittenUserFileIsAPrefixedBase64OfCompactJsonInFieldOrderAndReadOnly()
    {
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData("abc", 1));

        var bytes = File.ReadAllBytes(UserFile);
        var (length, prefixSize, payload, json) = UidFile.Decode(bytes);
        // These key names, with the spelling m_consentSatus, are the stored format. A renamed key
        // would be ignored when an existing file is read, and its field would come back as zero or
        // empty.
        Assert.Equal("{\"m_uuid\":\"abc\",\"m_consentSatus\":1}", json);
        // The JSON is 35 bytes, which makes 48 base64 characters, a length that fits a one-byte
        // prefix.
        Assert.Equal(1, prefixSize);
        Assert.Equal(payload.Length, length);
        Assert.Equal(bytes.Length, prefixSize + length);
        Assert.Matches("^[A-Za-z0-9+/]+=*$", payload);
        // File.GetUnixFileMode is not supported on Windows, so the permission check runs elsewhere
        // only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(UserFile));
        }
    }

    [Theory]
    [InlineData("abc", 1)]
    [InlineData("", 0)]
    [InlineData("ünïcode \"quoted\" \\ back", 2)]
    public void AHandBuiltUserFileIsReadByTheGame(string uuid, int consent)
    {
        var json = "{\"m_uuid\":" + System.Text.Json.JsonSerializer.Serialize(uuid) + ",\"m_consentSatus\":" + consent + "}";
        File.WriteAllBytes(UserFile, UidFile.BuildJson(json));

        var read = ExternalData.ReadAnonUserDataFromFile();
        Assert.Equal(uuid, read.UUID);
        Assert.Equal(consent, read.ConsentStaus);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void AnyJsonObjectIsTakenUnknownMembersIgnoredMissingOnesZero()
    {
        // Besides the unknown array, the spaces around the colon show that the reader does not
        // depend on the compact layout the writer uses.
        File.WriteAllBytes(UserFile, UidFile.BuildJson("{ \"extra\": [1, 2], \"m_uuid\" : \"xyz\" }"));
        var read = ExternalData.ReadAnonUserDataFromFile();
        Assert.Equal("xyz", read.UUID);
        Assert.Equal(0, read.ConsentStaus);
    }

    [Fact]
    public void ALongIdentifierTakesATwoBytePrefixAndRoundTrips()
    {
        // 300 characters give 332 bytes of JSON and 444 base64 characters, too long for a one-byte
        // prefix.
        var uuid = new string('u', 300);
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData(uuid, 2));
        var (length, prefixSize, _, json) = UidFile.Decode(File.ReadAllBytes(UserFile));
        Assert.Equal(2, prefixSize);
        Assert.True(length > 127);
        Assert.Contains(uuid, json);
        var read = ExternalData.ReadAnonUserDataFromFile();
        Assert.Equal(uuid, read.UUID);
        Assert.Equal(2, read.ConsentStaus);
    }

    [Fact]
    public void AFreshInstallMakesALowerCaseGuidWithConsentNoneAndWritesNothingUntilSaved()
    {
        // This first access creates the record and settles IsFirstLaunch.
        var record = ExternalData.AnonUserData;

        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), record.UUID);
        Assert.Equal(0, record.ConsentStaus);
        Assert.True(ExternalData.IsFirstLaunch);
        Assert.False(File.Exists(UserFile));

        ExternalData.SaveAnonUserData();
        Assert.True(ExternalData.IsAnonUserDataFileExist());
        // Saving must store the GUID already handed out; a new one here would split the player's
        // identity between memory and disk.
        Assert.Equal(record.UUID, ExternalData.ReadAnonUserDataFromFile().UUID);
    }

    [Fact]
    public void AFreshInstallMigratesTheStoredIdentifierAndConsent()
    {
        Prefs.SetString("UUID", "abc");
        Prefs.SetInt("cStatus", 2);

        var record = ExternalData.AnonUserData;
        Assert.Equal("abc", record.UUID);
        Assert.Equal(2, record.ConsentStaus);
        Assert.True(ExternalData.IsFirstLaunch);
        // Migrating does not create the file either; that still waits for SaveAnonUserData.
        Assert.False(File.Exists(UserFile));
        // Migration only reads: the old keys stay as they were.
        Assert.Equal("abc", Prefs.GetString("UUID"));
    }

    [Fact]
    public void ALaterLaunchReadsTheFileAndIsNoFirstLaunch()
    {
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData("stored", 1));
        // A competing identifier in Prefs shows that the file takes precedence.
        Prefs.SetString("UUID", "old-key-is-ignored");

        var record = ExternalData.AnonUserData;
        Assert.Equal("stored", record.UUID);
        Assert.Equal(1, record.ConsentStaus);
        Assert.False(ExternalData.IsFirstLaunch);
    }

    [Fact]
    public void SavingWhenTheFileExistsLeavesItUntouched()
    {
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData("stored", 0));
        var before = File.ReadAllBytes(UserFile);
        // The access loads the stored record and the update changes it from 0 to 1 in memory only.
        ExternalData.AnonUserData.UpdateConsentStatus(1);

        ExternalData.SaveAnonUserData();

        Assert.Equal(1, ExternalData.AnonUserData.ConsentStaus);
        // An existing file makes the save a no-op, so disk still holds consent 0 while memory
        // holds 1.
        Assert.Equal(before, File.ReadAllBytes(UserFile));
    }

    [Fact]
    public void ACustomIdentifierIsUsedOnAFreshInstallAndIgnoredWhenAFileExists()
    {
        // Called before any access to AnonUserData, so no identifier has been chosen yet.
        var fresh = ExternalData.CreateUserDataWithCustomID("custom-1");
        Assert.Equal("custom-1", fresh.UUID);
        Assert.Same(fresh, ExternalData.AnonUserData);
        Assert.DoesNotContain("UserDataFile Alredy Exist!", Lines(LogLevel.Warning));

        ExternalData.SaveAnonUserData();
        // The save above created the file, so custom-2 is dropped, the stored record is returned
        // and a warning is logged.
        var again = ExternalData.CreateUserDataWithCustomID("custom-2");
        Assert.Equal("custom-1", again.UUID);
        Assert.Contains("UserDataFile Alredy Exist!", Lines(LogLevel.Warning));
    }

    [Fact]
    public void TheConsentAnswerIsRecordedOnce()
    {
        var record = new AnonymusUserData("u", 0);
        // Consent 0 counts as unanswered, so 2 is accepted; the next call finds a non-zero value,
        // logs the error and leaves 2 in place.
        record.UpdateConsentStatus(2);
        record.UpdateConsentStatus(1);
        Assert.Equal(2, record.ConsentStaus);
        Assert.Equal(new[] { "Consent value alredy set and cannot be changed!" }, Lines(LogLevel.Error));
    }

    /// <summary>
    /// Rows pair a label with file bytes and the final error. In the last row the prefix announces
    /// 60 bytes but only four follow. A JSON array decodes properly yet is refused, because the
    /// record must be an object.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not base64", UidFile.Build("%%%not*base64%%%"), "====[Failed to parse file! Rebuild!]====" },
        { "base64 of nothing", UidFile.Build(""), "====[Failed to parse file! Rebuild!]====" },
        { "base64 of text that is not json", UidFile.Build(Convert.ToBase64String("hello there"u8.ToArray())), "====[Data corrupted! Rebuild!]====" },
        { "base64 of a json array", UidFile.BuildJson("[1,2]"), "====[Data corrupted! Rebuild!]====" },
        { "zero bytes", Array.Empty<byte>(), "====[Data corrupted! Rebuild!]====" },
        { "shorter than its prefix", UidFile.Prefix(60).Concat("YWJj"u8.ToArray()).ToArray(), "====[Data corrupted! Rebuild!]====" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedUserFileIsDeletedReportedAndRebuiltAsAFirstLaunch(string what, byte[] content, string message)
    {
        Prefs.SetString("UUID", "migrated");
        File.WriteAllBytes(UserFile, content);
        // As the game leaves it: read-only.
        if (OperatingSystem.IsWindows()) File.SetAttributes(UserFile, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(UserFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Loading has to remove the file in spite of its read-only state, then fall back to the
        // identifier in Prefs.
        var record = ExternalData.AnonUserData;

        Assert.Equal("migrated", record.UUID);
        Assert.True(ExternalData.IsFirstLaunch, what);
        // Unlike the statistics file, the user file is not written again at once; the rebuilt
        // record waits for a save.
        Assert.False(File.Exists(UserFile));
        var errors = Lines(LogLevel.Error).ToList();
        Assert.Equal(message, errors.Last());
        // Only invalid base64 raises a FormatException, which is logged with its stack trace ahead
        // of the final message. The other rows log that one message alone.
        if (what == "not base64") Assert.Contains(errors, e => e.Contains("FormatException") && e.Contains(" at "));
        else Assert.Single(errors);

        // The report waits in the queue until start-up completes.
        Assert.Empty(EventNames);
        Assert.Equal(1, OrvantoEventQueue.Count);
        CompleteStartup();
        Assert.Equal(new[] { "data_corrupt_user" }, EventNames);
    }
}
