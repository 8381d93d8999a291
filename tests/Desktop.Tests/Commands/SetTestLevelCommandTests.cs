/*
 * Runs the set-test-level command through Program.Main and reads the result back from the
 * preferences file in a temporary data folder. Each check opens a new PrefsStore on that folder,
 * so it sees what was stored and not what an earlier instance remembers. The level number counts
 * from 1 and the stored CurrentLevel from 0, so 4 is stored as 3.
 */
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

[Collection(ProcessWideCollection.Name)]
public sealed class SetTestLevelCommandTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "popforge-settest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void StoresTheTemplateOfTheLevelNumberAndLeavesTheShownLevelAlone()
    {
        // Nothing saves this store explicitly, so the test relies on SetInt alone making the
        // values visible to the command.
        var before = new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName));
        before.SetInt("VisualCurrentLevel", 6);
        before.SetInt("CurrentLevel", 5);

        // Numbered as the panel shows the levels: level 3 is template 2.
        Assert.Equal(0, Program.Main(new[] { "set-test-level", "3", "--data-dir", dataDir }));

        var after = new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName));
        Assert.Equal(2, after.GetInt("CurrentLevel", -1));
        Assert.Equal(6, after.GetInt("VisualCurrentLevel", -1));
    }

    [Fact]
    public void TheDataFolderCanComeFromTheEnvironment()
    {
        var saved = Environment.GetEnvironmentVariable(AppPaths.DataDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, dataDir);
            Assert.Equal(0, Program.Main(new[] { "set-test-level", "4" }));
        }
        finally
        {
            // When the variable was not set before, saved is null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, saved);
        }
        Assert.Equal(3, new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName)).GetInt("CurrentLevel", -1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("two")]
    [InlineData("1 2")]
    [InlineData("1 --data-dir")]
    public void BadInputIsRefusedAndWritesNothing(string line)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Adds the folder unless the line has the flag itself: "1 2" becomes 1, 2, --data-dir and
        // the folder, while "1 --data-dir" stays as it is to test a flag without a value.
        var all = args.Contains("--data-dir") ? args : args.Concat(new[] { "--data-dir", dataDir }).ToArray();
        Assert.Equal(2, Program.Main(new[] { "set-test-level" }.Concat(all).ToArray()));
        Assert.False(File.Exists(Path.Combine(dataDir, PrefsStore.FileName)));
    }
}
