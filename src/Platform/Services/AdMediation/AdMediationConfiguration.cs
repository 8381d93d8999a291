namespace Popforge.Platform.Services.AdMediation;

/// <summary>What the ad-mediation client reports once it has started: success, the device's two-letter country code and the consent-dialogue state.</summary>
public sealed record AdMediationConfiguration(bool IsSuccessfullyInitialized, string CountryCode, AdConsentDialogState ConsentDialogState);
