/*
 * Feeds the local analytics client and reads its file back through the events printer, once to the
 * end and once while following. In the follow tests the printer runs on a task of its own and
 * polls the file, while the test appends to it. Each append waits until SyncWriter has shown the
 * earlier text, which fixes the order between the two threads. One test hands raw bytes to
 * JsonLinesReader, and another goes through Program.Main for the exit codes.
 */
using Popforge.Desktop.Commands;
using Xunit;
using Popforge.Services;

namespace Popforge.Desktop.Tests.Commands;

[Collection(ProcessWideCollection.Name)]
public sealed class EventsCommandTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LocalAnalyticsClient client;

    public EventsCommandTests()
    {
        // The local services are installed on the engine before the client is asked for, so the
        // tests write through the same client that the services hand out.
        LocalServices.Install(host.Engine);
        client = LocalServices.Analytics(host.Engine);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFileIsPrintedAsATableNewestLast()
    {
        client.LogEvent("Init", new[] { AnalyticsParameter.Of("GPU", "none"), AnalyticsParameter.Of("RAM", 2048L) });
        client.SetUserProperty("level_id", "level_1");
        client.LogEvent("level_start", new[] { AnalyticsParameter.Of("level_id", "level_1"), AnalyticsParameter.Of("time", 0L), AnalyticsParameter.Of("ad_time", 0L) });
        client.SetUserProperty("ab_group", null);
        client.LogEvent("ad_revenue", new[] { AnalyticsParameter.Of("value", 0.0125) });

        var output = new StringWriter();
        Assert.Equal(0, EventsCommand.Print(client.FilePath, output, CancellationToken.None, follow: false));

        // Trims the carriage return that Windows line ends leave after the split, which would
        // otherwise break the patterns ending in $.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.StartsWith("TIME (UTC)", lines[0]);
        // One header and five records, as user properties are stored in the same file as events.
        Assert.Equal(6, lines.Length);
        // Strings are printed in quotes and numbers bare. The gap after the name is matched
        // loosely because it depends on the column width.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}  Init\s+GPU=""none""  RAM=2048$", lines[1]);
        Assert.Matches(@"  \[property\] level_id\s+""level_1""$", lines[2]);
        Assert.Matches(@"  level_start\s+level_id=""level_1""  time=0  ad_time=0$", lines[3]);
        // Setting a property to null is kept as a record of its own and printed as cleared, not
        // skipped.
        Assert.Matches(@"  \[property\] ab_group\s+\(cleared\)$", lines[4]);
        // The parameters start in one column on every row.
        Assert.Equal(lines[1].IndexOf("GPU=", StringComparison.Ordinal), lines[3].IndexOf("level_id=", StringComparison.Ordinal));
        Assert.EndsWith("value=0.0125", lines[5]);
    }

    [Fact]
    public void AnUnreadableLineIsShownAsSuchAndTheRestStillPrints()
    {
        client.LogEvent("first");
        // Goes in between two client writes, so it is the second line of the file. The message
        // counts lines from 1.
        File.AppendAllText(client.FilePath, "{broken\n");
        client.LogEvent("second");
        var output = new StringWriter();
        EventsCommand.Print(client.FilePath, output, CancellationToken.None, follow: false);
        var text = output.ToString();
        Assert.Contains("(unreadable line)", text);
        Assert.Contains("line 2", text);
        Assert.Contains("second", text);
    }

    [Fact]
    public async Task FollowingPrintsEventsAsTheyArriveUntilStopped()
    {
        client.LogEvent("before");
        var output = new SyncWriter();
        using var stop = new CancellationTokenSource();
        // Needs its own task because Print does not return while it follows. The short poll keeps
        // the test quick.
        var follower = Task.Run(() => EventsCommand.Print(client.FilePath, output, stop.Token, follow: true, pollMilliseconds: 10));

        // Once this text is out, the follower has read the existing content, so the next event has
        // to be picked up as an addition.
        Assert.True(await output.WaitFor("before"));
        client.LogEvent("after");
        // Half a line (a writer caught mid-way) is not printed until it is complete.
        File.AppendAllText(client.FilePath, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"kind\":\"event\",");
        Assert.True(await output.WaitFor("after"));
        // The second half makes the line whole. The name can only be printed if the reader held
        // the first half back and joined the two, and an attempt to parse either half alone would
        // have left "unreadable" in the output.
        File.AppendAllText(client.FilePath, "\"name\":\"joined\",\"params\":[]}\n");
        Assert.True(await output.WaitFor("joined"));
        Assert.DoesNotContain("unreadable", output.Text);
        stop.Cancel();
        // Cancelling is the normal way to end following, so the result is 0. The time limit turns
        // a follower that hangs into a failed test.
        Assert.Equal(0, await follower.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task FollowingKeepsACharacterWhoseBytesArriveInTwoWrites()
    {
        var path = Path.Combine(Path.GetTempPath(), "popforge-lines-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // Two bytes in UTF-8. Decoding the first one on its own would give a replacement
            // character instead of the letter.
            var e = System.Text.Encoding.UTF8.GetBytes("é");
            File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes("first\ncaf"), e[0]]);
            var output = new SyncWriter();
            using var stop = new CancellationTokenSource();
            // The formatter returns the line unchanged, so the output shows just what the reader
            // decoded.
            var follower = Task.Run(() => JsonLinesReader.Print(path, output, stop.Token, follow: true, (line, _) => line, pollMilliseconds: 10));
            // Printing the first line means the read that ends in the character's first byte is done.
            Assert.True(await output.WaitFor("first"));
            using (var f = new FileStream(path, FileMode.Append)) f.Write([e[1], (byte)'\n']);
            Assert.True(await output.WaitFor("café"), output.Text);
            stop.Cancel();
            Assert.Equal(0, await follower.WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AMissingFileOrAWrongOptionIsAnError()
    {
        var saved = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            // 1 reports a file that is not there, while 2 below is kept for wrong usage.
            Assert.Equal(1, Program.Main(new[] { "events", "--data-dir", Path.Combine(host.DataDirectory, "nothing-here") }));
            Assert.Contains("events.jsonl does not exist", error.ToString());
            Assert.Equal(2, Program.Main(new[] { "events", "--bogus" }));
            Assert.Contains("'--bogus'", error.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    /// <summary>
    /// Collects text from the follower's thread while the test's thread reads it, hence the lock on
    /// both sides. Overriding Write(char) is enough because TextWriter sends its other writes
    /// through it. The lock covers one character at a time, so a reader may see a line that is only
    /// partly written.
    /// </summary>
    private sealed class SyncWriter : TextWriter
    {
        private readonly System.Text.StringBuilder text = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public string Text
        {
            get
            {
                lock (text) return text.ToString();
            }
        }

        public override void Write(char value)
        {
            lock (text) text.Append(value);
        }

        /// <summary>
        /// Looks up to 500 times with 10 ms between, about five seconds, then returns false so that
        /// the caller's assert fails instead of hanging.
        /// </summary>
        public async Task<bool> WaitFor(string part)
        {
            for (int i = 0; i < 500; i++)
            {
                if (Text.Contains(part)) return true;
                await Task.Delay(10);
            }
            return false;
        }
    }
}
