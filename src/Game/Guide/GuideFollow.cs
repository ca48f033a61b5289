using WheelWorks.Engine;

/// <summary>
/// Keeps the finger's frame on the wheel it points at while the tap cue shows, so the hand stays on the wheel
/// when the floor scrolls; during a swipe cue the frame rests at <see cref="slideBase"/> over the belt.
/// </summary>
public sealed class GuideFollow : Component
{
    public Node? target;
    public FingerAnimation? finger;
    public Vector2 slideBase;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (finger is { Sliding: true } || target is not { destroyed: false }) node.localPosition = slideBase;
        else node.position = target.position;
    }
}
