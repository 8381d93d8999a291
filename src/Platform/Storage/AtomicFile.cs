using System.Text.RegularExpressions;

namespace Popforge.Platform.Storage;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old or the new content. The new bytes go to a
/// temporary file beside the target, ".NAME.XXXXXXXXXXXX.tmp", created exclusively (so never through a link),
/// flushed to disk and renamed over the target. The rename replaces whatever entry stands at the target (a
/// link is replaced, its target left alone); a folder there is refused as a damaged entry. A temporary file
/// left by a process killed between its creation and its rename is removed by <see cref="RemoveLeftovers"/>
/// at the next start.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>.</summary>
    /// <param name="mode">The new file's permissions (Unix); null keeps the usual 644.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        var kind = DataFiles.KindOf(full);
        if (kind == EntryKind.Directory) throw new DamagedEntryException(full, kind, DataFiles.Describe(kind));
        var tmp = TemporaryNameFor(full);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, m);
                fs.Flush(flushToDisk: true);
            }
            if (OperatingSystem.IsWindows() && DataFiles.IsPlainFile(full)) File.SetAttributes(full, FileAttributes.Normal);
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try
            {
                if (DataFiles.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next start removes it.
            }
            throw;
        }
        if (mode is { } readOnly && OperatingSystem.IsWindows() && (readOnly & UnixFileMode.UserWrite) == 0)
        {
            File.SetAttributes(full, FileAttributes.ReadOnly);
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The temporary name a write of <paramref name="path"/> uses: hidden, beside it, unique.</summary>
    public static string TemporaryNameFor(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        return Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
    }

    /// <summary>True for a name a write of this game leaves behind when it is cut short.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>
    /// Removes the temporary files that writes cut short (a kill, a full disk, a failed rename) left in
    /// <paramref name="folder"/> and in its sub-folders one level down (links to folders are not entered).
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        if (DataFiles.KindOf(folder) is not (EntryKind.Directory or EntryKind.Link)) return 0;
        foreach (var dir in new[] { folder }.Concat(SubFolders(folder)))
        {
            IEnumerable<string> names;
            try
            {
                names = Directory.EnumerateFileSystemEntries(dir).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var entry in names)
            {
                if (!IsTemporaryName(Path.GetFileName(entry))) continue;
                try
                {
                    // The entry itself goes, whatever it is; a link's target is never touched.
                    DataFiles.Remove(entry);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"cannot remove the unfinished temporary file {entry}: {e.Message}");
                }
            }
        }
        return removed;
    }

    private static IEnumerable<string> SubFolders(string folder)
    {
        try
        {
            return Directory.EnumerateDirectories(folder).Where(d => DataFiles.KindOf(d) == EntryKind.Directory).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    // ".NAME.<12 hex>.tmp" of this version (".tmp.png" for a screenshot), and ".NAME.<process id>.tmp" of earlier ones.
    [GeneratedRegex(@"^\..+\.([0-9a-f]{12}\.tmp(\.png)?|[0-9]{1,10}\.tmp)$")]
    private static partial Regex TemporaryName();
}
