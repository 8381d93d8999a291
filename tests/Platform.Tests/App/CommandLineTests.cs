/*
 * Tests a command-line parser whose declarations and parsed values are static. The constructor
 * clears the values and declares three options before a test runs, and Dispose clears the values
 * again, so no values pass from one test of the class to the next. Because the state belongs to
 * the process, the class sits in a named xunit collection, whose tests do not run side by side.
 */
using Xunit;

[assembly: Popforge.Platform.App.CommandLineOption("test-declared-by-attribute", "WORD", "an option the tests declare on their assembly")]

namespace Popforge.Platform.Tests.App;

[Collection(ProcessWideCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    public CommandLineTests()
    {
        CommandLine.ClearValues();
        CommandLine.Declare("test-country", "CODE", "country code");
        CommandLine.Declare("test-switch", null, "a switch");
        CommandLine.Declare("test-count", "N", "a number");
    }

    public void Dispose() => CommandLine.ClearValues();

    [Fact]
    public void Declared_options_take_values_in_both_spellings_and_switches_take_none()
    {
        // Parse returns null on success and the error text otherwise. The equals form carries "-4"
        // as a value although it starts with a dash.
        Assert.Null(CommandLine.Parse(new[] { "--test-country", "DE", "--test-switch", "--test-count=-4" }));
        Assert.Equal("DE", CommandLine.Get("test-country"));
        Assert.Equal("DE", CommandLine.Get("--test-country"));
        Assert.True(CommandLine.Has("test-switch"));
        // A null from Get does not prove that an option was absent; Has tells the two apart.
        Assert.Null(CommandLine.Get("test-switch"));
        Assert.Equal(-4, CommandLine.GetInt("test-count", 0));
        Assert.Equal(9, CommandLine.GetInt("test-missing", 9));
    }

    [Theory]
    [InlineData(new[] { "--test-nobody" }, "unknown option '--test-nobody'")]
    [InlineData(new[] { "--test-country" }, "option --test-country needs a value")]
    [InlineData(new[] { "--test-switch=1" }, "option --test-switch takes no value")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    public void Undeclared_or_malformed_arguments_are_refused_and_nothing_is_kept(string[] tail, string message)
    {
        // A valid option goes first so that the bad tail has to undo it: "--test-country FR stray"
        // must leave test-country unset.
        var args = new[] { "--test-country", "FR" }.Concat(tail).ToArray();
        var error = CommandLine.Parse(args);
        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        Assert.False(CommandLine.Has("test-country"));
    }

    [Fact]
    public void Options_declared_on_an_assembly_are_accepted_and_numbers_are_checked()
    {
        // The option is refused until DeclareFrom has read the assembly's attribute, so this check
        // must come first.
        Assert.NotNull(CommandLine.Parse(new[] { "--test-declared-by-attribute", "x" }));
        CommandLine.DeclareFrom(new[] { typeof(CommandLineTests).Assembly });
        // Parse accepts "ten" for a number; the text is converted in GetInt, which throws there.
        Assert.Null(CommandLine.Parse(new[] { "--test-declared-by-attribute", "x", "--test-count", "ten" }));
        Assert.Equal("x", CommandLine.Get("test-declared-by-attribute"));
        var e = Assert.Throws<FormatException>(() => CommandLine.GetInt("test-count", 0));
        Assert.Contains("--test-count", e.Message);
        Assert.Throws<InvalidOperationException>(() => CommandLine.Declare("test-switch", "V", "now with a value"));
    }
}
