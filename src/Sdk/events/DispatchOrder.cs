namespace Orvanto.Internal.Events;

/// <summary>Whether a side action runs before or after its event reaches the analytics client.</summary>
internal enum DispatchOrder
{
    BeforeLog = 0,
    AfterLog = 1,
}
