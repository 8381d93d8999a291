using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A test that drives the real window under a virtual X display. Where Xvfb or xdotool is missing it is
/// skipped with a message that names the packages, so a newcomer's `dotnet test` passes; under CI (the CI
/// variable set) it runs anyway and fails loudly, because CI must have them.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbFixture.IsCi) return;
        var missing = XvfbFixture.MissingTools();
        if (missing.Count > 0)
        {
            Skip = $"window tests need {string.Join(" and ", missing)}: install them (Debian/Ubuntu: apt-get install xvfb xdotool)";
        }
    }
}
