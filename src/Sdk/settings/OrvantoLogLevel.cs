namespace Orvanto;

/// <summary>The logger's threshold and the priority of each message.</summary>
public enum OrvantoLogLevel
{
    Suppress = 0,
    Debug = 1,
    Verbose = 2,
}
