/*
 * Runs whole command lines through Program.Main and checks the exit code, both console streams and
 * the files left behind. The constructor makes a temporary folder and points the console at two
 * writers, which the tests read after each Run. Console streams, working folder and parsed option
 * values belong to the process, so Dispose puts them back for the next test.
 */
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

/// <summary>The executable's one command line, run in this process: help, version, both value spellings, bad input.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-cli-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so the saved streams are the real ones
    /// and not the writers set there.
    /// </summary>
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;
    private readonly string savedCwd = Directory.GetCurrentDirectory();
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public CommandLineTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        // Comes before the delete because one test makes dir the working folder, and Windows
        // refuses to delete a folder that is in use as such.
        Directory.SetCurrentDirectory(savedCwd);
        CommandLine.ClearValues();
        Log.SetFile(null);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// DIR is matched by exact case, so the "dir" inside --data-dir is left alone. The split comes
    /// after the replacement, so the temporary path has to be free of spaces. An empty line gives
    /// no arguments.
    /// </summary>
    private int Run(string line) => Program.Main(line.Replace("DIR", dir, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The empty name stands for the game itself, started without a command.
    /// </summary>
    private static readonly string[] CommandNames = { "", "generate", "set-test-level", "events", "attribution", "autoplay", "validate", "replay" };

    public static TheoryData<string> Commands => new(CommandNames);

    [Theory]
    [MemberData(nameof(Commands))]
    public void EveryCommandHasHelpInBothSpellings(string command)
    {
        foreach (var help in new[] { "--help", "-h" })
        {
            // Emptied for each spelling, or the text printed for --help would also satisfy the
            // checks for -h.
            output.GetStringBuilder().Clear();
            Assert.Equal(0, Run($"{command} {help}"));
            var text = output.ToString();
            Assert.Contains("Usage:", text);
            Assert.Contains(("popforge " + command).Trim(), text);
            Assert.Equal("", errors.ToString());
        }
    }

    [Fact]
    public void TheGamesHelpListsEveryCommandAndEveryKey()
    {
        Assert.Equal(0, Run("--help"));
        var text = output.ToString();
        // The two leading spaces ask for an indented entry in the list, not just a mention of the
        // word somewhere in the text.
        foreach (var c in CommandNames.Where(c => c.Length > 0)) Assert.Contains("  " + c, text);
        foreach (var (key, _) in Popforge.Desktop.Input.GameKeys.All) Assert.Contains(key, text);
        foreach (var option in new[] { "--data-dir <DIR>", "--country <CODE>", "--level <N>", "--designer", "--record <FILE>" }) Assert.Contains(option, text);
    }

    [Fact]
    public void TheVersionIsTheAssemblys()
    {
        Assert.Equal(0, Run("--version"));
        var version = typeof(Program).Assembly.GetName().Version!;
        // Compares major and minor only, so a longer version number still passes.
        Assert.StartsWith($"popforge {version.Major}.{version.Minor}", output.ToString().Trim());
    }

    [Theory]
    // A shared option before the command, after it, with "=" and with a space.
    [InlineData("set-test-level 3 --data-dir DIR")]
    [InlineData("set-test-level 3 --data-dir=DIR")]
    [InlineData("--data-dir DIR set-test-level 3")]
    [InlineData("--data-dir=DIR set-test-level 3")]
    public void SharedOptionsStandBeforeOrAfterTheCommandInEitherSpelling(string line)
    {
        Assert.Equal(0, Run(line));
        // Levels are counted from 1 on the command line and from 0 in the store, so 3 is kept as
        // 2. The default of -1 would show that nothing was written to this folder.
        Assert.Equal(2, new PrefsStore(Path.Combine(dir, PrefsStore.FileName)).GetInt("CurrentLevel", -1));
    }

    /// <summary>
    /// The rows cover values that do not parse, values out of range, missing values, unknown names,
    /// a value given to a plain switch, and a game option placed before a command that does not
    /// take it (--width 600 events). Both fragments have to appear in the error text.
    /// </summary>
    [Theory]
    // line, what the one-line message must name
    [InlineData("autoplay --runs x", "--runs", "'x'")]
    [InlineData("autoplay --runs=0", "--runs", "'0'")]
    [InlineData("autoplay --runs", "--runs", "missing")]
    [InlineData("set-test-level two", "LEVEL", "'two'")]
    [InlineData("set-test-level", "LEVEL", "missing")]
    [InlineData("generate", "LEVEL", "missing")]
    [InlineData("generate ../x", "'../x'", "level")]
    [InlineData("events --data-dir", "--data-dir", "missing")]
    [InlineData("events --since yesterday", "--since", "'yesterday'")]
    [InlineData("events --bogus", "'--bogus'", "events")]
    [InlineData("attribution --json=yes", "--json", "'yes'")]
    [InlineData("--bogus", "'--bogus'", "popforge")]
    [InlineData("stray", "'stray'", "popforge")]
    [InlineData("--frames=ten --headless", "--frames", "'ten'")]
    [InlineData("--width 10 --headless", "--width", "10")]
    [InlineData("--level 0 --headless", "--level", "0")]
    [InlineData("--width 600 events", "--width", "events")]
    [InlineData("replay --speed 100 x.rec", "--speed", "'100'")]
    [InlineData("replay", "FILE", "missing")]
    [InlineData("--country abc --headless --frames 1 --data-dir DIR", "--country", "abc")]
    [InlineData("--ad-fill-rate 2 --headless --frames 1 --data-dir DIR", "--ad-fill-rate", "2")]
    public void BadUsageExitsWith2AndNamesTheOptionAndTheValue(string line, string option, string value)
    {
        Assert.Equal(2, Run(line));
        var text = errors.ToString();
        Assert.Contains(option, text);
        Assert.Contains(value, text);
        // The complaint goes to the error stream alone, so output piped to another program stays
        // empty.
        Assert.Equal("", output.ToString());
        // Nothing of the player's data was made.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void PathsAreResolvedAgainstTheWorkingFolder()
    {
        // Neither relative nor relative/data exists yet, so the command also has to create the
        // folders on the way.
        Directory.SetCurrentDirectory(dir);
        Assert.Equal(0, Run("set-test-level 1 --data-dir relative/data"));
        Assert.True(File.Exists(Path.Combine(dir, "relative", "data", PrefsStore.FileName)));
    }
}
