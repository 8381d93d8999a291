using System.Text;

namespace Popforge.Platform.Input;

/// <summary>
/// The keyboard as the frame sees it. A host reports key presses, releases and typed characters as they come
/// (<see cref="Press"/>, <see cref="Release"/>, <see cref="Type"/>); the frame latches them at its start, so a key
/// pressed and released between two frames still reads as pressed for one frame.
/// </summary>
public sealed class KeyboardState
{
    private readonly object gate = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressedNow = new();
    private readonly HashSet<Key> releasedNow = new();
    private readonly List<(Key Key, bool Down)> queued = new();
    private readonly StringBuilder typedQueued = new();

    /// <summary>Characters typed during the last frame (with shift and layout applied), in order.</summary>
    public string Typed { get; private set; } = "";

    public bool IsHeld(Key key) => held.Contains(key);

    public bool WasPressed(Key key) => pressedNow.Contains(key);

    public bool WasReleased(Key key) => releasedNow.Contains(key);

    /// <summary>The key presses and releases this frame took, in the order the host reported them (recordings keep them).</summary>
    public IReadOnlyList<(Key Key, bool Down)> LastFrameEvents => lastFrameEvents;

    private readonly List<(Key Key, bool Down)> lastFrameEvents = new();

    /// <summary>Keys held this frame.</summary>
    public IReadOnlyCollection<Key> Held => held;

    public void Press(Key key)
    {
        lock (gate) queued.Add((key, true));
    }

    public void Release(Key key)
    {
        lock (gate) queued.Add((key, false));
    }

    public void Type(string text)
    {
        lock (gate) typedQueued.Append(text);
    }

    public void Type(char ch)
    {
        lock (gate) typedQueued.Append(ch);
    }

    /// <summary>Takes what the host reported since the last frame.</summary>
    internal void BeginFrame()
    {
        pressedNow.Clear();
        releasedNow.Clear();
        lastFrameEvents.Clear();
        lock (gate)
        {
            lastFrameEvents.AddRange(queued);
            foreach (var (key, down) in queued)
            {
                if (down)
                {
                    if (held.Add(key)) pressedNow.Add(key);
                }
                else if (held.Remove(key))
                {
                    releasedNow.Add(key);
                }
            }
            queued.Clear();
            Typed = typedQueued.ToString();
            typedQueued.Clear();
        }
    }
}
