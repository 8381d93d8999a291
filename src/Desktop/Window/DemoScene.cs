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

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var demo = canvasObj.AddComponent<DemoController>();

        var title = Label(canvasObj, "Title", "<b>Pop</b><color=#ffcc33>forge</color> <i>demo</i>", 96, new Vector2(0.5f, 0.85f), new Vector2(1000, 160));
        title.AddComponent<UiShadow>().EffectDistance = new Vector2(4, -4);

        var barBack = Panel(canvasObj, "Bar", new Color(0, 0, 0, 0.35f), new Vector2(0.5f, 0.7f), new Vector2(800, 40), 20);
        var fill = Panel(barBack.SceneObject, "Fill", new Color(1, 0.8f, 0.2f), Vector2.Zero, new Vector2(0, 40), 0);
        var fillRect = fill.GetComponent<UiRect>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;

        var time = Label(canvasObj, "Time", "game time 0.00 s", 48, new Vector2(0.5f, 0.62f), new Vector2(1000, 80));

        var buttonObj = new SceneObject("Button");
        buttonObj.AddComponent<UiRect>().Anchor(new Vector2(0.5f, 0.4f)).SizeDelta = new Vector2(560, 200);
        var image = buttonObj.AddComponent<UiImage>();
        image.Color = ButtonColor;
        image.CornerRadius = 40;
        var button = buttonObj.AddComponent<UiButton>();
        buttonObj.AddComponent<UiShadow>().EffectDistance = new Vector2(0, -10);
        buttonObj.Transform.SetParent(canvasObj.Transform, false);
        var caption = Label(buttonObj, "Caption", "<b>Press me</b>", 64, new Vector2(0.5f, 0.5f), new Vector2(560, 200));
        caption.GetComponent<UiText>()!.Color = Color.White;

        // A coin painted in code, as the game makes its pictures.
        var coin = Panel(canvasObj, "Coin", Color.White, new Vector2(0.2f, 0.25f), new Vector2(96, 96), 0);
        coin.Sprite = CoinSprite();
        coin.PreserveAspect = true;

        var status = Label(canvasObj, "Status", "not clicked yet", 44, new Vector2(0.5f, 0.25f), new Vector2(1000, 80));

        // The testers' console (backquote opens it), drawn by the window like any other UI.
        var console = new SceneObject("Debug Console");
        console.AddComponent<DebugConsole>();

        demo.Button = button;
        demo.ButtonImage = image;
        demo.TimeLabel = time.GetComponent<UiText>();
        demo.StatusLabel = status.GetComponent<UiText>();
        demo.BarFill = fillRect;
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

    private static SceneObject Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>().Anchor(anchor).SizeDelta = box;
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static UiImage Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 size, float radius)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>().Anchor(anchor).SizeDelta = size;
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        obj.Transform.SetParent(parent.Transform, false);
        return image;
    }
}
