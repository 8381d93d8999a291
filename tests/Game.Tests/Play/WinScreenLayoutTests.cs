/*
 * Wins a game in the real scene while the tutorial is still running, then finishes the tutorial
 * with the win panel open. The NEXT button is measured in screen rectangles before and after, so
 * the layout has to react to the change live and not only when the panel opens.
 */
using Orvanto;
using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>Where NEXT stands on the win screen: in the middle alone, beside "×3" while the ad is offered.</summary>
public sealed class WinScreenLayoutTests
{
    [Fact]
    public void NextIsCentredWhenTheTripleIsNotOfferedAndStepsAsideForIt()
    {
        using var host = new HeadlessHost(seed: 5);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1.5f);
        // The first half depends on this: a finished tutorial would already allow the offer.
        Assert.False(Tutorial.TutorFinished);

        GameManager.Instance.GameWin();
        Assert.True(host.RunUntil(() => GameManager.Instance._winPanel!.ActiveSelf, 5f));
        host.RunFor(0.5f);
        var ads = AdBreaks.Instance!;
        var triple = ads._tripleButton!;
        var nextRect = host.Engine.FindAll<UiButton>().Single(b => b.SceneObject.Name == "Next button").GetComponent<UiRect>()!;
        var next = nextRect.ScreenRect;
        var panel = GameManager.Instance._winPanel!.GetComponent<UiRect>()!.ScreenRect;
        // During the tutorial there is no "×3": NEXT alone stands in the middle of the screen.
        Assert.False(triple.SceneObject.ActiveInHierarchy);
        // Compares the two centres, not the left edges, with one unit of tolerance for rounding.
        Assert.InRange(next.X + next.Width / 2 - (panel.X + panel.Width / 2), -1f, 1f);

        Tutorial.Instance!.Finish();
        Assert.True(host.RunUntil(() => triple.SceneObject.ActiveInHierarchy, 2f), "×3 offered once the tutorial is over");
        // The rectangle read earlier is a measurement of the old layout, so it is taken again.
        next = nextRect.ScreenRect;
        var offer = triple.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(next.X + next.Width <= offer.X, $"NEXT {next} and ×3 {offer} side by side without overlapping");
        Assert.True(next.X >= panel.X && offer.X + offer.Width <= panel.X + panel.Width, "both inside the screen");
    }
}
