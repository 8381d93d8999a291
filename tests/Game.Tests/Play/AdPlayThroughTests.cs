using Orvanto;
using Orvanto.Internal;
using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>
/// The real scene from a fresh install with the ad simulator at full fill: the tutorial and the levels after it
/// played by the autoplayer, interstitials counted at every level break, the win screen's "×3" watched to the end
/// and closed early, and the SDK's revenue records and statistics compared with what was shown.
/// </summary>
public sealed class AdPlayThroughTests : IDisposable
{
    private readonly string values = Path.Combine(Path.GetTempPath(), "popforge-remote-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(values);

    private HeadlessHost Launch(string remoteValues, string? country = null)
    {
        File.WriteAllText(values, remoteValues);
        // This run's own copy of the services' settings: the shared one is read by the tests running beside it.
        var config = ServicesConfig.Load();
        if (country is not null) config.AdMediation.CountryCode = country;
        var host = new HeadlessHost(seed: 11);
        TestServices.Install(host.Engine);
        host.Engine.Clients.SetFactory<IAdMediationClient>(() => new LocalAdMediationClient(host.Engine, config.AdMediation));
        host.Engine.Clients.SetFactory<IRemoteConfigClient>(() => new LocalRemoteConfigClient(host.Engine, config.RemoteConfig, values));
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1.5f);
        return host;
    }

    private static int Coins => Bank.Instance.CoinsCount;

    [Fact]
    public void InterstitialsFollowTheCadenceNeverInTheTutorialAndTheTripleIsPaidOncePerWatchedAd()
    {
        using var host = Launch("""{"ab_group":"","ab_test":0,"interstitial_every_levels":2,"interstitial_min_seconds":0}""");
        var ads = AdBreaks.Instance!;
        Assert.Equal(2, ads.EveryLevels);
        Assert.Equal(0, ads.MinSeconds);
        Assert.False(Tutorial.TutorFinished);

        // Which level break (1-based) each interstitial came at, and whether the tutorial was finished then.
        var shownAt = new List<(int Break, bool TutorialDone)>();
        var player = new AutoPlayer(host, seed: 11);
        Action<string, AdInfo> displayed = (_, _) => shownAt.Add((player.LevelsWon + 1, Tutorial.TutorFinished));
        OrvantoCallbacks.Interstitial.OnAdDisplayedEvent += displayed;
        var breaks = new List<bool>();
        player.AfterRun = p =>
        {
            while (breaks.Count < p.LevelsWon) breaks.Add(Tutorial.TutorFinished);
        };
        try
        {
            int guard = 0;
            while (player.LevelsWon < 8 && guard++ < 400) player.Play(1);
        }
        finally
        {
            OrvantoCallbacks.Interstitial.OnAdDisplayedEvent -= displayed;
        }
        Assert.True(player.LevelsWon >= 8, $"only {player.LevelsWon} levels won");
        Assert.Contains(false, breaks);
        Assert.Contains(true, breaks);

        // Never in the tutorial; after it, at every second break.
        Assert.All(shownAt, s => Assert.True(s.TutorialDone, $"an interstitial at break {s.Break} during the tutorial"));
        var afterTutorial = breaks.Select((done, i) => (done, i + 1)).Where(b => b.done).Select(b => b.Item2).ToList();
        var expected = afterTutorial.Where((_, i) => i % 2 == 1).ToList();
        Assert.Equal(expected, shownAt.Select(s => s.Break).ToList());
        Assert.Equal(expected.Count, ads.InterstitialsShown);

        // The win screen's "×3": watched to the end it pays twice the win's payout more, once.
        GameManager.Instance.GameWin();
        Assert.True(host.RunUntil(() => GameManager.Instance._winPanel!.ActiveSelf, 5f));
        host.RunFor(0.5f);
        var triple = ads._tripleButton!;
        Assert.True(triple.SceneObject.ActiveInHierarchy && triple.Interactable, "×3 offered with a rewarded ad ready");
        Assert.Equal(ads._nextBeside, ads._nextRect!.AnchoredPosition);
        int payout = GameManager.Instance.LastWinPayout;
        Assert.True(payout > 0);
        // The field clears a balloon at a time after a win, and coin balloons still pay while it does.
        WaitForStillCoins(host);
        int before = Coins;
        player.ClickButton("Triple button");
        Assert.NotNull(Simulator(host).FullScreenAd);
        Assert.True(host.RunUntil(() => ads.RewardsPaid == 1, 10f), "the reward came at the end of the ad");
        CloseAd(host, player);
        host.RunFor(3f);
        Assert.True(before + 2 * payout == Coins, $"before {before} payout {payout} now {Coins} reward {GameManager.Instance.winReward}");
        Assert.Equal(Bank.CoinCountToString(3 * payout) + " $", GameManager.Instance._earnedCoinText!.Text);
        Assert.False(triple.SceneObject.ActiveSelf, "×3 is gone once used");
        Assert.Equal(ads._nextAlone, ads._nextRect.AnchoredPosition);
        player.ClickButton("Next button");
        player.CloseInterstitial(15f);

        // The next win: the ad closed before its end pays nothing, and the offer stays for another ad.
        Assert.True(host.RunUntil(() => GameManager.Instance._buttons!.ActiveSelf && !GameManager.Instance.isFinished, 10f));
        GameManager.Instance.GameWin();
        Assert.True(host.RunUntil(() => GameManager.Instance._winPanel!.ActiveSelf, 5f));
        WaitForStillCoins(host);
        before = Coins;
        Assert.True(host.RunUntil(() => triple.SceneObject.ActiveInHierarchy && triple.Interactable, 5f));
        player.ClickButton("Triple button");
        host.RunFor(1f);
        CloseAd(host, player);
        host.RunFor(3f);
        Assert.Equal(before, Coins);
        Assert.Equal(1, ads.RewardsPaid);
        Assert.True(host.RunUntil(() => triple.SceneObject.ActiveInHierarchy && triple.Interactable, 5f), "×3 offered again after the early close");

        // One revenue record per paid impression, and the SDK's statistics count what was shown.
        int impressions = ads.InterstitialsShown + ads.RewardedShown;
        Assert.Equal(2, ads.RewardedShown);
        var records = LocalAttributionClient.ReadFile(Path.Combine(host.DataDirectory, LocalAttributionClient.RelativePath))
            .Where(r => r.GetProperty("kind").GetString() == LocalAttributionClient.AdRevenueKind).ToList();
        Assert.Equal(impressions, records.Count);
        Assert.Equal(ads.InterstitialsShown, ExternalData.StatsData.InterCount);
        Assert.Equal(ads.RewardedShown, ExternalData.StatsData.RewardCount);
    }

    [Fact]
    public void DeclinedConsentStillShowsAdsAndTheBannerFollowsItsRemoteSwitch()
    {
        using var host = Launch("""{"ab_group":"","ab_test":0,"interstitial_every_levels":1,"interstitial_min_seconds":0,"banner_enabled":true}""", country: "DE");
        var decline = host.Engine.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == "DeclineButton");
        Assert.NotNull(decline);
        new AutoPlayer(host, seed: 1).ClickButton("DeclineButton");
        host.RunFor(2f);
        Assert.Equal((int)Orvanto.GRDP.ConsentValue.declined, ExternalData.AnonUserData.ConsentStaus);
        var ads = AdBreaks.Instance!;
        Assert.True(ads.BannerEnabled);
        Assert.NotNull(Simulator(host).BannerView(OrvantoSettings.ApplovinSettings.BannerAdUnitID));
        var panel = ads._gamePanelRect!;
        Assert.True(panel.ScreenRect.Y > 0, "the game panel stands above the banner");
        Assert.False(Simulator(host).HasUserConsent);
        Assert.True(OrvantoIntegration.IsInterstitialReady());
        Assert.True(OrvantoIntegration.IsRewardedReady());
    }

    private static void WaitForStillCoins(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => !host.Engine.FindAll<Balloon>().Any(), 60f), "the field cleared after the win");
        host.RunFor(0.5f);
    }

    private static LocalAdMediationClient Simulator(HeadlessHost host) => (LocalAdMediationClient)AdMediationService.For(host.Engine);

    private static void CloseAd(HeadlessHost host, AutoPlayer player)
    {
        var close = host.Engine.FindAll<UiButton>().First(b => b.SceneObject.Name == "Close" && b.Transform.Parent?.SceneObject.Name == "TestRewardedAd");
        var rect = close.GetComponent<UiRect>()!.ScreenRect;
        host.MoveScreen(rect.Center);
        host.Step(1f / 60f);
        host.Press(1f / 60f);
        host.Release(1f / 60f);
    }
}
