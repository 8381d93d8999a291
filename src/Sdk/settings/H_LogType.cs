namespace Orvanto;

/// <summary>Which engine log a message goes to.</summary>
public enum H_LogType
{
    Message = 0,
    Warning = 1,
    Error = 2,
}
