using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>
/// A procedural clip, scene data of an <see cref="Animator"/>: started by the trigger of its name, it runs its
/// tracks together over <see cref="Duration"/> seconds of game time. A clip marked <see cref="Once"/> runs
/// only the first time it is triggered (a lid that opened stays open).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, params AnimationTrack[] tracks)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an animation clip needs a name (its trigger)");
        if (!(duration > 0)) throw new ArgumentException($"animation clip '{name}': duration {duration} must be above 0 seconds");
        Name = name;
        Trigger = name;
        Duration = duration;
        Tracks = tracks.ToArray();
    }

    public string Name { get; }

    /// <summary>The trigger that starts the clip (its name unless set).</summary>
    public string Trigger { get; init; }

    /// <summary>Seconds of game time.</summary>
    public float Duration { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    public bool Once { get; init; }

    /// <summary>A scale punch: grows by <paramref name="amount"/> (0.2: 20 %) and springs back.</summary>
    public static AnimationClip Bounce(string name = "Bounce", float amount = 0.2f, float duration = 0.25f) =>
        new(name, duration, new AnimationTrack(AnimationProperty.Scale, new Vector3(amount), AnimationCurveShape.Punch));

    /// <summary>Turns by <paramref name="degrees"/> (local Euler) and stays turned.</summary>
    public static AnimationClip Rotate(string name, Vector3 degrees, float duration = 0.5f, bool once = true) =>
        new(name, duration, new AnimationTrack(AnimationProperty.Rotation, degrees)) { Once = once };

    /// <summary>Moves by <paramref name="offset"/> (local) and stays there.</summary>
    public static AnimationClip Move(string name, Vector3 offset, float duration = 0.5f, bool once = false) =>
        new(name, duration, new AnimationTrack(AnimationProperty.Position, offset)) { Once = once };

    /// <summary>Fades to transparent and stays so.</summary>
    public static AnimationClip FadeOut(string name, float duration = 0.5f, bool once = true) =>
        new(name, duration, new AnimationTrack(AnimationProperty.Alpha, new Vector3(-1f, 0, 0), AnimationCurveShape.Linear)) { Once = once };

    public override string ToString() => $"{Name} ({Duration} s, {Tracks.Count} tracks)";
}
