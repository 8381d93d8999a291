namespace Popforge.Platform.Effects;

/// <summary>How a track's value runs from 0 to the end of its clip (t in 0..1).</summary>
public enum AnimationCurveShape
{
    /// <summary>Out and back: sin(π t), 0 at both ends, so the object ends as it started.</summary>
    Punch,

    /// <summary>Smooth start and stop: 3t² − 2t³; the change is kept at the end.</summary>
    Ease,

    /// <summary>Straight: t; the change is kept at the end.</summary>
    Linear,
}
