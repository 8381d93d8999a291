using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>A table of cases that drive the real window, skipped and run as <see cref="WindowFactAttribute"/> says.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (XvfbFixture.IsCi) return;
        var missing = XvfbFixture.MissingTools();
        if (missing.Count > 0)
        {
            Skip = $"window tests need {string.Join(" and ", missing)}: install them (Debian/Ubuntu: apt-get install xvfb xdotool)";
        }
    }
}
