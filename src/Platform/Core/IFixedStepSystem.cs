namespace Popforge.Platform.Core;

/// <summary>A system stepped inside each fixed physics step, after every component's physics step.</summary>
public interface IFixedStepSystem : IEngineSystem
{
    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine's fixed step).</summary>
    void FixedStep(Engine engine, float dt);
}
