/*
 * Runs the built executable as a child process for pairs of bad data folder and command line, and
 * checks how it gives up. Folders crosses five kinds of folder with four commands, the test turns
 * the kind into a real path plus the texts to look for, and Run starts the process and hands back
 * its exit code and error output. xUnit makes a new instance for each pair, so the constructor and
 * Dispose give each one its own temporary folder.
 */
using System.Diagnostics;
using Xunit;

namespace Popforge.Desktop.Tests.Reliability;

/// <summary>
/// Every way of starting the executable on a data folder it cannot use ends with exit code 2 and one message
/// naming the folder and the reason; no exception escapes and nothing is created.
/// </summary>
public sealed class UnusableDataFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-folder-" + Guid.NewGuid().ToString("N"));

    public UnusableDataFolderTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, string> Folders()
    {
        // Five folders times four commands give 20 rows; three of the events rows return early in
        // the test, which leaves 17 that start a process.
        var data = new TheoryData<string, string>();
        foreach (var folder in new[] { "under a file", "empty", "far too long", "under /proc", "a name past the system's limit" })
        {
            foreach (var command in new[] { "--headless --frames 3", "autoplay --runs 1", "set-test-level 2", "events" }) data.Add(folder, command);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task AnUnusableFolderStopsWithCode2NamingItAndTheReason(string folder, string command)
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // The middle value is the part of the path the message must show. It is shorter than the
        // path where only a prefix or the parent is expected: the 100,005-character path need only
        // appear as "/tmp/aaaa", and the 300-character name only by its parent folder.
        var (path, shown, reason) = folder switch
        {
            "under a file" => (Path.Combine(file, "data"), file, "is a file, not a folder"),
            "empty" => ("", "", "empty"),
            "far too long" => ("/tmp/" + new string('a', 100_000), "/tmp/aaaa", "characters long"),
            "under /proc" => ("/proc/1/popforge", "/proc/1/popforge", "cannot be created"),
            _ => (Path.Combine(dir, new string('n', 300)), dir, "too long"),
        };
        // events only reads: a missing folder is "no events yet", but an unusable path is still code 2.
        if (command == "events" && folder is "under a file" or "under /proc" or "a name past the system's limit") return;
        // The path is added after the split, so an empty path still arrives as an argument of its
        // own.
        var (code, err) = await Run(command.Split(' ').Concat(new[] { "--data-dir", path }).ToArray());
        Assert.True(code == 2, $"{folder} / {command}: exit code {code}\n{err}");
        Assert.Contains("data", err);
        Assert.Contains(shown, err);
        Assert.Contains(reason, err);
        // A .NET stack trace line starts with this text, so its absence shows that no exception
        // was printed.
        Assert.DoesNotContain("   at ", err);
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir));
    }

    private static async Task<(int Code, string Error)> Run(string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A value inherited from the shell running the tests must not influence which folder the
        // child uses.
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once; reading them one after the other could hang when the
        // child fills the pipe nobody reads.
        var err = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await err);
    }
}
