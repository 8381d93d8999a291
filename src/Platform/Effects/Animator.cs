using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>
/// Plays the object's procedural clips when their triggers are set. <see cref="SetTrigger"/> sets a trigger;
/// in the late frame step a set trigger that names a clip starts it and is consumed; a trigger no clip
/// answers stays set until <see cref="ResetTrigger"/>. A clip started while another runs first puts the
/// running one at its end, so punches never drift. The first <see cref="TriggerLogLimit"/> triggers set are kept
/// in <see cref="TriggerLog"/>.
/// </summary>
public sealed class Animator : Component
{
    private List<AnimationClip> clips = new();
    private HashSet<string> pending = new(StringComparer.Ordinal);
    private List<string> triggerLog = new();
    private HashSet<string> played = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float elapsed;
    private Vector3 basePosition;
    private Quaternion baseRotation = Quaternion.Identity;
    private Vector3 baseScale = Vector3.One;
    private List<(Renderer Renderer, Color Color)> baseColors = new();
    private List<Renderer> fading = new();
    private MaterialPropertyBlock? fadeBlock;

    /// <summary>How many triggers <see cref="TriggerLog"/> keeps: a balloon hit all game long must not grow it.</summary>
    public const int TriggerLogLimit = 8;

    /// <summary>The clips, scene data.</summary>
    public List<AnimationClip> Clips
    {
        get => clips;
        set => clips = value ?? new List<AnimationClip>();
    }

    /// <summary>The first <see cref="TriggerLogLimit"/> triggers set on this animator, in order.</summary>
    public IReadOnlyList<string> TriggerLog => triggerLog;

    /// <summary>The clip running now, or null.</summary>
    public AnimationClip? CurrentClip => current;

    public bool IsPlaying => current is not null;

    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips.Add(clip);
        return this;
    }

    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"animator '{Name}': a trigger needs a name");
        if (triggerLog.Count < TriggerLogLimit) triggerLog.Add(name);
        pending.Add(name);
    }

    public void ResetTrigger(string name) => pending.Remove(name);

    public bool IsTriggerSet(string name) => pending.Contains(name);

    /// <summary>Starts the clip named <paramref name="clipName"/> now; false when there is none.</summary>
    public bool Play(string clipName)
    {
        var clip = clips.Find(c => c.Name == clipName);
        if (clip is null) return false;
        Start(clip);
        return true;
    }

    protected override void OnLateFrame()
    {
        if (pending.Count > 0) ConsumeTriggers();
        if (current is null) return;
        elapsed += SceneObject.Engine?.DeltaTime ?? 0f;
        Apply(current, elapsed / current.Duration);
        if (elapsed >= current.Duration) current = null;
    }

    protected override void OnCopied(CopyMap map)
    {
        clips = new List<AnimationClip>(clips);
        // Sized now, as the copy is made: a copy's first trigger in play (a balloon's first hit) grows nothing.
        pending = new HashSet<string>(Math.Max(1, clips.Count), StringComparer.Ordinal);
        triggerLog = new List<string>(TriggerLogLimit);
        played = new HashSet<string>(Math.Max(1, clips.Count), StringComparer.Ordinal);
        baseColors = new List<(Renderer, Color)>();
        fading = new List<Renderer>();
        fadeBlock = null;
        current = null;
    }

    private void ConsumeTriggers()
    {
        foreach (var clip in clips)
        {
            if (!pending.Remove(clip.Trigger)) continue;
            if (clip.Once && played.Contains(clip.Name)) continue;
            Start(clip);
        }
    }

    private void Start(AnimationClip clip)
    {
        if (current is not null) Apply(current, 1f);
        played.Add(clip.Name);
        current = clip;
        elapsed = 0;
        var t = Transform;
        basePosition = t.LocalPosition;
        baseRotation = t.LocalRotation;
        baseScale = t.LocalScale;
        baseColors.Clear();
        if (clip.Tracks.Any(k => k.Property == AnimationProperty.Alpha))
        {
            fading.Clear();
            SceneObject.CollectInChildren(fading, includeInactive: false);
            foreach (var r in fading) baseColors.Add((r, r.ResolveColor(0, "_Color", r.SharedMaterial)));
            fading.Clear();
        }
    }

    private void Apply(AnimationClip clip, float t)
    {
        var tr = Transform;
        var position = basePosition;
        var rotation = baseRotation;
        var scale = baseScale;
        float alpha = 1f;
        bool fades = false;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            float k = track.Curve(t);
            switch (track.Property)
            {
                case AnimationProperty.Scale: scale *= Vector3.One + track.Delta * k; break;
                case AnimationProperty.Rotation: rotation = Quaternion.Normalize(rotation * Rotations.Euler(track.Delta * k)); break;
                case AnimationProperty.Position: position += track.Delta * k; break;
                case AnimationProperty.Alpha: alpha *= 1f + track.Delta.X * k; fades = true; break;
            }
        }
        // Only what the clip animates is written, so code may move an object while it bounces.
        if (clip.Tracks.Any(k => k.Property == AnimationProperty.Position)) tr.LocalPosition = position;
        if (clip.Tracks.Any(k => k.Property == AnimationProperty.Rotation)) tr.LocalRotation = rotation;
        if (clip.Tracks.Any(k => k.Property == AnimationProperty.Scale)) tr.LocalScale = scale;
        if (fades) ApplyAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private void ApplyAlpha(float alpha)
    {
        var block = fadeBlock ??= new MaterialPropertyBlock();
        foreach (var (r, c) in baseColors)
        {
            if (!r.Exists) continue;
            r.GetPropertyBlock(block);
            block.SetColor("_Color", c.WithAlpha(c.A * alpha));
            r.SetPropertyBlock(block);
        }
    }
}
