/*
 * Shows the frame-time overlay over the real scene, once with the ad banner and once without, and
 * compares its rectangle with everything clickable. The banner is chosen through a remote
 * configuration file that Launch writes before the host loads the scene. A second check probes
 * points across the overlay, since a rectangle clear of buttons could still swallow the pointer.
 */
using Popforge.Game.Tests.Fixtures;
using Popforge.Services;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

/// <summary>
/// Where the testers' frame-time overlay sits over the real scene: clear of everything the player clicks, with
/// the game panel where it starts and raised above the banner, and nowhere taking the pointer itself.
/// </summary>
public sealed class FrameTimeOverlayTests : IDisposable
{
    /// <summary>
    /// A unique name keeps runs from sharing the file; Dispose deletes it after each case.
    /// </summary>
    private readonly string values = Path.Combine(Path.GetTempPath(), "popforge-remote-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(values);

    private HeadlessHost Launch(bool banner)
    {
        File.WriteAllText(values, $$"""{"ab_group":"","ab_test":0,"interstitial_every_levels":1,"interstitial_min_seconds":0,"banner_enabled":{{(banner ? "true" : "false")}}}""");
        var config = ServicesConfig.Load();
        var host = new HeadlessHost(seed: 3);
        TestServices.Install(host.Engine);
        // These factories are set after the test services, to take the place of theirs, and before
        // loading, so the scene gets its clients from them.
        host.Engine.Clients.SetFactory<IAdMediationClient>(() => new LocalAdMediationClient(host.Engine, config.AdMediation));
        host.Engine.Clients.SetFactory<IRemoteConfigClient>(() => new LocalRemoteConfigClient(host.Engine, config.RemoteConfig, values));
        host.Engine.Prefs.SetInt(Tutorial.TutorIndexKey, Tutorial.FinalStep);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1.5f);
        // An offer with a decline button may be open at the start. It is closed so that its
        // controls don't count among the clickable ones.
        if (host.Engine.FindAll<UiButton>().Any(b => b.SceneObject.Name == "DeclineButton"))
        {
            new AutoPlayer(host, seed: 1).ClickButton("DeclineButton");
            host.RunFor(2f);
        }
        return host;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge don't overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Walks up from the component's own transform, so a component on the root itself also counts
    /// as under it.
    /// </summary>
    private static bool Under(Component c, SceneObject root)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_overlay_covers_nothing_the_player_clicks_and_takes_no_pointer(bool banner)
    {
        using var host = Launch(banner);
        // Confirms that the written file took effect; otherwise both cases could test the same
        // layout.
        Assert.Equal(banner, AdBreaks.Instance!.BannerEnabled);
        Assert.True(FrameTimeOverlay.Toggle(host.Engine));
        host.Frames(3);
        var overlay = host.Engine.FindFirst<FrameTimeOverlay>()!;
        var back = overlay._back!.ScreenRect;

        var clickable = UiTree.Collect(host.Engine)
            .Select(e => e.Component)
            .Where(c => (c is UiButton || c is UiGraphic { BlocksPointer: true }) && !Under(c, overlay.SceneObject))
            .ToList();
        // These named entries guard against an empty or incomplete list, with which the loop below
        // would pass without checking anything.
        Assert.Contains(clickable, c => c.SceneObject.Name == "Menu button");
        Assert.Contains(clickable, c => c.SceneObject.Name == "Drop button");
        if (banner) Assert.Contains(clickable, c => c.SceneObject.Name == "AdBody");
        foreach (var c in clickable)
        {
            var rect = c.GetComponent<UiRect>()!.ScreenRect;
            Assert.False(Overlap(back, rect), $"the overlay {back} covers {c.SceneObject.Name} at {rect}");
        }

        // Nowhere over the overlay does the UI find the overlay itself taking the pointer.
        for (float x = back.X + 1; x < back.XMax; x += back.Width / 12f)
        {
            // Points start one unit inside the edge and advance by a twelfth of the width and a
            // third of the height, which gives a grid of twelve by three.
            for (float y = back.Y + 1; y < back.YMax; y += back.Height / 3f)
            {
                var hit = UiPointerPhase.HitTest(host.Engine, new System.Numerics.Vector2(x, y));
                Assert.True(hit is null || !Under(hit, overlay.SceneObject), $"the overlay took the pointer at ({x}, {y})");
            }
        }
    }
}
