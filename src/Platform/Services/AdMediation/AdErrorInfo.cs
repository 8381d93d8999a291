namespace Popforge.Platform.Services.AdMediation;

/// <summary>Why an ad did not load or show: a code and a message; the text form is what logs carry.</summary>
public sealed record AdErrorInfo(int Code, string Message)
{
    /// <summary>No ad filled the request.</summary>
    public const int NoFill = 204;

    /// <summary>Show was asked for an ad that is not loaded.</summary>
    public const int NotReady = -24;

    /// <summary>The client was asked for something before it was initialized.</summary>
    public const int NotInitialized = -5601;

    public override string ToString() => $"{Code}: {Message}";
}
