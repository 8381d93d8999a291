namespace Popforge.Game.NerlDarkest;

/// <summary>
/// Put on an object to spotlight it: <see cref="Show"/> darkens the screen and opens the spot on this object;
/// <see cref="Hide"/> closes the spot, lightens the screen and then fires <see cref="hideEvent"/>. Both are
/// entry points for events wired in the scene.
/// </summary>
public sealed class LightChange : Component
{
    /// <summary>Side of the open spot, canvas units.</summary>
    public float size = 200f;

    /// <summary>Fired when the screen is light again after <see cref="Hide"/>.</summary>
    public SceneEvent hideEvent = new();

    public void Show()
    {
        var overlay = BlackEnvieroment.Instance;
        if (overlay is null) return;
        // Both start in this frame and run side by side; nobody waits for them.
        _ = overlay.Dark();
        _ = overlay.SetTarget(Transform, size);
    }

    public void Hide() => _ = HideAsync();

    private async GameTask HideAsync()
    {
        var overlay = BlackEnvieroment.Instance;
        if (overlay is null) return;
        _ = overlay.Remove(Transform, size);
        await overlay.White();
        hideEvent?.Invoke();
    }
}
