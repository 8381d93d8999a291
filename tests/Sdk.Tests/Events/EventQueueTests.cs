/*
 * Checks when OrvantoEventQueue sends events and what reaches the analytics client. Scheduled
 * events wait until start-up completes, or until the app goes to the background or quits; after
 * start-up each is sent within the scheduling call. Dispatch logs a line, runs the BeforeLog side
 * actions, sends the event with its usable parameters, then runs the AfterLog actions. A recording
 * client and the side actions write to one journal, so a single list shows their relative order.
 */
using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Events;

public sealed class EventQueueTests : SdkHost
{
    /// <summary>
    /// Shared by the client and the side-action callbacks; separate lists would lose the order
    /// between them.
    /// </summary>
    private readonly List<string> journal = new();
    private readonly RecordingAnalytics client;

    public EventQueueTests()
    {
        // xUnit creates a new instance of the class for each test, so every test starts with an
        // empty journal and its own client.
        client = new RecordingAnalytics(journal);
        AnalyticsService.Use(Host.Engine, client);
    }

    private static OrvantoAnalicsEvent Named(string name) => new(name);

    [Fact]
    public void EventsScheduledBeforeStartUpWaitAndGoOutInOrderWhenItCompletes()
    {
        OrvantoEventQueue.ScheduleEvent(Named("first"));
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("second", new OrvantoEventParameter("n", 2L)));
        OrvantoEventQueue.ScheduleEvent(Named("third"));
        Assert.Empty(journal);
        Assert.Equal(3, OrvantoEventQueue.Count);

        CompleteStartup();

        Assert.Equal(new[] { "event first", "event second(n=2)", "event third" }, journal);
        Assert.Equal(0, OrvantoEventQueue.Count);
        Assert.Equal(
            new[] { "======[DISPATCHING EVENT: first]======", "======[DISPATCHING EVENT: second]======", "======[DISPATCHING EVENT: third]======" },
            Lines(LogLevel.Info).Where(l => l.Contains("DISPATCHING")));
    }

    [Fact]
    public void AfterStartUpAnEventIsSentInsideTheSchedulingCall()
    {
        CompleteStartup();
        // Nothing is awaited or stepped afterwards, so the event must already be in the journal
        // when the call returns.
        OrvantoEventQueue.ScheduleEvent(Named("now"));
        Assert.Equal(new[] { "event now" }, journal);
    }

    [Fact]
    public void BackgroundAndQuitFlushTheQueueBeforeStartUpCompletes()
    {
        OrvantoEventQueue.ScheduleEvent(Named("a"));
        // The flush sends what is waiting but does not switch the queue to direct sending: "b",
        // scheduled next, stays queued until the quit call.
        OrvantoEventQueue.OnAppMoveInBackbround();
        OrvantoEventQueue.ScheduleEvent(Named("b"));
        Assert.Equal(new[] { "event a" }, journal);
        OrvantoEventQueue.OnAppQuit();
        Assert.Equal(new[] { "event a", "event b" }, journal);
    }

    [Fact]
    public void AnEmptyEntryIsSkippedWithAWarning()
    {
        // Null is accepted when scheduled and dropped only at dispatch, where it must not hold up
        // the events behind it.
        OrvantoEventQueue.ScheduleEvent(null);
        OrvantoEventQueue.ScheduleEvent(Named("after"));
        CompleteStartup();
        Assert.Equal(new[] { "event after" }, journal);
        Assert.Contains("======[EVENT IS NULL! SKIPPING TO NEXT!]======", Lines(LogLevel.Warning));
    }

    [Fact]
    public void TypedParametersKeepTheirKindAndOrderAndEmptyOrNoneEntriesAreSkipped()
    {
        // The initializer runs after the constructor and replaces the string kind with none, so
        // the value "x" is present but has no kind to be sent as.
        var none = new OrvantoEventParameter("skipped", "x") { valueType = OrvantoEventParameter.ValueType.none };
        CompleteStartup();
        // Five slots, of which the null and the none entry are left out, so three parameters
        // arrive with their order kept.
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("mixed", new OrvantoEventParameter?[]
        {
            new("s", "text"), null, new("l", -5L), none, new("d", 2.5),
        }));

        var (name, parameters) = Assert.Single(client.Events);
        Assert.Equal("mixed", name);
        Assert.Equal(
            new[] { AnalyticsParameter.Of("s", "text"), AnalyticsParameter.Of("l", -5L), AnalyticsParameter.Of("d", 2.5) },
            parameters);
    }

    [Fact]
    public void AnEventWithoutParametersIsSentByNameAloneWithNoLoggedLine()
    {
        // Verbose is the level at which the "was logged" line appears for events with parameters,
        // so its absence below is due to the missing parameters and not to the log level.
        SetLogLevel(OrvantoLogLevel.Verbose);
        CompleteStartup();
        OrvantoEventQueue.ScheduleEvent(Named("bare"));
        // Parameters is null here, not an empty list.
        Assert.Null(Assert.Single(client.Events).Parameters);
        Assert.DoesNotContain(AllLines, l => l.Contains("was logged"));
    }

    [Theory]
    [InlineData(OrvantoLogLevel.Debug, false)]
    [InlineData(OrvantoLogLevel.Verbose, true)]
    public void ParameterLinesAreWrittenOnlyAtVerbose(OrvantoLogLevel level, bool listed)
    {
        SetLogLevel(level);
        CompleteStartup();
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("e", new OrvantoEventParameter?[] { new("a", "x"), null, new("b", 3L) }));

        // The id is the position in the array, and the null slot uses one up: a is 0, the gap is 1
        // and b is 2.
        var expected = new[]
        {
            "===[Parameter with id: 0 IS exist. Parameter name is: a. Parameter value is: x]===",
            "===[Parameter with id: 2 IS exist. Parameter name is: b. Parameter value is: 3]===",
            "===[Firebase: e was logged]===",
        };
        if (listed)
        {
            Assert.Equal(expected, Lines(LogLevel.Info).Where(l => l.StartsWith("===[")));
            // The empty slot is reported as an error, apart from the info lines.
            Assert.Equal(new[] { "===[Parameter with id: 1 NOT exist]===" }, Lines(LogLevel.Error));
        }
        else
        {
            // Below Verbose even the error for the empty slot is left out; only the dispatch line
            // remains.
            Assert.DoesNotContain(AllLines, l => l.StartsWith("===["));
            Assert.Contains("======[DISPATCHING EVENT: e]======", AllLines);
        }
    }

    [Fact]
    public void SideActionsRunBeforeAndAfterTheSendInTheirOrder()
    {
        // Within each phase the string actions run first, then double, then long. Before the send
        // that gives s-before, 1.5 and 8; after it, s-after and 7. The order in which the arrays
        // are assigned has no influence.
        var e = new OrvantoAnalicsEvent("e", new[] { new OrvantoEventParameter("p", 1L) }, new[]
        {
            new OrvantoEvent_String("s-after", DispatchOrder.AfterLog, v => journal.Add("string " + v)),
            new OrvantoEvent_String("s-before", DispatchOrder.BeforeLog, v => journal.Add("string " + v)),
        })
        {
            OnDispatchEventDouble = new[] { new OrvantoEvent_Double(1.5, DispatchOrder.BeforeLog, v => journal.Add("double " + v)) },
            OnDispatchEventLong = new[]
            {
                new OrvantoEvent_Long(7, DispatchOrder.AfterLog, v => journal.Add("long " + v)),
                new OrvantoEvent_Long(8, DispatchOrder.BeforeLog, v => journal.Add("long " + v)),
            },
        };
        OrvantoEventQueue.ScheduleEvent(e);
        // Side actions wait together with their event and do not run at scheduling.
        Assert.Empty(journal);

        CompleteStartup();

        Assert.Equal(new[] { "string s-before", "double 1.5", "long 8", "event e(p=1)", "string s-after", "long 7" }, journal);
    }

    [Fact]
    public void ASideActionThatFailsIsLoggedAndTheEventsBehindItStillGoOut()
    {
        // The action throws before the send, so "bad" itself is not sent; the failure is contained
        // to that one event.
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("bad", null, new OrvantoEvent_String("x", DispatchOrder.BeforeLog, _ => throw new InvalidOperationException("side action broke"))));
        OrvantoEventQueue.ScheduleEvent(Named("good"));
        CompleteStartup();
        Assert.Equal(new[] { "event good" }, journal);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("side action broke"));
    }

    [Fact]
    public void ParametersConvertToTheClientsKinds()
    {
        Assert.Equal(AnalyticsParameter.Of("a", "v"), new OrvantoEventParameter("a", "v").ConvertToFirebaseParameter());
        Assert.Equal(AnalyticsParameter.Of("a", 9L), new OrvantoEventParameter("a", 9L).ConvertToFirebaseParameter());
        Assert.Equal(AnalyticsParameter.Of("a", 0.25), new OrvantoEventParameter("a", 0.25).ConvertToFirebaseParameter());
        // A none parameter converts to null, in line with its being skipped at dispatch.
        Assert.Null(new OrvantoEventParameter("a", 1L) { valueType = OrvantoEventParameter.ValueType.none }.ConvertToFirebaseParameter());
    }
}
