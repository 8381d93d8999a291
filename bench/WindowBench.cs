using System.Diagnostics;
using System.Globalization;
using Popforge.Desktop.Render;

namespace Popforge.Bench;

/// <summary>What the benchmarks that draw in a window share: a display to draw on, and whole-number options.</summary>
internal static class WindowBench
{
    /// <summary>
    /// With no DISPLAY, runs benchmark <paramref name="name"/> again in a child process on a virtual display of
    /// its own and answers the child's exit code; with a display, answers null and the caller goes on.
    /// </summary>
    public static int? RunOnVirtualDisplayIfNeeded(string name, string[] args)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string childVariable = "POPFORGE_" + name.ToUpperInvariant() + "_BENCH_CHILD";
        if (Environment.GetEnvironmentVariable(childVariable) == "1")
        {
            Console.Error.WriteLine($"{name}: still no display on the virtual display");
            return 1;
        }
        if (VirtualDisplay.Program is null)
        {
            Console.Error.WriteLine($"{name}: needs an X display; set DISPLAY or install Xvfb (apt-get install xvfb)");
            return 1;
        }
        // Room for the largest window the benchmarks open (1440 × 2560).
        using var display = VirtualDisplay.Start(1600, 2700);
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        psi.ArgumentList.Add(name);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment[childVariable] = "1";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The positive whole number after <paramref name="option"/>, or <paramref name="fallback"/> when it is absent.</summary>
    public static int IntOption(string[] args, string option, int fallback)
    {
        int i = Array.IndexOf(args, option);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
        {
            throw new ArgumentException($"{option} takes a positive whole number");
        }
        return v;
    }
}
