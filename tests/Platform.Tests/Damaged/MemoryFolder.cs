namespace Popforge.Platform.Tests.Damaged;

/// <summary>
/// A fresh folder in memory where the machine has one. Stored settings flush to the disk at every write, which
/// costs milliseconds on a real disk; tests that write hundreds of damaged files run there instead.
/// </summary>
public static class MemoryFolder
{
    public static string Make(string what)
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, $"popforge-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
