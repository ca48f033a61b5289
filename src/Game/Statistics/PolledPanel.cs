using WheelWorks.Engine;
using ZebFrame;

/// <summary>A page that rewrites its figures when shown, once a second while open, and when the language changes.</summary>
[Subscribe(UniEventType.OnLanguageChanged)]
public abstract class PolledPanel : NormalPanel
{
    private double _nextRefresh;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void Update()
    {
        if (Time.unscaledTime < _nextRefresh) return;
        Refresh();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnLanguageChanged && node.activeInHierarchy) Refresh();
    }

    /// <summary>Rewrites the page; the next one comes a second later.</summary>
    public void Refresh()
    {
        _nextRefresh = Time.unscaledTime + 1f;
        Fill();
    }

    protected abstract void Fill();
}
