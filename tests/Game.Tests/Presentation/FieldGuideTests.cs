/*
 * Loads the real scene at a chosen level and compares the progress line, the depth gauge and the
 * chest preview with the balloons and chests actually on the field. Expected values are computed
 * from the spawner, the camera and the game content, so the tests hold when level data is tuned.
 * Launch has to come first in each test, since the components it looks up exist only after the
 * scene is loaded.
 */
using System.Numerics;
using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Presentation;

/// <summary>
/// The field guide of the real scene: the level's progress in the game panel, the depth gauge at the side and
/// the preview that points at a new level's chests.
/// </summary>
public sealed class FieldGuideTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3);

    public void Dispose()
    {
        host.Dispose();
    }

    private void Launch(int visualLevel)
    {
        // The internal level is one below the shown one: shown level 9 is stored as 8. Both are
        // written before loading, because the scene is built for the stored level.
        Prefs.SetInt("CurrentLevel", visualLevel - 1);
        Prefs.SetInt("VisualCurrentLevel", visualLevel);
        Prefs.SetInt(Tutorial.TutorIndexKey, 5);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(0.2f);
    }

    /// <summary>
    /// Single throws when the scene has none or more than one, so a doubled component fails the
    /// test too.
    /// </summary>
    private T One<T>() where T : Component => host.Engine.FindAll<T>().Single();

    private static List<Chest> ChestsOfTheLevel() => BalloonSpawner.Instance!.GetComponentsInChildren<Chest>();

    [Fact]
    public void OnTheFirstLevelEverythingIsInViewSoOnlyTheProgressShows()
    {
        Launch(1);
        int balloons = BalloonSpawner.Instance!.Balloons.Count;
        Assert.Equal($"1 chest, {balloons} balloons left", One<LevelProgress>()._text!.Text);
        Assert.False(One<DepthGauge>().Showing);
        Assert.False(One<ChestPreview>().Showing);
    }

    [Fact]
    public void ADeepLevelPointsAtItsChestsForAWhileAndTheGaugeMarksEachClosedChest()
    {
        Launch(9);
        var gauge = One<DepthGauge>();
        var preview = One<ChestPreview>();
        int chests = ChestsOfTheLevel().Count;
        // With two or more chests the banner's plural is right, and one closed chest is still left
        // after the test opens another.
        Assert.True(chests >= 2);
        Assert.True(gauge.Showing);
        Assert.True(preview.Showing);
        Assert.True(gauge.Pulsing);
        Assert.Equal($"{chests} CHESTS BELOW", preview._text!.Text);
        // Marks that are not in use stay in the list but inactive, so only active ones are
        // counted.
        Assert.Equal(chests, gauge._chests.Count(m => m.SceneObject.ActiveSelf));

        host.RunFor(GameContent.Load().Game.chestPreviewSeconds);
        Assert.False(preview.Showing);
        Assert.False(preview._banner!.ActiveSelf);
        Assert.False(gauge.Pulsing);

        // An opened chest leaves the gauge and the count.
        ChestsOfTheLevel()[0].Open();
        host.Step();
        Assert.Equal(chests - 1, gauge._chests.Count(m => m.SceneObject.ActiveSelf));
        Assert.StartsWith($"{chests - 1} chest", One<LevelProgress>()._text!.Text);
    }

    [Fact]
    public void ThePileSinkingBelowThePictureShowsItsDepthAndTheBarFills()
    {
        Launch(9);
        var spawner = BalloonSpawner.Instance!;
        var camera = Camera.Main!;
        float viewBottom = camera.Transform.Position.Y - FieldSurvey.HalfViewHeight(camera);
        // Taken before the clearing, as the full amount the bar is measured against. The loop
        // below walks a copy, so the spawner's list may change while balloons die.
        int start = spawner.Balloons.Count;
        // Clear everything above a line well below the picture, then let the rest settle.
        foreach (var b in spawner.Balloons.Where(b => b.Transform.Position.Y > viewBottom - 5f).ToList()) b.Death(false);
        host.RunFor(2f);

        var gauge = One<DepthGauge>();
        float top = spawner.GetHighestBalloon()!.Position.Y;
        Assert.True(top < viewBottom, $"the pile's top {top:0.0} should lie below the picture's bottom {viewBottom:0.0}");
        Assert.True(gauge._pileDepth!.SceneObject.ActiveSelf);
        // Depth is rounded up to whole metres: a top 4.2 units below the picture reads as 5 m.
        Assert.Equal($"{(int)MathF.Ceiling(viewBottom - top)} m", gauge._pileDepth.Text);
        Assert.InRange(gauge.PileMark, 0.01f, 0.99f);

        var progress = One<LevelProgress>();
        int left = spawner.Balloons.Count;
        Assert.EndsWith($", {left} balloons left", progress._text!.Text);
        // The bar shows the share already gone: with a quarter of the balloons left it is three
        // quarters full.
        Assert.Equal(progress._fullWidth * (1f - left / (float)start), progress._fill!.SizeDelta.X, 2);
    }
}
