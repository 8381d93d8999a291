namespace Popforge.Platform.Services.AdMediation;

/// <summary>What the ad-mediation client says about one ad: its unit, format, the network that filled it, the placement it was shown for and the revenue it paid.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue)
{
    public override string ToString() => $"{AdFormat} '{AdUnitIdentifier}' from {NetworkName} (placement '{Placement}', {Revenue:0.######} USD)";
}
