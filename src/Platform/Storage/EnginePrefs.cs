namespace Popforge.Platform.Storage;

/// <summary>An engine's stored settings: the <see cref="PrefsStore"/> in its systems.</summary>
public static class EnginePrefs
{
    extension(Engine engine)
    {
        /// <summary>This engine's stored settings.</summary>
        public PrefsStore Prefs => engine.Systems.Get<PrefsStore>();
    }
}
