namespace Orvanto.Internal.Events;

/// <summary>A side action of an event that broadcasts a 64-bit float to its listeners when the event is dispatched.</summary>
internal sealed class OrvantoEvent_Double
{
    private readonly double m_relativeParameterValue;
    private readonly DispatchOrder m_dispatchOrder;

    public OrvantoEvent_Double(double value, DispatchOrder order, Action<double> listener)
    {
        m_relativeParameterValue = value;
        m_dispatchOrder = order;
        Raised += listener;
    }

    public event Action<double>? Raised;

    public double RelativeParameterValue => m_relativeParameterValue;

    public DispatchOrder DispatchOrder => m_dispatchOrder;

    public void InvokeAction() => Raised?.Invoke(m_relativeParameterValue);
}
