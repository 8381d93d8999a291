namespace Orvanto.Internal.Events;

/// <summary>A side action of an event that calls its delegate with a string when the event is dispatched.</summary>
internal sealed class OrvantoEvent_String
{
    private readonly string m_relativeParameterValue;
    private readonly DispatchOrder m_dispatchOrder;
    private readonly StringDelegate? m_delegate;

    public OrvantoEvent_String(string value, DispatchOrder order, StringDelegate? action)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        m_delegate = action;
    }

    public string RelativeParameterValue => m_relativeParameterValue;

    public DispatchOrder DispatchOrder => m_dispatchOrder;

    public void InvokeAction() => m_delegate?.Invoke(m_relativeParameterValue);
}
