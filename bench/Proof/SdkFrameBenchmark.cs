using System.Diagnostics;
using Orvanto;

namespace Popforge.Bench.Proof;

/// <summary>
/// The longest frame while the SDK starts (ad mediation, consent, the service clients, the queued events) beside
/// the game on its first level, and while a test interstitial and a rewarded ad show and are closed. Every frame
/// is 1/60 s of game time run as fast as the machine goes; the figure is the wall-clock length of the frame.
/// </summary>
public sealed class SdkFrameBenchmark : IBenchmark
{
    public string Name => "sdkframe";

    public string Description => "longest frame while the SDK starts and while an ad shows (goal ≤ 16 ms)";

    public int Run(string[] args)
    {
        // Warm-up in a first world: JIT of the SDK's start-up and the ad screens.
        Measure(print: false);
        return Measure(print: true);
    }

    private int Measure(bool print)
    {
        using var bench = new GameBench(seed: 4, inMemory: false, levelIndex: 0, coins: 0);
        var host = bench.Host;
        var clock = bench.Clock;
        bool started = host.RunUntil(() => OrvantoStartup.IsComplete, 30f);
        var startup = clock.Frames.ToList();
        if (!started)
        {
            Console.Error.WriteLine("sdkframe: the SDK did not finish starting within 30 s of game time");
            return 1;
        }

        var interstitial = ShowAd(bench, rewarded: false);
        var rewarded = ShowAd(bench, rewarded: true);
        if (!print) return 0;
        if (interstitial is null || rewarded is null)
        {
            Console.Error.WriteLine("sdkframe: an ad did not load or did not close");
            return 1;
        }
        Console.WriteLine($"scene built with the SDK's launcher in {Goal.F(bench.BuildMs, "0.0")} ms (before the first frame)");
        Console.WriteLine();
        Console.WriteLine("| phase | frames | median ms | p99 ms | longest ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Row("SDK start-up (until the initialized events)", startup);
        Row("test interstitial shown and closed", interstitial);
        Row("test rewarded ad watched to the end and closed", rewarded);
        Console.WriteLine();
        double worstStart = startup.Max();
        double worstAd = Math.Max(interstitial.Max(), rewarded.Max());
        Goal.Print(Name, "longest frame while the SDK starts", Goal.F(worstStart, "0.00") + " ms", "≤ 16 ms", worstStart <= 16);
        Goal.Print(Name, "longest frame while an ad shows", Goal.F(worstAd, "0.00") + " ms", "≤ 16 ms", worstAd <= 16);
        return 0;
    }

    private static void Row(string phase, List<double> frames) =>
        Console.WriteLine($"| {phase} | {frames.Count} | {Goal.F(Goal.Percentile(frames, 0.5), "0.00")} | {Goal.F(Goal.Percentile(frames, 0.99), "0.00")} | {Goal.F(frames.Max(), "0.00")} |");

    /// <summary>Frame lengths from the call that shows the ad to the frame after it is gone; null if it never showed.</summary>
    private static List<double>? ShowAd(GameBench bench, bool rewarded)
    {
        var host = bench.Host;
        var ads = AdMediationService.For(host.Engine) as LocalAdMediationClient;
        if (ads is null) return null;
        if (!host.RunUntil(() => rewarded ? OrvantoIntegration.IsRewardedReady() : OrvantoIntegration.IsInterstitialReady(), 20f)) return null;
        var frames = new List<double>();
        var watch = Stopwatch.StartNew();
        if (rewarded) OrvantoIntegration.ShowRewarded(AdRewardType.multiply);
        else OrvantoIntegration.ShowInterstitial();
        // The show call runs inside a frame in the game (a button's click): count it into the next frame.
        double showMs = watch.Elapsed.TotalMilliseconds;
        bench.Clock.Frames.Clear();
        float limit = rewarded ? 8f : 5f;
        host.RunUntil(() => ads.FullScreenCloseButton is { Interactable: true } && (!rewarded || ads.FullScreenCloseButton.GetComponentInChildren<Popforge.Platform.UI.UiText>()?.Text == "Close"), limit);
        if (ads.FullScreenAd is null) return null;
        var close = ads.FullScreenCloseButton!;
        close.OnClick.Invoke();
        host.Frames(3);
        if (ads.FullScreenAd is not null) return null;
        frames.AddRange(bench.Clock.Frames);
        if (frames.Count > 0) frames[0] += showMs;
        return frames;
    }
}
