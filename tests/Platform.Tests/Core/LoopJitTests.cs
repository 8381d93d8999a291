using System.Diagnostics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

/// <summary>
/// The shipped executable compiles methods with loops at the quick tier first and moves hot loops to optimised
/// code while they run. This kind of move once miscompiled a long method here (a ray written over its
/// neighbour); the probe's loop check runs with the move forced early and must find every answer right.
/// </summary>
public sealed class LoopJitTests
{
    [Fact]
    public async Task ALoopMovedToOptimisedCodeWhileItRunsComputesWhatTheQuickTierDid()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Popforge.Platform.Probe.dll");
        var summary = Path.Combine(Path.GetTempPath(), "popforge-jit-" + Guid.NewGuid().ToString("N") + ".txt");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add("loops");
        psi.Environment["DOTNET_TC_QuickJitForLoops"] = "1";
        // Move to optimised code after the first pass of a loop, not after thousands.
        psi.Environment["DOTNET_TC_OnStackReplacement_InitialCounter"] = "1";
        psi.Environment["DOTNET_OSR_HitLimit"] = "1";
        psi.Environment["DOTNET_JitDisasmSummary"] = "1";
        psi.Environment["DOTNET_JitStdOutFile"] = summary;
        try
        {
            using var p = Process.Start(psi)!;
            var reading = p.StandardOutput.ReadToEndAsync();
            var errorsReading = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await p.WaitForExitAsync(limit.Token);
            string output = await reading, errors = await errorsReading;
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}:\n{output}\n{errors}");
            Assert.Equal("ok", output.Trim());
            // The check ran where it matters: its loops were moved to optimised code while running.
            var jitted = File.ReadAllText(summary);
            Assert.Contains("LoopProbe:Run() [Tier1-OSR", jitted);
        }
        finally
        {
            File.Delete(summary);
        }
    }
}
