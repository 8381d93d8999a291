namespace Popforge.Bench;

/// <summary>
/// One benchmark, run by `dotnet run -c Release --project bench -- NAME`. Every implementation in this
/// assembly is found by name; add a file to add a benchmark. Print a markdown table row or short table.
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs and prints the figures; answers the exit code.</summary>
    int Run(string[] args);
}
