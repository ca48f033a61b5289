using WheelWorks.Engine;

/// <summary>
/// The whole of a locked wheel's slot as a target: while its price pad is up and usable, a click on the wheel buys
/// it exactly as a click on the pad does (the pad stays where it is). Otherwise the slot lets the pointer through
/// to the line's bay.
/// </summary>
public sealed class LockedWheelTarget : Component, IRaycastTarget, IPointerClickHandler
{
    public ProductItem? item;

    private UnlockWheelButton? Pad => item?.costHolder is { activeInHierarchy: true } pad ? pad.GetComponent<UnlockWheelButton>() : null;

    public bool raycastTarget => Pad is { img.enabled: true };

    public RectF raycastRect => node.rect;

    public void OnPointerClick(PointerEventData e) => Pad?.OnPointerClick(e);
}
