/*
 * Runs the console's consent command against a real user file and reads the result back through
 * ExternalData. One test resets a stored answer, the other covers a reset with no file and an
 * unknown action; both refusals show up as log lines.
 */
using Orvanto;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.TesterConsole;

/// <summary>The testers' `consent reset`: the stored answer is forgotten, the identifier kept, the file still read-only.</summary>
public sealed class ConsentResetTests : SdkHost
{
    /// <summary>
    /// Either stored answer, 1 or 2, has to end as 0 with "player-3" untouched.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheStoredAnswerIsForgottenAndTheIdentifierKept(int answer)
    {
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData("player-3", answer));

        ConsentConsoleCommands.Consent("reset");

        var read = ExternalData.ReadAnonUserDataFromFile();
        Assert.Equal("player-3", read.UUID);
        Assert.Equal(0, read.ConsentStaus);
        // Unix modes do not exist on Windows. Elsewhere the rewritten file must end as 0444, with
        // no write bit for anyone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(UserFile));
        }
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void WithoutAUserFileNothingIsWrittenAndAnythingButResetIsRefused()
    {
        ConsentConsoleCommands.Consent("reset");
        Assert.False(File.Exists(UserFile));
        Assert.Contains(Host.LogLines, l => l.Message.Contains("no user file yet", StringComparison.Ordinal));

        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData("p", 1));
        // The file exists by now, so only the unknown word can cause the refusal, and the answer
        // stays 1.
        ConsentConsoleCommands.Consent("forget");
        Assert.Equal(1, ExternalData.ReadAnonUserDataFromFile().ConsentStaus);
        Assert.Contains(Host.LogLines, l => l.Message.Contains("'forget' is not an action", StringComparison.Ordinal));
    }
}
