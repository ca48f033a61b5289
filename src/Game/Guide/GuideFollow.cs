using WheelWorks.Engine;

/// <summary>
/// The finger's frame. During the tap cue it stays on the wheel it points at, so the hand follows the floor when it
/// scrolls; during a swipe cue it rests at <see cref="slideBase"/>, where the strokes lie on the belt. It answers
/// the cue messages before the hand below it does, so the hand's strokes start from the frame's new place.
/// </summary>
public sealed class GuideFollow : Component
{
    public Node? target;
    public Vector2 slideBase;

    private bool _sliding;

    public void Click() { _sliding = false; Place(); }
    public void SlideUp() { _sliding = true; Place(); }
    public void SlideRight() { _sliding = true; Place(); }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (_sliding || target is not { destroyed: false }) node.localPosition = slideBase;
        else node.position = target.position;
    }
}
