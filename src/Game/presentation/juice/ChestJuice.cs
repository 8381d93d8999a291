using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// On a chest: when it opens, the lid swings up with an overshoot, a warm glow rises from inside and fades,
/// and the big moment's shake, hit stop and coins to the label play. It only watches the chest.
/// </summary>
public sealed class ChestJuice : Component
{
    public Chest? chest;
    public Transform? hinge;
    public Material? glow;
    public SceneObject? glowObject;
    public ChestFeel feel = null!;

    private bool seenOpen;
    private float age = -1f;
    private Color glowColor;

    protected override void OnFirstActivate()
    {
        glowColor = Color.FromHex(feel.glowColor);
        seenOpen = chest?.IsOpen ?? false;
        if (glowObject is not null) glowObject.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (chest is null) return;
        if (chest.IsOpen && !seenOpen)
        {
            seenOpen = true;
            age = 0f;
            glowObject?.SetActive(true);
            Juice.ChestOpened(Transform.Position + new Vector3(0, 0.4f, 0));
        }
        if (age < 0f) return;
        age += Time.DeltaTime;
        float t = feel.lidOpenSeconds <= 0 ? 1f : Math.Clamp(age / feel.lidOpenSeconds, 0f, 1f);
        if (hinge is not null) hinge.LocalRotation = Rotations.Euler(new Vector3(feel.lidOpenDegrees * Ease.OutBack(t, feel.lidOvershoot), 0, 0));
        float g = feel.glowSeconds <= 0 ? 1f : Math.Clamp(age / feel.glowSeconds, 0f, 1f);
        if (glow is not null) glow.Color = glowColor.WithAlpha(glowColor.A * (1f - Ease.InQuad(g)));
        if (t >= 1f && g >= 1f)
        {
            age = -1f;
            glowObject?.SetActive(false);
        }
    }
}
