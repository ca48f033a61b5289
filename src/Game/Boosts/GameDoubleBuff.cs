using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The double boost: a button that takes a rewarded video for 5, 10 or 15 minutes of doubled delivery value,
/// the countdown badge, and the once-a-second real-time timer. The time left and the count of videos live in the
/// save record and change only through the controller's double-boost operations.
/// </summary>
public sealed class GameDoubleBuff : ZebBehavior, IHasAD
{
    public const int AdPlace = 1;

    public Text? txt_timeShow;
    public Text? txt_show;
    public Node? btn;
    public string content = "min BOOST!";
    private bool hasAD;
    private bool initPos;

    /// <summary>Whether doubled delivery value is in force (read by the delivery stage).</summary>
    public static bool DoubleOn => GameController.userData != null && GameController.DoubleBuffOn();

    /// <summary>The delivery value factor of the double boost alone: 2 while it runs, else 1.</summary>
    public static int DoubleFactor => DoubleOn ? 2 : 1;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            if (btn == null) return;
            if (!value)
            {
                btn.SetActive(false);
                return;
            }
            if (btn.activeSelf) return;
            if (GameController.GetLevel() < GameAlgorithm.GetDoubleBuffMinLevelShow()) return;
            btn.SetActive(true);
            SDKSupervisorDemo.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "DoubleClick_x{0}_Appear", EventNumber(GameController.GetDoubleBuffCount())));
        }
    }

    /// <summary>Seconds one more video adds, by the count of videos taken since the boost last ran out.</summary>
    public static int GetDurationWithCount(int count) => count switch
    {
        <= 0 => 300,
        1 => 600,
        _ => 900,
    };

    private static int EventNumber(int count) => Math.Clamp(count + 1, 0, 5);

    protected override void Start()
    {
        UpdateUI();
        StartRoutine(Timer());
    }

    protected override void OnEnable()
    {
        UpdateText();
        Observer.AddListener(this, UniEventType.OnLanguageChanged);
    }

    protected override void OnDisable() => Observer.RemoveListener(this);

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType == UniEventType.OnLanguageChanged) UpdateText();
    }

    /// <summary>The boost button: asks for the video; the reward arrives in the completion callback.</summary>
    public void StartDoubleBuff()
    {
        if (ADS.Instance == null)
        {
            Log.Warning("Double boost video not requested: there is no ADS component");
            return;
        }
        ADS.Instance.ShowVideoAD(AdPlace, () =>
        {
            Log.Error("doublebuff callback execute");
            DoubleBuffAction();
        });
    }

    /// <summary>Grants one stretch: 300, 600 or 900 s by the count before it; a running boost is extended.</summary>
    public void DoubleBuffAction()
    {
        int c = GameController.GetDoubleBuffCount();
        SDKSupervisorDemo.NewDesignEvent(string.Format(CultureInfo.InvariantCulture, "DoubleClick_x{0}:2", EventNumber(c)));
        GameController.AddDoubleBuffCount();
        GameController.AddDoubleBuffDuration(GetDurationWithCount(c));
        UpdateUI();
        btn?.SetActive(false);
    }

    public void UpdateUI()
    {
        int t = GameController.GetDoubleBuffDuration();
        var badge = txt_timeShow?.node.parent;
        if (badge != null)
        {
            if (t <= 0) badge.SetActive(false);
            else
            {
                badge.SetActive(true);
                if (!initPos)
                {
                    badge.anchoredPosition = badge.anchoredPosition with { Y = badge.anchoredPosition.Y * AdaptationDiff() };
                    initPos = true;
                }
            }
        }
        UpdateButton();
        if (txt_timeShow != null) txt_timeShow.text = TimeText(t);
    }

    /// <summary>"$ x2", a line break, then hours, minutes and seconds, each at least two digits.</summary>
    public static string TimeText(int t)
    {
        if (t < 0) t = 0;
        return string.Format(CultureInfo.InvariantCulture, "$ x2\r\n{0}:{1}:{2}",
            (t / 3600).ToString("00", CultureInfo.InvariantCulture),
            (t % 3600 / 60).ToString("00", CultureInfo.InvariantCulture),
            (t % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    public void UpdateButton()
    {
        if (txt_show == null) return;
        txt_show.text = (GetDurationWithCount(GameController.GetDoubleBuffCount()) / 60).ToString(CultureInfo.InvariantCulture) + content;
    }

    public void UpdateText() => content = LocalizedText.GetCurrentLanguageText("min BOOST!");

    private IEnumerator Timer()
    {
        var second = Wait.RealSeconds(1f);
        while (true)
        {
            yield return second;
            if (GameController.DoubleBuffDurationCountDown() > 0) UpdateUI();
            else
            {
                GameController.DoubleCountReset();
                UpdateButton();
                txt_timeShow?.node.parent?.SetActive(false);
            }
        }
    }

    internal static float AdaptationDiff() =>
        Singleton.Has<ResolutionAdaptation>() ? Singleton.GetInstance<ResolutionAdaptation>()!.diff : 1f;
}
