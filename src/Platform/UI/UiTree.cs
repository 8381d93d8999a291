namespace Popforge.Platform;

/// <summary>
/// The UI of the scene in drawing order: canvases by ascending sort order (scene order among equals), and in
/// each canvas its active objects depth first, parents before children. Later entries draw on top and take
/// the pointer first. Drawing and pointer hit-testing both use this one order.
/// </summary>
public static class UiTree
{
    /// <summary>One drawn or clickable component with the canvas it belongs to.</summary>
    public readonly record struct Entry(Canvas Canvas, Component Component);

    /// <summary>Every active canvas of the scene, sorted as they draw.</summary>
    public static List<Canvas> Canvases(Engine engine)
    {
        var list = engine.FindAll<Canvas>().Where(c => c.Enabled).ToList();
        // List.Sort is not stable: keep scene order among equal sort orders by sorting on the index too.
        var order = list.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        return order;
    }

    /// <summary>The active, enabled UI graphics, buttons and shadows of every canvas, in drawing order.</summary>
    public static List<Entry> Collect(Engine engine)
    {
        var result = new List<Entry>();
        foreach (var canvas in Canvases(engine)) CollectUnder(canvas, canvas.SceneObject, result, isRoot: true);
        return result;
    }

    private static void CollectUnder(Canvas canvas, SceneObject obj, List<Entry> into, bool isRoot)
    {
        if (!obj.ActiveSelf || !obj.Exists) return;
        // A canvas inside another canvas is drawn in its own turn, by its own sort order.
        if (!isRoot && obj.GetComponent<Canvas>() is { Enabled: true }) return;
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            if (c is UiGraphic or UiButton) into.Add(new Entry(canvas, c));
        }
        foreach (var child in obj.Transform.Children) CollectUnder(canvas, child.SceneObject, into, isRoot: false);
    }
}
