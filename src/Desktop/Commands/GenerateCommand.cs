using System.CommandLine;
using System.Globalization;
using Popforge.Game;

namespace Popforge.Desktop.Commands;

/// <summary>
/// `generate LEVEL [--seed N] [--dry-run]`: lays out level LEVEL's balloon field from the generation numbers in
/// its content file (content/levels/levelNN.json) with the field's own algorithm, and writes the placed
/// balloons (template, position, scale) back into that file, which the level then loads, with the seed used
/// kept in the generation block. Numbers that would place anything outside the field, or that the start-up
/// check refuses, leave the file as it was and exit with 2; --dry-run prints the layout and writes nothing.
/// </summary>
public sealed class GenerateCommand : ICliCommand
{
    private readonly Argument<string> levelArgument = new("LEVEL") { Description = "the level's number as the panel shows it (3) or its file name (level03)" };
    private readonly Option<bool> dryRun = CliOptions.Switch("--dry-run", "print the layout and leave the file as it is");

    public string Name => "generate";

    public string Description => "place a level's balloons from the generation numbers in its file (content/levels/levelNN.json)";

    public IReadOnlyCollection<string> SharedOptions { get; } = new[] { "seed" };

    public void Configure(Command command)
    {
        command.Add(levelArgument);
        command.Add(dryRun);
    }

    public int Run(ParseResult result)
    {
        var text = result.GetValue(levelArgument) ?? "";
        if (!TryParseLevel(text, out var number)) return Fail($"generate: '{CliOptions.Shown(text)}' is not a level: give its number (3) or file name (level03)");
        int seed = CommandLine.Has("seed") ? CommandLine.GetInt("seed", 0) : Environment.TickCount;
        bool dry = result.GetValue(dryRun);
        string name = LevelFile.ResourceName(number);
        string path;
        string shown;
        try
        {
            path = Resources.PathOf(name);
            shown = Resources.Display(path);
        }
        catch (ContentException e)
        {
            return Fail("generate: " + e.Message);
        }
        // The same check as start-up's, but the placed balloons are what this command replaces.
        var problems = new List<ContentProblem>();
        var balloonTable = ContentValidator.Read<BalloonTable>(BalloonTable.ResourceName, new List<ContentProblem>());
        var file = ContentValidator.CheckLevel(number, balloonTable, problems);
        problems.RemoveAll(p => p.File == shown && p.Field is { } f && f.StartsWith("balloons", StringComparison.Ordinal));
        if (file is null || problems.Count > 0) return Refuse(problems);

        List<LevelFile.PlacedBalloon> placed;
        try
        {
            placed = FieldGenerator.Place(file.generation.ToLayout(), seed).ConvertAll(LevelFile.PlacedBalloon.From);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            return Fail($"generate: {shown}: the generation numbers could not be laid out ({e.Message}); the file was not changed");
        }
        // What the layout actually placed is held to the same bounds before anything is written.
        var outside = ContentBounds.CheckPlaced(file, placed).Select(p => new ContentProblem(shown, "generation", $"would place {p.Field}: {p.Problem}")).ToList();
        if (outside.Count > 0) return Refuse(outside.Take(5).ToList());

        float low = placed.Count == 0 ? 0 : placed.Min(b => b.y);
        float high = placed.Count == 0 ? 0 : placed.Max(b => b.y);
        string summary = string.Create(CultureInfo.InvariantCulture, $"{shown}: placed {placed.Count} balloons from y {low:0.###} to {high:0.###} (seed {seed})");
        if (dry)
        {
            Console.WriteLine($"{"#",4}  {"TEMPLATE",-10}  {"X",9}  {"Y",9}  {"Z",6}  SCALE");
            for (int i = 0; i < placed.Count; i++)
            {
                var b = placed[i];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,4}  {b.template,-10}  {b.x,9:0.###}  {b.y,9:0.###}  {b.z,6:0.###}  {b.scale:0.###}"));
            }
            Console.WriteLine(summary + "; dry run: the file was not changed");
            return 0;
        }
        file.balloons = placed;
        file.generation.seed = seed;
        try
        {
            file.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"generate: {shown}: could not write the file: {e.Message}");
            return 1;
        }
        Console.WriteLine(summary + "; the seed is kept in generation.seed");
        return 0;
    }

    private static int Refuse(List<ContentProblem> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine($"generate: {TextEscape.Escape(p.ToString())}");
        Console.Error.WriteLine("generate: the file was not changed");
        return 2;
    }

    // A level is named by its number (3) or its file name (level03); nothing else can reach the file system.
    public static bool TryParseLevel(string text, out int level)
    {
        var digits = text.StartsWith("level", StringComparison.Ordinal) ? text[5..] : text;
        level = 0;
        if (digits.Length == 0 || digits.Length > 3 || !digits.All(char.IsAsciiDigit)) return false;
        level = int.Parse(digits, CultureInfo.InvariantCulture);
        return level >= 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
