namespace Popforge.Platform.Services.Social;

/// <summary>Where the SDK finds the social SDK (a local one that logs unless a host plugs in another). Each engine has its own.</summary>
public static class SocialService
{
    private static readonly EngineSlot<ISocialClient> slot = new(e => new LocalSocialClient());

    /// <summary>The client of the running engine; setting null goes back to the local one.</summary>
    public static ISocialClient Client
    {
        get => slot.For(Engine.Current);
        set => slot.Use(Engine.Current, value);
    }

    public static ISocialClient For(Engine engine) => slot.For(engine);

    public static void Use(Engine engine, ISocialClient? client) => slot.Use(engine, client);
}
