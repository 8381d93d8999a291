namespace Popforge.Platform.Services.AdMediation;

/// <summary>The reward a rewarded ad grants once it ran to its end.</summary>
public sealed record AdReward(string Label, int Amount);
