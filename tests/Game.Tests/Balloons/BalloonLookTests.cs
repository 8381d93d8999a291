/*
 * Checks what a balloon shows as it loses health: crack materials in renderer slot 1 for ice,
 * metal and rock, a gradient colour in the property block for standard ones, and the bounce
 * trigger. It also covers how the first material decides whether a simulated balloon may rotate.
 * Crackable and Standard build a world with one prepared balloon. The look is added to the
 * template before the scene loads, so the balloon finds its renderer and animator when it starts.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class BalloonLookTests
{
    /// <summary>
    /// The two ends differ in red and blue alone, so a blend can be read from those channels: three
    /// quarters full gives red 0.25 and blue 0.75.
    /// </summary>
    private static readonly Color Empty = new(1, 0, 0, 1);
    private static readonly Color Full = new(0, 0, 1, 1);

    /// <summary>
    /// Builds a world with one balloon of the given kind and as many crack materials as there are
    /// stages. Slot 1 starts out as "authored", so reading "crack0" there proves that the balloon
    /// replaced it at start. The materials go into the list that belongs to the kind; another kind
    /// would get none.
    /// </summary>
    private static BalloonWorld Crackable(BalloonType type, float startHealth, int stages)
    {
        return BalloonWorld.Create(f =>
        {
            var b = BalloonWorld.AddBalloon(f, Vector3.Zero, type, health: new[] { startHealth });
            var mats = Enumerable.Range(0, stages).Select(i => new Material(Shader.Standard, "crack" + i)).ToArray();
            switch (type)
            {
                case BalloonType.Ice: b.proparties.IceMaterials = mats; break;
                case BalloonType.Metal: b.proparties.MetalMaterials = mats; break;
                case BalloonType.Rock: b.proparties.RockMaterials = mats; break;
            }
            BalloonWorld.AddLook(b, "Rock", "authored");
        });
    }

    private static string Slot1(Balloon b) => b._renderer!.GetSharedMaterial(1)!.Name;

    [Theory]
    // health after the hits, the material slot 1 shows
    [InlineData(9f, "crack0")]
    [InlineData(8.5f, "crack1")]
    [InlineData(6.5f, "crack1")]
    [InlineData(6f, "crack1")]
    [InlineData(5.9f, "crack2")]
    [InlineData(3f, "crack2")]
    [InlineData(2.9f, "crack2")]
    [InlineData(0.5f, "crack2")]
    public void An_ice_balloon_of_health_9_with_three_stages_cracks_by_whole_steps_of_the_truncated_health(float left, string shown)
    {
        // Health 9 over three stages makes a step of 3. In the rows, whole health 8 down to 6
        // shows crack1 and 5 or less shows crack2. Health 2.9 has gone through three steps, but
        // there is no fourth material, so the last one stays.
        using var world = Crackable(BalloonType.Ice, 9f, 3);
        var b = world.Balloons[0];
        Assert.Equal(3f, b.crackStep);
        Assert.Equal("crack0", Slot1(b));
        // Damage in small hits, so every stage on the way is passed through.
        while (b.health - left > 0.5f) b.TakeDamage(0.5f);
        // The last hit lands on the wanted health: for 5.9 the loop stops at 6 and this takes the
        // remaining 0.1. The row for 9 takes no hit at all.
        if (b.health > left) b.TakeDamage(b.health - left);
        Assert.Equal(left, b.health, 4);
        Assert.Equal(shown, Slot1(b));
        Assert.Equal("Rock", b._renderer!.GetSharedMaterial(0)!.Name);
    }

    [Theory]
    [InlineData(BalloonType.Metal)]
    [InlineData(BalloonType.Rock)]
    public void Metal_and_rock_balloons_crack_from_their_own_materials(BalloonType type)
    {
        // Two stages on health 4 make a step of 2, and the first hit, down to 3, already moves on
        // to the second material.
        using var world = Crackable(type, 4f, 2);
        var b = world.Balloons[0];
        Assert.Equal("crack0", Slot1(b));
        b.TakeDamage(1f);
        Assert.Equal("crack1", Slot1(b));
    }

    [Fact]
    public void A_crackable_balloon_with_a_single_material_slot_is_reported_by_name()
    {
        // The look below has one slot, leaving no slot 1 for the cracks. The failure arrives in
        // the host's error list, so Create still returns a world.
        using var world = BalloonWorld.Create(f =>
        {
            var b = BalloonWorld.AddBalloon(f, Vector3.Zero, BalloonType.Ice, health: new[] { 4f }, name: "OneSlot");
            b.proparties.IceMaterials = new[] { new Material(Shader.Standard, "a"), new Material(Shader.Standard, "b") };
            BalloonWorld.AddLook(b, "Ice");
        });
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("OneSlot") && e.Message.Contains("slot"));
    }

    /// <summary>
    /// Builds a world with one standard balloon whose gradient runs from Empty at no health to Full
    /// at full health. The extra step runs last, when the renderer already exists, so it can
    /// prepare it before the scene loads.
    /// </summary>
    private static BalloonWorld Standard(float[] starts, Action<Balloon>? more = null) => BalloonWorld.Create(f =>
    {
        var b = BalloonWorld.AddBalloon(f, Vector3.Zero, health: starts);
        b.proparties._colorGrad = Gradient.Between(Empty, Full);
        BalloonWorld.AddLook(b, "Balloon");
        more?.Invoke(b);
    });

    [Fact]
    public void A_standard_balloon_shows_the_gradient_at_health_over_the_first_start_health_through_its_property_block()
    {
        using var world = Standard(new[] { 4f });
        var b = world.Balloons[0];
        var block = new MaterialPropertyBlock();
        b._renderer!.GetPropertyBlock(block);
        Assert.Equal(Full, block.GetColor("_Color"));
        b.TakeDamage(1f);
        b._renderer.GetPropertyBlock(block);
        // One hit of 1 leaves 3 of 4, hence 0.75 along the gradient.
        var expected = Color.Lerp(Empty, Full, 0.75f);
        Assert.Equal(expected.R, block.GetColor("_Color").R, 4);
        Assert.Equal(expected.B, block.GetColor("_Color").B, 4);
        // The colour before the hit is kept for the burst.
        Assert.Equal(Full, b.lastColor);
        // A single entry shows that the hit triggers the bounce and that setting the first colour
        // does not.
        Assert.Equal(new[] { "Bounce" }, b._anim!.TriggerLog);
    }

    [Fact]
    public void A_standard_balloon_keeps_other_values_of_its_renderers_block()
    {
        // The value is set before the balloon first writes its colour, so it survives only if the
        // balloon adds to the existing block instead of replacing it.
        using var world = Standard(new[] { 2f }, b =>
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat("_Glow", 0.7f);
            b.GetComponentInChildren<MeshRenderer>()!.SetPropertyBlock(block);
        });
        var read = new MaterialPropertyBlock();
        world.Balloons[0]._renderer!.GetPropertyBlock(read);
        Assert.Equal(0.7f, read.GetFloat("_Glow"));
        Assert.True(read.HasColor("_Color"));
    }

    [Fact]
    public void A_boss_balloon_bounces_on_a_hit_and_crackable_ones_do_not()
    {
        using var world = BalloonWorld.Create(f =>
        {
            var boss = BalloonWorld.AddBalloon(f, Vector3.Zero, BalloonType.Boss, health: new[] { 5f }, name: "boss");
            BalloonWorld.AddLook(boss, "Boss");
            var coin = BalloonWorld.AddBalloon(f, new Vector3(3, 0, 0), BalloonType.Coin, health: new[] { 5f }, name: "coin");
            BalloonWorld.AddLook(coin, "Coin");
        });
        // Health 5 lets both balloons survive. A pop here would take a balloon out of the list
        // during the loop.
        foreach (var b in world.Balloons) b.TakeDamage(1f);
        Assert.Equal(new[] { "Bounce" }, world.Balloons[0]._anim!.TriggerLog);
        Assert.Empty(world.Balloons[1]._anim!.TriggerLog);
    }

    [Theory]
    [InlineData("Balloon", RigidbodyConstraints2D.FreezeRotation)]
    [InlineData("Rock", RigidbodyConstraints2D.None)]
    public void Simulated_balloons_stay_upright_only_on_the_Balloon_material(string material, RigidbodyConstraints2D expected)
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddLook(BalloonWorld.AddBalloon(f, Vector3.Zero, body: true), material, "slot1"));
        var b = world.Balloons[0];
        // Freezing first locks all constraints, so what is read afterwards was set by
        // DisableOptimize and is not left over from the template.
        b.EnableOptimize();
        b.DisableOptimize();
        Assert.Equal(RigidbodyType2D.Dynamic, b._rb!.BodyType);
        Assert.Equal(expected, b._rb.Constraints);
    }
}
