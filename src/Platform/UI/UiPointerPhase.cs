using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>
/// The UI's share of the pointer, run each frame before pointer events reach colliders. It finds the topmost
/// button (or pointer-blocking graphic) under the pointer, keeps hover and pressed states and tints, and clicks
/// a button when a press that began on it is released over it. It sets <see cref="PointerState.OverUi"/> while
/// the pointer is over such an element and <see cref="PointerState.ConsumedByUi"/> on a press over one, and on
/// the release of a press that began on a button, so colliders behind the UI get nothing. The release of a
/// press that began on a collider is never taken, so a drag always ends where it began.
/// </summary>
public sealed class UiPointerPhase : IFrameSystem
{
    public FramePhase Phase => FramePhase.Pointer;

    string IEngineSystem.Name => "UI pointer events";

    private UiButton? pressed;

    // This frame's UI in drawing order, refilled every frame.
    private readonly List<UiTree.Entry> entries = new();

    /// <summary>The topmost element that takes the pointer at <paramref name="screen"/>, or null.</summary>
    public static Component? HitTest(Engine engine, Vector2 screen) => HitTest(UiTree.Collect(engine), screen);

    private static Component? HitTest(List<UiTree.Entry> entries, Vector2 screen)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var c = entries[i].Component;
            bool takes = c is UiButton || (c is UiGraphic g && g.BlocksPointer);
            if (!takes) continue;
            var rect = c.GetComponent<UiRect>();
            if (rect is null) continue;
            if (rect.ScreenRect.Contains(screen)) return c;
        }
        return null;
    }

    public void Run(Engine engine)
    {
        var pointer = engine.Pointer;
        UiTree.Collect(engine, entries);
        var hit = HitTest(entries, pointer.Position);
        var hitButton = hit as UiButton;
        pointer.OverUi = hit is not null;

        if (pressed is not null && (!pressed.IsActiveAndEnabled || !pressed.Exists)) pressed = null;

        if (pointer.Pressed)
        {
            if (hit is not null) pointer.ConsumedByUi = true;
            pressed = hitButton is { Interactable: true } ? hitButton : null;
        }

        UiButton? clicked = null;
        if (pointer.Released)
        {
            if (pressed is not null)
            {
                pointer.ConsumedByUi = true;
                if (hitButton == pressed && pressed.Interactable) clicked = pressed;
            }
            pressed = null;
        }

        foreach (var e in entries)
        {
            if (e.Component is not UiButton b) continue;
            b.IsHovered = b == hitButton;
            b.IsPressed = b == pressed && b == hitButton && pointer.Held;
        }
        ApplyTints(entries);

        if (clicked is not null) engine.CallHook(clicked, "click", c => ((UiButton)c).Click());
    }

    /// <summary>Every graphic shows white unless a button drives it, then the button's state tint.</summary>
    private static void ApplyTints(List<UiTree.Entry> entries)
    {
        foreach (var e in entries)
        {
            if (e.Component is UiGraphic g) g.Tint = Color.White;
        }
        foreach (var e in entries)
        {
            if (e.Component is UiButton b && b.Graphic is { } g) g.Tint = b.CurrentTint;
        }
    }
}
