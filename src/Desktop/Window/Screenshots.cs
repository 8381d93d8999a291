using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// Pictures of the window as PNG files. raylib's own screenshot call writes into the working folder whatever
/// path it is given, so the framebuffer is read and exported here instead, to exactly the path asked for.
/// Call inside a frame, after drawing and before the frame ends.
/// </summary>
public static class Screenshots
{
    /// <summary>Writes the window's picture to <paramref name="path"/>; false (and a log line) when it could not.</summary>
    public static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // What was drawn so far still sits in raylib's batch; without this the picture is black.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            // raylib opens the path it is given as it stands (a link there would be written through): it writes a
            // fresh hidden name beside the target, which is then renamed into place (a rename replaces a link,
            // never its target). A start removes one left by a kill.
            var tmp = AtomicFile.TemporaryNameFor(full) + ".png";
            bool ok = Raylib.ExportImage(image, tmp);
            Raylib.UnloadImage(image);
            if (ok) File.Move(tmp, full, overwrite: true);
            else if (DataFiles.Exists(tmp)) File.Delete(tmp);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
