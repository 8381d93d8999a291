/*
 * Runs the debug console in a headless scene, partly through simulated keys and typed text, partly
 * by calling Submit directly. ConsoleProbe supplies marked commands that record their calls in a
 * static list, and the tests read that list along with the console's input, output and history.
 * Each test starts with a cleared list and a closed console that has already run one frame.
 */
using Xunit;

namespace Popforge.Platform.Tests.DevTools;

public static class ConsoleProbe
{
    /// <summary>
    /// Static because the commands are static methods; the test constructor must clear it, or calls
    /// from an earlier test would remain.
    /// </summary>
    public static readonly List<string> Calls = new();

    [ConsoleMethod("Probe.Say", "Say hello")]
    public static void Say() => Calls.Add("hello");

    /// <summary>
    /// After the name and description comes one help text per parameter, in parameter order. They
    /// appear in the help listing and in argument errors.
    /// </summary>
    [ConsoleMethod("Probe.Add", "Add two numbers", "first whole number", "second whole number")]
    public static void Add(int a, int b) => Calls.Add("sum " + (a + b));

    [ConsoleMethod("Probe.Echo", "Echo a text", "the text")]
    public static void Echo(string text) => Calls.Add("echo " + text);

    /// <summary>
    /// Throws so that a test can see how the console deals with a failing command.
    /// </summary>
    [ConsoleMethod("Probe.Fail", "Always fails")]
    public static void Fail() => throw new InvalidOperationException("probe failed on purpose");
}

[Collection(ProcessWideCollection.Name)]
public sealed class DebugConsoleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private DebugConsole console = null!;

    public DebugConsoleTests()
    {
        ConsoleProbe.Calls.Clear();
        // The console is built inside the load callback and added to the scene there; the step
        // after it runs a first frame before any test acts.
        host.Load(() =>
        {
            var obj = new SceneObject("Console");
            console = obj.AddComponent<DebugConsole>();
            Scene.Add(obj);
        });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The key is held for one frame and released in the next, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        host.Engine.Keyboard.Press(key);
        host.Step();
        host.Engine.Keyboard.Release(key);
        host.Step();
    }

    /// <summary>
    /// Typed text only reaches the input line during the following step, and only while the console
    /// is open.
    /// </summary>
    private void Type(string text)
    {
        host.Engine.Keyboard.Type(text);
        host.Step();
    }

    /// <summary>
    /// Relies on the overlay being the first child of the console's object.
    /// </summary>
    private SceneObject Overlay => console.SceneObject.Transform.GetChild(0).SceneObject;

    [Fact]
    public void TheBackquoteKeyTogglesTheOverlayAndIsNotTyped()
    {
        Assert.False(console.IsOpen);
        Assert.False(Overlay.ActiveSelf);
        // A real key press delivers the character as well as the key, so both are sent; the
        // character must not end up in the input.
        host.Engine.Keyboard.Type('`');
        Press(Key.Backquote);
        Assert.True(console.IsOpen);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal("", console.Input);
        Press(Key.Backquote);
        Assert.False(console.IsOpen);
        Assert.False(Overlay.ActiveSelf);
    }

    [Fact]
    public void ATypedLineRunsItsCommandWithParsedArgumentsAndJoinsTheHistory()
    {
        Press(Key.Backquote);
        Type("Probe.Add 2 -5");
        Assert.Equal("Probe.Add 2 -5", console.Input);
        Press(Key.Enter);
        // The minus sign is parsed as part of the number: 2 + -5 = -3.
        Assert.Equal(new[] { "sum -3" }, ConsoleProbe.Calls);
        Assert.Equal("", console.Input);

        Type("Probe.Echo \"two words\"");
        Press(Key.Enter);
        Assert.Equal("echo two words", ConsoleProbe.Calls[^1]);

        // Up walks from the newest line to older ones, and Down walks back; one Down past the
        // newest line leaves the input empty.
        Press(Key.Up);
        Assert.Equal("Probe.Echo \"two words\"", console.Input);
        Press(Key.Up);
        Assert.Equal("Probe.Add 2 -5", console.Input);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("", console.Input);
        // Backspace removes the x and the y completes Probe.Say, so the command runs only if
        // editing works.
        Type("Probe.Sax");
        Press(Key.Backspace);
        Type("y");
        Press(Key.Enter);
        Assert.Equal("hello", ConsoleProbe.Calls[^1]);
        Assert.Equal(new[] { "Probe.Add 2 -5", "Probe.Echo \"two words\"", "Probe.Say" }, console.History);
    }

    [Theory]
    [InlineData("Probe.Add 1", "Probe.Add takes 2 arguments (int, int), 1 given (first whole number, second whole number)")]
    [InlineData("Probe.Add 1 x", "Probe.Add: argument 2 'x' is not a whole number (second whole number)")]
    [InlineData("Probe.Say now", "Probe.Say takes no arguments, 1 given")]
    [InlineData("Nope.Command", "Unknown command 'Nope.Command'; type help for the list of commands.")]
    public void AWrongLineAnswersWhatIsWrongAndCallsNothing(string line, string answer)
    {
        // Submit runs a line without the overlay being open. The answer is the last line of the
        // output.
        console.Submit(line);
        Assert.Empty(ConsoleProbe.Calls);
        Assert.Equal(answer, console.Output[^1]);
    }

    [Fact]
    public void HelpListsEveryCommandWithDescriptionAndArgumentHelp()
    {
        console.Submit("help");
        Assert.Contains("Probe.Add int int: Add two numbers  [first whole number | second whole number]", console.Output);
        Assert.Contains("Probe.Say: Say hello", console.Output);
        // Lower-case input still finds Probe.Echo, and the other probe commands are left out.
        console.Input = "probe.e";
        Assert.Equal(new[] { "Probe.Echo" }, console.Suggestions().Select(c => c.Name));
    }

    [Fact]
    public void AFailingCommandIsLoggedAndTheConsoleGoesOn()
    {
        console.Submit("Probe.Fail");
        Assert.Contains(host.Errors, e => e.Message.Contains("probe failed on purpose") && e.Message.Contains("Probe.Fail"));
        // The failure reaches the output through the log, hence the level prefix.
        Assert.Contains(console.Output, l => l.StartsWith("[error] ") && l.Contains("probe failed on purpose"));
        console.Submit("Probe.Say");
        Assert.Equal(new[] { "hello" }, ConsoleProbe.Calls);
    }

    [Fact]
    public void TheLogShowsInTheOutputAndTheLabels()
    {
        Press(Key.Backquote);
        Log.Warning("something to see");
        // The labels are read after a frame has run, so that they can take up the new line.
        host.Step();
        Assert.Equal("[warn] something to see", console.Output[^1]);
        var labels = console.SceneObject.GetComponentsInChildren<UiText>();
        Assert.Contains(labels, l => l.Text.Contains("[warn] something to see"));
        Assert.Contains(labels, l => l.Text.StartsWith("> "));
    }

    [Fact]
    public void CommandsAddedInCodeRunLikeMarkedOnes()
    {
        int got = 0;
        // The type argument decides how the text is parsed: 42 arrives in the lambda as an int.
        console.AddCommand(DebugConsoleCommand.Of<int>("Code.Set", "Set a value", v => got = v, "any whole number"));
        console.Submit("Code.Set 42");
        Assert.Equal(42, got);
        // A space separates a command from its arguments, so a name containing one is refused when
        // the command is made.
        Assert.Throws<ArgumentException>(() => DebugConsoleCommand.Of("two words", "bad", () => { }));
    }
}
