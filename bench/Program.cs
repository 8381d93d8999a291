/*
 * Finds the benchmarks by reflection and hands the one named by the first argument the remaining
 * arguments, returning its result as the exit code.
 */
namespace Popforge.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Not a benchmark: the bare window that the start-up benchmark starts as a process of its own.
        if (args is [Startup.StartupBenchmark.BareWindowArgument]) return Startup.StartupBenchmark.BareWindow();
        // Each implementation needs a public parameterless constructor, or creating it throws
        // here, even when only help was requested.
        var all = typeof(IBenchmark).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [args]   (or 'all')");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            // Missing arguments count as a usage error; requested help succeeds.
            return args.Length == 0 ? 2 : 0;
        }
        if (args[0] == "all")
        {
            // Later benchmarks still run after a nonzero code: results 0, 2, 1 return 2.
            int worst = 0;
            foreach (var b in all) worst = Math.Max(worst, b.Run(args[1..]));
            return worst;
        }
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench is null)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'");
            return 2;
        }
        return bench.Run(args[1..]);
    }
}
