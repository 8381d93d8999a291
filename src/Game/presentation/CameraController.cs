using System.Collections;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// Moves the game camera: during a run it chases the highest balloon left (so it sinks as the field is cleared
/// from the top); afterwards it glides back to where it stood when the game started.
/// </summary>
public sealed class CameraController : Component
{
    public static CameraController? Instance => RunningEngine.Instance<CameraController>();

    /// <summary>Offset from the followed point; only y is used.</summary>
    public Vector3 _offset;

    /// <summary>Follow rate: each frame the camera covers _speed × delta of its remaining distance (at most all).</summary>
    public float _speed = 1f;

    /// <summary>The return routine while it runs.</summary>
    public Routine? cor;

    public bool isStarted;

    /// <summary>World position at creation; the return ends exactly here.</summary>
    public Vector3 startPos;

    protected override void OnCreate()
    {
        Only<CameraController>.Set(OwnEngine, this);
        startPos = Transform.Position;
    }

    public void StartFollow()
    {
        isStarted = true;
        if (cor is not null) StopRoutine(cor);
    }

    public void StopFollow()
    {
        isStarted = false;
    }

    public void ToStartPos()
    {
        isStarted = false;
        cor = StartRoutine(ToStartPosCor());
    }

    // After every other per-frame step, so the field has already lost this frame's popped balloons.
    protected override void OnLateFrame()
    {
        if (!isStarted) return;
        var spawner = BalloonSpawner.Instance;
        if (spawner is null) return;
        var highest = spawner.GetHighestBalloon();
        if (highest is null) return;
        var target = new Vector3(0f, highest.Position.Y + _offset.Y, spawner.CameraZ);
        float k = Math.Clamp(_speed * Time.DeltaTime, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = p + (target - p) * k;
    }

    private IEnumerator ToStartPosCor()
    {
        double startTime = Time.GameTimeExact;
        float t = 0f;
        while (t < 1f)
        {
            t = (float)((Time.GameTimeExact - startTime) * 0.5);
            float c = Math.Clamp(t, 0f, 1f);
            var p = Transform.Position;
            // At c = 1 this lands exactly on the start, whatever rounding the steps before left.
            Transform.Position = c >= 1f ? startPos : p + (startPos - p) * c;
            yield return WaitEndOfFrame.Instance;
        }
        cor = null;
    }
}
