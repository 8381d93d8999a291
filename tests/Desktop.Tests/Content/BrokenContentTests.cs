/*
 * Starts the built executable as a child process on a copied content folder with one damaged file
 * and checks how it stops. Each case replaces one piece of text in the copy, writes a known
 * settings file into a separate data folder and runs the game headless for a few frames. The exit
 * code, the error text and the untouched data folder are then compared. The content folder reaches
 * the child through its environment, so this process's own content root is not changed.
 */
using System.Diagnostics;
using Xunit;

namespace Popforge.Desktop.Tests.Content;

/// <summary>
/// The executable started on a content folder with one broken file: it refuses to start with exit code 2 and
/// a message naming the file and the field, and the player's data folder is left exactly as it was.
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The second case adds a comma that breaks the JSON syntax itself, so no field can be named
    /// and only the file is expected in the message.
    /// </summary>
    [Theory]
    [InlineData("weapons.json", "\"damage\": 1,", "\"damage\": \"one\",", "levels[0].damage")]
    [InlineData("game.json", "\"levelCount\": 15", "\"levelCount\": 15,", "content/game.json")]
    [InlineData("levels/level02.json", "\"template\": \"Standart\"", "\"template\": \"Glass\"", "balloons[0].template")]
    public async Task ABrokenFileStopsTheGameWithCode2AndTouchesNoStoredData(string file, string find, string replace, string named)
    {
        var content = Path.Combine(dir, "content");
        Copy(Popforge.Platform.Content.Resources.ContentRoot, content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Makes sure the text to replace is still in the content. Without it IndexOf would give -1
        // and ReplaceFirst would fail with a less clear error.
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));

        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        const string stored = "{\"int\":{\"CoinsCount\":1234,\"CurrentLevel\":4},\"float\":{},\"string\":{}}";
        File.WriteAllText(Path.Combine(data, "settings.json"), stored);

        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--headless", "--frames", "5", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["POPFORGE_CONTENT_DIR"] = content;
        using var p = Process.Start(psi)!;
        // The error stream is read while standard output is awaited; if it were left until later,
        // a full pipe could block the child and the test with it.
        var errTask = p.StandardError.ReadToEndAsync();
        var outText = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        var err = await errTask;
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("content/" + file, err);
        Assert.Contains(named, err);
        Assert.Equal(stored, File.ReadAllText(Path.Combine(data, "settings.json")));
        // The folder must hold nothing else either, so a backup or log file written before the
        // refusal also fails the test.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.DoesNotContain("ran ", outText);
    }

    /// <summary>
    /// Changes only the first match, so "a1b1" with 1 replaced by 2 gives "a2b1". The text must
    /// contain the searched part.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    /// <summary>
    /// Copies the files of this folder, then calls itself for each subfolder, because levels lie in
    /// a folder of their own.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
