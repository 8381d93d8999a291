namespace Popforge.Sdk.Tests.Damaged;

/// <summary>The ways an SDK file gets damaged on a real device, from a flipped bit to a file cut short.</summary>
public enum DamageKind
{
    /// <summary>One to three bits flipped anywhere in the file (a bad sector, a bad copy).</summary>
    BitFlip,

    /// <summary>The file cut short: inside the prefix, after it, mid-payload, one byte short, or in an old tail.</summary>
    Truncation,

    /// <summary>A length prefix that disagrees with the text: a little off, zero, over-long encodings.</summary>
    WrongPrefix,

    /// <summary>Valid Base64 whose decoded text is not a JSON object.</summary>
    BadJson,

    /// <summary>A JSON object whose known member has a value of the wrong kind or out of range.</summary>
    WrongTypes,

    /// <summary>A prefix announcing far more text than any file holds, or a prefix that never ends.</summary>
    HugePrefix,

    /// <summary>Nothing of use: zero bytes, a lone zero prefix, a run of zero bytes.</summary>
    Empty,

    /// <summary>Unusual but sound files (spaces, other members, missing members, escapes): read, never rebuilt.</summary>
    Benign,
}
