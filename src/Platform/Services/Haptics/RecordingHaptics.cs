namespace Popforge.Platform.Services.Haptics;

/// <summary>Keeps every preset played, in order, so tests can read what the game asked the device for.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<int> played = new();

    public IReadOnlyList<int> Played => played;

    public void Play(int preset) => played.Add(preset);

    public void Clear() => played.Clear();
}
