namespace Popforge.Platform.UI;

/// <summary>
/// The UI of the scene in drawing order: canvases by ascending sort order (scene order among equals), and in
/// each canvas its active objects depth first, parents before children. Later entries draw on top and take
/// the pointer first. Drawing and pointer hit-testing both use this one order.
/// </summary>
public static class UiTree
{
    /// <summary>One drawn or clickable component with the canvas it belongs to.</summary>
    public readonly record struct Entry(Canvas Canvas, Component Component);

    // The live canvases of each engine: a canvas joins when it is enabled in the scene and leaves when it is
    // disabled, deactivated or destroyed. The list is sorted again only when the scene's structure changed.
    private sealed class CanvasSet
    {
        public readonly List<Canvas> Live = new();
        public int SortedVersion = -1;
    }

    internal static void Join(Canvas canvas)
    {
        if (canvas.SceneObject?.Engine is not { } engine) return;
        var set = engine.State<CanvasSet>();
        if (!set.Live.Contains(canvas)) set.Live.Add(canvas);
        set.SortedVersion = -1;
    }

    internal static void Leave(Canvas canvas)
    {
        if (canvas.SceneObject?.Engine?.FindState<CanvasSet>() is not { } set) return;
        if (set.Live.Remove(canvas)) set.SortedVersion = -1;
    }

    /// <summary>Every active canvas of the scene, sorted as they draw (a new list).</summary>
    public static List<Canvas> Canvases(Engine engine) => new(Sorted(engine));

    /// <summary>The active, enabled UI graphics, buttons and shadows of every canvas, in drawing order (a new list).</summary>
    public static List<Entry> Collect(Engine engine)
    {
        var result = new List<Entry>();
        Collect(engine, result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) as <see cref="Collect(Engine)"/> does, allocating nothing once it is large enough.</summary>
    public static void Collect(Engine engine, List<Entry> into)
    {
        into.Clear();
        var canvases = Sorted(engine);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            CollectUnder(canvas, canvas.SceneObject, into, isRoot: true);
        }
    }

    // The engine's canvases in drawing order; shared, valid until the scene changes.
    private static List<Canvas> Sorted(Engine engine)
    {
        if (engine.FindState<CanvasSet>() is not { } set) return Empty;
        var list = set.Live;
        if (set.SortedVersion == engine.StructureVersion) return list;
        // Stable insertion sort: a handful of canvases, nearly always in order already.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        set.SortedVersion = engine.StructureVersion;
        return list;
    }

    private static readonly List<Canvas> Empty = new();

    private static int Compare(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : SceneOrder(a.Transform, b.Transform);
    }

    /// <summary>Which of two objects of one scene comes first depth first, parents before children.</summary>
    private static int SceneOrder(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is the other's ancestor: the ancestor first.
        if (ReferenceEquals(x, y)) return Depth(a) > Depth(b) ? 1 : -1;
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return SiblingIndex(x).CompareTo(SiblingIndex(y));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int SiblingIndex(Transform t)
    {
        if (t.Parent is not { } parent) return t.SceneObject.Engine?.Roots.IndexOf(t.SceneObject) ?? 0;
        int i = 0;
        foreach (var child in parent.Children)
        {
            if (ReferenceEquals(child, t)) return i;
            i++;
        }
        return i;
    }

    private static void CollectUnder(Canvas canvas, SceneObject obj, List<Entry> into, bool isRoot)
    {
        if (!obj.ActiveSelf || !obj.Exists) return;
        var components = obj.components;
        // A canvas inside another canvas is drawn in its own turn, by its own sort order.
        if (!isRoot)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { Enabled: true }) return;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is UiGraphic or UiButton) into.Add(new Entry(canvas, c));
        }
        foreach (var child in obj.Transform.Children) CollectUnder(canvas, child.SceneObject, into, isRoot: false);
    }
}
