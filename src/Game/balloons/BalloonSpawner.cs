using System.Collections;
using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The balloon field of one level: the live balloons that the rest of the game queries, and the clearing of
/// the field after a win. The spawner created last is the current one.
/// </summary>
public sealed class BalloonSpawner : Component
{
    public static BalloonSpawner? Instance { get; private set; }

    /// <summary>One template per group of the generated field.</summary>
    public SceneObject[] _balloons = Array.Empty<SceneObject>();

    /// <summary>Balloons per group, same length as <see cref="_balloons"/>.</summary>
    public int[] _count = Array.Empty<int>();

    /// <summary>Half-width of the horizontal scatter of each height band, world units.</summary>
    public float[] _xRange = Array.Empty<float>();

    /// <summary>Balloons per unit of height.</summary>
    public float _density;

    /// <summary>World position of balloon number 0 before its scatter.</summary>
    public Vector3 startPos;

    public Transform? _ballonParent;

    /// <summary>Camera depth of this level (the camera sits at this z while following).</summary>
    public float _cameraZ;

    /// <summary>Possible uniform scales of generated balloons.</summary>
    public float[] _scales = Array.Empty<float>();

    private List<Balloon> balloons = new();

    public List<Balloon> Balloons => balloons;

    public float CameraZ => _cameraZ;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstActivate() => balloons = GetComponentsInChildren<Balloon>();

    public void RemoveBalloon(Balloon balloon) => balloons.Remove(balloon);

    public List<Balloon> GetClosestBalloons(Vector3 position, float range) => new();

    public Transform? GetHighestBalloon() => balloons.Count == 0 ? null : balloons[0].Transform;

    public void KillAllBalloons() => StartRoutine(KillAllCor());

    private IEnumerator KillAllCor()
    {
        yield break;
    }

    public void Generate()
    {
    }
}
