using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// The window's renderer, the last system of the engine's render phase: the scene as the cameras see it, then
/// the UI canvases, both inside the letterboxed picture. The window opens and ends raylib's frame around the
/// engine's step, so overlays and screenshots can follow this phase in the same frame.
/// </summary>
public sealed class WindowFrameRenderer : IFrameSystem
{
    private readonly UiCanvasRenderer ui;
    private readonly SceneRenderer? scene;

    /// <param name="scene">Draws the cameras' pictures; null paints the main camera's clear colour only.</param>
    public WindowFrameRenderer(UiCanvasRenderer ui, SceneRenderer? scene)
    {
        this.ui = ui;
        this.scene = scene;
    }

    /// <summary>Where this frame's picture goes in the window (the shake already applied).</summary>
    public Letterbox Picture { get; set; }

    public FramePhase Phase => FramePhase.Render;

    string IEngineSystem.Name => "renderer";

    public void Run(Engine engine)
    {
        var p = Picture;
        if (scene is not null)
        {
            scene.DrawScene(engine, p.X, p.Y, p.Width, p.Height);
        }
        else
        {
            var clear = engine.Scene.MainCamera?.ClearColor ?? Popforge.Platform.Core.Color.Black;
            Raylib.DrawRectangle(p.X, p.Y, p.Width, p.Height, clear.WithAlpha(1f).ToRaylib());
        }
        ui.Draw(engine, p);
    }
}
