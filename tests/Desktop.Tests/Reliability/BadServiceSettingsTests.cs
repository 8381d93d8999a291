/*
 * Runs the built executable as a child process with one bad option or one spoiled settings file,
 * and checks that it refuses to start. Each theory turns a table row into arguments or a changed
 * copy of the content folder, then hands over to Check. Check seeds a data folder, runs the
 * program, and judges the exit code, the messages and the folder afterwards. Everything a case
 * writes itself lies under its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Popforge.Desktop.Tests.Reliability;

/// <summary>
/// Every tester option of the local services and every settings file of the SDK and the services with a bad
/// value: the executable stops before the player's data is opened, with exit code 2 and one message naming the
/// option or file and the field, and the data folder is exactly as it was (nothing written, no log). With
/// --country DE beside a bad option, it is the same: the SDK never starts half configured.
/// </summary>
public sealed class BadServiceSettingsTests : IDisposable
{
    /// <summary>
    /// Holds values a player could lose, so a reset or a rewrite in another layout shows up in the
    /// exact comparison at the end of Check.
    /// </summary>
    private const string Stored = "{\"int\":{\"CoinsCount\":1234,\"CurrentLevel\":4},\"float\":{},\"string\":{}}";

    /// <summary>
    /// xUnit builds a new instance for each theory row, so no case sees the files of another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-badsettings-" + Guid.NewGuid().ToString("N"));

    public BadServiceSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each row holds the arguments, split at single spaces, so no value may contain one, and the
    /// texts the error output must hold, parted by '|'. FIFO stands for a path known only at run
    /// time.
    /// </summary>
    public static TheoryData<string, string> Options => new()
    {
        { "--country abc", "--country" },
        { "--country DE --ad-fill-rate 2", "--ad-fill-rate" },
        { "--ad-fill-rate NaN", "--ad-fill-rate" },
        { "--ad-load-delay Infinity", "--ad-load-delay" },
        { "--remote-config-delay -1", "--remote-config-delay" },
        { "--country DE --remote-config ../../etc/passwd", "--remote-config" },
        { "--services /nonexistent/services.json", "/nonexistent/services.json|missing" },
        { "--services FIFO", "services.fifo|not a plain file" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public async Task ABadTesterOptionStopsWithCode2BeforeThePlayersDataIsOpened(string options, string named)
    {
        var args = options.Split(' ').ToList();
        int fifo = args.IndexOf("FIFO");
        // The pipe has to be made inside this case's folder, so the placeholder is swapped for its
        // real path here. Opening a pipe for reading normally blocks until a writer comes, and
        // none does, so the program has to reject it by its kind.
        if (fifo >= 0)
        {
            var path = Path.Combine(dir, "services.fifo");
            // C# has no octal literals, so the mode is parsed in base 8: 644 becomes 420, read and
            // write for the owner and read for the rest. mkfifo returns 0 on success.
            Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));
            args[fifo] = path;
        }
        await Check(args, content: null, named);
    }

    // (file, what to do to it, what the message must name)
    public static TheoryData<string, string, string> Files => new()
    {
        { "services.json", "\"fillRate\": 1.0|\"fillRate\": 2", "content/services.json|adMediation.fillRate" },
        { "services.json", "\"networkName\": \"LocalTestNetwork\"|\"networkName\": \"" + new string('n', 200) + "\"", "content/services.json|adMediation.networkName" },
        { "services.json", "GROW 70000", "content/services.json|bytes" },
        { "remote_config.json", "\"ab_group\": \"\"|\"ab_group\": \"" + new string('g', 300) + "\"", "content/remote_config.json|ab_group" },
        { "remote_config.json", "\"ab_test\": 0|\"ab_test\": 1.5", "content/remote_config.json|ab_test" },
        { "remote_config.json", "GROW 200000", "content/remote_config.json|bytes" },
        { "OrvantoSettings.json", "\"m_adjustSettings\": \"OrvantoSettings_Adjust\"|\"m_adjustSettings\": \"OrvantoSettings_Missing\"", "OrvantoSettings_Missing" },
        { "OrvantoSettings_Adjust.json", "\"m_adjustEnviroment\": 1|\"m_adjustEnviroment\": 5", "OrvantoSettings_Adjust.json|m_adjustEnviroment" },
        { "OrvantoSettings_Adjust.json", "\"m_adjustAppToken\": \"{Your App Token}\"|\"m_adjustAppToken\": \"" + new string('t', 1000) + "\"", "OrvantoSettings_Adjust.json|m_adjustAppToken" },
        { "OrvantoSettings_General.json", "\"m_orvantoEventsLogLevel\": 1|\"m_orvantoEventsLogLevel\": 9", "OrvantoSettings_General.json|m_orvantoEventsLogLevel" },
        { "OrvantoSettings_General.json", "\"m_defaultGDPR_Preset\": \"OrvantoSettings_ConsentPreset\"|\"m_defaultGDPR_Preset\": null", "OrvantoSettings_General.json|m_defaultGDPR_Preset" },
        { "OrvantoSettings_Applovin.json", "\"m_bannerPosition\": 7|\"m_bannerPosition\": 12", "OrvantoSettings_Applovin.json|m_bannerPosition" },
        { "OrvantoSettings_Applovin.json", "GROW 300000", "OrvantoSettings_Applovin.json|bytes" },
    };

    /// <summary>
    /// A change is either "find|replace", so neither half may contain '|', or "GROW n", which adds
    /// n spaces to the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public async Task ABadSettingsFileStopsWithCode2NamingTheFileAndTheField(string file, string change, string named)
    {
        var content = Path.Combine(dir, "content");
        // The whole folder is copied so that the spoiled file is the only difference from the
        // content the tests run with, which itself stays untouched.
        Copy(Popforge.Platform.Content.Resources.ContentRoot, content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        if (change.StartsWith("GROW ", StringComparison.Ordinal))
        {
            // Valid JSON, only far too large: white space before the closing brace.
            int size = int.Parse(change[5..], System.Globalization.CultureInfo.InvariantCulture);
            // Cutting at the last brace keeps the padding inside the root object: GROW 70000 makes
            // the file 70000 bytes longer, as a space is one byte in UTF-8.
            int end = text.LastIndexOf('}');
            text = text[..end] + new string(' ', size) + text[end..];
        }
        else
        {
            var (find, replace) = (change.Split('|')[0], change.Split('|')[1]);
            // Without this, a row whose text no longer occurs in the file would replace nothing
            // and start the program on good settings, failing later with a misleading exit code.
            Assert.Contains(find, text);
            text = text.Replace(find, replace, StringComparison.Ordinal);
        }
        File.WriteAllText(path, text);
        await Check(new List<string> { "--country", "DE" }, content, named);
    }

    /// <summary>
    /// Shared by both theories. A null content leaves the child's content folder setting as
    /// inherited, and each '|' part of named must appear in the error output.
    /// </summary>
    private async Task Check(List<string> args, string? content, string named)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Stored);
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--headless", "--frames", "5", "--data-dir", data }.Concat(args)) psi.ArgumentList.Add(a);
        // The child inherits the environment of the test run, so a data folder set there is
        // removed and only --data-dir names one.
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        if (content is not null) psi.Environment["POPFORGE_CONTENT_DIR"] = content;
        using var p = Process.Start(psi)!;
        // Started before standard output is awaited: read one after the other, a child that filled
        // the error pipe would block, and its output would never end.
        var errTask = p.StandardError.ReadToEndAsync();
        var outText = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        var err = await errTask;
        // Carries the arguments, exit code and both outputs, so a failed row can be understood
        // without running it again.
        var label = $"{string.Join(' ', args)}: exit {p.ExitCode}\n{err}\n{outText}";
        Assert.True(p.ExitCode == 2, label);
        foreach (var part in named.Split('|')) Assert.True(err.Contains(part, StringComparison.Ordinal), $"the message does not name {part}: {label}");
        // Stack trace lines start this way, so an unhandled exception does not pass for a proper
        // message.
        Assert.DoesNotContain("   at ", err);
        Assert.DoesNotContain("ran ", outText);
        // Nothing of the player's was opened or written: the folder holds what it held.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        // The list of names alone would miss a settings file rewritten in place.
        Assert.Equal(Stored, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    private static void Copy(string from, string to)
    {
        // Goes down through subfolders by calling itself. File.Copy does not overwrite here, so
        // the target must not already hold these files.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// A call into the C library, so the pipe row needs a Unix system. The path is passed as UTF-8,
    /// and the process's umask may take bits off the mode.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
