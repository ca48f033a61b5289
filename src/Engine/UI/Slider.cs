namespace WheelWorks.Engine;

/// <summary>
/// A horizontal slider: a rounded track, the filled part left of the knob and a round knob. A press on the track
/// moves the knob under the pointer at once; dragging keeps it under the pointer (clamped to the ends), even when
/// the pointer leaves the track. <see cref="onValueChanged"/> runs whenever the value changes (pointer or code),
/// <see cref="onRelease"/> once when the pointer lets go, with the final value, for whoever stores it.
/// A slider that is not interactable (itself or through a canvas group above it) still catches the pointer, but
/// does not move.
/// </summary>
public sealed class Slider : Graphic, IPointerDownHandler, IPointerUpHandler, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    /// <summary>Rounds the value to whole numbers (a percentage slider from 0 to 100).</summary>
    public bool wholeNumbers;
    public bool interactable = true;

    public Color trackColor = new(0.85f, 0.82f, 0.76f);
    public Color fillColor = new(0.3f, 0.65f, 0.3f);
    public Color knobColor = Color.White;
    public Color outlineColor = new(0.25f, 0.2f, 0.17f);
    /// <summary>The track's height as a share of the node's height; the knob fills the height.</summary>
    public float trackShare = 0.36f;

    public UIEvent<float> onValueChanged { get; } = new();
    public UIEvent<float> onRelease { get; } = new();

    /// <summary>Whether the pointer holds the slider right now.</summary>
    public bool isPressed { get; private set; }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value from 0 (left end) to 1 (right end).</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue);
    }

    /// <summary>Sets the value without telling the listeners (for showing a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public bool IsInteractable() => interactable && CanvasGroup.GroupsAllowInteraction(node);

    /// <summary>Moves the value by <paramref name="steps"/> twentieths of its range, as a drag and release there would (the arrow keys).</summary>
    public void Nudge(int steps)
    {
        if (!IsInteractable()) return;
        normalizedValue += steps / 20f;
        onRelease.Invoke(_value);
    }

    /// <summary>Half the knob's size: the knob's centre travels between the track's ends inset by this much.</summary>
    private float KnobRadius => node.rect.height / 2f;

    private void MoveTo(Vector2 world)
    {
        var local = node.InverseTransformPoint(world);
        var r = node.rect;
        float inset = MathF.Min(KnobRadius, r.width / 2f);
        float span = r.width - 2 * inset;
        normalizedValue = span <= 0 ? 0 : (local.X - (r.xMin + inset)) / span;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        MoveTo(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isPressed) return;
        isPressed = false;
        onRelease.Invoke(_value);
    }

    public void OnInitializeDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (isPressed && IsInteractable()) MoveTo(e.position);
    }

    public void OnEndDrag(PointerEventData e) { }

    protected override void OnDisable() => isPressed = false;

    protected override void OnDraw(ICanvas canvas, RectF rect)
    {
        var tint = drawColor;
        float knob = rect.height / 2f;
        float inset = MathF.Min(knob, rect.width / 2f);
        float trackH = MathF.Max(2f, rect.height * trackShare);
        var track = new RectF(rect.xMin, rect.center.Y - trackH / 2, rect.width, trackH);
        float x = rect.xMin + inset + normalizedValue * (rect.width - 2 * inset);

        canvas.FillRoundedRect(track.Inflate(3), trackH / 2 + 3, outlineColor * tint);
        canvas.FillRoundedRect(track, trackH / 2, trackColor * tint);
        if (x > track.xMin)
            canvas.FillRoundedRect(new RectF(track.xMin, track.y, x - track.xMin, trackH), trackH / 2, fillColor * tint);
        var c = new Vector2(x, rect.center.Y);
        canvas.FillCircle(c, knob, outlineColor * tint);
        canvas.FillCircle(c, knob - 4, (isPressed ? knobColor * new Color(0.85f, 0.85f, 0.85f) : knobColor) * tint);
    }
}
