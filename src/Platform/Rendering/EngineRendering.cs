namespace Popforge.Platform.Rendering;

/// <summary>An engine's render preparation: the <see cref="RenderPass"/> in its systems.</summary>
public static class EngineRendering
{
    extension(Engine engine)
    {
        /// <summary>Culling and the before-render hooks of the last frame (what a renderer draws).</summary>
        public RenderPass Rendering => engine.Systems.Get<RenderPass>();
    }
}
