namespace Popforge.Platform.Core;

/// <summary>Size of one engine's picture in pixels (the letterboxed 9:16 area in a window).</summary>
public sealed class EngineScreen
{
    private readonly Engine engine;

    internal EngineScreen(Engine engine) => this.engine = engine;

    public int Width => engine.ScreenWidth;

    public int Height => engine.ScreenHeight;
}
