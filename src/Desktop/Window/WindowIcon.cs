using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>The game's icon on its window (content/icon.png; the executable carries the same picture).</summary>
public static class WindowIcon
{
    public const string File = "icon.png";

    /// <summary>Sets the icon on the open window; a missing or unreadable picture is a warning, not a stop.</summary>
    public static void Apply()
    {
        var path = Path.Combine(Resources.ContentRoot, File);
        if (!System.IO.File.Exists(path))
        {
            Log.Warning($"the window icon {Resources.Display(path)} is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"the window icon {Resources.Display(path)} could not be read");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
