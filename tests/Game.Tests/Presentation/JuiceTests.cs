/*
 * Drives the effects of big moments on a small scene that Build assembles from the shipped feel
 * table: a camera, a coin pill, a reward card with its counting label, and the Juice object. Tests
 * trigger an effect, step time by hand and read the clock, the camera's drawn offset, the pool
 * counts or the label text. Durations and sizes come from the table, so they follow its tuning.
 * Call Build before using the fields, as it fills them; the particle test loads its own scene
 * instead.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

/// <summary>
/// The juice of the big moments and its pools, on a small scene with the shipped feel table: the hit stop
/// gives the clock back (and never takes a pause's), the shake obeys its stored setting and ends at rest, the
/// pools never hold more than their size, and the win count ends on exactly what the game wrote.
/// </summary>
public sealed class JuiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private Juice juice = null!;
    private Camera camera = null!;
    private UiText earned = null!;
    private FeelTable feel = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The optional action runs ahead of the scene load, which is the moment to store a setting
    /// that the effects should find when they are built.
    /// </summary>
    private void Build(Action? before = null)
    {
        before?.Invoke();
        host.Load(() =>
        {
            feel = Resources.LoadJson<FeelTable>(FeelTable.ResourceName);
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -20);
            camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 40f;
            Scene.Add(cam);
            var canvas = UiBuilder.Canvas("Juice UI", 5).SceneObject;
            var pill = UiBuilder.Element(canvas, "Coins", UiLayout.At(new Vector2(1f, 1f), new Vector2(-200, -80), new Vector2(320, 96))).SceneObject;
            var icon = UiBuilder.Element(pill, "Coin icon", UiLayout.At(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(72, 72))).SceneObject;
            var card = UiBuilder.Element(canvas, "Reward", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 170)));
            earned = UiBuilder.Label(card, "Earned", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 150)), "0 $", GameStyles.Text.Sized(96));
            var count = earned.SceneObject.AddComponent<WinCount>();
            count.label = earned;
            count.card = card.Transform;
            count.feel = feel.win;
            var obj = new SceneObject("Juice");
            juice = Juice.Build(obj, feel, new JuiceUi(canvas, feel, pill, icon));
            Scene.Add(obj);
            Scene.Add(canvas);
        });
        host.Step();
    }

    /// <summary>
    /// The last row is a paused game: a hit stop that ended by setting the scale to 1 would unpause
    /// it.
    /// </summary>
    public static TheoryData<float, float, float> Scales => new()
    {
        // scale before, the hit stop's length, scale after
        { 1f, 0.1f, 1f },
        { 0.5f, 0.1f, 0.5f },
        { 0f, 0.1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_hit_stop_holds_a_running_clock_for_its_length_and_gives_back_the_scale_it_found(float before, float seconds, float after)
    {
        Build();
        host.Engine.TimeScale = before;
        juice.BigMoment(0f, seconds);
        host.Step(0.02f);
        Assert.Equal(0f, host.Engine.TimeScale);
        double held = host.Engine.GameTime;
        host.Frames(3, 0.02f);
        // Four steps of 0.02 make 0.08 seconds, still inside the 0.1 of the stop, and game time
        // stands still. The stop's length therefore has to be counted on a clock that the time
        // scale doesn't touch.
        Assert.Equal(held, host.Engine.GameTime);
        host.Frames(5, 0.02f);
        // Five more steps bring the total to 0.18 seconds, well past the end of the stop.
        Assert.Equal(after, host.Engine.TimeScale);
        Assert.False(juice.IsHitStopping);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_shake_moves_only_the_drawn_picture_follows_its_stored_setting_and_ends_at_rest(int stored, bool shakes)
    {
        Build(() =>
        {
            var key = Resources.LoadJson<FeelTable>(FeelTable.ResourceName).shake.settingKey;
            // -1 stands for nothing stored, and that case expects shaking, so the shake is on by
            // default.
            if (stored >= 0) Prefs.SetInt(key, stored);
        });
        var start = camera.Transform.Position;
        juice.BigMoment(feel.shake.bossPopUnits, 0f);
        // Keeps the largest offset of six frames, because a single frame of a shake may happen to
        // lie near rest.
        float most = 0f;
        for (int i = 0; i < 6; i++)
        {
            host.Step(0.016f);
            // The shake lives in the render offset; the transform is checked in each frame, as
            // moving it would disturb whatever reads the camera's position.
            most = MathF.Max(most, camera.RenderOffset.Length());
            Assert.Equal(start, camera.Transform.Position);
        }
        if (shakes) Assert.InRange(most, 1e-4f, feel.shake.bossPopUnits * 1.5f);
        else Assert.Equal(0f, most);
        host.RunFor(feel.shake.decaySeconds + 0.1f, 0.016f);
        Assert.Equal(Vector3.Zero, camera.RenderOffset);
    }

    [Fact]
    public void The_pools_never_hold_more_than_their_size_and_empty_once_their_effects_have_run()
    {
        Build();
        // Far more effects are requested than the pools can hold, 8000 coins alone, with no frame
        // in between that would let any finish.
        for (int i = 0; i < 200; i++)
        {
            juice.rings!.Play(new Vector3(0, 0, 0), Vector2.One, Vector2.One * 2, Color.White, feel.pop.ringSeconds);
            juice.ui!.FloatAmount(new Vector3(i % 5, 0, 0), i + 1, coin: i % 2 == 0);
            juice.ui.FlyCoins(Vector3.Zero, 40);
        }
        host.Step();
        // The lower bound of 1 matters as well: a pool that refused everything would otherwise
        // pass.
        Assert.InRange(juice.rings!.Live, 1, feel.pop.poolSize);
        Assert.InRange(juice.ui!.LiveTexts, 1, feel.floatingText.poolSize);
        Assert.InRange(juice.ui.LiveCoins, 1, feel.coins.poolSize);
        // Text and coins run side by side, so the longer of the two counts; the coins' spread is
        // added because some set off or land later. The ring time on top only lengthens the wait.
        float longest = MathF.Max(feel.floatingText.seconds, feel.coins.flightSeconds + feel.coins.flightSpreadSeconds) + feel.pop.ringSeconds;
        host.RunFor(longest + 0.2f);
        Assert.Equal(0, juice.rings.Live);
        Assert.Equal(0, juice.ui.LiveTexts);
        Assert.Equal(0, juice.ui.LiveCoins);
    }

    [Fact]
    public void The_win_reward_counts_up_without_running_backwards_and_ends_on_exactly_the_written_text()
    {
        Build();
        earned.Text = "120 $";
        var seen = new List<int>();
        // Covers delay, count and panel pop, so the first reward is finished before the second is
        // written.
        host.RunFor(feel.win.countStartDelaySeconds + feel.win.countSeconds + feel.win.panelPopSeconds + 0.2f);
        // Re-run with sampling: a second reward.
        earned.Text = "300 $";
        for (int i = 0; i < 200 && earned.Text != "300 $" || i == 0; i++)
        {
            host.Step();
            // Takes the number before the space, so "120 $" yields 120. Text that isn't a whole
            // number there would throw and fail the test.
            seen.Add(int.Parse(earned.Text.Split(' ')[0], System.Globalization.CultureInfo.CurrentCulture));
        }
        Assert.Equal("300 $", earned.Text);
        Assert.True(seen.Count > 5, $"counted in {seen.Count} frames");
        // A list equal to its own sorted copy never goes down; repeated values are allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // The loop runs at least once even though the label already reads "300 $", so the first
        // sample shows whether the count really took over the text.
        Assert.True(seen[0] < 300);
    }

    [Fact]
    public void A_compact_reward_is_shown_as_written_at_once()
    {
        Build();
        // "1.50K" is not a plain whole number to count towards, so after a single frame the text
        // must still be untouched.
        earned.Text = "1.50K $";
        host.Step();
        Assert.Equal("1.50K $", earned.Text);
    }

    [Fact]
    public void The_pooled_bursts_stop_at_the_live_particle_cap()
    {
        ParticlePool pool = null!;
        host.Load(() =>
        {
            var obj = new SceneObject("Particle pool");
            pool = obj.AddComponent<ParticlePool>();
            pool.balloonFx = Enumerable.Range(0, 12).Select(i => Effects.Burst(obj, "Pop " + i, Color.White, 20, 5f, 0.2f, 1f)).ToArray();
            pool.standHitFX = Enumerable.Range(0, 4).Select(i => Effects.Burst(obj, "Hit " + i, Color.White, 10, 5f, 0.2f, 1f)).ToArray();
            pool.liveCap = 100;
            Scene.Add(obj);
        });
        host.Step();
        // Each round asks for a burst of 20 and one of 10. On separate emitters, three rounds
        // leave 90 alive, the next balloon burst makes 110, and later ones are refused.
        for (int i = 0; i < 30; i++)
        {
            pool.PlayBaloontHit(new Vector3(i, 0, 0), Color.White);
            pool.PlayStandHit(Vector3.Zero);
        }
        // The cap is checked before each burst, so it is passed by at most one burst.
        Assert.InRange(pool.LivePooled(), 100, 100 + 20);
        host.RunFor(1.2f);
        Assert.Equal(0, pool.LivePooled());
        pool.PlayBaloontHit(Vector3.Zero, Color.White);
        // Once the old particles are gone the cap no longer blocks, and a burst comes out in full.
        Assert.Equal(20, pool.LivePooled());
    }
}
