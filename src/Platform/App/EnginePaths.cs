namespace Popforge.Platform.App;

/// <summary>An engine's data folder: the <see cref="AppPaths"/> in its systems.</summary>
public static class EnginePaths
{
    extension(Engine engine)
    {
        /// <summary>Where this engine keeps the player's data.</summary>
        public AppPaths Paths => engine.Systems.Get<AppPaths>();
    }
}
