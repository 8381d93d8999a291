/*
 * Calls Program.Main directly and judges each run by its return code and by the text it wrote to
 * the console. xUnit builds a new instance for each test case, so the constructor's redirection
 * and Dispose's clean-up bracket every case. Console writers, command-line values and environment
 * variables belong to the whole process, so whatever a case changes has to be put back before the
 * next one runs.
 */
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>The executable's exit codes and messages, run in this process (none of these opens a window).</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "popforge-program-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the writers that were
    /// in place before the redirection.
    /// </summary>
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public ProgramTests()
    {
        CommandLine.ClearValues();
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        CommandLine.ClearValues();
        // The log lets go of its file before the folder that may hold it is deleted.
        Log.SetFile(null);
        // Cases such as --help never pass the folder on, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// In order: an unknown option, an option without its value, a value that is not a number, and
    /// a word that belongs to no option.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--frames=ten", "--frames")]
    [InlineData("stray", "'stray'")]
    public void BadArgumentsExitWithCode2AndSayWhy(string arg, string message)
    {
        Assert.Equal(2, Program.Main(new[] { arg }));
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void HelpListsTheOptionsAndCommands()
    {
        Assert.Equal(0, Program.Main(new[] { "--help" }));
        var text = output.ToString();
        foreach (var o in new[] { "--headless", "--frames <N>", "--screenshot <PATH>", "--data-dir <DIR>", "--seed <N>", "--width", "--height", "generate" })
        {
            Assert.Contains(o, text);
        }
    }

    [Fact]
    public void HeadlessRunsTheFramesAskedFor()
    {
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "12", "--data-dir", dataDir, "--scene", "demo" }));
        Assert.Contains("ran 12 frames headless", output.ToString());
        // 12 frames at 1/60 s each make 0.20 s.
        Assert.Contains("game time 0.20 s", output.ToString());
    }

    [Fact]
    public void AScreenshotNeedsTheWindow()
    {
        Assert.Equal(2, Program.Main(new[] { "--headless", "--screenshot", Path.Combine(dataDir, "a.png"), "--data-dir", dataDir }));
        Assert.Contains("--screenshot needs the window", errors.ToString());
    }

    /// <summary>A display number no server listens on here.</summary>
    private static string UnusedDisplay()
    {
        // Counts down from 990 and takes the first number with neither a socket nor a lock file,
        // for example ":990".
        for (int n = 990; ; n--)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
        }
    }

    [Theory]
    [InlineData(false, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    // The window library crashes the process when its display does not answer: the game must notice first.
    [InlineData(true, "could not be opened")]
    public void WithNoDisplayTheWindowSaysWhatToDoAndExitsWith1(bool deadDisplay, string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting a variable to null removes it. WAYLAND_DISPLAY goes in both cases, so a
            // desktop session's own display cannot stand in for the missing one.
            Environment.SetEnvironmentVariable("DISPLAY", deadDisplay ? UnusedDisplay() : null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.Equal(1, Program.Main(new[] { "--data-dir", dataDir }));
            var text = errors.ToString();
            Assert.Contains(reason, text);
            Assert.Contains("--headless", text);
            Assert.Contains("xvfb-run", text);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
