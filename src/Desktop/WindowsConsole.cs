using System.Runtime.InteropServices;

namespace Popforge.Desktop;

/// <summary>
/// The Windows build opens no console window of its own; started from a terminal (for --help, a tool command or
/// a tester's log), it writes into that terminal instead.
/// </summary>
public static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    /// <summary>On Windows, joins the console of the process that started the game, if it has one; elsewhere nothing.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output that already goes somewhere (a pipe, a file, a console) keeps going there.
        if (GetStdHandle(StandardOutput) != 0) return;
        if (!AttachConsole(AttachParentProcess)) return;
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }
}
