using System.Diagnostics;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// In the window the content tables and the service options are checked while the window is made, unseen, and
/// the engine is started beside it only once they passed: a broken file or a bad tester option still stops the
/// game with exit code 2 and the message naming it, no picture is ever drawn, and the player's data folder is
/// exactly as it was. With both broken, the content's problem is the one named, as before any window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrokenStartWindowTests : IDisposable
{
    private const string Stored = "{\"int\":{\"CoinsCount\":1234,\"CurrentLevel\":4},\"float\":{},\"string\":{}}";

    private readonly string display;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-brokenstart-" + Guid.NewGuid().ToString("N"));

    public BrokenStartWindowTests(XvfbFixture display)
    {
        this.display = display.Display;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // (content file broken, or "" for none; tester options; what the message must name; what it must not)
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "weapons.json", "", "content/weapons.json|levels[0].damage", "--ad-fill-rate" },
        { "", "--ad-fill-rate NaN", "--ad-fill-rate", "content/" },
        { "weapons.json", "--ad-fill-rate NaN", "content/weapons.json|levels[0].damage", "--ad-fill-rate" },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public async Task ABrokenStartEndsWithCode2BeforeAnyPictureAndTouchesNoStoredData(string brokenFile, string options, string named, string notNamed)
    {
        var content = Path.Combine(dir, "content");
        Copy(Popforge.Platform.Content.Resources.ContentRoot, content);
        if (brokenFile.Length > 0)
        {
            var path = Path.Combine(content, brokenFile);
            var text = File.ReadAllText(path);
            const string find = "\"damage\": 1,";
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"{brokenFile} no longer holds {find}");
            File.WriteAllText(path, text[..at] + "\"damage\": \"one\"," + text[(at + find.Length)..]);
        }
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Stored);

        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var args = new List<string> { "--frames", "5", "--data-dir", data };
        if (options.Length > 0) args.AddRange(options.Split(' '));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        psi.Environment["POPFORGE_CONTENT_DIR"] = content;
        using var p = Process.Start(psi)!;
        var errTask = p.StandardError.ReadToEndAsync();
        var outText = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        var err = await errTask;
        var label = $"{brokenFile} {options}: exit {p.ExitCode}\n{err}\n{outText}";

        Assert.True(p.ExitCode == 2, label);
        foreach (var part in named.Split('|')) Assert.True(err.Contains(part, StringComparison.Ordinal), $"the message does not name {part}: {label}");
        Assert.False(err.Contains(notNamed, StringComparison.Ordinal), $"the message names {notNamed}: {label}");
        Assert.DoesNotContain("   at ", err);
        // No frame was drawn, and the engine never started on the player's data.
        Assert.DoesNotContain("first frame shown", err + outText);
        Assert.DoesNotContain(AppVersionBannerStart, err + outText);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Equal(Stored, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>How the log's first line, written when the engine starts on the data folder, begins.</summary>
    private const string AppVersionBannerStart = "[info] Popforge ";

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
