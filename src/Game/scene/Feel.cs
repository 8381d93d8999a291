namespace Popforge.Game;

/// <summary>The feel table of the scene being built and played, one per engine (set when the scene is built).</summary>
public static class Feel
{
    private sealed class Holder
    {
        public FeelTable? Table;
    }

    /// <summary>
    /// The table of the running engine's scene (the engine holds it); parts built on their own (tools, test
    /// worlds) read content/feel.json on first use.
    /// </summary>
    /// <exception cref="ContentException">content/feel.json is missing or malformed.</exception>
    public static FeelTable Table => RunningEngine.State<Holder>().Table ??= Resources.LoadJson<FeelTable>(FeelTable.ResourceName);

    /// <summary>Makes <paramref name="table"/> the feel of the scene built into <paramref name="engine"/>.</summary>
    public static void Use(Engine engine, FeelTable table) => engine.State<Holder>().Table = table ?? throw new ArgumentNullException(nameof(table));

    public static LookFeel Look => Table.look;
}
