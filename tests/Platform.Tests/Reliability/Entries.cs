using System.Runtime.InteropServices;

namespace Popforge.Platform.Tests.Reliability;

/// <summary>What a hostile tester puts where the game keeps one of its files.</summary>
public enum Planted
{
    /// <summary>A link to a file outside the data folder, mode 600, holding <c>sound</c> content.</summary>
    LinkToSoundFile,

    /// <summary>A link to a file outside the data folder, mode 600, holding bytes of no use.</summary>
    LinkToOtherFile,

    /// <summary>A link to a folder outside the data folder.</summary>
    LinkToFolder,

    /// <summary>A link to nothing.</summary>
    DanglingLink,

    /// <summary>A link to itself.</summary>
    LinkLoop,

    /// <summary>A folder with a file in it.</summary>
    Folder,

    /// <summary>A FIFO nobody writes to (reading it the usual way waits forever).</summary>
    Fifo,

    /// <summary>A character device (the null device); only where the tests may make one (as root).</summary>
    Device,
}

/// <summary>
/// Plants an entry in place of a file of the data folder and remembers what lies outside the folder, so a test
/// can show afterwards that nothing outside changed: the same bytes and the same mode.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedEntry
{
    private PlantedEntry(string path, Planted kind, string? target, byte[]? bytes, UnixFileMode? mode)
    {
        Path = path;
        Kind = kind;
        Target = target;
        TargetBytes = bytes;
        TargetMode = mode;
    }

    public string Path { get; }

    public Planted Kind { get; }

    /// <summary>The file or folder outside the data folder that the link leads to, if any.</summary>
    public string? Target { get; }

    public byte[]? TargetBytes { get; }

    public UnixFileMode? TargetMode { get; }

    public static readonly Planted[] All = Enum.GetValues<Planted>();

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; null when this machine cannot make it.</summary>
    public static PlantedEntry? Make(string path, Planted kind, string outside, byte[] sound)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        Directory.CreateDirectory(outside);
        var target = System.IO.Path.Combine(outside, System.IO.Path.GetFileName(path) + "-" + kind + "-" + Guid.NewGuid().ToString("N")[..8]);
        switch (kind)
        {
            case Planted.LinkToSoundFile:
            case Planted.LinkToOtherFile:
                File.WriteAllBytes(target, kind == Planted.LinkToSoundFile ? sound : "outside: not the game's\n"u8.ToArray());
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                File.CreateSymbolicLink(path, target);
                return new PlantedEntry(path, kind, target, File.ReadAllBytes(target), File.GetUnixFileMode(target));
            case Planted.LinkToFolder:
                Directory.CreateDirectory(target);
                File.WriteAllText(System.IO.Path.Combine(target, "inside"), "outside folder content");
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                File.CreateSymbolicLink(path, target);
                return new PlantedEntry(path, kind, target, File.ReadAllBytes(System.IO.Path.Combine(target, "inside")), File.GetUnixFileMode(target));
            case Planted.DanglingLink:
                File.CreateSymbolicLink(path, target);
                return new PlantedEntry(path, kind, target, null, null);
            case Planted.LinkLoop:
                File.CreateSymbolicLink(path, path);
                return new PlantedEntry(path, kind, null, null, null);
            case Planted.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(System.IO.Path.Combine(path, "kept"), "a file in the folder");
                return new PlantedEntry(path, kind, null, null, null);
            case Planted.Fifo:
                if (mkfifo(path, Convert.ToInt32("644", 8)) != 0) return null;
                return new PlantedEntry(path, kind, null, null, null);
            default:
                // The null device's numbers (1, 3); only root may make a device node.
                if (mknod(path, Convert.ToUInt32("20644", 8), (1UL << 8) | 3) != 0) return null;
                return new PlantedEntry(path, kind, null, null, null);
        }
    }

    /// <summary>Null when the outside is as it was; otherwise what changed.</summary>
    public string? OutsideChange()
    {
        if (Target is null) return null;
        if (Kind == Planted.DanglingLink) return File.Exists(Target) || Directory.Exists(Target) ? "the dangling link's target was created: " + Target : null;
        if (Kind == Planted.LinkToFolder)
        {
            var names = Directory.GetFileSystemEntries(Target).Select(System.IO.Path.GetFileName).ToArray();
            if (names.Length != 1 || names[0] != "inside") return "the folder outside now holds " + string.Join(", ", names);
            if (!File.ReadAllBytes(System.IO.Path.Combine(Target, "inside")).AsSpan().SequenceEqual(TargetBytes)) return "the file in the folder outside changed";
            return File.GetUnixFileMode(Target) != TargetMode ? $"the folder outside changed mode to {File.GetUnixFileMode(Target)}" : null;
        }
        if (!File.Exists(Target)) return "the target outside is gone";
        if (!File.ReadAllBytes(Target).AsSpan().SequenceEqual(TargetBytes)) return "the target outside changed its bytes";
        return File.GetUnixFileMode(Target) != TargetMode ? $"the target outside changed mode from {TargetMode} to {File.GetUnixFileMode(Target)}" : null;
    }

    /// <summary>True when the planted entry itself was moved aside (NAME.damaged-*) and still is what it was.</summary>
    public bool WasSetAside()
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var aside = Directory.GetFileSystemEntries(dir, System.IO.Path.GetFileName(Path) + ".damaged-*");
        if (aside.Length != 1) return false;
        var info = new FileInfo(aside[0]);
        return Kind switch
        {
            Planted.Folder => Directory.Exists(aside[0]) && File.Exists(System.IO.Path.Combine(aside[0], "kept")),
            Planted.Fifo or Planted.Device => info.Exists || (info.Attributes & FileAttributes.Device) != 0 || info.Length == 0,
            _ => info.LinkTarget is not null,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int mknod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong dev);
}
