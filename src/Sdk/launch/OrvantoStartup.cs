using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// How a game starts the SDK: <see cref="AddLauncher"/> once, while building its first scene. The launcher
/// object survives scene loads and runs the SDK's start-up (settings, consent, analytics, remote configuration,
/// ads, attribution) beside the game; the rest of the SDK is reached through <see cref="OrvantoIntegration"/>
/// and <see cref="OrvantoCallbacks"/>.
/// </summary>
public static class OrvantoStartup
{
    /// <summary>The name of the launcher's object in the scene.</summary>
    public const string LauncherObjectName = "OrvantoLauncher";

    /// <summary>
    /// Puts the SDK's launcher into <paramref name="engine"/>'s scene, with the testers' debug console (opened
    /// with the backquote key when the SDK settings enable it). The launcher outlives scene loads: when the
    /// first scene is built again (a progress reset) the one already running stays and is answered.
    /// </summary>
    public static SceneObject AddLauncher(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var entered = engine.Enter();
        if (SdkState.Of(engine).LiveLauncher is { } running) return running.SceneObject;
        var launcherObj = new SceneObject(LauncherObjectName);
        var launcher = launcherObj.AddComponent<OrvantoLauncher>();
        var console = new SceneObject("DebugConsole");
        console.AddComponent<DebugConsole>();
        launcher.m_consolePrefab = console;
        return engine.Scene.Add(launcherObj);
    }

    /// <summary>The launcher's object in the running engine's scene; null before it was added or once it is gone.</summary>
    public static SceneObject? Launcher => OrvantoLauncher.Instance?.SceneObject;

    /// <summary>The anonymous player id the launcher of the running engine uses; null before it has one.</summary>
    public static string? UserId => OrvantoLauncher.Instance?.UUID;

    /// <summary>Whether the SDK's start-up sequence has finished in the running engine.</summary>
    public static bool IsComplete => OrvantoLauncher.Instance is { InitSequenceComplete: true };
}
