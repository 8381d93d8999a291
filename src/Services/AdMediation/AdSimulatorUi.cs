using System.Numerics;

namespace Popforge.Services.AdMediation;

/// <summary>Builds the simulator's screens from the UI components: canvases, panels, labels and buttons, in canvas units (1920 high).</summary>
internal static class AdSimulatorUi
{
    // Above every game screen and the consent dialogue: a test ad covers everything, as a real one does.
    public const int FullScreenSortOrder = 30000;
    public const int ViewSortOrder = 29000;

    // The debugger is opened from the debug console, so it draws above the console's own text.
    public const int DebuggerSortOrder = DebugConsole.SortOrder + 10;

    public static SceneObject Canvas(string name, int sortOrder, Transform parent)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new UiRect().Stretch());
        return Join(obj, parent);
    }

    public static SceneObject Panel(string name, Transform parent, Color color, bool blocks = true)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect().Stretch());
        obj.AddComponent(new UiImage { Color = color, BlocksPointer = blocks });
        return Join(obj, parent);
    }

    public static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float corner = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot, AnchoredPosition = offset, SizeDelta = size });
        obj.AddComponent(new UiImage { Color = color, BlocksPointer = true, CornerRadius = corner });
        return Join(obj, parent);
    }

    public static UiText Label(string name, Transform parent, string text, float size, Color color, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = offset, SizeDelta = box });
        var label = obj.AddComponent(new UiText { Text = text, FontSize = size, Color = color }) as UiText;
        Join(obj, parent);
        return label!;
    }

    public static UiButton Button(string name, Transform parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Action onClick)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = offset, SizeDelta = size });
        obj.AddComponent(new UiImage { Color = color, CornerRadius = 18 });
        var button = new UiButton();
        button.OnClick.AddListener(onClick);
        obj.AddComponent(button);
        var labelObj = new SceneObject(name + "Label");
        labelObj.AddComponent(new UiRect().Stretch());
        labelObj.AddComponent(new UiText { Text = text, FontSize = size.Y * 0.45f, Color = Color.White, FontStyle = FontStyle.Bold });
        labelObj.Transform.SetParent(obj.Transform, false);
        Join(obj, parent);
        return button;
    }

    // Every screen of the simulator hangs under its live root, so a part joins the engine of the object it is put under.
    private static SceneObject Join(SceneObject obj, Transform parent) => parent.SceneObject.OwnEngine.Scene.Add(obj, parent);

    /// <summary>The anchor and pivot of a banner or MREC position: the same point of the screen and of the view.</summary>
    public static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new(0, 1),
        AdPosition.TopCenter => new(0.5f, 1),
        AdPosition.TopRight => new(1, 1),
        AdPosition.Centered => new(0.5f, 0.5f),
        AdPosition.CenterLeft => new(0, 0.5f),
        AdPosition.CenterRight => new(1, 0.5f),
        AdPosition.BottomLeft => new(0, 0),
        AdPosition.BottomCenter => new(0.5f, 0),
        _ => new(1, 0),
    };
}
