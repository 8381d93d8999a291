using System.Globalization;
using Popforge.Game;
using Popforge.Platform;

namespace Popforge.Desktop.Commands;

/// <summary>
/// `generate LEVEL [--seed N]`: lays out level LEVEL's balloon field from the generation numbers in its
/// content file (content/levels/levelNN.json) with the field's own algorithm, and writes the placed balloons
/// (template, position, scale) back into that file, which the level then loads. Bad numbers leave the file
/// as it was and exit with 2.
/// </summary>
public sealed class GenerateCommand : ICliCommand
{
    public string Name => "generate";

    public string Usage => "generate LEVEL [--seed N]   place level LEVEL's balloons from its generation numbers";

    public int Run(string[] args)
    {
        int? level = null;
        int seed = Environment.TickCount;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                {
                    return Fail("generate: --seed needs a whole number, e.g. --seed 7");
                }
                i++;
            }
            else if (level is null && TryParseLevel(args[i], out var n))
            {
                level = n;
            }
            else
            {
                return Fail($"generate: unexpected argument '{args[i]}'. Usage: {Usage}");
            }
        }
        if (level is null) return Fail($"generate: which level? Usage: {Usage}");

        string path;
        string shown;
        LevelFile file;
        try
        {
            path = Resources.PathOf(LevelFile.ResourceName(level.Value));
            shown = Resources.Display(path);
            file = Resources.LoadJson<LevelFile>(LevelFile.ResourceName(level.Value));
        }
        catch (ContentException e)
        {
            return Fail("generate: " + e.Message);
        }
        foreach (var (field, problem) in file.ValidateGeneration())
        {
            return Fail($"generate: {new ContentException(shown, field, problem).Message}; the file was not changed");
        }

        List<LevelFile.PlacedBalloon> placed;
        try
        {
            placed = FieldGenerator.Place(file.generation.ToLayout(), seed).ConvertAll(LevelFile.PlacedBalloon.From);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException)
        {
            return Fail($"generate: {shown}: the generation numbers could not be laid out ({e.Message}); the file was not changed");
        }
        file.balloons = placed;
        try
        {
            file.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"generate: {shown}: could not write the file: {e.Message}");
            return 1;
        }
        float low = placed.Count == 0 ? 0 : placed.Min(b => b.y);
        float high = placed.Count == 0 ? 0 : placed.Max(b => b.y);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{shown}: placed {placed.Count} balloons from y {low:0.###} to {high:0.###} (seed {seed})"));
        return 0;
    }

    // A level is named by its number (3) or its file name (level03); nothing else can reach the file system.
    private static bool TryParseLevel(string text, out int level)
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
