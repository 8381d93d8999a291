using System.Collections;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The balloon field of one level: the live balloons that the rest of the game queries, and the clearing of
/// the field after a win. The spawner created last is the current one.
/// </summary>
public sealed class BalloonSpawner : Component
{
    public static BalloonSpawner? Instance => RunningEngine.Instance<BalloonSpawner>();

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

    protected override void OnCreate() => Only<BalloonSpawner>.Set(OwnEngine, this);

    protected override void OnFirstActivate() => balloons = GetComponentsInChildren<Balloon>();

    /// <summary>Removes the first occurrence; a balloon that is not listed changes nothing.</summary>
    public void RemoveBalloon(Balloon balloon) => balloons.Remove(balloon);

    /// <summary>
    /// Up to <paramref name="range"/> balloons nearest to <paramref name="position"/>, nearest first: one pass
    /// per whole or partial count (2.5 makes three passes), each picking the nearest balloon not yet taken;
    /// on equal distances the one listed earlier wins.
    /// </summary>
    public List<Balloon> GetClosestBalloons(Vector3 position, float range)
    {
        var result = new List<Balloon>();
        GetClosestBalloons(position, range, result);
        return result;
    }

    /// <summary>
    /// <see cref="GetClosestBalloons(Vector3, float)"/> into <paramref name="into"/> (cleared first): a pop pushes its
    /// neighbours with this, and allocates nothing once the lists are large enough.
    /// </summary>
    public void GetClosestBalloons(Vector3 position, float range, List<Balloon> into)
    {
        into.Clear();
        // Taken balloons are marked by index so each pass stays one sweep over the list.
        if (taken.Length < balloons.Count) taken = new bool[Math.Max(balloons.Count, taken.Length * 2)];
        Array.Clear(taken, 0, balloons.Count);
        for (int r = 0; r < range; r++)
        {
            int pick = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < balloons.Count; i++)
            {
                if (taken[i]) continue;
                var b = balloons[i];
                if (b is null || !b.Exists) continue;
                float d = Vector3.Distance(b.Transform.Position, position);
                if (pick < 0 || d < best)
                {
                    pick = i;
                    best = d;
                }
            }
            if (pick < 0) break;
            taken[pick] = true;
            into.Add(balloons[pick]);
        }
    }

    private bool[] taken = Array.Empty<bool>();

    /// <summary>The neighbours a pop pushes, filled by each pop in turn.</summary>
    internal List<Balloon> Neighbours { get; } = new();

    /// <summary>The transform of the highest listed balloon (the first of equally high ones), or null for an empty field.</summary>
    public Transform? GetHighestBalloon()
    {
        Balloon? pick = null;
        foreach (var b in balloons)
        {
            if (b is null || !b.Exists) continue;
            if (pick is null || b.Transform.Position.Y > pick.Transform.Position.Y) pick = b;
        }
        return pick?.Transform;
    }

    /// <summary>Clears the field after a win: one balloon per 50 ms of game time in list order, the first at once, no income.</summary>
    public void KillAllBalloons() => StartRoutine(KillAllCor());

    private IEnumerator KillAllCor()
    {
        while (balloons.Count > 0)
        {
            var first = balloons[0];
            if (first is null || !first.Exists || first.isDead)
            {
                // Already gone by other means: it must not stall the clearing.
                balloons.RemoveAt(0);
                continue;
            }
            first.Death(false);
            // Death removes the balloon from the list; make sure even a failing one cannot loop forever.
            if (balloons.Count > 0 && ReferenceEquals(balloons[0], first)) balloons.RemoveAt(0);
            yield return new WaitSeconds(0.05f);
        }
    }

    /// <summary>
    /// Lays out a field from the generation numbers: one column of balloons, one every 1 / <see cref="_density"/>
    /// units of height from <see cref="startPos"/>, group 0 first, each scattered within its height band's
    /// half-width and given a scale drawn from <see cref="_scales"/>. The balloons are added to the live list.
    /// </summary>
    public void Generate()
    {
        int total = 0;
        foreach (var c in _count) total += c;
        if (_count.Length == 0) return;
        int perBand = total / _xRange.Length;
        int n = 0;
        for (int g = 0; g < _count.Length; g++)
        {
            for (int k = 0; k < _count[g]; k++)
            {
                int i = n + k;
                int band = (int)MathF.Floor((float)i / perBand);
                float x = Rand.Range(-_xRange[band], _xRange[band]);
                var template = _balloons[g];
                var pos = new Vector3(startPos.X + x, startPos.Y + i / _density, startPos.Z);
                var copy = SceneObject.Instantiate(template, pos, template.Transform.Rotation, _ballonParent);
                float s = _scales[Rand.Range(0, _scales.Length)];
                copy.Transform.LocalScale = new Vector3(s, s, s);
                var balloon = copy.GetComponent<Balloon>();
                if (balloon is not null) balloons.Add(balloon);
            }
            n += _count[g];
        }
    }
}
