namespace Popforge.Platform.Physics;

/// <summary>
/// The engine's 2D physics as a system: its world is made with the engine's first body or collider and stepped
/// inside each fixed step (world step, write-back, trigger entries), after every component's physics step.
/// </summary>
public sealed class PhysicsSystem2D : IFixedStepSystem
{
    /// <summary>The world, once a body or collider made it.</summary>
    internal PhysicsWorld2D? World { get; set; }

    private static readonly Type[] hooks = [typeof(ITriggerHandler)];

    string IEngineSystem.Name => "physics world";

    IReadOnlyList<Type> IEngineSystem.Hooks => hooks;

    public void FixedStep(Engine engine, float dt) => World?.Step(engine, dt);
}
