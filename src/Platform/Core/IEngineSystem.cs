namespace Popforge.Platform.Core;

/// <summary>
/// A subsystem in an engine's list of systems (<see cref="Engine.Systems"/>). What it does in the frame it says
/// by the step interfaces it takes: <see cref="IFrameBracketSystem"/> (around the whole frame),
/// <see cref="IFixedStepSystem"/> (each fixed physics step) and <see cref="IFrameSystem"/> (once a frame, in one
/// phase). A system with none of them is a service the engine keeps for the others, such as the data folder.
/// </summary>
public interface IEngineSystem
{
    /// <summary>How the system is named in the log when one of its steps fails.</summary>
    string Name => GetType().Name;

    /// <summary>
    /// The hook interfaces (<see cref="IComponentHook"/>) through which this system finds the components it calls:
    /// the engine warns of a component with a method of such a hook that does not declare the interface.
    /// </summary>
    IReadOnlyList<Type> Hooks => [];
}
