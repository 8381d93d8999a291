namespace Popforge.Game;

/// <summary>Scene events raised when this object is shown and when it is hidden (wires hints to the spotlight).</summary>
public sealed class ActivationEvents : Component
{
    public SceneEvent onShown = new();

    public SceneEvent onHidden = new();

    protected override void OnEnabled() => onShown.Invoke();

    protected override void OnDisabled() => onHidden.Invoke();
}
