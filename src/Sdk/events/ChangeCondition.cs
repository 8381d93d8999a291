namespace Orvanto;

/// <summary>How an upgrade or unlock was obtained.</summary>
public enum ChangeCondition
{
    milestone = 0,
    buy = 1,
    ad_watch = 2,
}
