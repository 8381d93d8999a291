namespace Popforge.Sdk.Tests.Damaged;

/// <summary>One damaged file: its bytes, what was done to it, and the outcomes that kind of damage may lead to.</summary>
public sealed record DamagedCase(byte[] Bytes, string What, ReadOutcome[] Allowed);
