/*
 * Drives UiButton with simulated pointer input and checks clicks, tint and who gets each press. A
 * Fixture builds a canvas with a panel near the top and a button in the middle, and puts a
 * counting picker in place of PointerPicking. A ClickCounter called by the button's event counts
 * clicks, while the picker counts the presses and releases that the UI did not take. The tests
 * move, press and release through the host and then compare these counts.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Ui;

public sealed class UiButtonTests
{
    /// <summary>Counts the clicks it receives through scene-event wiring.</summary>
    public sealed class ClickCounter : Component
    {
        public int Clicks;
        public int LastArgument;

        public void Count() => Clicks++;

        /// <summary>
        /// Keeps the argument as well, to show that the value stored with the wiring arrives, such
        /// as the 7 in the overlap test.
        /// </summary>
        public void CountWith(int n)
        {
            Clicks++;
            LastArgument = n;
        }
    }

    /// <summary>
    /// Stands in for the colliders' picker, with one collider filling the screen behind the UI: a press reaches
    /// it unless the UI has it, and the release of a press it got always reaches it.
    /// </summary>
    private sealed class ColliderPicker : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Pointer;

        public int Downs;
        public int Ups;
        /// <summary>
        /// True from a counted press until its release, so a release counts only when its press
        /// did.
        /// </summary>
        private bool holding;

        public void Run(Engine engine)
        {
            var p = engine.Pointer;
            if (p.Pressed && !p.OverUi && !p.ConsumedByUi)
            {
                Downs++;
                holding = true;
            }
            // OverUi is not asked here, so a press that began beside the button still ends here
            // when it is released over the button. That is the second row of the click theory,
            // with one down and one up.
            if (p.Released && holding && !p.ConsumedByUi)
            {
                Ups++;
                holding = false;
            }
        }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ColliderPicker Picker = new();
        public UiButton Button = null!;
        public UiImage Image = null!;
        public ClickCounter Counter = null!;
        public UiImage Panel = null!;

        public Fixture()
        {
            // The swap comes before the scene is loaded and the first Step, so the picker is in
            // place for the tests' pointer input.
            Host.Engine.Systems.Replace<PointerPicking>(Picker);
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            Counter = root.AddComponent<ClickCounter>();

            var panelObj = new SceneObject("panel");
            // Anchored at nine tenths of the height and 200 units high, the panel covers pixels
            // 814..914 vertically, clear of the button.
            panelObj.AddComponent<UiRect>().Anchor(new Vector2(0.5f, 0.9f)).SizeDelta = new Vector2(400, 200);
            Panel = panelObj.AddComponent<UiImage>();
            panelObj.Transform.SetParent(root.Transform, false);

            var buttonObj = new SceneObject("button");
            // 400 × 200 units in the middle of the canvas: pixels 170..370 × 430..530 at 540 × 960.
            buttonObj.AddComponent<UiRect>().SizeDelta = new Vector2(400, 200);
            Image = buttonObj.AddComponent<UiImage>();
            Button = buttonObj.AddComponent<UiButton>();
            Button.OnClick.Add(Counter, nameof(ClickCounter.Count));
            buttonObj.Transform.SetParent(root.Transform, false);
            Host.Load(() => Scene.Add(root));
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Click_on_a_button_runs_its_event_and_nothing_reaches_the_collider_behind()
    {
        using var f = new Fixture();
        int listened = 0;
        f.Button.OnClick.AddListener(() => listened++);

        f.Host.Click(f.Button);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Equal(1, listened);
        Assert.Equal(0, f.Picker.Downs);
        Assert.Equal(0, f.Picker.Ups);

        // Beside the button the press belongs to the colliders.
        f.Host.TapScreen(new Vector2(20, 20));
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Equal(1, f.Picker.Downs);
        Assert.Equal(1, f.Picker.Ups);
    }

    /// <summary>
    /// The third row stays one pixel inside the button's area of 170..370 × 430..530, at (171, 431)
    /// and (369, 529).
    /// </summary>
    [Theory]
    // Press on the button, release elsewhere: no click, and the release is still the UI's.
    [InlineData(270, 480, 20, 20, 0, 0, 0)]
    // Press elsewhere, release over the button: no click; the collider that got the press gets its release.
    [InlineData(20, 20, 270, 480, 0, 1, 1)]
    // Press at one edge of the button, release at the other: a click.
    [InlineData(171, 431, 369, 529, 1, 0, 0)]
    public void A_click_needs_press_and_release_over_the_same_button(float downX, float downY, float upX, float upY, int clicks, int colliderDowns, int colliderUps)
    {
        using var f = new Fixture();
        f.Host.MoveScreen(new Vector2(downX, downY));
        f.Host.Press();
        f.Host.MoveScreen(new Vector2(upX, upY));
        f.Host.Step();
        f.Host.Release();
        Assert.Equal(clicks, f.Counter.Clicks);
        Assert.Equal(colliderDowns, f.Picker.Downs);
        Assert.Equal(colliderUps, f.Picker.Ups);
    }

    [Fact]
    public void Hover_and_press_tint_the_image_and_a_disabled_button_blocks_without_clicking()
    {
        using var f = new Fixture();
        // Pure red makes the tint readable: red is 1, so the drawn red is the tint's own, and
        // green is 0, so it stays 0 when the tint multiplies the colour.
        f.Image.Color = new Color(1, 0, 0);
        f.Host.MoveScreen(new Vector2(270, 480));
        f.Host.Step();
        Assert.True(f.Button.IsHovered);
        Assert.True(f.Host.Engine.Pointer.OverUi);
        Assert.Equal(f.Button.HighlightedColor.R, f.Image.DrawColor.R, 4);

        f.Host.Press();
        Assert.True(f.Button.IsPressed);
        Assert.Equal(f.Button.PressedColor.R, f.Image.DrawColor.R, 4);
        Assert.Equal(0, f.Image.DrawColor.G);
        f.Host.Release();

        f.Host.MoveScreen(new Vector2(20, 20));
        f.Host.Step();
        Assert.False(f.Button.IsHovered);
        Assert.False(f.Host.Engine.Pointer.OverUi);
        Assert.Equal(new Color(1, 0, 0), f.Image.DrawColor);

        f.Button.Interactable = false;
        // The count is already 1 from the press and release above and has to stay 1. Downs staying
        // 0 shows that the disabled button still keeps the press from the colliders.
        f.Host.Click(f.Button);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Equal(0, f.Picker.Downs);
        Assert.Equal(f.Button.DisabledColor.A, f.Image.DrawColor.A, 4);
    }

    [Fact]
    public void Hidden_buttons_and_see_through_images_let_the_pointer_pass_and_blocking_panels_stop_it()
    {
        using var f = new Fixture();
        f.Button.SceneObject.SetActive(false);
        f.Host.TapScreen(new Vector2(270, 480));
        Assert.Equal(0, f.Counter.Clicks);
        Assert.Equal(1, f.Picker.Downs);

        var panelCentre = f.Panel.Rect!.ScreenRect.Center;
        // The panel has an image but BlocksPointer was not set, so this tap goes through and takes
        // Downs from 1 to 2.
        f.Host.TapScreen(panelCentre);
        Assert.Equal(2, f.Picker.Downs);

        f.Panel.BlocksPointer = true;
        f.Host.TapScreen(panelCentre);
        Assert.Equal(2, f.Picker.Downs);
        Assert.Equal(2, f.Picker.Ups);
    }

    [Fact]
    public void The_topmost_of_overlapping_buttons_takes_the_click_and_copies_click_their_own_targets()
    {
        using var f = new Fixture();
        // A later sibling draws on top; a canvas with a higher sort order is above both.
        var topObj = new SceneObject("top");
        // This button is centred too, so it lies wholly inside the 400 × 200 one and a click at
        // its middle is over both.
        topObj.AddComponent<UiRect>().SizeDelta = new Vector2(100, 100);
        topObj.AddComponent<UiImage>();
        var top = topObj.AddComponent<UiButton>();
        top.OnClick.Add(f.Counter, nameof(ClickCounter.CountWith), 7);
        Scene.Add(topObj, f.Button.Transform.Parent);

        f.Host.Click(top);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Equal(7, f.Counter.LastArgument);
        Assert.Equal(0, f.Button.ClickCount);

        var overlayRoot = new SceneObject("Overlay");
        overlayRoot.AddComponent<Canvas>().SortOrder = 5;
        var overlayCounter = overlayRoot.AddComponent<ClickCounter>();
        var coverObj = new SceneObject("cover");
        coverObj.AddComponent<UiRect>().Stretch();
        coverObj.AddComponent<UiImage>();
        coverObj.AddComponent<UiButton>().OnClick.Add(overlayCounter, nameof(ClickCounter.Count));
        coverObj.Transform.SetParent(overlayRoot.Transform, false);
        // overlayRoot itself is not added to the scene; the copy made here is what covers the
        // screen. The click aimed at top then lands on the copy's cover, and its event must call
        // the copy's own counter, leaving overlayCounter at 0 and the fixture's counter at 1.
        var copy = SceneObject.Instantiate(overlayRoot);
        f.Host.Click(top);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, overlayCounter.Clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_game_goes_on()
    {
        using var f = new Fixture();
        f.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The counter was wired in the fixture, ahead of the throwing listener, and counts 1 here.
        // The exception must end in the host's error list and not in the test, and the second
        // click must still count.
        f.Host.Click(f.Button);
        Assert.Equal(1, f.Counter.Clicks);
        Assert.Contains(f.Host.Errors, e => e.Message.Contains("click") && e.Message.Contains("boom"));
        f.Host.Click(f.Button);
        Assert.Equal(2, f.Counter.Clicks);
    }
}
