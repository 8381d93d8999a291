using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Popforge.Platform.Diagnostics;

/// <summary>
/// Where the time before the first picture goes: with POPFORGE_STARTUP_MARKS=1 in the environment each mark is
/// written to standard error as "startup: NAME at N ms" (time since the process started, the thread that reached
/// it, and how many methods the JIT compiled so far in how long), so a slow start can be read step by step. With
/// POPFORGE_STARTUP_MARKS=jit the marks also name the types whose methods were compiled most, at the
/// <see cref="Summary"/>. Without the variable a mark costs one flag test.
/// </summary>
public static class StartupMarks
{
    private static readonly string? setting = Environment.GetEnvironmentVariable("POPFORGE_STARTUP_MARKS");
    private static readonly bool enabled = setting is "1" or "jit";
    private static readonly DateTime started = enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    private static readonly JitListener? jit = setting == "jit" ? new JitListener() : null;

    public static bool Enabled => enabled;

    public static void Mark(string name)
    {
        if (!enabled) return;
        double ms = (DateTime.UtcNow - started).TotalMilliseconds;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double jitMs = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {name} at {ms:F0} ms (thread {Environment.CurrentManagedThreadId}; {compiled} methods compiled in {jitMs:F0} ms; {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB allocated, {GC.CollectionCount(0)} collections)"));
    }

    /// <summary>With the JIT listener on: the types with the most methods compiled so far.</summary>
    public static void Summary(int top = 40)
    {
        if (jit is null) return;
        foreach (var (type, n) in jit.ByType.OrderByDescending(p => p.Value).Take(top))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: compiled {n,4} × {type}"));
        }
    }

    private sealed class JitListener : EventListener
    {
        public readonly ConcurrentDictionary<string, int> ByType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's JIT keyword: one event per method compiled, with its type and name.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.PayloadNames is null) return;
            int at = e.PayloadNames.IndexOf("MethodNamespace");
            if (at < 0) return;
            var type = e.Payload![at] as string ?? "?";
            ByType.AddOrUpdate(type, 1, (_, n) => n + 1);
        }
    }
}
