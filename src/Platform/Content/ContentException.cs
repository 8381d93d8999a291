namespace Popforge.Platform.Content;

/// <summary>A content file that is missing or malformed; the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"{file}: {problem}" : $"{file}: field '{field}': {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? Field { get; }

    public string Problem { get; }
}

/// <summary>Content records that check themselves after reading; each problem names its field.</summary>
public interface IValidated
{
    /// <summary>Problems found as (field path, what is wrong); empty when the record is sound.</summary>
    IEnumerable<(string Field, string Problem)> Validate();
}
