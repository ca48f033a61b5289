using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The swipe area of the vertical conveyor: a swipe in any direction that began on it sends
/// <see cref="UniEventType.ConveyorSpeedup"/>, also after the finger has left the area.
/// </summary>
public sealed class GestureConveyor : SwipeArea
{
    protected override UniEventType Speedup => UniEventType.ConveyorSpeedup;
}

/// <summary>The swipe area of the delivery conveyor: sends <see cref="UniEventType.DeliverySpeedup"/>.</summary>
public sealed class GestureDelivery : SwipeArea
{
    protected override UniEventType Speedup => UniEventType.DeliverySpeedup;
}

/// <summary>A finger that goes down on the area marks it until lifted; the detector's swipes then send the area's event.</summary>
public abstract class SwipeArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool inThisArea;

    private Action? _handler;

    protected abstract UniEventType Speedup { get; }

    protected override void Start()
    {
        _handler = OnSwipe;
        OperationalEvent.OnUpward.Add(_handler);
        OperationalEvent.OnDownward.Add(_handler);
        OperationalEvent.OnLeftward.Add(_handler);
        OperationalEvent.OnRightward.Add(_handler);
    }

    // The lists are class-wide and outlive a scene; a destroyed area takes its handler with it.
    protected override void OnDestroy()
    {
        if (_handler == null) return;
        OperationalEvent.OnUpward.Remove(_handler);
        OperationalEvent.OnDownward.Remove(_handler);
        OperationalEvent.OnLeftward.Remove(_handler);
        OperationalEvent.OnRightward.Remove(_handler);
    }

    public void OnPointerDown(PointerEventData e) => inThisArea = true;

    public void OnPointerUp(PointerEventData e) => inThisArea = false;

    private void OnSwipe()
    {
        if (inThisArea) Observer.Send(this, Speedup);
    }
}
