namespace Popforge.Platform.Services.AdMediation;

/// <summary>Whether the client thinks a consent dialogue applies to the device.</summary>
public enum AdConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
