using System.CommandLine;
using Popforge.Game;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For level designers: `validate [LEVEL…]` checks content/ (or POPFORGE_CONTENT_DIR) with the very check the
/// game runs at start-up — every table, the given levels (all of them when none is given), the services file —
/// and prints one line per problem naming the file and the field. Exit code 0 when all is well, 2 otherwise.
/// </summary>
public sealed class ValidateCommand : ICliCommand
{
    private readonly Argument<string[]> levels = new("LEVEL")
    {
        Description = "levels to check by number (3) or file name (level03); all levels when none is given",
        Arity = ArgumentArity.ZeroOrMore,
    };

    public string Name => "validate";

    public string Description => "check the content files as the game does at start-up; one line per problem";

    public IReadOnlyCollection<string> SharedOptions { get; } = Array.Empty<string>();

    public void Configure(Command command) => command.Add(levels);

    public int Run(ParseResult result)
    {
        var numbers = new List<int>();
        foreach (var text in result.GetValue(levels) ?? Array.Empty<string>())
        {
            if (!GenerateCommand.TryParseLevel(text, out var n)) return Fail($"validate: '{CliOptions.Shown(text)}' is not a level: give its number (3) or file name (level03)");
            numbers.Add(n);
        }
        var check = ContentValidator.Check(numbers.Count == 0 ? null : numbers);
        var problems = new List<ContentProblem>(check.Problems);
        try
        {
            ServiceOptions.Check();
        }
        catch (ContentException e)
        {
            problems.Add(new ContentProblem(e.File, e.Field, e.Problem));
        }
        if (problems.Count > 0)
        {
            Report(problems, Console.Error);
            return 2;
        }
        Console.WriteLine($"{Resources.ContentRoot}: no problems ({check.Levels.Count} level{(check.Levels.Count == 1 ? "" : "s")}, the tables and the services file checked)");
        return 0;
    }

    /// <summary>Problems printed one a line before the rest are counted.</summary>
    public const int MaxLines = 40;

    /// <summary>Prints the problems one a line (the first <see cref="MaxLines"/>), as validate and the game at start-up both do.</summary>
    public static void Report(IReadOnlyList<ContentProblem> problems, TextWriter to)
    {
        foreach (var p in problems.Take(MaxLines)) to.WriteLine("popforge: " + TextEscape.Escape(p.ToString()));
        if (problems.Count > MaxLines) to.WriteLine($"popforge: … and {problems.Count - MaxLines} more of the same kind (fix these and check again)");
        to.WriteLine($"popforge: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in the content files (popforge validate checks them without starting)");
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
