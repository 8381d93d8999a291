/*
 * Creates particle systems with a common base of settings, or writes coin settings onto a system
 * that already exists. Confetti runs Burst once per colour and then overrides or adds to what it
 * set, so a change in Burst can reach the confetti too. CoinBurst adds no objects and assigns
 * neither Drag nor MaxParticles, so those stay as the given system has them.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>The particle effects of the game: bursts tuned once here, pooled by the particle pool.</summary>
public static class Effects
{
    public static ParticleSystem Burst(SceneObject parent, string name, Color color, int count, float speed, float size, float lifetime, float gravity = 1f)
    {
        var obj = SceneParts.Child(parent, name);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        ps.BurstCount = count;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = lifetime;
        ps.Duration = lifetime;
        ps.GravityModifier = gravity;
        ps.Drag = 1.5f;
        // Twice the burst: a count of 40 caps the system at 80 particles.
        ps.MaxParticles = count * 2;
        return ps;
    }

    public static void CoinBurst(ParticleSystem ps, float width)
    {
        ps.StartColor = Color.FromHex("#ffd24a");
        ps.BurstCount = 30;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.22f;
        ps.StartLifetime = 1.2f;
        ps.Duration = 1.2f;
        ps.GravityModifier = 1.5f;
        ps.ShapeRadius = width * 0.3f;
    }

    /// <summary>Confetti for the win screen: a slow, long rain of bright pieces in front of the camera.</summary>
    public static SceneObject Confetti()
    {
        var obj = new SceneObject("Confetti");
        obj.Transform.LocalPosition = new Vector3(0, 6f, 10f);
        string[] colors = { "#ff4d6d", "#ffd24a", "#5ad1ff", "#7dff8a", "#c77dff" };
        for (int i = 0; i < colors.Length; i++)
        {
            var ps = Burst(obj, "Confetti " + i, Color.FromHex(colors[i]), 40, 5f, 0.3f, 3f, 0.35f);
            ps.ShapeRadius = 4f;
            ps.Loop = true;
            ps.EmissionRate = 12f;
            ps.PlayOnAwake = true;
            // Seeds run from 100 to 104, so no two colours share one.
            ps.RandomSeed = 100 + i;
        }
        // Handed back inactive; the caller has to activate it before the confetti can show.
        obj.SetActive(false);
        return obj;
    }
}
