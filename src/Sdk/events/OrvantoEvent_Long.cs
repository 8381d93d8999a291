namespace Orvanto.Internal.Events;

/// <summary>A side action of an event that broadcasts a 64-bit integer to its listeners when the event is dispatched.</summary>
internal sealed class OrvantoEvent_Long
{
    private readonly long m_relativeParameterValue;
    private readonly DispatchOrder m_dispatchOrder;

    public OrvantoEvent_Long(long value, DispatchOrder order, Action<long> listener)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        Raised += listener;
    }

    public event Action<long>? Raised;

    public long RelativeParameterValue => m_relativeParameterValue;

    public DispatchOrder DispatchOrder => m_dispatchOrder;

    public void InvokeAction() => Raised?.Invoke(m_relativeParameterValue);
}
