using System.Reflection;
using System.Runtime.InteropServices;

namespace Popforge.Desktop;

/// <summary>The game's version, as Directory.Build.props gives it to the build (one place for every copy of it).</summary>
public static class AppVersion
{
    /// <summary>"0.9.0", without the source revision the build may add.</summary>
    public static string Text { get; } = Read();

    /// <summary>The line the log starts with: name, version, platform.</summary>
    public static string Banner => $"Popforge {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    private static string Read()
    {
        var info = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus < 0 ? info : info[..plus];
    }
}
