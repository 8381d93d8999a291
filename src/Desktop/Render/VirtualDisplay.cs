using System.Diagnostics;

namespace Popforge.Desktop.Render;

/// <summary>
/// An Xvfb server of its own (no xauth, no window manager) for tools and tests that need an X display on a
/// machine without one: the first free display number from :150 up, stopped when disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display name, e.g. ":150".</summary>
    public string Name { get; }

    /// <summary>The Xvfb program, or null when it is not installed (Debian/Ubuntu package xvfb).</summary>
    public static string? Program => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a server of <paramref name="width"/> × <paramref name="height"/> × 24 bits.</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 1024)
    {
        var program = Program ?? throw new InvalidOperationException("Xvfb is not installed: apt-get install xvfb");
        for (int n = 150; n < 200; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            // The number is ours once our server holds its lock: a server started on it at the same moment by
            // another tool makes ours exit, and its socket must not be taken for ours.
            while (!p.HasExited && !Serves(n, p.Id) && watch.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
            if (!p.HasExited && Serves(n, p.Id)) return new VirtualDisplay(p, $":{n}");
            // Taken meanwhile, or the server could not start there: try the next number.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no virtual display could be started on :150 to :199 (Xvfb exited each time)");
    }

    // The server writes its process id into the number's lock file before it listens.
    private static bool Serves(int n, int pid)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) return false;
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // A lock file whose server is gone is stale: Xvfb takes the number over.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                // SIGTERM lets the server remove its lock file and socket; SIGKILL only if it does not go.
                SendSignal(server.Id, 15);
                if (!server.WaitForExit(5000)) server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
