using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The short text beside the finger. It answers the finger's cue messages: the tap cue shows the text and place
/// the scene gave it, the swipe cues say "SWIPE" beside the stroke. A bubble image on the text's node is sized
/// to the text.
/// </summary>
public sealed class GuideTip : Component
{
    public static readonly Vector2 SlideUpPlace = new(-135, -157);
    public static readonly Vector2 SlideRightPlace = new(255, 620);
    public const string SwipeKey = "SWIPE";
    public static readonly Vector2 BubblePadding = new(64, 44);

    public Text? txt;

    private string? _sceneKey;
    private Vector2 _scenePlace;

    public void Click()
    {
        if (txt == null) return;
        Remember();
        SetKey(_sceneKey!);
        txt.node.localPosition = _scenePlace;
        Show();
    }

    public void SlideUp()
    {
        if (txt == null) return;
        Remember();
        Show();
        SetKey(SwipeKey);
        txt.node.localPosition = SlideUpPlace;
    }

    public void SlideRight()
    {
        if (txt == null) return;
        Remember();
        Show();
        txt.node.localPosition = SlideRightPlace;
        SetKey(SwipeKey);
    }

    private void Remember()
    {
        if (_sceneKey != null || txt == null) return;
        _sceneKey = txt is LocalizedText l && l.originalText.Length > 0 ? l.originalText : txt.text;
        _scenePlace = txt.node.localPosition;
    }

    private void Show()
    {
        txt!.enabled = true;
        txt.node.SetActive(true);
    }

    private void SetKey(string key)
    {
        if (txt is LocalizedText l) l.SetKey(key);
        else txt!.text = LocalizedText.GetCurrentLanguageText(key);
        Fit();
    }

    /// <summary>Sizes the text's node, and so its bubble, around the text.</summary>
    public void Fit()
    {
        if (txt == null) return;
        txt.node.sizeDelta = new Vector2(txt.preferredWidth + BubblePadding.X, txt.fontSize + BubblePadding.Y);
    }

    protected override void LateUpdate()
    {
        // A language switch changes the width of the text.
        if (txt is { isActiveAndEnabled: true } && MathF.Abs(txt.node.sizeDelta.X - (txt.preferredWidth + BubblePadding.X)) > 0.5f) Fit();
    }
}
