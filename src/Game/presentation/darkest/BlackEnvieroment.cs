using Popforge.Platform;

namespace Popforge.Game.NerlDarkest;

/// <summary>The darkening overlay with a square spot that follows one object of the world.</summary>
public sealed class BlackEnvieroment : Component
{
    public static BlackEnvieroment? Instance { get; private set; }

    /// <summary>Overlay alpha when fully dark, 0..1.</summary>
    public float darkest = 0.8f;

    public Transform? look;

    protected override void OnCreate() => Instance = this;

    public GameTask Dark() => GameTask.CompletedTask;

    public GameTask White() => GameTask.CompletedTask;

    public GameTask SetTarget(Transform tr, float size)
    {
        look = tr;
        return GameTask.CompletedTask;
    }

    public GameTask Remove(Transform tr, float size)
    {
        look = null;
        return GameTask.CompletedTask;
    }
}
