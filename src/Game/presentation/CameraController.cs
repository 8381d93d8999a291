using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>Follows the top of the balloon field during a run and glides back to the start afterwards.</summary>
public sealed class CameraController : Component
{
    public static CameraController? Instance { get; private set; }

    /// <summary>Offset from the followed point; only y is used.</summary>
    public Vector3 _offset;

    /// <summary>Fraction of the remaining distance covered per second of game time.</summary>
    public float _speed = 1f;

    public Routine? cor;

    public bool isStarted;

    public Vector3 startPos;

    protected override void OnCreate()
    {
        Instance = this;
        startPos = Transform.Position;
    }

    public void StartFollow()
    {
        isStarted = true;
    }

    public void StopFollow()
    {
        isStarted = false;
    }

    public void ToStartPos()
    {
        isStarted = false;
    }
}
