using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Popforge.Desktop.Window;
using Popforge.Game;

namespace Popforge.Desktop.RenderProbe;

/// <summary>
/// The game's own scene and UI on a level, drawn off-screen from one frame twice: the sky as the game draws it
/// (a blended grid and the cloud boxes), and shaded on every pixel by the whole sky's formula. Both pictures are
/// written, with how far they differ, and a third without the clouds (to see where they are).
/// </summary>
public static class LevelProbe
{
    public static int Run(int level, string outPrefix, int width, int height, int fallFrames)
    {
        using var host = new HeadlessHost(seed: 3, width: width, height: height, echoLog: true);
        Popforge.Services.LocalServices.Install(host.Engine);
        host.Engine.Prefs.SetInt("CurrentLevel", level - 1);
        host.Engine.Prefs.SetInt("VisualCurrentLevel", level);
        host.Engine.Prefs.SetInt("TutorIndex", 5);
        int[] holders = { 6, 6, 5, 5, 4, 4, 3, 3 };
        for (int i = 0; i < holders.Length; i++) host.Engine.Prefs.SetInt("WeaponHolder" + i, holders[i]);
        host.Load(() => GameScene.Build(host.Engine));
        host.Frames(120);
        if (fallFrames > 0)
        {
            new AutoPlayer(host, 3).ClickButton("Drop button");
            host.Frames(fallFrames);
        }
        using var fonts = new FontLibrary();
        using var ui = new UiCanvasRenderer(fonts);
        using var scene = new SceneRenderer();
        using var target = new OffscreenTarget(width, height);
        var picture = Letterbox.Fit(width, height);
        RenderedImage Draw()
        {
            target.Draw(() =>
            {
                scene.DrawScene(host.Engine, picture.X, picture.Y, picture.Width, picture.Height, width, height);
                ui.Draw(host.Engine, picture);
            });
            return target.Read();
        }
        var shipped = Draw();
        var sky = host.Engine.Scene.FindObjectOfType<BackdropScroll>()?.SceneObject ?? throw new InvalidOperationException("the scene has no sky");
        Backdrop.ShadeEveryPixel(sky);
        var full = Draw();
        sky.GetComponent<MeshRenderer>()!.GetSharedMaterial(0)!.SetFloat("_CloudOpacity", 0f);
        var cloudless = Draw();
        foreach (var (name, image) in new[] { ("shipped", shipped), ("every-pixel", full), ("no-clouds", cloudless) })
        {
            image.Save($"{outPrefix}-{name}");
            OffscreenTarget.SavePng(image, $"{outPrefix}-{name}.png");
        }
        var (largest, differing) = Difference(shipped, full);
        Console.WriteLine($"level {level}, {width}×{height}, {fallFrames} frames into a fall: {differing} of {width * height} pixels differ, by at most {largest} of 255 in a channel");
        foreach (var e in host.Errors) Console.Error.WriteLine("error: " + e.Message);
        return host.Errors.Any() ? 1 : 0;
    }

    /// <summary>The largest difference in any colour channel, and how many pixels differ at all.</summary>
    public static (int Largest, int Differing) Difference(RenderedImage a, RenderedImage b)
    {
        int largest = 0, differing = 0;
        for (int p = 0; p < a.Rgba.Length; p += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Rgba[p + c] - b.Rgba[p + c]));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (largest, differing);
    }
}
