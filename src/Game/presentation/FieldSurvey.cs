using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// What the field guide reads about the level being played: its chests (gathered once per level), the pile's
/// top, the floor, and the stretch of the field the camera shows.
/// </summary>
public sealed class FieldSurvey
{
    private BalloonSpawner? surveyed;
    private readonly List<Chest> chests = new();

    /// <summary>The field surveyed; changes when the next level is loaded.</summary>
    public BalloonSpawner? Field => surveyed;

    /// <summary>The level's chests, left to right.</summary>
    public IReadOnlyList<Chest> Chests => chests;

    /// <summary>Balloons the level started with.</summary>
    public int StartBalloons { get; private set; }

    /// <summary>Bottom of the field: the underside of its lowest chest (or of its lowest balloon when it has none).</summary>
    public float Floor { get; private set; }

    /// <summary>True once in the frame a new level is seen (and at the first survey).</summary>
    public bool IsNewLevel { get; private set; }

    /// <summary>Follows the current field; call once per frame before reading.</summary>
    public bool Update()
    {
        IsNewLevel = false;
        var current = BalloonSpawner.Instance;
        if (current is null || !current.Exists) return false;
        if (!ReferenceEquals(current, surveyed))
        {
            surveyed = current;
            chests.Clear();
            chests.AddRange(current.GetComponentsInChildren<Chest>());
            chests.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
            StartBalloons = current.Balloons.Count;
            float floor = float.PositiveInfinity;
            foreach (var c in chests) floor = MathF.Min(floor, c.Transform.Position.Y - SceneLayout.ChestHeight / 2f);
            if (float.IsPositiveInfinity(floor))
            {
                foreach (var b in current.Balloons) floor = MathF.Min(floor, b.Transform.Position.Y);
            }
            Floor = float.IsPositiveInfinity(floor) ? 0f : floor;
            IsNewLevel = true;
        }
        return true;
    }

    public int ClosedChests
    {
        get
        {
            int n = 0;
            foreach (var c in chests) if (c.Exists && !c.IsOpen) n++;
            return n;
        }
    }

    /// <summary>Height of the highest balloon left, or null for an empty field.</summary>
    public float? PileTop => surveyed?.GetHighestBalloon()?.Position.Y;

    /// <summary>Half the height of the camera's picture in the field's plane (z = 0).</summary>
    public static float HalfViewHeight(Camera camera)
    {
        float distance = MathF.Abs(camera.Transform.Position.Z);
        return distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
    }
}
