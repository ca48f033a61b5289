using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The video badge on a closed line one or two levels short of its unlock level: one video (one level short) or two
/// (two levels short, ad place 4) open the line free of charge. Shows "watched/needed"; the watch count is saved per line.
/// </summary>
[Subscribe(UniEventType.OnLevelup, UniEventType.OnProductLineUnlock)]
public sealed class ADUnlock : ZebBehavior, IHasAD
{
    public const int AdPlace = 4;

    public Image? img_video;
    public Text? txt_state;
    public ProductLine? line;
    public Button? btn;
    public bool hasAD;

    private bool _gone;

    public int watchCount => line == null ? 0 : GameController.GetUnlockLineWatchCount(line.index);

    public int needCount => line != null && GameAlgorithm.GetProductLineUnlockLevel(line.index) - GameController.GetLevel() == 2 ? 2 : 1;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn == null || _gone) return;
            var texts = txt_state != null ? new[] { txt_state } : null;
            if (!value) UIUtility.SetButtonInteraction(watchCount == needCount, btn, texts, img_video);
            else
            {
                UIUtility.SetButtonInteraction(true, btn, texts, img_video);
                if (line != null) SDKSupervisorDemo.NewDesignEvent($"Hamster_{line.index + 1}_unlock_Appear");
            }
        }
    }

    protected override void OnEnable()
    {
        var list = ADS.Instance?.list_adunlock;
        if (list != null && !list.Contains(this)) list.Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ADS.Instance?.list_adunlock.Remove(this);
    }

    public void Initialize(ProductLine line, float pos_x, float pos_y)
    {
        this.line = line;
        node.anchoredPosition = new Vector2(pos_x, pos_y);
        btn?.onClick.AddListener(UnlockLine);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (line == null || _gone) return;
        if ((BigInteger)GameController.GetLevel() >= GameAlgorithm.GetProductLineUnlockLevel(line.index))
        {
            Remove();
            return;
        }
        if (txt_state != null) txt_state.text = $"{watchCount}/{needCount}";
    }

    /// <summary>The badge's button: opens the line when enough videos were watched, else asks for one more.</summary>
    public void UnlockLine()
    {
        if (line == null || _gone) return;
        if (watchCount >= needCount)
        {
            OpenLine();
            return;
        }
        if (ADS.Instance is not { } ads)
        {
            Log.Warning("No ADS in the scene: the line unlock video was not requested");
            return;
        }
        var target = line;
        ads.ShowVideoAD(AdPlace, () => Watched(target));
    }

    private void Watched(ProductLine target)
    {
        GameController.UnlockLineWatchCount(target.index);
        // A line opened meanwhile (by level or by purchase) keeps the count and nothing more happens.
        if (!_gone)
        {
            UpdateUI();
            if (!_gone && needCount == watchCount) OpenLine();
        }
        SDKSupervisorDemo.NewDesignEvent($"Hamster_{target.index + 1}_unlock_ADS:2");
    }

    /// <summary>Opens the line through the unlock panel (free of charge) and removes the badge.</summary>
    public void OpenLine()
    {
        if (line == null || _gone) return;
        var panel = Singleton.GetInstance<PowerStationManager>()?.unlockLinePanel?.GetComponent<UnlockProductLinePanel>();
        if (panel != null) panel.OpenLine(line);
        else Log.Warning("No unlock panel in the scene: the line was not opened");
        Remove();
    }

    private void Remove()
    {
        _gone = true;
        Destroy(node);
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnProductLineUnlock && arg.content is int i && line != null && i == line.index) Remove();
        else if (arg.eventType == UniEventType.OnLevelup) UpdateUI();
    }
}
