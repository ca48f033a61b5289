using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// Holds the floor's shared scene references, sets up the scrolling floor at start-up and relays language
/// changes to the lines.
/// </summary>
[Singleton]
[Subscribe(UniEventType.OnLanguageChanged)]
public sealed class PowerStationManager : ZebBehavior
{
    public Node? content;
    public float PerProductLineHight = 620f;
    public ScrollView? scr;
    /// <summary>Lines built in the scene; the content never grows past them.</summary>
    public int lineCount;
    /// <summary>Room below the last line (the boost buttons sit there).</summary>
    public float bottomMargin;
    public Node? unlockLinePanel;
    public Node? upgrade;
    public Prefab? text_money;
    public ClawGroup? clawGroup;
    public Prefab? ADUnlockPrefab;
    public Node? gravityBatteryPool;
    public Node? rodGroup;
    public Node? canvas_text, canvas_hamster, canvas_animation;
    public Prefab? ani_pre;
    /// <summary>The battery body template; none means no bodies are made (the stock still moves).</summary>
    public Prefab? batteryPrefab;

    public event Action? OnLanguageChanged;

    protected override void Awake()
    {
        base.Awake();
        // Without a record (a failed start-up) there is no floor to run.
        if (!GameController.IsReady)
        {
            node.SetActive(false);
            return;
        }
        SetupFloor();
    }

    private void SetupFloor()
    {
        if (content != null)
        {
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, PerProductLineHight * GameController.GetProductLineMax());
            // The floor ends with the lines that exist in the scene, whatever the record's list length.
            int lines = lineCount > 0 ? Math.Min(lineCount, GameController.GetPlayerProductLine()) : GameController.GetPlayerProductLine();
            content.sizeDelta = new Vector2(content.sizeDelta.X, PerProductLineHight * lines + bottomMargin);
        }
        if (scr != null && GameController.GetGuideStep() <= 0)
        {
            scr.vertical = false;
            _guideHidden = host.Channel.Subscribe<GuideHidden>(this, OnGuideHidden);
        }
    }

    private Subscription _guideHidden;

    private void OnGuideHidden(GuideHidden hidden)
    {
        if (hidden.step > 0 || scr == null) return;
        scr.vertical = true;
        _guideHidden.Dispose();
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnLanguageChanged) OnLanguageChanged?.Invoke();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.RemoveInstance(this);
    }
}
