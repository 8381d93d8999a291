using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The built executable started on the test display with its own data folder; every line it prints is kept,
/// so a test can wait for what the game logs. Disposing ends a process that is still running and deletes the
/// data folder.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public GameProcess(string display, params string[] args)
        : this(display, null, args)
    {
    }

    /// <summary>Starts the game after <paramref name="prepare"/> has filled its new data folder (stored settings of an earlier run).</summary>
    public GameProcess(string display, Action<string>? prepare, params string[] args)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "popforge-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        prepare?.Invoke(DataDirectory);
        var exe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(exe)) throw new FileNotFoundException($"the executable was not built beside the tests: {exe}");
        // A signal the test runner was started ignoring (a background job of a script ignores SIGINT) stays
        // ignored in every process it starts; the game is started with the default actions, as from a terminal.
        var psi = new ProcessStartInfo(File.Exists(Env) ? Env : exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DataDirectory,
        };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        if (File.Exists(Env))
        {
            psi.ArgumentList.Add("--default-signal=INT,TERM");
            psi.ArgumentList.Add(exe);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDirectory);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private const string Env = "/usr/bin/env";

    public string DataDirectory { get; }

    public int Id => process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate) return lines.ToArray();
        }
    }

    /// <summary>Everything printed so far, for failure messages.</summary>
    public string Output => string.Join("\n", Lines);

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (gate)
        {
            lines.Add(line);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until <paramref name="condition"/> on the lines printed so far holds, checking at every new line; false after <paramref name="seconds"/>.</summary>
    private bool WaitForLines(Func<IReadOnlyList<string>, bool> condition, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        lock (gate)
        {
            while (!condition(lines))
            {
                var left = TimeSpan.FromSeconds(seconds) - deadline.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>The first line matching <paramref name="pattern"/> (waiting up to <paramref name="seconds"/>); fails with the output so far.</summary>
    public Match WaitForLine(string pattern, double seconds = 20)
    {
        var regex = new Regex(pattern);
        Match? found = null;
        bool Find(IReadOnlyList<string> printed)
        {
            foreach (var l in printed)
            {
                var m = regex.Match(l);
                if (m.Success)
                {
                    found = m;
                    return true;
                }
            }
            return false;
        }
        if (!WaitForLines(Find, seconds)) throw new TimeoutException($"the game printed no line like /{pattern}/ within {seconds} s; it printed:\n{Output}");
        return found!;
    }

    public bool Printed(string pattern) => Lines.Any(l => Regex.IsMatch(l, pattern));

    /// <summary>The exit code, waiting up to <paramref name="seconds"/> for the process to end.</summary>
    public int WaitForExit(double seconds = 15)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"the game did not exit within {seconds} s; it printed:\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Presses F12 and answers the screenshot it wrote into the data folder, holding the key until the game has logged it written.</summary>
    public Picture TakeScreenshot(XDisplay x, string window)
    {
        const string saved = "screenshot saved to ";
        int before = Lines.Count(l => l.Contains(saved));
        x.Key(window, "F12", () => Lines.Count(l => l.Contains(saved)) > before, "a screenshot written for F12");
        var done = Lines.Where(l => l.Contains(saved)).ToList();
        var path = done[before][(done[before].IndexOf(saved) + saved.Length)..].Trim();
        if (System.IO.Path.GetDirectoryName(path) != System.IO.Path.GetFullPath(DataDirectory)) throw new InvalidOperationException($"F12 wrote {path}, outside the data folder {DataDirectory}");
        return new Picture(path);
    }

    /// <summary>Whether the process has ended.</summary>
    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
