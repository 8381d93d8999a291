using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>Drives the UI of a headless scene the way a player's pointer would.</summary>
public static class UiTestDriver
{
    /// <summary>The centre of the element's rectangle in screen pixels; throws when the element is not on screen.</summary>
    public static Vector2 CenterOf(Component element)
    {
        var rect = element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{element.Name}' has no UiRect to aim at");
        if (!element.IsActiveAndEnabled) throw new InvalidOperationException($"'{element.Name}' is not active: the player cannot reach it");
        return rect.ScreenRect.Center;
    }

    /// <summary>Moves the pointer to the button's centre, presses for one frame and releases for one frame.</summary>
    public static void Click(this HeadlessHost host, UiButton button, float dt = 1f / 60f)
    {
        host.MoveScreen(CenterOf(button));
        host.Press(dt);
        host.Release(dt);
    }

    /// <summary>Presses and releases at a screen point (pixels, origin lower left), whatever is there.</summary>
    public static void TapScreen(this HeadlessHost host, Vector2 screen, float dt = 1f / 60f)
    {
        host.MoveScreen(screen);
        host.Press(dt);
        host.Release(dt);
    }
}
