/*
 * Measures the tutorial's picture in the fully built game scene, in screen pixels. Start stores a
 * tutorial step, builds the scene and lets it run half a second; the helpers then turn UI elements
 * and the holders' colliders into rectangles that the tests compare. The drag pointer and the
 * shaking button move, so their tests sample them frame by frame instead of once.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

/// <summary>
/// The tutorial's picture in the real scene, measured on the screen: every hint draws above the spotlight's
/// shade, no hint covers the holders or the buttons, each pointer sits beside its hint with its tip just over
/// its button, and DROP! is grey (and shakes when pressed) exactly while it cannot start a run.
/// </summary>
public sealed class TutorialLayoutTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the random parts of the scene repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 2);

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The step has to be in the settings before the scene is built, because the tutorial takes its
    /// step from there at start-up.
    /// </summary>
    private void Start(int step)
    {
        host.Engine.Prefs.SetInt(Tutorial.TutorIndexKey, step);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(0.5f);
    }

    private static Rect ScreenOf(SceneObject obj) => obj.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// First throws when no button has this name, so a renamed button fails the test instead of
    /// being skipped.
    /// </summary>
    private static Rect Button(string name) => ScreenOf(Scene.FindObjectsOfType<UiButton>().First(b => b.SceneObject.Name == name).SceneObject);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with a
    /// from 0 to 10 and b from 10 to 20 on X, b.X &lt; a.XMax is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Each holder's touch area (its collider) on the screen, pixels from the lower left.</summary>
    private static List<Rect> HolderAreas()
    {
        var camera = Camera.Main!;
        var areas = new List<Rect>();
        // The areas keep the order of weaponsArray, and the merge test relies on this when it
        // takes areas[0] and areas[1] as the first two holders.
        foreach (var holder in MergeZones.Instance.weaponsArray)
        {
            // The size is used as world units centred on the holder's position; a scale or a
            // collider offset does not enter the result.
            var size = holder.GetComponent<BoxCollider2D>()!.Size;
            var p = holder.Transform.Position;
            var a = camera.WorldToScreenPoint(p - new Vector3(size.X / 2, size.Y / 2, 0));
            var b = camera.WorldToScreenPoint(p + new Vector3(size.X / 2, size.Y / 2, 0));
            // Taking the minimum and maximum of both projected corners gives a proper rectangle
            // whichever corner lands lower or further left.
            areas.Add(Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
        }
        return areas;
    }

    /// <summary>
    /// A null button means the step has no child named "Pointer". Step 2 has a "Drag pointer"
    /// instead, which the glide tests cover.
    /// </summary>
    public static TheoryData<int, string?> Steps() => new()
    {
        { 0, "Drop button" },
        { 1, "Buy button" },
        { 2, null },
        { 3, "Drop button" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_hint_sits_above_the_shade_clear_of_the_holders_and_buttons_with_its_pointer_beside_it(int step, string? button)
    {
        Start(step);
        var tutorial = Tutorial.Instance!;
        var part = tutorial._parts[step];
        Assert.True(part.ActiveInHierarchy);
        var spotlight = Scene.FindObjectsOfType<Canvas>().First(c => c.SceneObject.Name == "Spotlight");
        var box = part.Transform.Children.First(c => c.SceneObject.Name == "Box").SceneObject;
        // The comparison is strict, so a hint whose canvas has the same sort order as the shade
        // fails.
        Assert.True(box.GetComponent<UiRect>()!.Canvas!.SortOrder > spotlight.SortOrder, "the hint draws above the spotlight's shade");

        var hint = ScreenOf(box);
        foreach (var area in HolderAreas()) Assert.False(Overlap(hint, area), $"step {step}'s hint {hint} covers a holder at {area}");
        foreach (var name in new[] { "Buy button", "Drop button" }) Assert.False(Overlap(hint, Button(name)), $"step {step}'s hint covers {name}");

        // The name must match exactly, so step 2's "Drag pointer" is not found here and the result
        // is null, as its row expects.
        var pointer = part.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "Pointer")?.SceneObject;
        if (button is null)
        {
            Assert.Null(pointer);
            return;
        }
        Assert.NotNull(pointer);
        var arrow = ScreenOf(pointer!);
        var target = Button(button);
        Assert.False(Overlap(arrow, hint), "the pointer stands beside the text, not over it");
        // The arrow's centre has to lie within the button's width; the arrow itself may be wider.
        Assert.InRange(arrow.Center.X, target.X, target.XMax);
        // The tip (the pointer's lower edge) comes down to within a few pixels of the button's top.
        Assert.InRange(arrow.Y - target.YMax, -12f, 12f);
    }

    /// <summary>
    /// The weapon at holder 1 is the new one and the weapon at holder 0 its equal, so the glide
    /// must run from index 1 to index 0.
    /// </summary>
    [Fact]
    public void The_merge_steps_pointer_glides_from_the_new_weapon_to_the_equal_one()
    {
        Start(2);
        var part = Tutorial.Instance!._parts[2];
        var pointer = part.Transform.Children.First(c => c.SceneObject.Name == "Drag pointer").SceneObject;
        var hint = part.Transform.Children.First(c => c.SceneObject.Name == "Box").SceneObject;
        var drag = pointer.GetComponent<TutorialDragHint>()!;
        var camera = Camera.Main!;
        var holders = MergeZones.Instance.weaponsArray;
        float scale = pointer.GetComponent<UiRect>()!.Canvas!.ScaleFactor;
        // The anchored position is in canvas units, and the canvas scale turns it into pixels. It
        // compares with WorldToScreenPoint only while the pointer is anchored to the screen's
        // lower left corner.
        Vector2 Tip() => pointer.GetComponent<UiRect>()!.AnchoredPosition * scale;
        Vector2 Over(Weapons h)
        {
            // The pointer aims _above world units over the holder's centre, so the offset is added
            // before projecting.
            var s = camera.WorldToScreenPoint(h.Transform.Position + new Vector3(0, drag._above, 0));
            return new Vector2(s.X, s.Y);
        }

        var seen = new List<(float Progress, Vector2 Tip)>();
        // The 120 frames must catch the glide near both ends: First below throws if no sample has
        // a progress under 0.05 or over 0.95.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add((drag.Progress, Tip()));
            Assert.False(Overlap(ScreenOf(pointer), ScreenOf(hint)), "the pointer never crosses the hint's text");
        }
        var start = seen.First(s => s.Progress < 0.05f).Tip;
        var end = seen.First(s => s.Progress > 0.95f).Tip;
        Assert.True(Vector2.Distance(start, Over(holders[1])) < 15f, $"the glide starts at {start}, not over the new weapon at {Over(holders[1])}");
        Assert.True(Vector2.Distance(end, Over(holders[0])) < 15f, $"the glide ends at {end}, not over the equal weapon at {Over(holders[0])}");
        // On the weapons: the tip lands inside each holder's touch area.
        var areas = HolderAreas();
        Assert.True(areas[1].Contains(start), $"the glide starts at {start}, outside the new weapon's holder {areas[1]}");
        Assert.True(areas[0].Contains(end), $"the glide ends at {end}, outside the equal weapon's holder {areas[0]}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_merge_steps_pointer_never_covers_the_level_progress(int width, int height)
    {
        // A host of its own, because the screen size is set at construction. Start works on the
        // shared host, so its steps are repeated here.
        using var sized = new HeadlessHost(seed: 2, width: width, height: height);
        sized.Engine.Prefs.SetInt(Tutorial.TutorIndexKey, 2);
        sized.Load(() => GameScene.Build(sized.Engine));
        sized.RunFor(0.5f);
        // Single fails on a missing name and on a duplicate one, so the rectangle measured is
        // certain to be the one meant.
        UiRect Named(string name) => Scene.FindObjectsOfType<UiRect>().Single(r => r.SceneObject.Name == name);
        var pointer = Named("Drag pointer");
        var drag = pointer.GetComponent<TutorialDragHint>()!;
        var covered = new[] { Named("Level progress"), Named("Progress bar") };
        var seen = new HashSet<int>();
        // Two whole glides, frame by frame: the start, the end and every place between.
        for (int i = 0; i < 200; i++)
        {
            sized.Step();
            // Sorts progress into tenths by cutting off the fraction: 0.37 gives 3 and 1.0 gives
            // 10. Finding 0 and 10 afterwards proves that the frames checked reached both the
            // start and the very end of the glide.
            seen.Add((int)(drag.Progress * 10f));
            var arrow = pointer.ScreenRect;
            foreach (var other in covered)
                Assert.False(Overlap(arrow, other.ScreenRect), $"at {width}x{height} the pointer {arrow} covers {other.SceneObject.Name} {other.ScreenRect} (glide at {drag.Progress:0.00})");
        }
        Assert.Contains(0, seen);
        Assert.Contains(10, seen);
    }

    /// <summary>
    /// The steps with a usable DROP are those whose pointer stands at the Drop button in Steps, 0
    /// and 3.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void DROP_is_grey_exactly_while_it_cannot_start_a_run(int step, bool grey)
    {
        Start(step);
        var controls = Scene.FindObjectsOfType<TutorialControls>().Single();
        var image = controls._startImage!;
        Assert.Equal(grey, controls.StartGreyed);
        // The flag and the colour actually shown are checked separately, so they cannot drift
        // apart.
        Assert.Equal(grey, image.Color == controls._refusedColor);
    }

    [Fact]
    public void Pressing_DROP_while_it_cannot_start_a_run_shakes_it_and_starts_nothing()
    {
        Start(1);
        var controls = Scene.FindObjectsOfType<TutorialControls>().Single();
        var rect = controls._startImage!.Rect!;
        var rest = rect.AnchoredPosition;
        var player = new AutoPlayer(host, seed: 2);
        player.ClickButton("Drop button");
        Assert.Empty(GameManager.Instance.weapons);
        Assert.True(controls.Shaking);
        // Keeps the largest sideways distance over ten frames, since a swinging button may be near
        // its rest position on a single frame.
        float furthest = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, MathF.Abs(rect.AnchoredPosition.X - rest.X));
        }
        Assert.True(furthest > 5f, $"the button moved only {furthest} canvas units");
        host.RunFor(1f);
        Assert.False(controls.Shaking);
        // The position must return exactly, with no tolerance, so that repeated shakes cannot move
        // the button away bit by bit.
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.Equal(1, Tutorial.TutorIndex);
    }
}
