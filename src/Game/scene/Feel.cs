namespace Popforge.Game;

/// <summary>The feel table of the scene being built and played, one per engine (set when the scene is built).</summary>
public static class Feel
{
    private sealed class Holder
    {
        public FeelTable? Table;
    }

    private static readonly PerEngine<Holder> current = new();

    /// <summary>The table of this engine's scene; parts built on their own (tools, test worlds) read content/feel.json on first use.</summary>
    /// <exception cref="ContentException">content/feel.json is missing or malformed.</exception>
    public static FeelTable Table => current.Value.Table ??= Resources.LoadJson<FeelTable>(FeelTable.ResourceName);

    public static void Use(FeelTable table) => current.Value.Table = table ?? throw new ArgumentNullException(nameof(table));

    public static LookFeel Look => Table.look;
}
