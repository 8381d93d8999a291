using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>The anonymous user record: the random user identifier and the consent answer (0 none, 1 accepted, 2 declined).</summary>
public sealed class AnonymusUserData
{
    [JsonInclude] private string m_uuid = "";
    [JsonInclude] private int m_consentSatus;

    [JsonConstructor]
    private AnonymusUserData()
    {
    }

    public AnonymusUserData(string newUuid, int consentStatus)
    {
        m_uuid = newUuid;
        m_consentSatus = consentStatus;
    }

    [JsonIgnore] public string UUID => m_uuid ?? "";

    [JsonIgnore] public int ConsentStaus => m_consentSatus;

    /// <summary>Records the consent answer once; a second answer is refused and the first one kept.</summary>
    public void UpdateConsentStatus(int newStatus)
    {
        if (m_consentSatus != 0)
        {
            OrvantoLogger.LogMessage("Consent value alredy set and cannot be changed!", OrvantoLogLevel.Debug, H_LogType.Error);
            return;
        }
        m_consentSatus = newStatus;
    }
}
