namespace Popforge.Platform.Storage;

/// <summary>
/// Line files of the data folder that grow by appending (the log, the analytics events, the attribution
/// records). Opening one never follows a link, never waits on a FIFO and never writes into a folder or device
/// standing where the file belongs: such an entry (and such a sub-folder) is set aside and a fresh file made.
/// </summary>
public static class AppendFile
{
    /// <summary>Longest unfinished last line that is looked at as a possible whole record; longer ones are cut.</summary>
    public const int MaxMendableLine = 64 * 1024;

    private const int BlockSize = 1024 * 1024;

    /// <summary>
    /// Opens <paramref name="path"/> for appending (read and write, positioned at its end), creating it and its
    /// folder when absent. <paramref name="repaired"/> says what was set aside to make room, or is null.
    /// </summary>
    public static FileStream Open(string path, out string? repaired)
    {
        repaired = null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var dirKind = DataFiles.KindOf(dir);
        if (dirKind is not (EntryKind.Directory or EntryKind.Missing))
        {
            var aside = DataFiles.SetAside(dir);
            repaired = $"{dir}: {DataFiles.Describe(dirKind).Replace("a file", "a folder", StringComparison.Ordinal)}; it was kept aside as {aside}";
        }
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        FileStream fs;
        try
        {
            fs = DataFiles.OpenReadWrite(path);
        }
        catch (DamagedEntryException e)
        {
            var aside = DataFiles.SetAside(path);
            var what = $"{path}: {e.Reason}; it was kept aside as {aside} and a new file started";
            repaired = repaired is null ? what : repaired + "; " + what;
            fs = DataFiles.OpenReadWrite(path);
        }
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>
    /// Where the unfinished last line of the file starts (the byte after its last line end, 0 when it has
    /// none), or -1 when the file is empty or ends with a line end. Reads backwards a block at a time, so a
    /// long file without a line end costs one pass over its bytes and no more.
    /// </summary>
    public static long UnfinishedLineStart(FileStream fs)
    {
        long length = fs.Length;
        if (length == 0) return -1;
        var block = new byte[(int)Math.Min(BlockSize, length)];
        long end = length;
        bool last = true;
        while (end > 0)
        {
            int size = (int)Math.Min(block.Length, end);
            long start = end - size;
            fs.Seek(start, SeekOrigin.Begin);
            fs.ReadExactly(block, 0, size);
            if (last)
            {
                if (block[size - 1] == (byte)'\n') return -1;
                last = false;
            }
            int at = block.AsSpan(0, size).LastIndexOf((byte)'\n');
            if (at >= 0) return start + at + 1;
            end = start;
        }
        return 0;
    }

    /// <summary>
    /// Mends a file an earlier run left in the middle of a line: a last line that <paramref name="isWholeRecord"/>
    /// accepts only lacks its line end and gets it; anything else is cut off. Returns what was cut (a short
    /// excerpt and its size) or null when nothing was.
    /// </summary>
    public static string? MendUnfinishedLine(FileStream fs, Func<string, bool> isWholeRecord)
    {
        long start = UnfinishedLineStart(fs);
        if (start < 0) return null;
        long size = fs.Length - start;
        string? text = null;
        if (size <= MaxMendableLine)
        {
            var tail = new byte[size];
            fs.Seek(start, SeekOrigin.Begin);
            fs.ReadExactly(tail);
            text = System.Text.Encoding.UTF8.GetString(tail);
            if (isWholeRecord(text))
            {
                fs.Seek(0, SeekOrigin.End);
                fs.WriteByte((byte)'\n');
                fs.Flush();
                return null;
            }
        }
        else
        {
            var head = new byte[120];
            fs.Seek(start, SeekOrigin.Begin);
            fs.ReadExactly(head);
            text = System.Text.Encoding.UTF8.GetString(head);
        }
        fs.SetLength(start);
        fs.Seek(0, SeekOrigin.End);
        fs.Flush();
        var shown = text.Length > 120 ? text[..120] + "…" : text;
        return $"a half-written line of {size} bytes from an earlier run was cut off: {Printable(shown)}";
    }

    /// <summary>The text with control characters shown as \uXXXX, safe to put in a log line.</summary>
    public static string Printable(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
