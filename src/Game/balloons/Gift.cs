using System.Collections;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A gift. A field gift lies among the balloons (tag "Gift"): a weapon touching it makes it straighten up, play
/// its "Claim" animation and fly to the weapon row, where a holder gift is shown. A holder gift (its
/// <see cref="_weapons"/> set) lies on a holder and gives that holder a weapon of level 1 or 2 when tapped.
/// </summary>
public sealed class Gift : Component, IPointerDownHandler
{
    public const string ClaimTrigger = "Claim";

    /// <summary>Below this many degrees off upright the gift counts as straight.</summary>
    private const float UprightTolerance = 0.1f;

    /// <summary>Straightening progress per second: upright after two seconds at most.</summary>
    private const float StraightenRate = 0.5f;

    /// <summary>Pause between standing up and flying off, seconds.</summary>
    private const float PauseBeforeFlight = 0.25f;

    /// <summary>The flight's progress reaches 1 after this many seconds.</summary>
    private const float FlightSeconds = 5f;

    /// <summary>The flight ends this close to the holder gift.</summary>
    private const float ArrivalDistance = 1f;

    /// <summary>The holder this gift lies on; unset on field gifts.</summary>
    public Weapons? _weapons;

    /// <summary>The field gift's colliders, switched off when it is claimed.</summary>
    public Collider2D[] _colliders = Array.Empty<Collider2D>();

    public Rigidbody2D? _rb;

    /// <summary>Has the trigger "Claim".</summary>
    public Animator? _anim;

    /// <summary>Starts the claim and returns at once.</summary>
    public void Open() => StartRoutine(OpenCor());

    public IEnumerator OpenCor()
    {
        if (_weapons is not null) yield break;
        foreach (var c in _colliders)
        {
            if (c is not null) c.Enabled = false;
        }
        if (_rb is not null)
        {
            _rb.BodyType = RigidbodyType2D.Kinematic;
            _rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
            _rb.Simulated = false;
        }
        _anim?.SetTrigger(ClaimTrigger);
        ParticlePool.Instance?.PlayGiftFx(Transform.Position);

        float startTime = Time.GameTime;
        while (MathF.Abs(Transform.LocalEulerAngles.Z) > UprightTolerance)
        {
            float t = Math.Clamp((Time.GameTime - startTime) * StraightenRate, 0f, 1f);
            Transform.LocalEulerAngles = Vector3.Lerp(Transform.LocalEulerAngles, Vector3.Zero, t);
            yield return WaitEndOfFrame.Instance;
        }
        yield return new WaitSeconds(PauseBeforeFlight);

        var newPos = MergeZones.Instance.AddGift();
        startTime = Time.GameTime;
        while (Vector3.Distance(Transform.Position, newPos) > ArrivalDistance)
        {
            float t = Math.Clamp((Time.GameTime - startTime) / FlightSeconds, 0f, 1f);
            Transform.Position = Vector3.Lerp(Transform.Position, newPos, t);
            yield return WaitEndOfFrame.Instance;
        }
        SceneObject.Destroy();
    }

    // Only holder gifts can be tapped; a field gift is claimed by the weapons.
    public void OnPointerDown()
    {
        if (_weapons is null) return;
        _weapons.EnableRandomWeapone();
        ParticlePool.Instance?.PlayGiftFx(Transform.Position);
        SceneObject.SetActive(false);
    }
}
