using System.Diagnostics;

namespace Popforge.Desktop.Tests.Render;

/// <summary>Starts the render probe (tests/Desktop.RenderProbe) on the display at hand or under xvfb-run.</summary>
public static class RenderProbe
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public static bool CanRun => OperatingSystem.IsLinux() && (HasDisplay || XvfbRun is not null);

    /// <summary>Runs the probe with <paramref name="args"/>; answers its standard output, throwing with everything it said when it fails.</summary>
    public static string Run(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop.RenderProbe.dll");
        if (!File.Exists(probe)) throw new FileNotFoundException($"the render probe was not built next to the tests: {probe}");
        ProcessStartInfo psi;
        if (HasDisplay)
        {
            psi = new ProcessStartInfo("dotnet");
        }
        else
        {
            var xvfb = XvfbRun ?? throw new InvalidOperationException("no DISPLAY and no xvfb-run: install xvfb (apt-get install xvfb)");
            psi = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x480x24 -nolisten tcp", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(probe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"render probe {string.Join(' ', args)} did not finish in 2 minutes");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"render probe {string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}\n{error.Result}");
        }
        return output.Result;
    }
}
