using System.Diagnostics;
using System.Globalization;
using Popforge.Desktop.Render;
using Popforge.Game;
using Popforge.Platform;
using Popforge.Services;

namespace Popforge.Bench.Game;

/// <summary>
/// The heaviest level of the real scene drawn in a 540 × 960 window during falls: every frame timed from the
/// engine step to the end of the buffer swap, as the player's window runs it. The holders are filled with
/// mid-level weapons so that many fall at once; boost is held for half of each run. Without a display it starts
/// itself again on a virtual display.
/// </summary>
public sealed class LevelFrameBenchmark : IBenchmark
{
    public string Name => "levelframe";

    public string Description => "ms per drawn frame of the heaviest level during falls at 540×960 (options --level N --runs N)";

    public int Run(string[] args)
    {
        int level = WindowBench.IntOption(args, "--level", 15);
        int runs = WindowBench.IntOption(args, "--runs", 4);
        const int width = 540;
        const int height = 960;
        if (WindowBench.RunOnVirtualDisplayIfNeeded(Name, args) is int child) return child;
        if (!RenderHarness.OpenWindow(width, height, hidden: false, title: "Popforge level benchmark"))
        {
            Console.Error.WriteLine("levelframe: no window could be opened");
            return 1;
        }
        try
        {
            using var host = new HeadlessHost(seed: 3, width: width, height: height);
            LocalServices.Install(host.Engine);
            host.Engine.Prefs.SetInt("CurrentLevel", level - 1);
            host.Engine.Prefs.SetInt("VisualCurrentLevel", level);
            host.Engine.Prefs.SetInt("TutorIndex", 5);
            int[] start = { 6, 6, 5, 5, 4, 4, 3, 3 };
            for (int i = 0; i < start.Length; i++) host.Engine.Prefs.SetInt("WeaponHolder" + i, start[i]);
            host.Load(() => GameScene.Build(host.Engine));
            using var renderer = new SceneRenderer();
            void Frame() => RenderHarness.DrawWindowFrame(() => renderer.DrawScene(host.Engine, 0, 0, width, height));
            // Let the field settle before the first run, drawn like any frame.
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                Frame();
            }
            int balloons = BalloonSpawner.Instance!.Balloons.Count;
            var player = new AutoPlayer(host, 3);
            var times = new List<double>();
            var watch = new Stopwatch();
            int maxBalloonsDrawn = 0;
            for (int r = 0; r < runs; r++)
            {
                player.ClickButton("Drop button");
                int frame = 0;
                while (GameManager.Instance.weapons.Count > 0 && frame < 3600)
                {
                    host.Pointer.Position = new System.Numerics.Vector2(width / 2f, height / 2f);
                    host.Pointer.IsDown = frame % 120 < 60;
                    watch.Restart();
                    host.Step();
                    Frame();
                    watch.Stop();
                    times.Add(watch.Elapsed.TotalMilliseconds);
                    maxBalloonsDrawn = Math.Max(maxBalloonsDrawn, renderer.LastFrame.Spheres);
                    frame++;
                }
                host.Pointer.IsDown = false;
                // Back to the holders (or on from a win) without timing.
                for (int i = 0; i < 150 && !(GameManager.Instance._buttons?.ActiveInHierarchy ?? false); i++)
                {
                    host.Step();
                    Frame();
                }
                if (GameManager.Instance.isFinished) break;
                for (int i = 0; i < 30; i++)
                {
                    host.Step();
                    Frame();
                }
            }
            foreach (var e in host.Errors) Console.Error.WriteLine("error: " + e.Message);
            if (times.Count == 0)
            {
                Console.Error.WriteLine("levelframe: no frame of a fall was timed");
                return 1;
            }
            var sorted = times.OrderBy(t => t).ToList();
            double mean = times.Average();
            double p95 = sorted[(int)(sorted.Count * 0.95)];
            double p99 = sorted[(int)(sorted.Count * 0.99)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levelframe: level {level}, {balloons} balloons, {times.Count} frames of falls: mean {mean:F2} ms, median {sorted[sorted.Count / 2]:F2}, p95 {p95:F2}, p99 {p99:F2}, longest {sorted[^1]:F2} ms; {1000 / mean:F0} frames per second on average; up to {maxBalloonsDrawn} balloons drawn in a frame"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levelframe: goal at most 16 ms (60 fps), our aim 8 ms: {(p95 <= 16 ? "met" : "NOT met")} at p95"));
            return 0;
        }
        finally
        {
            RenderHarness.CloseWindow();
        }
    }
}
