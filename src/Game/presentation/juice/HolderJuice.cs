using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// On a holder: a weapon that arrives (bought, moved, from a gift) drops into it with a bounce; a merged
/// weapon pops in with an overshoot, a flash and a ring in its tier colour; while the player drags a weapon
/// of the same level the holder's plate pulses in the glow colour. It only watches the holder; the holder's
/// rules stay the holder's.
/// </summary>
public sealed class HolderJuice : Component
{
    public Weapons? holder;

    /// <summary>The plate's own material (no other holder shares it).</summary>
    public Material? plate;

    public HolderFeel feel = null!;

    /// <summary>A glow behind the weapon, shown while the player carries it (a child of the holder, so it follows the drag).</summary>
    public SceneObject? carryGlow;

    /// <summary>Tier colour per weapon level (index 0 unused).</summary>
    public Color[] tierColors = Array.Empty<Color>();

    private Color plateColor;
    private Color glowColor;
    private int seenLevel = -1;
    private Weapon? seenWeapon;
    private Transform? model;
    private float restScale = 1f;
    private float age = -1f;
    private bool merging;
    private float glowTime;

    protected override void OnFirstActivate()
    {
        if (plate is not null) plateColor = plate.Color;
        glowColor = Color.FromHex(feel.glowColor);
    }

    protected override void OnLateFrame()
    {
        if (holder is null) return;
        int level = holder.Level;
        var weapon = holder.ActiveWeapon;
        if (seenLevel < 0)
        {
            seenLevel = level;
            seenWeapon = weapon;
        }
        else if (level != seenLevel || weapon != seenWeapon)
        {
            bool merged = seenLevel > 0 && level == seenLevel + 1;
            bool arrived = seenLevel == 0 && level > 0;
            seenLevel = level;
            seenWeapon = weapon;
            if (merged || arrived) Begin(weapon, merged);
        }
        Animate(Time.DeltaTime);
        Glow(weapon, Time.DeltaTime);
    }

    private void Begin(Weapon? weapon, bool merged)
    {
        Settle();
        if (weapon is null || weapon.Transform.ChildCount == 0) return;
        model = weapon.Transform.GetChild(0);
        restScale = weapon.GetComponent<FallingWeapon>()?.holderScale ?? 1f;
        merging = merged;
        age = 0f;
        if (merged && Juice.Instance is { } juice)
        {
            var at = Transform.Position + new Vector3(0, 0, -0.3f);
            var color = holder!.Level < tierColors.Length ? tierColors[holder.Level] : Color.White;
            var size = new Vector2(HolderPlate.Radius);
            juice.rings?.Play(at, size * 0.5f, size * feel.mergeFlashScale, color, feel.mergeFlashSeconds * 1.6f);
            juice.flashes?.Play(at, size * 0.6f, size * feel.mergeFlashScale * 0.7f, Color.White.WithAlpha(0.8f), feel.mergeFlashSeconds);
            // Sparkles in the new weapon's tier colour, on top of the merge burst already playing here.
            if (ParticlePool.Instance?._mergeFx is { } sparkles)
            {
                var own = sparkles.StartColor;
                sparkles.StartColor = color;
                sparkles.Transform.Position = Transform.Position;
                sparkles.Emit(feel.mergeSparkleCount);
                sparkles.StartColor = own;
            }
        }
        Animate(0f);
    }

    private void Animate(float dt)
    {
        if (model is null || age < 0f) return;
        age += dt;
        float seconds = merging ? feel.mergePopSeconds : feel.dropSeconds;
        float t = seconds <= 0 ? 1f : age / seconds;
        if (t >= 1f || !model.SceneObject.Exists)
        {
            Settle();
            return;
        }
        if (merging)
        {
            float s = restScale * (0.2f + 0.8f * Ease.OutBack(t, feel.mergePopOvershoot));
            model.LocalScale = new Vector3(s, s, s);
        }
        else
        {
            float k = Ease.OutBack(t, feel.dropOvershoot);
            model.LocalPosition = new Vector3(0, feel.dropHeightUnits * (1f - k), 0);
        }
    }

    // Back to rest exactly, so a weapon that falls or is copied starts from its own shape.
    private void Settle()
    {
        if (model is not null && model.SceneObject.Exists)
        {
            model.LocalScale = new Vector3(restScale);
            model.LocalPosition = Vector3.Zero;
        }
        model = null;
        age = -1f;
    }

    private void Glow(Weapon? weapon, float dt)
    {
        if (plate is null) return;
        bool lit = weapon is not null && weapon._outline is { Enabled: true } && weapon.SceneObject.ActiveInHierarchy;
        // A carried holder has left its slot's origin.
        bool carried = lit && Transform.LocalPosition.LengthSquared() > 1e-6f;
        if (carryGlow is not null && carryGlow.ActiveSelf != carried) carryGlow.SetActive(carried);
        if (!lit)
        {
            glowTime = 0f;
            if (plate.Color != plateColor) plate.Color = plateColor;
            return;
        }
        glowTime += MathF.Max(dt, Time.UnscaledDeltaTime);
        float pulse = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * feel.glowPulseHz * glowTime);
        float mix = feel.glowMinMix + (1f - feel.glowMinMix) * pulse;
        plate.Color = Color.Lerp(plateColor, glowColor, mix);
    }
}
