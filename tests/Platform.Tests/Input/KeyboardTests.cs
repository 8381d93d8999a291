/*
 * Feeds key presses and text to the engine's keyboard between frames and has a component write
 * down what it reads in each frame, one string per step. Down, up and typed text last for a single
 * frame, while held lasts until the release.
 */
using Xunit;

namespace Popforge.Platform.Tests.Input;

public sealed class KeyboardTests
{
    /// <summary>Records what it read of the keyboard in its frame step.</summary>
    private sealed class KeyReader : Component
    {
        public readonly List<string> Frames = new();

        protected override void OnFrame()
        {
            Frames.Add($"{(Keyboard.GetKeyDown(Key.Backquote) ? "down " : "")}{(Keyboard.GetKey(Key.Backquote) ? "held " : "")}{(Keyboard.GetKeyUp(Key.Backquote) ? "up " : "")}'{Keyboard.TypedText}'");
        }
    }

    [Fact]
    public void Keys_and_typed_text_are_latched_per_frame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("reader");
        var reader = obj.AddComponent<KeyReader>();
        host.Load(() => Scene.Add(obj));

        var keys = host.Engine.Keyboard;
        keys.Press(Key.Backquote);
        keys.Type("ab");
        host.Step();
        host.Step();
        keys.Release(Key.Backquote);
        keys.Type('c');
        host.Step();
        // Pressed and released between two frames: still one frame of "down".
        keys.Press(Key.Backquote);
        keys.Release(Key.Backquote);
        host.Step();
        // Nothing arrives before this last step, so it shows that the down and up of the frame
        // before have been cleared.
        host.Step();

        Assert.Equal(new[] { "down held 'ab'", "held ''", "up 'c'", "down up ''", "''" }, reader.Frames);
    }
}
