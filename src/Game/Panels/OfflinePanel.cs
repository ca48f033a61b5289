using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The offline earnings offer: the plain amount, or three times it for a rewarded video (ad place 2). Taking
/// either adds the amount to money and experience and closes the panel. When the player taps the greyed video
/// button, a waiting overlay counts down ten seconds and plays the video as soon as one becomes available.
/// </summary>
public sealed class OfflinePanel : NormalPanel, IOfflineOffer, IHasAD
{
    public override bool modal => true;

    public const int AdPlace = 2;
    public const float WaitSeconds = 10f;

    public Text? txt_money;
    public Text? tip_money_x1;
    public Text? tip_money_x2;
    public Button? btn_double;
    public Text? txt_double;
    public Image? img_double;
    public Node? loadingAds;
    public Text? CountLoadingTimeSecond;
    public bool hasAD;
    public BigInteger profit = 0;
    public float checkVedioTime = 0.1f;
    public bool isBeginLoingAds;
    public float countTime = WaitSeconds;
    public Text? txt_away;
    public Text? txt_cap;
    public Text? txt_rate;

    /// <summary>The return behind the offer on show (time away, counted time, cap), if the controller told one.</summary>
    public OfflineAway? Away { get; private set; }

    /// <summary>Whether the current offer was paid; a late reward pays nothing.</summary>
    private bool _collected;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn_double == null) return;
            if (!value) UIUtility.SetButtonInteraction(false, btn_double, Captions(), img_double);
            else if (!btn_double.interactable) UIUtility.SetButtonInteraction(true, btn_double, Captions(), img_double);
        }
    }

    private Text[] Captions() => txt_double == null ? [] : [txt_double];

    /// <summary>The amount on offer while the panel is open and its offer not yet paid, else 0.</summary>
    public BigInteger Waiting => node.activeSelf && !_collected ? profit : 0;

    public void Initialize(BigInteger _profit)
    {
        if (txt_money != null) txt_money.text = MoneyText.Of(_profit, 3);
        if (tip_money_x1 != null) tip_money_x1.text = MoneyText.Of(_profit);
        if (tip_money_x2 != null) tip_money_x2.text = MoneyText.Of(_profit * 3);
        profit = _profit;
        _collected = false;
        RefreshSummary();
        SDKSupervisorDemo.NewDesignEventNoTimeCheck("OffLine_Appear");
    }

    /// <summary>A return joins the one behind an offer still waiting, as its amount joins the amount.</summary>
    public void NoteAway(OfflineAway away)
    {
        Away = Waiting > 0 && Away is { } earlier ? earlier.Plus(away) : away;
        RefreshSummary();
    }

    /// <summary>The summary lines under the amount: time away ("1 h 05 min"), the cap and whether it was hit, the exact average rate.</summary>
    public void RefreshSummary()
    {
        if (Away is not { } a)
        {
            foreach (var t in new[] { txt_away, txt_cap, txt_rate }) if (t != null) t.text = "";
            return;
        }
        static string T(string key) => LocalizedText.GetCurrentLanguageText(key);
        var inv = CultureInfo.InvariantCulture;
        if (txt_away != null) txt_away.text = string.Format(inv, T("Time away: {0}"), DurationText.Short(a.AwaySeconds));
        if (txt_cap != null) txt_cap.text = string.Format(inv, T(a.CapHit ? "Limit: {0} h (reached)" : "Limit: {0} h"), a.CapHours);
        if (txt_rate != null) txt_rate.text = string.Format(inv, T("Average: {0}/s"), MoneyText.Average(a.Amount, a.AwaySeconds));
    }

    public void Collect(int scale)
    {
        if (Closing || _collected) return;
        if (scale != 2)
        {
            SDKSupervisorDemo.NewDesignEventNoTimeCheck("OffLine_x1Click");
            CollectAction(1);
            countTime = WaitSeconds;
            return;
        }
        if (!hasAD) return;
        RequestVideo();
    }

    private void RequestVideo()
    {
        SDKSupervisorDemo.NewDesignEvent("OffLine_x2Click_ADS");
        if (ADS.Instance == null)
        {
            Log.Warning("Offline video not requested: there is no ADS component");
            return;
        }
        ADS.Instance.ShowVideoAD(AdPlace, () =>
        {
            Log.Error("offline callback execute");
            if (_collected) return;
            CollectAction(2);
        });
    }

    public void CollectAction(int scale)
    {
        int factor = scale == 2 ? 3 : scale;
        var amount = profit * factor;
        _collected = true;
        CloseLoadingAdsUI();
        Observer.Send(this, UniEventType.OnUpdateMoney, amount);
        Observer.Send(this, UniEventType.OnUpdateExperience, amount);
        closer?.Close();
    }

    /// <summary>The tap on the greyed video button: wait for a video.</summary>
    public void WaitForVideo()
    {
        if (Closing || _collected || hasAD || isBeginLoingAds) return;
        OpenLoadingAdsUI();
    }

    public void OpenLoadingAdsUI()
    {
        loadingAds?.SetActive(true);
        if (CountLoadingTimeSecond != null) CountLoadingTimeSecond.text = "10";
        checkVedioTime = 0;
        countTime = WaitSeconds;
        isBeginLoingAds = true;
    }

    public void CloseLoadingAdsUI()
    {
        loadingAds?.SetActive(false);
        if (CountLoadingTimeSecond != null) CountLoadingTimeSecond.text = "0";
        isBeginLoingAds = false;
    }

    /// <summary>One frame of the wait, on unscaled time so the counter shows real seconds.</summary>
    public void BeginLoadingAds()
    {
        if (hasAD)
        {
            CloseLoadingAdsUI();
            RequestVideo();
            return;
        }
        checkVedioTime += Time.unscaledDeltaTime;
        if (checkVedioTime < 1f) return;
        countTime -= 1;
        Log.Info("countTime" + countTime.ToString(CultureInfo.InvariantCulture));
        if (CountLoadingTimeSecond != null) CountLoadingTimeSecond.text = ((int)countTime).ToString(CultureInfo.InvariantCulture);
        checkVedioTime = 0;
        if (countTime <= 0) CloseLoadingAdsUI();
    }

    protected override void Update()
    {
        if (isBeginLoingAds) BeginLoadingAds();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isBeginLoingAds) CloseLoadingAdsUI();
    }

    /// <summary>Escape cancels the wait, else takes the plain amount: the offer is never thrown away.</summary>
    public override void Back()
    {
        if (isBeginLoingAds) CloseLoadingAdsUI();
        else Collect(1);
    }
}

/// <summary>Sends taps on a greyed video button to the offline panel's wait for a video.</summary>
public sealed class VideoWaitTap : Component, IPointerClickHandler
{
    public OfflinePanel? panel;
    public Button? button;

    public void OnPointerClick(PointerEventData e)
    {
        if (button is { interactable: false }) panel?.WaitForVideo();
    }
}
