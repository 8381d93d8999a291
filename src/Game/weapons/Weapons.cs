using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// One weapon holder of the row: keeps a weapon of some level (or none), is dragged by the finger, moves or
/// merges its weapon on release, and drops a falling copy when a level run starts. Child n (n ≥ 1) is the
/// weapon of level n; child 0 is never shown, since level 0 means empty.
/// </summary>
public sealed class Weapons : Component, IPointerDownHandler, IPointerDragHandler, IPointerHoverHandler, IPointerUpHandler
{
    // The merge copies start this far left and right of the target weapon.
    private const float MergeSpread = 1.5f;

    /// <summary>Number of the holder; names its stored key. Unique among holders.</summary>
    public int ID;

    /// <summary>Level used when nothing is stored for this holder yet.</summary>
    public int startLevel;

    /// <summary>The gift that can appear on this holder; while its object is active the holder is taken.</summary>
    public Gift? _gift;

    /// <summary>Current level; 0 = empty.</summary>
    public int Level { get; private set; }

    private sealed class DragState
    {
        public bool dragged;
        public Weapons? hovered;
    }

    /// <summary>True from the first drag step of any holder until that holder is released.</summary>
    public static bool Dragged
    {
        get => RunningEngine.State<DragState>().dragged;
        set => RunningEngine.State<DragState>().dragged = value;
    }

    /// <summary>The drop target: the last holder hovered during a drag. Cleared when a drag begins.</summary>
    public static Weapons? horveredWeapon
    {
        get => RunningEngine.State<DragState>().hovered;
        set => RunningEngine.State<DragState>().hovered = value;
    }

    // Shared by all holders of one run of the app: their engine holds it.
    private DragState Shared => OwnEngine.State<DragState>();

    private Camera? _mainCam;

    /// <summary>The weapon child of the current level; kept pointing at the last one while empty.</summary>
    public Weapon? ActiveWeapon { get; private set; }

    private bool drag;

    public Gift? Gift => _gift;

    internal string StoreKey => "WeaponHolder" + ID.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The top weapon level this holder can show: child 0 is the empty look and children 1..N are the weapons in
    /// level order. Children after the weapons (effects laid on the holder) are no levels.
    /// </summary>
    internal int HighestLevel
    {
        get
        {
            int level = 0;
            while (level + 1 < Transform.ChildCount && Transform.GetChild(level + 1).SceneObject.GetComponent<Weapon>() is not null) level++;
            return level;
        }
    }

    private bool GiftShowing => _gift is not null && _gift.SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Level = Prefs.GetInt(StoreKey, startLevel);
        // 0 (empty) up to the holder's highest weapon; checked again once the holder is complete.
        if (Transform.ChildCount > 1) Level = StoredValues.Check(Prefs, StoreKey, Level, 0, HighestLevel);
    }

    protected override void OnFirstActivate()
    {
        _mainCam = Scene.MainCamera;
        Level = StoredValues.Check(Prefs, StoreKey, Level, 0, HighestLevel);
        if (Level <= 0) return;
        ShowChild(Level);
        GameManager.StartFall += StartFallMe;
    }

    public void LevelChange(int changed) => ShowNewWeapon(changed);

    public void EnablenNewWeapone(int level) => ShowNewWeapon(level);

    public void EnableRandomWeapone() => ShowNewWeapon(Rand.Range(1, 3));

    // Puts a weapon into an empty holder; the child shown before (if any) is already hidden.
    private void ShowNewWeapon(int level)
    {
        VibrationManager.PlayMediumVibration();
        Level = level;
        ShowChild(Level);
        GameManager.StartFall += StartFallMe;
        Prefs.SetInt(StoreKey, Level);
    }

    private void ShowChild(int level)
    {
        if (level > HighestLevel)
        {
            throw new InvalidOperationException(
                $"holder '{Name}' has weapons up to level {HighestLevel}, but its level is {level} (stored under \"{StoreKey}\")");
        }
        var child = Transform.GetChild(level);
        ActiveWeapon = child.SceneObject.GetComponent<Weapon>();
        child.SceneObject.SetActive(true);
    }

    public void LevelReset()
    {
        Transform.LocalPosition = Vector3.Zero;
        ActiveWeapon?.SceneObject.SetActive(false);
        Level = 0;
        Prefs.SetInt(StoreKey, Level);
        GameManager.StartFall -= StartFallMe;
    }

    public void LevelUp()
    {
        VibrationManager.PlayMediumVibration();
        ActiveWeapon?.SceneObject.SetActive(false);
        Level = Math.Min(Level + 1, HighestLevel);
        ShowChild(Level);
        ParticlePool.Instance?.SpawnMergeFx(Transform.Position);
        GameSounds.Merge();
        Prefs.SetInt(StoreKey, Level);
        if (!Tutorial.TutorFinished) Tutorial.Instance?.SetTutor(3, true);
    }

    public void EnableLastWeapone()
    {
        if (Level > 0 && !GiftShowing) ActiveWeapon?.SceneObject.SetActive(true);
    }

    public void OnPointerDown()
    {
        if (Level < 1 || ActiveWeapon is null || !ActiveWeapon.SceneObject.ActiveSelf) return;
        Shared.hovered = null;
        OutlineController.Instance?.EnableWeaponsOutline(Level);
        ActiveWeapon.DisableCollider();
    }

    public void OnPointerDrag()
    {
        if (Level == 0 || _mainCam is null) return;
        float depth = 1f - _mainCam.Transform.Position.Z;
        var p = Input.PointerPosition;
        Transform.Position = _mainCam.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
        drag = true;
        Shared.dragged = true;
    }

    public void OnPointerHover()
    {
        if (!drag && Shared.dragged) Shared.hovered = this;
    }

    public void OnPointerUp()
    {
        if (Level == 0) return;
        OutlineController.Instance?.DisableWeaponsOutline(Level);
        drag = false;
        Shared.dragged = false;
        Transform.LocalPosition = Vector3.Zero;
        ActiveWeapon?.EnableCollider();
        var target = Shared.hovered;
        if (target is null || !target.Exists) return;
        if (target.GiftShowing) return;
        if (target.Level == 0)
        {
            target.LevelChange(Level);
            LevelReset();
        }
        if (target.Level != Level) return;
        if (target == this) return;
        if (target.Level >= target.HighestLevel) return;
        StartRoutine(Merge(target));
    }

    public IEnumerator Merge(Weapons horvered)
    {
        LevelReset();
        var old = horvered.ActiveWeapon!.Transform;
        var left = SceneObject.Instantiate(old.SceneObject, old.Position + new Vector3(-MergeSpread, 0, 0), Quaternion.Identity).Transform;
        var right = SceneObject.Instantiate(old.SceneObject, old.Position + new Vector3(MergeSpread, 0, 0), Quaternion.Identity).Transform;
        old.SceneObject.SetActive(false);
        float startTime = Time.GameTime;
        while (Vector3.Distance(left.Position, old.Position) > 0.1f)
        {
            float t = Math.Clamp(Time.GameTime - startTime, 0f, 1f);
            left.Position = Vector3.Lerp(left.Position, old.Position, t);
            right.Position = Vector3.Lerp(right.Position, old.Position, t);
            yield return WaitEndOfFrame.Instance;
        }
        old.SceneObject.SetActive(true);
        SceneObject.Destroy(left.SceneObject);
        SceneObject.Destroy(right.SceneObject);
        horvered.LevelUp();
    }

    public void StartFallMe()
    {
        if (Level <= 0 || ActiveWeapon is null || !ActiveWeapon.SceneObject.ActiveSelf) return;
        var controller = GameManager.Instance;
        var copyObject = SceneObject.Instantiate(ActiveWeapon.SceneObject, controller.Transform);
        copyObject.Transform.Position = ActiveWeapon.Transform.Position;
        var copy = copyObject.GetComponent<Weapon>()!;
        controller.AddWeapon(copy);
        copy.EnablePhysics();
        ActiveWeapon.SceneObject.SetActive(false);
        Prefs.SetInt(StoreKey, Level);
    }
}
