using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The game's juice in the world: the squash and white ring of a pop, the white flash of a balloon that
/// survives a hit, the camera shake and the hit stop of the big moments, and the door to the UI's floating
/// amounts and coin flights. Everything is pooled at build time; every number comes from content/feel.json.
/// Game code calls the static entry points; they do nothing in a scene without juice.
/// </summary>
public sealed class Juice : Component
{
    public FeelTable feel = null!;
    public WorldFxPool? rings;
    public WorldFxPool? squashes;
    public WorldFxPool? flashes;
    public JuiceUi? ui;

    private readonly Random random = new(4242);
    private float shakeAge;
    private float shakeLife;
    private float shakeAmplitude;
    private float shakePhase;
    private float stopLeft;
    private float stoppedScale;
    private bool stopping;
    private Camera? shaken;

    /// <summary>This engine's juice, or null in a scene without it.</summary>
    public static Juice? Instance => RunningEngine.Instance<Juice>();

    protected override void OnCreate() => Only<Juice>.Set(OwnEngine, this);

    protected override void OnDestroyed()
    {
        Only<Juice>.Clear(OwnEngine, this);
        if (shaken is not null) shaken.RenderOffset = Vector3.Zero;
        EndHitStop();
    }

    /// <summary>Builds the pools under <paramref name="obj"/>.</summary>
    public static Juice Build(SceneObject obj, FeelTable feel, JuiceUi ui)
    {
        var juice = obj.AddComponent<Juice>();
        juice.feel = feel;
        juice.ui = ui;
        var sphere = MeshBuilder.Sphere(1f, 12, 8);
        juice.rings = new WorldFxPool(obj, "Pop ring", feel.pop.poolSize, WorldFxPool.Ring(feel.pop.ringWidthScale), Shader.Find("Unlit") ?? Shader.Standard);
        juice.squashes = new WorldFxPool(obj, "Pop squash", feel.pop.poolSize, sphere, Shader.Standard);
        juice.flashes = new WorldFxPool(obj, "Hit flash", feel.hit.poolSize, sphere, Shader.Find("Unlit") ?? Shader.Standard);
        return juice;
    }

    // ------------------------------------------------------------ entry points

    /// <summary>A balloon took a hit and is still alive: it flashes white.</summary>
    public static void BalloonHit(Balloon balloon)
    {
        var j = Instance;
        if (j?.flashes is null) return;
        var h = j.feel.hit;
        var (rx, ry) = Radii(balloon);
        var size = new Vector2(rx, ry) * h.flashGrowScale;
        j.flashes.Play(balloon.Transform.Position, size, size, Color.White.WithAlpha(h.flashOpacity), h.flashSeconds, balloon.Transform);
    }

    /// <summary>
    /// A balloon popped: a squash in its colour where it was and a white ring; a pop that pays shows "+N" and a
    /// coin balloon's coins fly to the label. A boss shakes the camera and holds the clock for a moment.
    /// </summary>
    public static void BalloonPopped(Balloon balloon, Color color, float paid, bool coins)
    {
        var j = Instance;
        if (j is null) return;
        var p = j.feel.pop;
        var at = balloon.Transform.Position;
        var (rx, ry) = Radii(balloon);
        j.squashes?.Play(at, new Vector2(rx, ry), new Vector2(rx * p.squashWidthScale, ry * p.squashHeightScale), color.WithAlpha(p.squashOpacity), p.squashSeconds);
        j.rings?.Play(at + new Vector3(0, 0, -rx * 1.05f), new Vector2(rx * p.ringStartScale), new Vector2(rx * p.ringEndScale), Color.White.WithAlpha(p.ringOpacity), p.ringSeconds);
        int whole = (int)MathF.Round(paid);
        bool boss = balloon.Proparties.MyType == BalloonType.Boss;
        if (whole > 0) j.ui?.FloatAmount(at, whole, coins, boss);
        if (coins && whole > 0) j.ui?.FlyCoins(at, whole);
        if (boss)
        {
            // A second, wider ring a moment behind the first and a burst of coins to the label.
            j.rings?.Play(at + new Vector3(0, 0, -rx * 1.05f), new Vector2(rx * p.ringStartScale), new Vector2(rx * p.ringEndScale * p.bossRingScale), Color.FromHex(j.feel.floatingText.coinColor).WithAlpha(p.ringOpacity), p.ringSeconds * 2f);
            j.ui?.FlyCoinSprites(at, j.feel.coins.perPopMax);
            j.BigMoment(j.feel.shake.bossPopUnits, j.feel.hitStop.bossPopSeconds);
        }
    }

    /// <summary>A chest opened at <paramref name="at"/>: shake, hit stop, coins to the label.</summary>
    public static void ChestOpened(Vector3 at)
    {
        var j = Instance;
        if (j is null) return;
        j.BigMoment(j.feel.shake.chestOpenUnits, j.feel.hitStop.chestOpenSeconds);
        j.ui?.FlyCoinSprites(at, j.feel.chest.coinSprites);
    }

    /// <summary>Shakes the world's picture by up to <paramref name="units"/> and stops the game clock for <paramref name="stopSeconds"/>.</summary>
    public void BigMoment(float units, float stopSeconds)
    {
        if (ShakeEnabled && units > shakeAmplitude * Decay())
        {
            shakeAmplitude = units;
            shakeAge = 0f;
            shakeLife = feel.shake.decaySeconds;
            shakePhase = (float)random.NextDouble() * 100f;
        }
        if (stopSeconds > 0) StartHitStop(stopSeconds);
    }

    /// <summary>Whether the stored setting (feel.shake.settingKey) leaves the shake on; it is on unless set to 0.</summary>
    public bool ShakeEnabled => Prefs.GetInt(feel.shake.settingKey, 1) != 0;

    // ------------------------------------------------------------ per frame

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        rings?.Step(dt);
        squashes?.Step(dt);
        flashes?.Step(dt);
        float real = Time.UnscaledDeltaTime;
        StepShake(real);
        StepHitStop(real);
        ui?.Step(dt);
    }

    private float Decay()
    {
        if (shakeLife <= 0) return 0f;
        float k = 1f - Math.Clamp(shakeAge / shakeLife, 0f, 1f);
        return k * k;
    }

    private void StepShake(float real)
    {
        var cam = Scene.MainCamera;
        if (cam is null) return;
        if (shaken is not null && shaken != cam) shaken.RenderOffset = Vector3.Zero;
        shaken = cam;
        if (shakeLife <= 0)
        {
            cam.RenderOffset = Vector3.Zero;
            return;
        }
        shakeAge += real;
        float amp = shakeAmplitude * Decay();
        if (shakeAge >= shakeLife || !ShakeEnabled)
        {
            shakeLife = 0;
            shakeAmplitude = 0;
            cam.RenderOffset = Vector3.Zero;
            return;
        }
        float w = 2f * MathF.PI * feel.shake.frequencyHz * shakeAge;
        cam.RenderOffset = new Vector3(MathF.Sin(w + shakePhase) * amp, MathF.Sin(w * 1.31f + shakePhase * 2.1f) * amp, 0f);
    }

    private void StartHitStop(float seconds)
    {
        if (stopping)
        {
            stopLeft = MathF.Max(stopLeft, seconds);
            return;
        }
        // Only a running clock is held: a pause (time scale 0) stays the pause's.
        if (Time.TimeScale <= 0f) return;
        stoppedScale = Time.TimeScale;
        Time.TimeScale = 0f;
        stopLeft = seconds;
        stopping = true;
    }

    private void StepHitStop(float real)
    {
        if (!stopping) return;
        stopLeft -= real;
        if (stopLeft <= 0f) EndHitStop();
    }

    private void EndHitStop()
    {
        if (!stopping) return;
        stopping = false;
        // Whoever set another scale meanwhile (a pause keeps 0 and restores its own) wins.
        if (Time.TimeScale == 0f) Time.TimeScale = stoppedScale;
    }

    /// <summary>The clock is held by a hit stop now.</summary>
    public bool IsHitStopping => stopping;

    private static (float X, float Y) Radii(Balloon balloon)
    {
        float r = 0.5f;
        foreach (var c in balloon._colliders)
        {
            if (c is CircleCollider2D circle)
            {
                r = circle.Radius;
                break;
            }
        }
        float s = MathF.Abs(balloon.Transform.LossyScale.X);
        float stretch = balloon.Proparties.MyType == BalloonType.Standart ? 1.12f : 1f;
        return (r * s, r * s * stretch);
    }
}
