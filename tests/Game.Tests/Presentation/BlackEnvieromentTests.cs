/*
 * Checks the spotlight overlay on a small hand-built scene: a camera, a canvas with a full-screen
 * shade and a spot image, and a world target carrying LightChange. The tests call Show and Hide on
 * the target, step the host by fixed frames and read the shade's alpha, the spot's size and
 * position, and whether each graphic is in the drawn UI. The constructor builds all this anew for
 * each test, so the hide counter starts at zero.
 */
using System.Numerics;
using Popforge.Game.NerlDarkest;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

public sealed class BlackEnvieromentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private BlackEnvieroment overlay = null!;
    private UiImage background = null!;
    private UiRect spot = null!;
    private LightChange light = null!;
    private Camera camera = null!;
    /// <summary>
    /// Counts firings of the target's hide event, so a test can tell one firing from none or from a
    /// repeat.
    /// </summary>
    private int hidden;

    public BlackEnvieromentTests()
    {
        host.Load(() =>
        {
            var camObj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            camObj.Transform.Position = new Vector3(0, 0, -20);
            camera = camObj.AddComponent<Camera>();
            Scene.Add(camObj);

            var canvasObj = new SceneObject("Overlay");
            canvasObj.AddComponent<Canvas>();
            overlay = canvasObj.AddComponent<BlackEnvieroment>();
            overlay.darkest = 0.6f;
            var bg = new SceneObject("Background");
            bg.Transform.SetParent(canvasObj.Transform);
            bg.AddComponent<UiRect>().Stretch();
            background = bg.AddComponent<UiImage>();
            background.Color = new Color(0, 0, 0, 0);
            var mask = new SceneObject("Spot");
            mask.Transform.SetParent(canvasObj.Transform);
            spot = mask.AddComponent<UiRect>().Anchor(Vector2.Zero);
            spot.SizeDelta = Vector2.Zero;
            var maskImage = mask.AddComponent<UiImage>();
            overlay.background = background;
            overlay.mask = maskImage;
            Scene.Add(canvasObj);

            var target = new SceneObject("Target");
            target.Transform.Position = new Vector3(2, 3, 0);
            light = target.AddComponent<LightChange>();
            light.size = 300;
            light.hideEvent.AddListener(() => hidden++);
            Scene.Add(target);
        });
        // One frame runs before any test acts, so the components have started when Show or Hide is
        // called.
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Show_darkens_and_opens_the_spot_in_about_a_third_of_a_second()
    {
        light.Show();
        // Show sets the target at once but leaves the alpha alone; the darkening only begins with
        // the next frame.
        Assert.Equal(0f, background.Color.A);
        Assert.Same(light.Transform, overlay.look);
        host.Frames(10, 1f / 60f);
        // Progress is 10 frames × 3 × 1/60 = 0.5, so the alpha is half of 0.6 and the spot is half
        // of 300.
        Assert.Equal(0.6f * 0.5f, background.Color.A, 4);
        Assert.Equal(150f, spot.SizeDelta.X, 3);
        Assert.Equal(spot.SizeDelta.X, spot.SizeDelta.Y);
        host.Frames(15, 1f / 60f);
        // The fade may stop one frame short of its end: at progress 0.95 the alpha is 0.57 and the
        // spot 285, which both bounds still admit.
        Assert.True(background.Color.A > 0.55f && background.Color.A <= 0.6f);
        Assert.True(spot.SizeDelta.X > 280f && spot.SizeDelta.X <= 300f);
        Assert.Equal(0f, background.Color.R);
    }

    [Fact]
    public void The_spot_follows_its_target_through_the_camera_divided_by_the_canvas_scale()
    {
        light.Show();
        host.Step();
        // The camera answers in screen pixels while the anchored position is in canvas units,
        // hence the division.
        float scale = overlay._scaleFactor;
        var screen = camera.WorldToScreenPoint(light.Transform.Position);
        Assert.Equal(screen.X / scale, spot.AnchoredPosition.X, 3);
        Assert.Equal(screen.Y / scale, spot.AnchoredPosition.Y, 3);
        light.Transform.Position = new Vector3(-4, -1, 0);
        host.Step();
        screen = camera.WorldToScreenPoint(light.Transform.Position);
        Assert.Equal(screen.X / scale, spot.AnchoredPosition.X, 3);
        // A destroyed target stops the tracking; the spot stays where it was.
        var last = spot.AnchoredPosition;
        light.SceneObject.Destroy();
        host.Frames(3);
        Assert.Equal(last, spot.AnchoredPosition);
    }

    [Fact]
    public void Show_then_Hide_at_once_fire_the_hide_event_when_the_fade_out_ends_with_the_target_cleared()
    {
        light.Show();
        light.Hide();
        // Hide must not fire the event itself; listeners wait for the end of the fade.
        Assert.Equal(0, hidden);
        int frames = 0;
        // The frame limit turns an event that never fires into a failed assertion instead of an
        // endless loop.
        while (hidden == 0 && frames < 100)
        {
            host.Step(1f / 60f);
            frames++;
        }
        Assert.Equal(1, hidden);
        // Progress grows by 3 × 1/60 a frame: the fade is over on the twentieth frame.
        Assert.InRange(frames, 19, 21);
        Assert.Null(overlay.look);
        // Thirty more frames outlast another whole fade, which would expose a second firing.
        host.Frames(30);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Hide_without_Show_runs_from_the_fixed_start_values_and_still_fires()
    {
        light.Hide();
        // Nothing was darkened before, yet the fade out starts at full darkness and full spot
        // size, not at the current values.
        Assert.Equal(0.6f, background.Color.A, 4);
        Assert.Equal(300f, spot.SizeDelta.X, 3);
        host.Frames(25);
        Assert.Equal(1, hidden);
        Assert.True(background.Color.A < 0.05f);
        Assert.True(spot.SizeDelta.X < 20f);
    }

    [Fact]
    public void At_time_scale_0_no_fade_advances_and_the_hide_event_waits()
    {
        light.Hide();
        // The fades run on scaled time, so sixty frames at scale 0 must neither move the alpha nor
        // bring the event closer.
        Time.TimeScale = 0f;
        host.Frames(60);
        Assert.Equal(0, hidden);
        Assert.Equal(0.6f, background.Color.A, 4);
        Time.TimeScale = 1f;
        host.Frames(25);
        Assert.Equal(1, hidden);
    }

    /// <summary>
    /// Asks the collected UI tree, because a nearly clear graphic has a small alpha above zero and
    /// its colour can't tell whether it is drawn.
    /// </summary>
    private bool Drawn(UiGraphic graphic) => UiTree.Collect(host.Engine).Any(e => e.Component == graphic);

    [Fact]
    public void Once_the_fade_to_clear_has_ended_neither_the_shade_nor_the_spot_is_drawn()
    {
        light.Show();
        host.Frames(25);
        Assert.True(Drawn(background));
        Assert.True(Drawn(overlay.mask!));
        light.Hide();
        host.Frames(25);
        Assert.Equal(1, hidden);
        // The fade's own values stay as they always were: its last frame stops short of the end value.
        Assert.InRange(background.Color.A, 0.001f, 0.05f);
        Assert.InRange(spot.SizeDelta.X, 0.1f, 20f);
        Assert.False(Drawn(background));
        Assert.False(Drawn(overlay.mask!));

        // The next spotlight shows both again from its first frame.
        light.Show();
        Assert.True(Drawn(background));
        Assert.True(Drawn(overlay.mask!));
    }

    [Fact]
    public void A_darkening_started_while_a_fade_to_clear_runs_keeps_the_shade_drawn_when_that_fade_ends()
    {
        light.Show();
        host.Frames(25);
        light.Hide();
        // Five of about twenty fade-out frames have run when Show comes again. The thirty frames
        // that follow pass the moment the old fade would have ended, so its cleanup would show up
        // here if it still hid the images.
        host.Frames(5);
        light.Show();
        host.Frames(30);
        Assert.True(Drawn(background));
        Assert.True(Drawn(overlay.mask!));
        Assert.True(background.Color.A > 0.55f);
    }
}
