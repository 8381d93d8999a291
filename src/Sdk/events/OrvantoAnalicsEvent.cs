/*
 * Holds the data of one analytics event and the code that sends it. Constructors only store the
 * name, parameters and side actions; work starts in Dispatch, which checks consent, runs the
 * BeforeLog actions, converts the parameters, calls the client and then runs the AfterLog actions.
 * Nothing here catches exceptions, so a failing step ends the dispatch and the later steps do not
 * run.
 */
namespace Orvanto.Internal.Events;

/// <summary>
/// One analytics event: a name, typed parameters (in the order they are sent) and side actions that run
/// when it is dispatched, before or after it reaches the analytics client.
/// </summary>
internal sealed class OrvantoAnalicsEvent
{
    private readonly string m_eventName;
    /// <summary>
    /// Null and empty differ: null makes Dispatch use the name-only LogEvent, while an empty array
    /// sends an empty list. The array is kept by reference and read at dispatch, so later changes
    /// to it would be sent.
    /// </summary>
    private readonly OrvantoEventParameter?[]? m_eventParameters;

    /// <summary>
    /// A constructor fills at most one of these three arrays; the others stay null, which
    /// RunActions takes as no actions of that kind.
    /// </summary>
    public OrvantoEvent_String[]? OnDispatchEventString;
    public OrvantoEvent_Double[]? OnDispatchEventDouble;
    public OrvantoEvent_Long[]? OnDispatchEventLong;

    public OrvantoAnalicsEvent(string name)
    {
        m_eventName = name;
    }

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter parameter)
    {
        m_eventName = name;
        m_eventParameters = new OrvantoEventParameter?[] { parameter };
    }

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters)
    {
        m_eventName = name;
        m_eventParameters = parameters;
    }

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_String action)
        : this(name, parameters) => OnDispatchEventString = new[] { action };

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_String[]? actions)
        : this(name, parameters) => OnDispatchEventString = actions;

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_Double action)
        : this(name, parameters) => OnDispatchEventDouble = new[] { action };

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_Double[]? actions)
        : this(name, parameters) => OnDispatchEventDouble = actions;

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_Long action)
        : this(name, parameters) => OnDispatchEventLong = new[] { action };

    public OrvantoAnalicsEvent(string name, OrvantoEventParameter?[]? parameters, OrvantoEvent_Long[]? actions)
        : this(name, parameters) => OnDispatchEventLong = actions;

    public string EventName => m_eventName;

    public OrvantoEventParameter?[]? EventParameters => m_eventParameters;

    /// <summary>Runs the before-actions, sends the event to the running app's analytics client, runs the after-actions.</summary>
    public void Dispatch() => Dispatch(SdkState.Current);

    /// <summary>Sends the event with its side actions through <paramref name="sdk"/>'s run.</summary>
    internal void Dispatch(SdkState sdk)
    {
        // Consent is read at dispatch, not when the event was made, so an answer declined in
        // between still holds it back. The side actions are skipped too.
        if (!OrvantoIntegration.IsConsentValidIn(sdk)) return;
        RunActions(DispatchOrder.BeforeLog);
        var client = AnalyticsService.For(sdk.Engine);
        if (m_eventParameters is not null)
        {
            // Checked once up front so the per-parameter texts are built only at the Verbose
            // level.
            bool verbose = sdk.General.OrvantoEventsLogLevel == OrvantoLogLevel.Verbose;
            var converted = new List<AnalyticsParameter>(m_eventParameters.Length);
            for (int i = 0; i < m_eventParameters.Length; i++)
            {
                var p = m_eventParameters[i];
                if (verbose)
                {
                    if (p is null) sdk.Log($"===[Parameter with id: {i} NOT exist]===", OrvantoLogLevel.Verbose, H_LogType.Error);
                    else sdk.Log($"===[Parameter with id: {i} IS exist. Parameter name is: {p.ParamName}. Parameter value is: {p.ValueText}]===", OrvantoLogLevel.Verbose, H_LogType.Message);
                }
                // A null entry and a parameter of type none both give null here and are dropped,
                // the rest keeping their order: three entries with a null in the middle send the
                // first and third.
                if (p?.ConvertToFirebaseParameter() is AnalyticsParameter a) converted.Add(a);
            }
            sdk.Log("===[Firebase: " + m_eventName + " was logged]===", OrvantoLogLevel.Verbose, H_LogType.Message);
            client.LogEvent(m_eventName, converted);
        }
        else
        {
            client.LogEvent(m_eventName);
        }
        // Reached only when LogEvent has returned without throwing.
        RunActions(DispatchOrder.AfterLog);
    }

    /// <summary>
    /// Called twice per dispatch, each pass running only the actions whose order matches. Within a
    /// pass strings go first, then doubles, then longs, each in array order; null entries are
    /// skipped.
    /// </summary>
    private void RunActions(DispatchOrder order)
    {
        if (OnDispatchEventString is not null)
        {
            foreach (var a in OnDispatchEventString)
            {
                if (a is not null && a.DispatchOrder == order) a.InvokeAction();
            }
        }
        if (OnDispatchEventDouble is not null)
        {
            foreach (var a in OnDispatchEventDouble)
            {
                if (a is not null && a.DispatchOrder == order) a.InvokeAction();
            }
        }
        if (OnDispatchEventLong is not null)
        {
            foreach (var a in OnDispatchEventLong)
            {
                if (a is not null && a.DispatchOrder == order) a.InvokeAction();
            }
        }
    }
}
