using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Popforge.Services;

/// <summary>
/// A record file of the local stand-ins: one JSON object a line, each stamped with its UTC "time". A record is
/// written in one write and flushed before <see cref="Append"/> returns, so a reader never sees half a line from a
/// live process and a killed process loses nothing it already handed over. A link, folder or FIFO in the file's
/// place is set aside, never written through (see <see cref="AppendFile"/>). An earlier run that died in the middle
/// of a line left the file without its last line end: before the first append a whole record that only lacks it
/// gets it, and a half-written one is cut off with a warning. Write failures are logged, never thrown: the
/// stand-ins never stop the game.
/// </summary>
public sealed class JsonLinesFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private readonly string owner;
    private readonly string description;
    private readonly Func<string, bool> isRecord;
    private bool endChecked;

    /// <param name="path">The file's full path.</param>
    /// <param name="owner">The log prefix, e.g. "analytics".</param>
    /// <param name="description">What the file is, for the log, e.g. "events file".</param>
    /// <param name="isRecord">Whether an unfinished last line is nevertheless a whole record.</param>
    public JsonLinesFile(string path, string owner, string description, Func<string, bool> isRecord)
    {
        FilePath = path;
        this.owner = owner;
        this.description = description;
        this.isRecord = isRecord;
    }

    public string FilePath { get; }

    /// <summary>Appends one record: its "time", then what <paramref name="body"/> writes inside the object.</summary>
    public void Append(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (gate)
        {
            try
            {
                using var fs = AppendFile.Open(FilePath, out var repaired);
                if (repaired is not null) Log.Error($"{owner}: the {description} was damaged: {repaired}");
                if (!endChecked)
                {
                    var cut = AppendFile.MendUnfinishedLine(fs, isRecord);
                    if (cut is not null) Log.Warning($"{owner}: {FilePath}: {cut}");
                    endChecked = true;
                }
                fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                fs.Flush(flushToDisk: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                Log.Error($"{owner}: cannot write {FilePath}: {e.Message}");
            }
        }
    }
}
