using Orvanto.GRDP;

namespace Orvanto;

/// <summary>
/// A tester's tool of the in-game debug console: forgets the stored consent answer, so the next launch asks
/// for consent again where the country or the settings require it. The user identifier is kept.
/// </summary>
public static class ConsentConsoleCommands
{
    [ConsoleMethod("consent", "Tester tool: forget the stored consent answer; the consent screen shows on the next launch", "reset")]
    public static void Consent(string what) => OrvantoIntegration.Guarded(nameof(Consent), () =>
    {
        if (!string.Equals(what.Trim(), "reset", StringComparison.OrdinalIgnoreCase))
        {
            OrvantoLogger.LogMessage($"consent: '{what}' is not an action; give reset", OrvantoLogLevel.Suppress, H_LogType.Warning);
            return;
        }
        if (!ExternalData.IsAnonUserDataFileExist())
        {
            OrvantoLogger.LogMessage("consent: no user file yet; the next launch asks for consent anyway", OrvantoLogLevel.Suppress, H_LogType.Message);
            return;
        }
        var stored = ExternalData.ReadAnonUserDataFromFile();
        ExternalData.WriteAnonUserDataToFile(new AnonymusUserData(stored.UUID, (int)ConsentValue.none));
        OrvantoLogger.LogMessage("consent: the stored answer is forgotten; the consent screen shows on the next launch", OrvantoLogLevel.Suppress, H_LogType.Message);
    });
}
