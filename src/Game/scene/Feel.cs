using Popforge.Platform;

namespace Popforge.Game;

/// <summary>The feel table of the scene being built and played, one per engine (set when the scene is built).</summary>
public static class Feel
{
    private sealed class Holder
    {
        public FeelTable? Table;
    }

    private static readonly PerEngine<Holder> current = new();

    /// <summary>The table of this engine's scene.</summary>
    /// <exception cref="InvalidOperationException">no scene set a table yet.</exception>
    public static FeelTable Table => current.Value.Table
        ?? throw new InvalidOperationException("no feel table: GameScene.Build sets content/feel.json before anything reads it");

    /// <summary>Whether this engine's scene set a table (effects stay quiet in scenes without one).</summary>
    public static bool IsSet => current.Value.Table is not null;

    public static void Use(FeelTable table) => current.Value.Table = table ?? throw new ArgumentNullException(nameof(table));

    public static LookFeel Look => Table.look;
}
