using Xunit;

namespace Popforge.Desktop.Tests.Render;

/// <summary>
/// A test that draws with the GPU renderer in a probe process. It needs an X display: the one in DISPLAY, or
/// a virtual one started with Xvfb. With neither it is skipped with a message naming the package; under CI
/// (the CI variable set) it runs anyway and fails, because CI must have it.
/// </summary>
public sealed class RenderFactAttribute : FactAttribute
{
    public RenderFactAttribute()
    {
        // Asked first, while the tests are being found: the probe reads the outer display before any test runs.
        if (RenderProbe.CanRun) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        Skip = "render tests need an X display: set DISPLAY or install Xvfb (Debian/Ubuntu: apt-get install xvfb)";
    }
}
