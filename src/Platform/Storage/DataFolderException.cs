namespace Popforge.Platform.Storage;

/// <summary>The player's data folder cannot be used: it names the folder and says why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string path, string reason, Exception? inner = null)
        : base($"the data folder '{path}' cannot be used: {reason}", inner)
    {
        FolderPath = path;
        Reason = reason;
    }

    /// <summary>The folder as it was given.</summary>
    public string FolderPath { get; }

    public string Reason { get; }
}
