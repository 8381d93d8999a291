namespace Popforge.Platform.Core;

/// <summary>
/// A system told when each frame begins (before it reads its input) and when it has ended (also when the frame
/// failed). Systems end in the reverse order they began, and only those that began the frame end it.
/// </summary>
public interface IFrameBracketSystem : IEngineSystem
{
    void BeginFrame(Engine engine);

    void EndFrame(Engine engine);
}
