namespace Popforge.Sdk.Tests.Damaged;

/// <summary>
/// The outcome a file must give and, when it is read, the record it holds: the identifier and consent of a
/// user file, the three counters of a statistics file.
/// </summary>
public sealed record Prediction(ReadOutcome Outcome, string Uuid, int[] Numbers, string Why)
{
    public static Prediction Rebuild(ReadOutcome outcome, string why) => new(outcome, "", Array.Empty<int>(), why);
}
