using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// Real X input on the test display, as a player would give it: xdotool for the mouse and the keys, and the
/// window manager's close message (WM_DELETE_WINDOW) sent through Xlib for the close button. raylib reads
/// input once a frame and sees only the state at that moment, so every press is held for 200 ms before it is
/// released: long enough to outlast a slow frame on a busy machine.
/// </summary>
public sealed class XDisplay
{
    private const int HoldMs = 200;

    public XDisplay(string display)
    {
        Name = display;
    }

    public string Name { get; }

    /// <summary>Runs xdotool; answers its output, throwing with its error text when it fails.</summary>
    public string Xdotool(params string[] args)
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
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    /// <summary>The window titled exactly <paramref name="title"/> that belongs to the process, once it is mapped; null after the time-out.</summary>
    public string? FindWindow(int pid, string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            try
            {
                var ids = Xdotool("search", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", $"^{title}$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (ids.Length > 0) return ids[0];
            }
            catch (InvalidOperationException)
            {
                // Nothing found yet: xdotool answers 1.
            }
            Thread.Sleep(50);
        }
        return null;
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
    public void MoveTo(string window, int x, int y) => Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>Presses the left button over a point of the window, holds it 100 ms and releases it.</summary>
    public void Click(string window, int x, int y)
    {
        MoveTo(window, x, y);
        Thread.Sleep(50);
        Xdotool("mousedown", "1");
        Thread.Sleep(HoldMs);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses and releases a key (an X key name such as Escape or F12) with the mouse over the window, which gives it the keyboard.</summary>
    public void Key(string window, string key)
    {
        MoveTo(window, 5, 5);
        Xdotool("keydown", key);
        Thread.Sleep(HoldMs);
        Xdotool("keyup", key);
    }

    /// <summary>Types text with the mouse over the window, a character every 60 ms.</summary>
    public void Type(string window, string text)
    {
        MoveTo(window, 5, 5);
        Xdotool("type", "--delay", "60", text);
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
