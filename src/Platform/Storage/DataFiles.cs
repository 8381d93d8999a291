using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Popforge.Platform.Storage;

/// <summary>What stands at a path, looked at without following a link.</summary>
public enum EntryKind
{
    Missing,
    File,
    Link,
    Directory,
    Fifo,
    Device,
    Socket,
    Other,
}

/// <summary>
/// A path in the data folder where a plain file belongs holds something else (a link, a folder, a FIFO, a
/// device), or a file that cannot be opened. The caller treats it as a damaged file.
/// </summary>
public sealed class DamagedEntryException : IOException
{
    public DamagedEntryException(string path, EntryKind kind, string reason)
        : base($"{path}: {reason}")
    {
        Path = path;
        Kind = kind;
        Reason = reason;
    }

    public string Path { get; }

    public EntryKind Kind { get; }

    public string Reason { get; }
}

/// <summary>
/// File access for the player's data folder. Nothing here follows a link inside the folder when it writes,
/// truncates or changes a mode: a link, folder, FIFO or device where a file belongs is refused with a
/// <see cref="DamagedEntryException"/>, so the game never acts on a file outside its folder. Opening never
/// blocks (a FIFO is refused, not waited on). The data folder itself may be a link the player made; only what
/// stands inside it is looked at this way.
/// </summary>
public static class DataFiles
{
    /// <summary>What stands at <paramref name="path"/>, the last part not followed if it is a link.</summary>
    public static EntryKind KindOf(string path)
    {
        if (Native.Available) return Native.KindOf(path, follow: false);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return EntryKind.Link;
        if (Directory.Exists(path)) return EntryKind.Directory;
        return info.Exists ? EntryKind.File : EntryKind.Missing;
    }

    /// <summary>True when a plain file (not a link to one) stands at the path.</summary>
    public static bool IsPlainFile(string path) => KindOf(path) == EntryKind.File;

    /// <summary>True when anything at all stands at the path, a dangling link included.</summary>
    public static bool Exists(string path) => KindOf(path) != EntryKind.Missing;

    /// <summary>Opens a plain file for reading; anything else at the path is a <see cref="DamagedEntryException"/>.</summary>
    public static FileStream OpenRead(string path) => Open(path, FileAccess.Read, create: false);

    /// <summary>
    /// Opens a plain file for reading and writing, created (mode 644) when absent; a link, folder, FIFO or device
    /// at the path is a <see cref="DamagedEntryException"/> and is left as it stands.
    /// </summary>
    public static FileStream OpenReadWrite(string path, bool create = true) => Open(path, FileAccess.ReadWrite, create);

    /// <summary>Reads a whole plain file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var fs = OpenRead(path);
        long length = fs.Length;
        if (length > maxBytes) throw new DamagedEntryException(path, EntryKind.File, $"the file is {length} bytes, more than the {maxBytes} it may hold");
        var bytes = new byte[length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// Reads what a link (or a plain file) at the path leads to, if that is a plain readable file of at most
    /// <paramref name="maxBytes"/> bytes; null otherwise. Only for recovering a value from a damaged entry: it never
    /// writes, and it does not wait on a FIFO.
    /// </summary>
    public static byte[]? TryReadThroughLink(string path, long maxBytes)
    {
        try
        {
            using var fs = Native.Available ? Native.Open(path, FileAccess.Read, create: false, follow: true) : new FileStream(path, FileMode.Open, FileAccess.Read);
            if (fs.Length > maxBytes) return null;
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Moves whatever stands at the path (the link itself, not its target; a folder with its content) to a name
    /// beside it, "NAME.damaged-STAMP", and returns that name. Nothing outside the folder is touched.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (int n = 1; Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        // A rename moves the entry itself: a link stays a link (its target is untouched), a folder moves whole.
        if (Native.Available) Native.Rename(path, aside);
        else if (KindOf(path) == EntryKind.Directory) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Removes the entry itself (a link, never its target).</summary>
    public static void Remove(string path)
    {
        switch (KindOf(path))
        {
            case EntryKind.Missing:
                return;
            case EntryKind.Directory:
                Directory.Delete(path, recursive: true);
                return;
            default:
                if (Native.Available) Native.Unlink(path);
                else File.Delete(path);
                return;
        }
    }

    private static FileStream Open(string path, FileAccess access, bool create)
    {
        if (Native.Available) return Native.Open(path, access, create, follow: false);
        var kind = KindOf(path);
        if (kind is EntryKind.Missing && !create) throw new FileNotFoundException($"{path}: the file is missing", path);
        if (kind is not (EntryKind.File or EntryKind.Missing)) throw new DamagedEntryException(path, kind, Describe(kind));
        return new FileStream(path, create ? FileMode.OpenOrCreate : FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>What a player reading a log is told about an entry in place of a file.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link stands where a file belongs",
        EntryKind.Directory => "a folder stands where a file belongs",
        EntryKind.Fifo => "a FIFO stands where a file belongs",
        EntryKind.Device => "a device stands where a file belongs",
        EntryKind.Socket => "a socket stands where a file belongs",
        EntryKind.Missing => "the file is missing",
        EntryKind.File => "the file cannot be used",
        _ => "something other than a file stands where a file belongs",
    };

    /// <summary>The system calls behind the no-follow, non-blocking opens on Linux.</summary>
    private static class Native
    {
        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const int ENOENT = 2;
        private const int EACCES = 13;
        private const int EISDIR = 21;
        private const int ELOOP = 40;
        private const int ENXIO = 6;
        private const int ENOSPC = 28;
        private const int EPERM = 1;
        private const int OReadOnly = 0;
        private const int OReadWrite = 2;
        private const int OCreate = 0x40;
        private const int ONonBlock = 0x800;
        private const int OCloseOnExec = 0x80000;

        // Arm keeps its own value for the no-follow flag; every other Linux target uses the generic one.
        private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        private static bool Probe()
        {
            try
            {
                var buffer = new byte[256];
                statx(AtFdCwd, "/", AtSymlinkNoFollow, StatxType, buffer);
                return true;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return false;
            }
        }

        public static EntryKind KindOf(string path, bool follow)
        {
            var buffer = new byte[256];
            if (statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ENOENT || errno == 20 /* ENOTDIR */) return EntryKind.Missing;
                throw new IOException($"{path}: cannot look at it ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            return KindOfMode(BitConverter.ToUInt16(buffer, 28));
        }

        private static EntryKind KindOfHandle(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            if (fstatx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0) return EntryKind.Other;
            return KindOfMode(BitConverter.ToUInt16(buffer, 28));
        }

        private static EntryKind KindOfMode(ushort mode) => (mode & 0xF000) switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Fifo,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Other,
        };

        public static FileStream Open(string path, FileAccess access, bool create, bool follow)
        {
            // Look first, so a device or FIFO is never opened at all.
            var before = KindOf(path, follow);
            if (before == EntryKind.Missing && !create) throw new FileNotFoundException($"{path}: the file is missing", path);
            if (before is not (EntryKind.File or EntryKind.Missing)) throw new DamagedEntryException(path, before, Describe(before));
            int flags = (access == FileAccess.Read ? OReadOnly : OReadWrite) | ONonBlock | OCloseOnExec | (follow ? 0 : ONoFollow) | (create ? OCreate : 0);
            int fd = open(path, flags, Convert.ToInt32("644", 8));
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                var message = Marshal.GetPInvokeErrorMessage(errno);
                switch (errno)
                {
                    case ENOENT:
                        throw new FileNotFoundException($"{path}: the file is missing", path);
                    case ELOOP:
                        // O_NOFOLLOW on a link, or a loop of links.
                        throw new DamagedEntryException(path, EntryKind.Link, Describe(EntryKind.Link));
                    case EISDIR:
                        throw new DamagedEntryException(path, EntryKind.Directory, Describe(EntryKind.Directory));
                    case ENXIO:
                        throw new DamagedEntryException(path, EntryKind.Fifo, Describe(EntryKind.Fifo));
                    case EACCES:
                    case EPERM:
                        throw new UnauthorizedAccessException($"{path}: {message}");
                    case ENOSPC:
                        throw new IOException($"{path}: {message}", errno);
                    default:
                        throw new IOException($"{path}: {message}", errno);
                }
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var kind = KindOfHandle(handle);
            if (kind != EntryKind.File)
            {
                handle.Dispose();
                throw new DamagedEntryException(path, kind, Describe(kind));
            }
            // Back to blocking reads and writes: the non-blocking flag only kept the open itself from waiting.
            int current = fcntl(fd, 3 /* F_GETFL */, 0);
            if (current >= 0) fcntl(fd, 4 /* F_SETFL */, current & ~ONonBlock);
            return new FileStream(handle, access, bufferSize: 4096);
        }

        public static void Rename(string from, string to)
        {
            if (rename(from, to) != 0) throw new IOException($"{from}: cannot be renamed to {to} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }

        public static void Unlink(string path)
        {
            if (unlink(path) != 0 && Marshal.GetLastPInvokeError() != ENOENT) throw new IOException($"{path}: cannot be removed ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }

        [DllImport("libc", SetLastError = true, EntryPoint = "rename")]
        private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

        [DllImport("libc", SetLastError = true, EntryPoint = "unlink")]
        private static extern int unlink([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int fstatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true, EntryPoint = "fcntl")]
        private static extern int fcntl(int fd, int command, int argument);
    }
}
