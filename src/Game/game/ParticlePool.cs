using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The game's particle effects, all placed in the scene beforehand: single effects are moved and replayed,
/// frequent ones (hits and pops) come from small pools used in turn, so nothing is created during play and at
/// most a pool's length of each kind plays at once.
/// </summary>
public sealed class ParticlePool : Component
{
    public static ParticlePool Instance => RunningEngine.Instance<ParticlePool>()!;

    /// <summary>Two weapons merged into the next level.</summary>
    public ParticleSystem? _mergeFx;

    /// <summary>A falling weapon broke.</summary>
    public ParticleSystem? _weaponDeath;

    /// <summary>A gift opened or collected.</summary>
    public ParticleSystem? _giftFx;

    public ParticleSystem? _blueBoss;

    public ParticleSystem? _greenBoss;

    /// <summary>Pool: a live balloon took damage.</summary>
    public ParticleSystem[] standHitFX = Array.Empty<ParticleSystem>();

    /// <summary>Pool: a standard balloon popped, tinted per pop.</summary>
    public ParticleSystem[] balloonFx = Array.Empty<ParticleSystem>();

    public ParticleSystem[] iceFx = Array.Empty<ParticleSystem>();

    public ParticleSystem[] metalFx = Array.Empty<ParticleSystem>();

    public ParticleSystem[] RockFx = Array.Empty<ParticleSystem>();

    /// <summary>Most particles the pooled effects keep alive together; a hit or pop beyond it plays no burst (its ring and squash still show).</summary>
    public int liveCap = int.MaxValue;

    /// <summary>Next entry of <see cref="balloonFx"/>.</summary>
    public int curentBaloonFX;

    /// <summary>Next entry of <see cref="standHitFX"/>.</summary>
    public int curentStandartFX;

    public int currentIceFx;

    public int currentMetal;

    public int currentRock;

    protected override void OnCreate() => Only<ParticlePool>.Set(OwnEngine, this);

    public void PlayStandHit(Vector3 pos) => PlayPooled(standHitFX, ref curentStandartFX, pos, null, nameof(standHitFX));

    public void PlayBaloontHit(Vector3 pos, Color color) => PlayPooled(balloonFx, ref curentBaloonFX, pos, color, nameof(balloonFx));

    public void PlayIceHit(Vector3 pos) => PlayPooled(iceFx, ref currentIceFx, pos, null, nameof(iceFx));

    public void PlayMetalHit(Vector3 pos) => PlayPooled(metalFx, ref currentMetal, pos, null, nameof(metalFx));

    public void PlayRockHit(Vector3 pos) => PlayPooled(RockFx, ref currentRock, pos, null, nameof(RockFx));

    public void SpawnMergeFx(Vector3 pos) => PlaySingle(_mergeFx, pos, nameof(_mergeFx));

    public void PlayDeathFx(Vector3 pos) => PlaySingle(_weaponDeath, pos, nameof(_weaponDeath));

    public void PlayGiftFx(Vector3 pos) => PlaySingle(_giftFx, pos, nameof(_giftFx));

    public void PlayBlueBosshFx(Vector3 pos) => PlaySingle(_blueBoss, pos, nameof(_blueBoss));

    public void PlayGreenBosshFx(Vector3 pos) => PlaySingle(_greenBoss, pos, nameof(_greenBoss));

    // Effects the scene left out, each reported once as a warning: a missing effect is only a missing look, and
    // must not stop the play that called it.
    private readonly HashSet<string> reported = new();

    // A call while the effect still plays moves the one effect and starts it again.
    private void PlaySingle(ParticleSystem? fx, Vector3 pos, string field)
    {
        if (fx is null)
        {
            ReportMissing(field);
            return;
        }
        fx.Transform.Position = pos;
        fx.Play();
    }

    // The entries are used in turn: with n entries the (n + 1)-th call takes the first again, wherever it is.
    private void PlayPooled(ParticleSystem[] pool, ref int index, Vector3 pos, Color? color, string field)
    {
        if (pool.Length == 0)
        {
            ReportMissing(field);
            return;
        }
        if (LivePooled() >= liveCap) return;
        var fx = pool[index];
        fx.Transform.Position = pos;
        if (color is { } c) fx.StartColor = c;
        fx.Play();
        index += 1;
        if (index == pool.Length) index = 0;
    }

    /// <summary>Particles alive in the pooled effects (hits and pops) now.</summary>
    public int LivePooled() => Live(standHitFX) + Live(balloonFx) + Live(iceFx) + Live(metalFx) + Live(RockFx);

    private static int Live(ParticleSystem[] pool)
    {
        int n = 0;
        foreach (var ps in pool) n += ps.ParticleCount;
        return n;
    }

    private void ReportMissing(string field)
    {
        if (!reported.Add(field)) return;
        Log.Warning($"ParticlePool on '{Name}': {field} is not set in the scene; every effect and pool needs at least one particle system");
    }
}
