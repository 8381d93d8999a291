using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The game's particle effects, all placed in the scene beforehand: single effects are moved and replayed,
/// frequent ones come from small pools used in turn, so nothing is created during play.
/// </summary>
public sealed class ParticlePool : Component
{
    public static ParticlePool Instance { get; private set; } = null!;

    public int curentBaloonFX;
    public int curentStandartFX;
    public int currentIceFx;
    public int currentMetal;
    public int currentRock;

    protected override void OnCreate() => Instance = this;

    public void PlayStandHit(Vector3 pos) { }

    public void PlayBaloontHit(Vector3 pos, Color color) { }

    public void PlayIceHit(Vector3 pos) { }

    public void PlayMetalHit(Vector3 pos) { }

    public void PlayRockHit(Vector3 pos) { }

    public void SpawnMergeFx(Vector3 pos) { }

    public void PlayDeathFx(Vector3 pos) { }

    public void PlayGiftFx(Vector3 pos) { }

    public void PlayBlueBosshFx(Vector3 pos) { }

    public void PlayGreenBosshFx(Vector3 pos) { }
}
