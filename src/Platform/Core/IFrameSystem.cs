namespace Popforge.Platform.Core;

/// <summary>A system with a step once a frame, after the engine's own work of <see cref="Phase"/>.</summary>
public interface IFrameSystem : IEngineSystem
{
    /// <summary>The phase of the frame the step runs in (never <see cref="FramePhase.Idle"/>).</summary>
    FramePhase Phase { get; }

    void Run(Engine engine);
}
