using Popforge.Desktop.Render;
using Popforge.Desktop.RenderProbe;

// Usage:
//   render-probe fixture OUT_FILE [WIDTH HEIGHT]  draws the fixture scene off-screen and writes the raw pixels
//                                                 (RenderedImage) to OUT_FILE, and OUT_FILE.png to look at;
//   render-probe outline OUT_FILE [WIDTH HEIGHT]  the same for the outline renderer's scene (OutlineScene);
//   render-probe shaders                          compiles every shader under content/shaders and two broken
//                                                 pairs, one line each: "NAME: ok" or "NAME: <error>".
//   render-probe level N OUT_PREFIX WIDTH HEIGHT [FALL_FRAMES]
//                                                 the game's scene and UI on level N (holders filled, the field
//                                                 settled, then FALL_FRAMES frames into a fall), drawn twice from
//                                                 the same frame: OUT_PREFIX-shipped (the sky as the game draws
//                                                 it) and OUT_PREFIX-every-pixel (the whole sky's formula on every
//                                                 pixel), and OUT_PREFIX-no-clouds (the same without its clouds),
//                                                 each as raw pixels and .png; prints how far the first two differ.
// Exit 3 when no display can be opened.
if (args.Length < 1 || (args[0] is "fixture" or "outline" && args.Length < 2) || (args[0] is "level" && args.Length < 5) || args[0] is not ("fixture" or "outline" or "shaders" or "level"))
{
    Console.Error.WriteLine("usage: render-probe fixture|outline OUT_FILE [WIDTH HEIGHT] | render-probe shaders | render-probe level N OUT_PREFIX WIDTH HEIGHT [FALL_FRAMES]");
    return 2;
}
if (!RenderHarness.OpenWindow())
{
    Console.Error.WriteLine("render-probe: no display (DISPLAY is not set); run it under xvfb-run or with DISPLAY set");
    return 3;
}
try
{
    return args[0] switch
    {
        "fixture" => Fixture(args, FixtureScene.Build, FixtureScene.Frames),
        "outline" => Fixture(args, OutlineScene.Build, OutlineScene.Frames),
        "level" => LevelProbe.Run(int.Parse(args[1]), args[2], int.Parse(args[3]), int.Parse(args[4]), args.Length > 5 ? int.Parse(args[5]) : 0),
        _ => Shaders(),
    };
}
finally
{
    RenderHarness.CloseWindow();
}

static int Fixture(string[] args, Action build, int frames)
{
    int width = args.Length > 2 ? int.Parse(args[2]) : 270;
    int height = args.Length > 3 ? int.Parse(args[3]) : 480;
    using var host = new HeadlessHost(width: width, height: height, echoLog: true);
    host.Load(build);
    host.Frames(frames);
    using var renderer = new SceneRenderer();
    using var target = new OffscreenTarget(width, height);
    target.Draw(() => renderer.DrawScene(host.Engine, 0, 0, width, height, width, height));
    var image = target.Read();
    image.Save(args[1]);
    OffscreenTarget.SavePng(image, args[1] + ".png");
    Console.WriteLine($"drew {renderer.LastFrame}");
    foreach (var e in host.Errors) Console.Error.WriteLine("error: " + e.Message);
    return host.Errors.Any() ? 1 : 0;
}

static int Shaders()
{
    var dir = Path.Combine(Resources.ContentRoot, "shaders");
    foreach (var vs in Directory.GetFiles(dir, "*.vs").Order(StringComparer.Ordinal))
    {
        var name = Path.GetFileNameWithoutExtension(vs);
        var fs = Path.ChangeExtension(vs, ".fs");
        Console.WriteLine($"{name}: {ShaderCheck.Compile(name, File.ReadAllText(vs), File.Exists(fs) ? File.ReadAllText(fs) : "", name.Contains("instanced") || name.Contains("impostor"))}");
    }
    const string goodVs = "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nout vec3 shade;\nvoid main() { shade = vertexPosition; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    Console.WriteLine($"broken-compile: {ShaderCheck.Compile("broken-compile", goodVs, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0) }\n", false)}");
    Console.WriteLine($"broken-link: {ShaderCheck.Compile("broken-link", goodVs, "#version 330\nin vec4 shade;\nout vec4 finalColor;\nvoid main() { finalColor = shade; }\n", false)}");
    return 0;
}
