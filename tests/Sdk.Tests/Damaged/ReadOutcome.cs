namespace Popforge.Sdk.Tests.Damaged;

/// <summary>What reading a file must end in.</summary>
public enum ReadOutcome
{
    /// <summary>The record is taken from the file as it stands.</summary>
    Read,

    /// <summary>The payload decodes to no bytes: "Failed to parse", deleted, reported, rebuilt.</summary>
    FailedToParse,

    /// <summary>Any error while reading or parsing: "Data corrupted", deleted, reported, rebuilt.</summary>
    Corrupted,
}
