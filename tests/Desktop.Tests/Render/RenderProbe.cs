using System.Diagnostics;
using Popforge.Desktop.Render;

namespace Popforge.Desktop.Tests.Render;

/// <summary>Starts the render probe (tests/Desktop.RenderProbe) on the display at hand or on a virtual one of its own.</summary>
public static class RenderProbe
{
    // The display the tests were started on, read once: the window tests point DISPLAY at their own virtual
    // display while they run, and the probe must not draw on it.
    private static readonly string? OuterDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public static bool HasDisplay => !string.IsNullOrEmpty(OuterDisplay);

    public static bool CanRun => OperatingSystem.IsLinux() && (HasDisplay || VirtualDisplay.Program is not null);

    /// <summary>Runs the probe with <paramref name="args"/>; answers its standard output, throwing with everything it said when it fails.</summary>
    public static string Run(params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop.RenderProbe.dll");
        if (!File.Exists(probe)) throw new FileNotFoundException($"the render probe was not built next to the tests: {probe}");
        using var display = HasDisplay ? null : VirtualDisplay.Start(640, 480);
        var psi = new ProcessStartInfo("dotnet");
        psi.Environment["DISPLAY"] = display is not null ? display.Name : OuterDisplay;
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
