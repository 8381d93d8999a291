namespace Popforge.Platform.Core;

/// <summary>
/// The systems every engine starts with, in frame order. A host adds what only it has (the window's renderer,
/// at the end of the render phase); tests swap or take out single systems through <see cref="Engine.Systems"/>.
/// </summary>
public static class DefaultSystems
{
    public static void Install(Engine engine)
    {
        var systems = engine.Systems;
        // The data folder, opened (and cleared of unfinished writes) before anything reads or writes in it.
        var paths = new AppPaths(engine.Options.DataDirectory ?? AppPaths.DefaultDataDirectory());
        systems.Add(paths);
        // Stored settings: around each frame, so what changed during it is written once, at its end.
        systems.Add(new PrefsStore(Path.Combine(paths.DataDirectory, PrefsStore.FileName)));
        // Each fixed step, after the components' physics steps: the 2D world (made with the first body).
        systems.Add(new PhysicsSystem2D());
        // After the physics steps: the UI takes its share of the pointer, then colliders get pointer events.
        systems.Add(new UiPointerPhase());
        systems.Add(new PointerPicking());
        // After deferred destruction: culling and the before-render hooks, headless too.
        systems.Add(new RenderPass());
    }
}
