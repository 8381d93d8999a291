using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A balloon of the field: takes damage from falling weapons, shows it (standard balloons change colour, ice,
/// metal and rock balloons crack in stages), pops, pays and leaves the field's list. The object carries the tag
/// "Balloon", a 2D body and colliders; the first animator and mesh renderer on it or its children show it.
/// </summary>
public sealed class Balloon : Component
{
    /// <summary>The colour property of the balloon's material.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Base material of balloons that stay upright while they simulate.</summary>
    public const string UprightMaterialName = "Balloon";

    /// <summary>Income is multiplied by this on the first two visible levels.</summary>
    private const float EarlyLevelIncomeFactor = 6f;

    /// <summary>Visible levels below this one pay the early income.</summary>
    private const int EarlyLevelLimit = 3;

    /// <summary>How many neighbours a popping standard balloon pushes apart.</summary>
    private const int PushedNeighbours = 5;

    /// <summary>Impulse given to each pushed neighbour, per unit of direction.</summary>
    private const float PushImpulse = 10f;

    /// <summary>Downward velocity change of a weapon's contact, units per second.</summary>
    private const float ForceSpeed = 40f;

    /// <summary>Speed at which the bank's label counts up a coin balloon's coins.</summary>
    private const float CoinCountSpeed = 3f;

    /// <summary>The animation a hit plays on standard and boss balloons.</summary>
    public const string BounceTrigger = "Bounce";

    /// <summary>The renderer slot that shows the crack stage of ice, metal and rock balloons.</summary>
    private const int CrackSlot = 1;

    /// <summary>The kind's settings, shared by every balloon of the kind.</summary>
    public BalloonProparties proparties = new();

    public Animator? _anim;

    public MeshRenderer? _renderer;

    public Collider2D[] _colliders = Array.Empty<Collider2D>();

    public Rigidbody2D? _rb;

    /// <summary>This balloon's overrides of its material ("_Color").</summary>
    public MaterialPropertyBlock propertyBlock = new();

    /// <summary>Current health, never below 0.</summary>
    public float health;

    /// <summary>Set once the balloon pops; a dead balloon takes no more damage.</summary>
    public bool isDead;

    /// <summary>Health per crack stage: start health over the kind's number of crack materials.</summary>
    public float crackStep;

    /// <summary>The colour before the latest colour change; a pop bursts in it.</summary>
    public Color lastColor;

    public float Damage => proparties.Damage;

    public BalloonProparties Proparties => proparties;

    protected override void OnCreate()
    {
        _anim = GetComponentInChildren<Animator>();
        _renderer = GetComponentInChildren<MeshRenderer>();
        _colliders = SceneObject.GetComponents<Collider2D>().ToArray();
        _rb = GetComponent<Rigidbody2D>();
    }

    protected override void OnFirstActivate()
    {
        if (_rb is not null)
        {
            _rb.GravityScale += 2f;
            _rb.Mass += 2f;
        }
        var starts = proparties.StartHealth;
        if (starts is null || starts.Length == 0)
        {
            throw new InvalidOperationException($"balloon '{Name}': proparties.StartHealth is empty; give at least one start health");
        }
        health = starts[Rand.Range(0, starts.Length)];
        propertyBlock = new MaterialPropertyBlock();
        _renderer?.GetPropertyBlock(propertyBlock);
        switch (proparties.MyType)
        {
            case BalloonType.Standart:
                SetColor();
                break;
            case BalloonType.Ice:
            case BalloonType.Metal:
            case BalloonType.Rock:
                var materials = CrackMaterials();
                crackStep = health / materials.Length;
                SetCrack(materials);
                break;
        }
    }

    private Material[] CrackMaterials() => proparties.MyType switch
    {
        BalloonType.Ice => proparties.IceMaterials ?? Array.Empty<Material>(),
        BalloonType.Metal => proparties.MetalMaterials ?? Array.Empty<Material>(),
        BalloonType.Rock => proparties.RockMaterials ?? Array.Empty<Material>(),
        _ => Array.Empty<Material>(),
    };

    // The gradient is read at health over the first start health; a larger drawn health reads above 1,
    // which the gradient clamps.
    private void SetColor()
    {
        lastColor = propertyBlock.GetColor(ColorProperty);
        var grad = proparties._colorGrad ?? new Gradient();
        propertyBlock.SetColor(ColorProperty, grad.Evaluate(health / proparties.StartHealth[0]));
        _renderer?.SetPropertyBlock(propertyBlock);
    }

    // Stage = whole crack steps in the truncated health: at full health the material count (slot 1 shows
    // material 0); below one step slot 1 keeps what it shows.
    private void SetCrack(Material[] materials)
    {
        int stage = (int)((float)(int)health / crackStep);
        if (stage < 1 || _renderer is null) return;
        int index = materials.Length - stage;
        if (index < 0 || index >= materials.Length) return;
        if (_renderer.MaterialCount <= CrackSlot)
        {
            throw new InvalidOperationException($"balloon '{Name}': its renderer has {_renderer.MaterialCount} material slot(s); a {proparties.MyType} balloon shows its cracks in slot {CrackSlot}");
        }
        _renderer.SetSharedMaterial(CrackSlot, materials[index]);
    }

    /// <summary>True while the balloon is still alive after the hit; false when it popped now or was already dead.</summary>
    public bool TakeDamage(float dmg)
    {
        if (isDead) return false;
        health -= MathF.Min(health, dmg);
        ParticlePool.Instance?.PlayStandHit(Transform.Position);
        switch (proparties.MyType)
        {
            case BalloonType.Standart:
                _anim?.SetTrigger(BounceTrigger);
                SetColor();
                break;
            case BalloonType.Ice:
            case BalloonType.Metal:
            case BalloonType.Rock:
                SetCrack(CrackMaterials());
                break;
            case BalloonType.Boss:
                _anim?.SetTrigger(BounceTrigger);
                break;
        }
        if (health <= 0)
        {
            Death(true);
            return false;
        }
        Juice.BalloonHit(this);
        GameSounds.Hit();
        return true;
    }

    /// <summary>A weapon's contact: the balloon's velocity drops by 40 units per second.</summary>
    public void Force() => _rb?.AddImpulse(new Vector2(0f, -ForceSpeed * _rb.Mass));

    /// <summary>Pops the balloon: leaves the field, pays (when <paramref name="income"/>), plays its kind's effect, is destroyed.</summary>
    public void Death(bool income)
    {
        isDead = true;
        BalloonSpawner.Instance?.RemoveBalloon(this);
        float paid = 0f;
        if (income)
        {
            float amount = proparties.Income;
            if (LevelManager.Instance is { } levels && levels.VisualCurrentLevel < EarlyLevelLimit) amount *= EarlyLevelIncomeFactor;
            GameManager.Instance?.AddIncome(amount);
            paid = amount;
        }
        VibrationManager.PlayLowVibration();
        GameSounds.Pop(proparties.MyType);
        var pos = Transform.Position;
        bool coin = proparties.MyType == BalloonType.Coin;
        Juice.BalloonPopped(this, PopColor(income), coin ? (int)proparties.Income : paid, coin);
        var fx = ParticlePool.Instance;
        switch (proparties.MyType)
        {
            case BalloonType.Standart:
                fx?.PlayBaloontHit(pos, income ? lastColor : CurrentColor());
                PushNeighbours(pos);
                break;
            case BalloonType.Ice:
                fx?.PlayIceHit(pos);
                break;
            case BalloonType.Metal:
                fx?.PlayMetalHit(pos);
                break;
            case BalloonType.Rock:
                fx?.PlayRockHit(pos);
                break;
            case BalloonType.Coin:
                // Paid whether or not the run earns income: clearing the field still pays coin balloons.
                Bank.Instance?.AddCoins((int)proparties.Income, CoinCountSpeed);
                break;
            case BalloonType.Boss:
                if (proparties.BossType == BossType.Green) fx?.PlayGreenBosshFx(pos);
                else fx?.PlayBlueBosshFx(pos);
                break;
        }
        SceneObject.Destroy();
    }

    private void PushNeighbours(Vector3 pos)
    {
        var spawner = BalloonSpawner.Instance;
        if (spawner is null) return;
        var near = spawner.Neighbours;
        spawner.GetClosestBalloons(pos, PushedNeighbours, near);
        foreach (var other in near)
        {
            var d = other.Transform.Position - pos;
            float len = d.Length();
            d = len <= 0.00001f ? Vector3.Zero : d / len;
            other.AddImpulse(new Vector2(d.X * PushImpulse, d.Y * PushImpulse));
        }
    }

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector2 impulse) => _rb?.AddImpulse(impulse);

    /// <summary>Frozen: out of the simulation, kinematic with position and rotation locked.</summary>
    public void EnableOptimize()
    {
        if (_rb is null) return;
        _rb.BodyType = RigidbodyType2D.Kinematic;
        _rb.Constraints = RigidbodyConstraints2D.FreezeAll;
    }

    /// <summary>Simulated again; balloons whose base material is "Balloon" stay upright, all others may turn.</summary>
    public void DisableOptimize()
    {
        if (_rb is null) return;
        _rb.BodyType = RigidbodyType2D.Dynamic;
        _rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        if (BaseMaterialName() != UprightMaterialName) _rb.Constraints = RigidbodyConstraints2D.None;
    }

    private Color CurrentColor() => propertyBlock.GetColor(ColorProperty);

    // A standard balloon bursts in the colour it showed before the last hit; the others in their shell's.
    private Color PopColor(bool income) => proparties.MyType == BalloonType.Standart
        ? (income ? lastColor : CurrentColor())
        : _renderer?.GetSharedMaterial(0)?.Color ?? Color.White;

    private string? BaseMaterialName() => _renderer?.GetSharedMaterial(0)?.Name;
}
