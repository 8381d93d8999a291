using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// Real X input on the test display, as a player would give it: xdotool for the mouse and the keys, and the
/// window manager's close message (WM_DELETE_WINDOW) sent through Xlib for the close button, and the window's
/// picture as the X server holds it. raylib reads input once a frame and sees only the state at that moment, so
/// every press is held until the game shows it saw it (a line it prints, the window drawn anew or pressed).
/// </summary>
public sealed class XDisplay
{
    public XDisplay(string display)
    {
        Name = display;
    }

    public string Name { get; }

    /// <summary>Runs xdotool; answers its output, throwing with its error text when it fails.</summary>
    public string Xdotool(params string[] args) => Xdotool(TimeSpan.FromSeconds(10), args);

    private string Xdotool(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill();
            p.WaitForExit();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    /// <summary>The window titled exactly <paramref name="title"/> that belongs to the process, once it is mapped; null after the time-out.</summary>
    public string? FindWindow(int pid, string title, TimeSpan timeout)
    {
        // xdotool itself waits (--sync) until such a window is there.
        try
        {
            var ids = Xdotool(timeout, "search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", $"^{title}$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return ids.Length > 0 ? ids[0] : null;
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>The window's size in pixels, as the X server reports it.</summary>
    public (int Width, int Height) Size(string window)
    {
        var text = Xdotool("getwindowgeometry", window);
        var line = text.Split('\n').First(l => l.Contains("Geometry:"));
        var parts = line[(line.IndexOf(':') + 1)..].Trim().Split('x');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    public string Title(string window) => Xdotool("getwindowname", window).Trim();

    /// <summary>Moves the mouse to a point of the window (pixels from its top-left corner).</summary>
    private void MoveTo(string window, int x, int y) => Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>How long a held key or button waits for the game to show it saw it before the test fails.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    /// <summary>Moves the mouse to a point of the window (pixels from its top-left corner).</summary>
    public void MoveTo(string window, System.Numerics.Vector2 at) => MoveTo(window, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));

    /// <summary>
    /// Presses the left button over a point of the window and holds it until <paramref name="seen"/> says the game
    /// saw the press, then releases it. raylib reads the mouse once a frame, so a press released before then
    /// would never reach the game.
    /// </summary>
    public void Click(string window, System.Numerics.Vector2 at, Func<bool> seen, string what)
    {
        MoveTo(window, at);
        Hold(() => Xdotool("mousedown", "1"), () => Xdotool("mouseup", "1"), seen, what);
    }

    /// <summary>Presses a key (an X key name such as Escape, F12 or ctrl+q) in the window and holds it until <paramref name="seen"/> says the game saw it.</summary>
    public void Key(string window, string key, Func<bool> seen, string what)
    {
        Focus(window);
        Hold(() => Xdotool("keydown", key), () => Xdotool("keyup", key), seen, what);
    }

    private static void Hold(Action press, Action release, Func<bool> seen, string what)
    {
        press();
        try
        {
            if (!Poll.Until(seen, Deadline)) throw new TimeoutException($"the game did not show {what} within {Deadline.TotalSeconds} s of the press");
        }
        finally
        {
            release();
        }
    }

    /// <summary>Resizes the window as a player dragging its border would, once the X server has done it.</summary>
    public void Resize(string window, int width, int height) => Xdotool("windowsize", "--sync", window, width.ToString(), height.ToString());

    /// <summary>A condition that holds once the window has shown <paramref name="count"/> new pictures since it was made: the game ran frames.</summary>
    public Func<bool> NewPictures(string window, int count)
    {
        var last = PictureHash(window);
        int changes = 0;
        return () =>
        {
            var now = PictureHash(window);
            if (now != last) changes++;
            last = now;
            return changes >= count;
        };
    }

    /// <summary>The colour of one window pixel, as the X server holds the window's picture.</summary>
    public (int R, int G, int B) PixelAt(string window, System.Numerics.Vector2 at)
    {
        var p = ReadImage(window, (int)at.X, (int)at.Y, 1, 1, image => XGetPixel(image, 0, 0));
        return ((int)((p >> 16) & 0xff), (int)((p >> 8) & 0xff), (int)(p & 0xff));
    }

    // A hash of every pixel of the window's picture.
    private int PictureHash(string window)
    {
        var (w, h) = Geometry(window);
        return (int)ReadImage(window, 0, 0, w, h, image =>
        {
            var data = Marshal.ReadIntPtr(image, ImageDataOffset);
            var bytes = new byte[Marshal.ReadInt32(image, ImageBytesPerLineOffset) * h];
            Marshal.Copy(data, bytes, 0, bytes.Length);
            var hash = new HashCode();
            hash.AddBytes(bytes);
            return (uint)hash.ToHashCode();
        });
    }

    private (int Width, int Height) Geometry(string window)
    {
        var display = Open();
        try
        {
            XGetGeometry(display, (IntPtr)long.Parse(window), out _, out _, out _, out uint w, out uint h, out _, out _);
            return ((int)w, (int)h);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private ulong ReadImage(string window, int x, int y, int width, int height, Func<IntPtr, ulong> read)
    {
        var display = Open();
        try
        {
            var image = XGetImage(display, (IntPtr)long.Parse(window), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException($"the X server gave no picture of window {window}");
            try
            {
                return read(image);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private IntPtr Open()
    {
        var display = XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {Name}");
        return display;
    }

    /// <summary>Asks the window to close, as its close button does through a window manager.</summary>
    public void Close(string window)
    {
        var display = XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {Name}");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var w = (IntPtr)long.Parse(window);
            // An XClientMessageEvent inside a full XEvent (24 longs), laid out as on 64-bit Linux.
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[4] = (long)w;
            ev[5] = (long)protocols;
            ev[6] = 32;
            ev[7] = (long)delete;
            ev[8] = 0;
            if (XSendEvent(display, w, false, 0, ev) == 0) throw new InvalidOperationException("the close message could not be sent");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Gives the window the keyboard focus, as clicking it under a window manager does.</summary>
    public void Focus(string window) => Xdotool("windowfocus", "--sync", window);

    /// <summary>Takes the keyboard focus away from every window (to the root window), as switching to another program does.</summary>
    public void FocusAway()
    {
        var display = XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {Name}");
        try
        {
            XSetInputFocus(display, XDefaultRootWindow(display), RevertToParent, 0);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private const int ZPixmap = 2;

    // Where XImage (64-bit Linux) keeps its pixels and its row length.
    private const int ImageDataOffset = 16;
    private const int ImageBytesPerLineOffset = 44;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    private const int ClientMessage = 33;
    private const int RevertToParent = 2;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, long time);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
