using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The pop-up base of the boost panels: showing it springs its content rectangle open from its current scale
/// to 1 in 0.5 s; <see cref="Close"/> shrinks the content to 0 in 0.2 s and then hides the panel.
/// </summary>
public abstract class BoostPanel : ZebBehavior
{
    /// <summary>The content rectangle that springs open.</summary>
    public Node? rect;
    private bool closing;

    /// <summary>True while the closing animation runs; actions are ignored meanwhile.</summary>
    public bool Closing => closing;

    protected override void OnEnable()
    {
        rect?.TweenScale(Vector2.One, 0.5f).SetEase(Ease.OutElastic).SetUpdate(true);
    }

    /// <summary>Activates the panel; an already shown panel does not spring again.</summary>
    public void Show() => node.SetActive(true);

    public void Close()
    {
        if (!node.activeSelf || closing) return;
        if (rect == null)
        {
            node.SetActive(false);
            return;
        }
        closing = true;
        rect.TweenScale(Vector2.Zero, 0.2f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(() =>
        {
            closing = false;
            node.SetActive(false);
        });
    }
}
