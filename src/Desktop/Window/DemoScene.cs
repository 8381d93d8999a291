using System.Numerics;

namespace Popforge.Desktop.Window;

/// <summary>
/// A small scene for trying the window out (`--scene demo`) and for the window tests: a camera, a lit ball, a title in
/// rich text with a shadow, a bar that grows with game time, a game-time label, a button that counts its
/// clicks and the debug console. What it does goes to the log, so a test reading the output knows what the player saw.
/// </summary>
public static class DemoScene
{
    /// <summary>The camera's clear colour, a deep blue.</summary>
    public static readonly Color Background = Color.FromHex("#1e3a5f");

    /// <summary>The button before and after its first click.</summary>
    public static readonly Color ButtonColor = Color.FromHex("#e8772e");

    public static readonly Color ClickedColor = Color.FromHex("#3cb44b");

    public static readonly Color BallColor = new(0.9f, 0.15f, 0.2f);

    public static readonly Vector3 BallPosition = new(2f, 0.3f, 0f);

    public const float BallDiameter = 1.2f;

    private static readonly TextStyle TitleStyle = TextStyle.Default with { Size = 96, Shadow = ShadowStyle.Default with { Distance = new Vector2(4, -4) } };

    private static readonly PanelStyle BarStyle = PanelStyle.Fill(new Color(0, 0, 0, 0.35f), 20);

    private static readonly PanelStyle FillStyle = PanelStyle.Fill(new Color(1, 0.8f, 0.2f));

    private static readonly PanelStyle ButtonStyle = PanelStyle.Fill(ButtonColor, 40) with { Shadow = ShadowStyle.Default with { Distance = new Vector2(0, -10) } };

    /// <summary>Seconds of game time for the bar to grow from empty to full.</summary>
    public const float BarPeriod = 4f;

    public static void Build(Engine engine)
    {
        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObj.AddComponent<Camera>();
        camera.ClearColor = Background;
        cameraObj.Transform.Position = new Vector3(0, 0, -10);
        engine.Scene.Add(cameraObj);

        var lightObj = new SceneObject("Light");
        lightObj.AddComponent<Light>();
        engine.Scene.Add(lightObj);

        // A lit ball right of the middle, between the time label and the button: 2 units right and 0.3 up at
        // 10 units in front of the camera, 83 pixels a unit at 540 × 960.
        var ball = new SceneObject("Ball");
        ball.Transform.Position = BallPosition;
        ball.Transform.LocalScale = new Vector3(BallDiameter);
        MeshRenderer.Create(ball, MeshBuilder.Sphere(), BallColor);
        engine.Scene.Add(ball);

        var canvas = UiBuilder.Canvas("Canvas", 0);
        var canvasObj = canvas.SceneObject;
        var demo = canvasObj.AddComponent<DemoController>();

        UiBuilder.Label(canvas, "Title", UiLayout.At(new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(1000, 160)), "<b>Pop</b><color=#ffcc33>forge</color> <i>demo</i>",
            TitleStyle);

        var barBack = UiBuilder.Panel(canvas, "Bar", UiLayout.At(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(800, 40)), BarStyle);
        var fill = UiBuilder.Panel(barBack, "Fill", UiLayout.Span(Vector2.Zero, new Vector2(0, 1)).WithPivot(new Vector2(0, 0.5f)), FillStyle);

        var time = UiBuilder.Label(canvas, "Time", UiLayout.At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 80)), "game time 0.00 s", TextStyle.Default.Sized(48));

        var button = UiBuilder.Button(canvas, "Button", UiLayout.At(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(560, 200)), ButtonStyle);
        UiBuilder.Label(button, "Caption", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 200)), "<b>Press me</b>", TextStyle.Default.Sized(64));

        // A coin painted in code, as the game makes its pictures.
        UiBuilder.Panel(canvas, "Coin", UiLayout.At(new Vector2(0.2f, 0.25f), Vector2.Zero, new Vector2(96, 96)), PanelStyle.Default with { Sprite = CoinSprite(), PreserveAspect = true });

        var status = UiBuilder.Label(canvas, "Status", UiLayout.At(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(1000, 80)), "not clicked yet", TextStyle.Default.Sized(44));

        // The testers' console (backquote opens it), drawn by the window like any other UI.
        var console = new SceneObject("Debug Console");
        console.AddComponent<DebugConsole>();

        demo.Button = button;
        demo.ButtonImage = button.GetComponent<UiImage>();
        demo.TimeLabel = time;
        demo.StatusLabel = status;
        demo.BarFill = fill.Rect;
        demo.BarWidth = 800;
        button.OnClick.Add(demo, nameof(DemoController.Clicked));
        engine.Scene.Add(canvasObj);
        engine.Scene.Add(console);
    }

    /// <summary>A gold disc with a darker rim and a highlight, 64 × 64 pixels, transparent around it.</summary>
    public static Sprite CoinSprite() => Sprite.Generate("coin", 64, 64, (x, y) =>
    {
        float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 31f) return Color.Clear;
        var gold = r > 25f ? new Color(0.8f, 0.55f, 0.1f) : new Color(1f, 0.8f, 0.2f);
        // Lighter towards the upper left, as if lit from there.
        float light = Math.Clamp(1f - (dx + dy) / 120f, 0.75f, 1.2f);
        return new Color(MathF.Min(1, gold.R * light), MathF.Min(1, gold.G * light), MathF.Min(1, gold.B * light));
    });
}
