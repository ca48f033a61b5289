namespace WheelWorks.Engine;

/// <summary>What a pointer handler learns about the pointer. One instance lives through a press, from down to up.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>The node that received the press (its down or click handler), null once a drag took it over.</summary>
    public Node? pointerPress;
    /// <summary>The node whose drag handlers receive this press's drag.</summary>
    public Node? pointerDrag;
    /// <summary>The topmost raycast hit under the pointer when the event was sent.</summary>
    public RaycastResult? pointerCurrentRaycast;
    public bool dragging;
    /// <summary>Mouse wheel movement; positive y rolls away from the user (towards the top of a list).</summary>
    public Vector2 scrollDelta;
    /// <summary>Whether a handler has called <see cref="Use"/> during the current delivery.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event consumed: the remaining handler components of the same node are skipped.</summary>
    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}

/// <summary>A component the pointer can hit: hit-testing takes the topmost enabled one whose rectangle holds the pointer.</summary>
public interface IRaycastTarget
{
    bool raycastTarget { get; }
    /// <summary>The area that catches the pointer, in the node's local space.</summary>
    RectF raycastRect { get; }
}

/// <summary>One hit of a raycast: the node and the component that caught the pointer.</summary>
public readonly record struct RaycastResult(Node node, IRaycastTarget target);

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told on the press that it may receive a drag (a moving list stops under a finger).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Mouse wheel over the node.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
