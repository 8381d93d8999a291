using System.Globalization;

namespace Popforge.Bench.Proof;

/// <summary>
/// One figure against its goal, printed as a "goal |" line that bench/run gathers into the summary table of
/// docs/benchmarks.md.
/// </summary>
public static class Goal
{
    public static void Print(string benchmark, string what, string figure, string goal, bool met) =>
        Console.WriteLine($"goal | {benchmark} | {what} | {figure} | {goal} | {(met ? "met" : "NOT met")} |");

    public static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
