namespace Popforge.Platform.Core;

/// <summary>
/// Marks an interface through which a system finds the components that take one of its hooks (trigger entries,
/// pointer events on colliders, the before-render call …); the system names it in its
/// <see cref="IEngineSystem.Hooks"/>. A component takes such a hook by declaring the interface; a method of the
/// hook's name on a component that does not declare it is never called, and the engine says so in the log the
/// first time it schedules that component type (<see cref="HookCheck"/>).
/// </summary>
public interface IComponentHook
{
}
