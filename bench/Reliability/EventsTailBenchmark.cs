using System.Diagnostics;
using System.Globalization;

namespace Popforge.Bench.Reliability;

/// <summary>
/// What an events file left without a line end costs the next start: the executable started afresh (autoplay
/// of one run, which sends events and so mends the file's end first) on a data folder whose events file is empty,
/// and on one whose events file is 100 MB with no line break at all. Also the mend itself, in process. The goal:
/// the 100 MB file costs the start less than 100 ms more than the empty one.
/// </summary>
public sealed class EventsTailBenchmark : IBenchmark
{
    private const long Size = 100L * 1024 * 1024;

    public string Name => "events-tail";

    public string Description => "ms the next start pays for a 100 MB events file without a line break, against an empty one (option --runs N)";

    public int Run(string[] args)
    {
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out runs) || runs < 1))
        {
            Console.Error.WriteLine("events-tail: --runs takes a whole number of at least 1");
            return 2;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"events-tail: the executable is not beside the benchmark: {exe}");
            return 1;
        }
        var root = Path.Combine(Path.GetTempPath(), "popforge-bench-tail-" + Guid.NewGuid().ToString("N"));
        // The mend's warning names what it cut; a hundred megabytes of it would drown the table.
        Popforge.Platform.Diagnostics.Log.EchoToConsole = false;
        try
        {
            Console.WriteLine($"events-tail: {runs} runs each, load average {LoadAverage()}");
            Console.WriteLine();
            Console.WriteLine("| case | min ms | median ms | max ms |");
            Console.WriteLine("|---|---:|---:|---:|");
            var empty = new List<double>();
            var long100 = new List<double>();
            var mendEmpty = new List<double>();
            var mend100 = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // Alternating the two cases spreads the machine's load over both alike.
                var a = Start(exe, Prepare(root, "e" + i, 0));
                var b = Start(exe, Prepare(root, "l" + i, Size));
                if (a is null || b is null) return 1;
                empty.Add(a.Value);
                long100.Add(b.Value);
                mendEmpty.Add(Mend(Prepare(root, "me" + i, 0)));
                mend100.Add(Mend(Prepare(root, "ml" + i, Size)));
                foreach (var d in Directory.GetDirectories(root)) Directory.Delete(d, recursive: true);
            }
            Row("start (autoplay, 1 run), empty events file", empty);
            Row("start (autoplay, 1 run), 100 MB events file, no line break", long100);
            Row("first event in process, empty events file", mendEmpty);
            Row("first event in process, 100 MB events file, no line break", mend100);
            double extra = Median(long100) - Median(empty);
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"events-tail: the 100 MB file costs the start {extra:F0} ms more (median against median); goal under 100 ms: {(extra < 100 ? "met" : "NOT met")}"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private static string Prepare(string root, string name, long size)
    {
        var dir = Path.Combine(root, name);
        var path = Path.Combine(dir, LocalAnalyticsClient.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        var block = new byte[1 << 20];
        Array.Fill(block, (byte)'x');
        for (long done = 0; done < size; done += block.Length) fs.Write(block, 0, (int)Math.Min(block.Length, size - done));
        return dir;
    }

    private static double Mend(string dir)
    {
        var watch = Stopwatch.StartNew();
        new LocalAnalyticsClient(dir).LogEvent("level_start");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double? Start(string exe, string dir)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "autoplay", "--runs", "1", "--seed", "1", "--data-dir", dir }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = watch.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"events-tail: the start failed ({p.ExitCode}):\n{output}{err.Result}");
            return null;
        }
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Row(string label, List<double> times)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {label} | {times.Min():F1} | {Median(times):F1} | {times.Max():F1} |"));
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
