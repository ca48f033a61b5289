using WheelWorks.Game;
using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

public enum RandomBuffType
{
    Speed = 0,
    Value = 1,
}

/// <summary>
/// The random buff: puts a round buff button up now and then on a real-time schedule, with a ring that fills
/// while it waits; tapped, it opens the description panel; taken (free under newbie protection, else for a
/// video), the buff runs three minutes of real time. The speed buff runs game time faster through the global
/// time scale; the value buff raises the value of delivered goods. Only one buff runs at a time.
/// </summary>
public sealed class RandomBuff : ZebBehavior, IHasAD
{
    internal sealed class State
    {
        public bool runing;
        public bool randomBuffValueOn;
        public bool randomBuffSpeedOn;
    }

    private static State S => GameContext.Current.Part<State>();

    public const int AdPlace = 3;

    public Node? Canvas;
    public RandomBuffPanel? randomBuffPanel;
    public Node? buff;
    public Image? fill;
    public Image? img_buff;
    public Node? timerPanel;
    public Text? txt_timer;
    public Node? video_0;
    public Node? video_1;
    public Text? cost;
    public Text? txt_tierIntro;
    public Node? c_randombuffShow;
    public Sprite[] RandombuffSprites = [];
    public Sprite[] randombuffIcons = [];

    public RandomBuffType type = RandomBuffType.Speed;
    public float startTime = 90f;
    public float intervalTime = 30f;
    public float maxTime = 150f;
    public float fadeTime = 15f;
    public int durTime = 180;

    private int countdownTime;
    private bool hasAD;
    private bool initPos;
    private bool readyToShow;
    private int count;
    private string speedText = "";
    private string valueText = "";
    private bool firstShow = true;
    private Node? rect;
    private RoutineHandle schedule;
    private RoutineHandle countdown;

    private static bool runing { get => S.runing; set => S.runing = value; }
    private static bool randomBuffValueOn { get => S.randomBuffValueOn; set => S.randomBuffValueOn = value; }
    private static bool randomBuffSpeedOn { get => S.randomBuffSpeedOn; set => S.randomBuffSpeedOn = value; }

    public static bool Runing => runing;
    /// <summary>Whether a value buff runs (read by the delivery stage and the goods' look).</summary>
    public static bool RandomBuffValueOn => randomBuffValueOn;
    public static bool RandomBuffSpeedOn => randomBuffSpeedOn;

    /// <summary>
    /// The value factor a delivered item's money and experience are multiplied by: 1, or 2 during a double
    /// boost, plus <c>RandomBuff_ValueScale</c> − 1 while a value buff runs (7 with both and the defaults).
    /// </summary>
    public static float DeliveryValueFactor =>
        GameDoubleBuff.DoubleFactor + (randomBuffValueOn ? GameAlgorithm.GetRandomBuffValueScale() - 1f : 0f);

    public RandomBuffType Type => type;
    /// <summary>The component's own rectangle, taken at start.</summary>
    public Node? Rect => rect;
    public int CountdownTime => countdownTime;
    public int Count => count;
    public bool ReadyToShow => readyToShow;

    public bool HasAD
    {
        get => hasAD;
        set
        {
            hasAD = value;
            DecidedButton();
        }
    }

    /// <summary>True while the player has started fewer buffs than <c>RandomBuffNewbieProtect</c>: buffs are free.</summary>
    public static bool CheckProtect() => GameController.GetRandomBuffCount() < GameAlgorithm.GetRandomBuffNewbieProtect();

    protected override void Awake()
    {
        base.Awake();
        // The flags belong to one run of the game; a new scene starts with none.
        ClearFlags();
    }

    protected override void Start()
    {
        rect = node;
        if (buff != null && Canvas != null)
            buff.anchoredPosition = buff.anchoredPosition with { Y = buff.anchoredPosition.Y - Canvas.anchoredPosition.Y };
        StartSchedule();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (randomBuffSpeedOn) Time.timeScale = 1f;
        ClearFlags();
    }

    private static void ClearFlags()
    {
        runing = false;
        randomBuffValueOn = false;
        randomBuffSpeedOn = false;
    }

    /// <summary>Starts the appearance schedule, replacing one already waiting so that only one ever runs.</summary>
    private void StartSchedule()
    {
        if (!isActiveAndEnabled) return;
        StopRoutine(schedule);
        schedule = StartRoutine(Schedule());
    }

    /// <summary>The wait before the next appearance: <see cref="startTime"/> plus the capped extra per earlier appearance.</summary>
    public float NextWait() => startTime + Math.Clamp(intervalTime * count, 0f, maxTime);

    private IEnumerator Schedule()
    {
        while (true)
        {
            float w = NextWait();
            Log.Info("开始计时buff:" + w.ToString(CultureInfo.InvariantCulture));
            yield return Wait.RealSeconds(w);
            if (CheckProtect() || hasAD)
            {
                ShowBuffButton(2);
                yield break;
            }
        }
    }

    public void ShowBuffButton(int testType)
    {
        if (runing)
        {
            Log.Warning("buff运行中,取消!");
            return;
        }
        if (!GameController.GetConditionRandombuff())
        {
            Log.Info("显示buff引导");
            c_randombuffShow?.SetActive(true);
        }
        UpdateText();
        if (CheckProtect()) type = firstShow ? RandomBuffType.Speed : RandomBuffType.Value;
        else
        {
            switch (testType)
            {
                case 0: type = RandomBuffType.Value; break;
                case 1: type = RandomBuffType.Speed; break;
                case 2: type = (RandomBuffType)GameRandom.Range(0, Math.Max(1, RandombuffSprites.Length)); break;
            }
        }
        if (img_buff != null && (int)type < RandombuffSprites.Length) img_buff.sprite = RandombuffSprites[(int)type];
        UpdateUI();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "第{0}次出现buff按钮", count + 1));
        readyToShow = true;
        if (fill != null) fill.fillAmount = 0f;
        buff?.SetActive(true);
        DecidedButton();
        SDKSupervisorDemo.NewDesignEvent(type == RandomBuffType.Speed ? "RandomBuff1_Appear" : "RandomBuff2_Appear");
    }

    protected override void Update()
    {
        if (!readyToShow || fill == null) return;
        if (fill.fillAmount < 1f)
        {
            fill.fillAmount += Time.deltaTime / fadeTime;
            return;
        }
        Log.Info("buff到时间在这里消失");
        readyToShow = false;
        count++;
        StartSchedule();
        buff?.SetActive(false);
        if (c_randombuffShow != null && !GameController.GetConditionRandombuff()) c_randombuffShow.SetActive(false);
        // A panel left open on a buff that has gone would offer nothing.
        if (randomBuffPanel != null && randomBuffPanel.node.activeSelf) randomBuffPanel.Close();
    }

    /// <summary>The buff button: opens the panel describing the buff on offer.</summary>
    public void Show()
    {
        if (runing) return;
        if (cost != null) cost.text = LocalizedText.GetCurrentLanguageText(CheckProtect() ? "FREE" : "GAIN");
        if (randomBuffPanel == null) return;
        switch (type)
        {
            case RandomBuffType.Value:
                randomBuffPanel.Initialize(valueText, Icon(1));
                SDKSupervisorDemo.NewDesignEvent("RandomBuff2_Click");
                break;
            case RandomBuffType.Speed:
                randomBuffPanel.Initialize(speedText, Icon(0));
                SDKSupervisorDemo.NewDesignEvent("RandomBuff1_Click");
                break;
        }
    }

    private Sprite? Icon(int i) => i < randombuffIcons.Length ? randombuffIcons[i] : null;

    /// <summary>The panel's take button: free under newbie protection, else after a rewarded video.</summary>
    public void GetRandomBuff()
    {
        if (runing) return;
        if (CheckProtect())
        {
            Log.Info("rtandombuff 新手保护");
            StartBuff();
            return;
        }
        Log.Info("buff click");
        if (ADS.Instance == null)
        {
            Log.Warning("Random buff video not requested: there is no ADS component");
            return;
        }
        ADS.Instance.ShowVideoAD(AdPlace, () =>
        {
            Log.Info("random buff callback");
            var taken = type;
            StartBuff();
            SDKSupervisorDemo.NewDesignEvent(taken == RandomBuffType.Value ? "RandomBuff2_Ads:2" : "RandomBuff1_Ads:2");
        });
    }

    public void StartBuff()
    {
        // A second start while one runs would stack countdowns and leave the time scale behind.
        if (runing)
        {
            Log.Warning("buff运行中,取消!");
            return;
        }
        firstShow = false;
        buff?.SetActive(false);
        timerPanel?.SetActive(true);
        runing = true;
        readyToShow = false;
        // The ring may have run out while the video played and restarted the schedule; the countdown's end starts it again.
        StopRoutine(schedule);
        if (type == RandomBuffType.Value)
        {
            randomBuffValueOn = true;
            if (txt_tierIntro != null) txt_tierIntro.text = "$ x5";
            Observer.Send(this, UniEventType.OnRandomBuffValueOn);
        }
        else if (type == RandomBuffType.Speed)
        {
            Time.timeScale = GameAlgorithm.GetRandomBuff_SpeedScale();
            if (txt_tierIntro != null)
            {
                Log.Debug(txt_tierIntro.text);
                txt_tierIntro.text = LocalizedText.GetCurrentLanguageText("Speed") + " x3";
            }
            randomBuffSpeedOn = true;
        }
        countdownTime = durTime;
        count++;
        UpdateUI();
        StopRoutine(countdown);
        countdown = StartRoutine(Countdown());
        GameController.RandomBuffCounter();
        if (randomBuffPanel != null && randomBuffPanel.node.activeSelf) randomBuffPanel.Close();
        Observer.Send(this, UniEventType.OnRandombuffClick);
    }

    private IEnumerator Countdown()
    {
        var second = Wait.RealSeconds(1f);
        for (int i = 0; i < durTime; i++)
        {
            yield return second;
            countdownTime--;
            UpdateUI();
        }
        countdownTime = 0;
        if (type == RandomBuffType.Value)
        {
            randomBuffValueOn = false;
            Log.Info("value buff off");
        }
        else if (type == RandomBuffType.Speed)
        {
            Time.timeScale = 1f;
            randomBuffSpeedOn = false;
            Log.Info("speed buff off");
        }
        timerPanel?.SetActive(false);
        runing = false;
        StartSchedule();
    }

    public void UpdateUI()
    {
        bool free = CheckProtect();
        video_0?.SetActive(!free);
        video_1?.SetActive(!free);
        if (cost != null) cost.node.anchoredPosition = free ? new Vector2(0, 5) : new Vector2(58, 5);
        var badge = txt_timer?.node.parent;
        if (!initPos && badge != null)
        {
            badge.anchoredPosition = badge.anchoredPosition with { Y = badge.anchoredPosition.Y * GameDoubleBuff.AdaptationDiff() };
            initPos = true;
        }
        if (txt_timer != null) txt_timer.text = TimerText(countdownTime);
    }

    /// <summary>Minutes within the hour and seconds, two digits each: 180 → "03:00".</summary>
    public static string TimerText(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0}:{1}",
        (seconds % 3600 / 60).ToString("00", CultureInfo.InvariantCulture),
        (seconds % 60).ToString("00", CultureInfo.InvariantCulture));

    public void DecidedButton()
    {
        if (randomBuffPanel?.btn == null) return;
        var texts = randomBuffPanel.txt_btn != null ? new[] { randomBuffPanel.txt_btn } : null;
        UIUtility.SetButtonInteraction(CheckProtect() || hasAD, randomBuffPanel.btn, texts, randomBuffPanel.img_video);
    }

    public void UpdateText()
    {
        speedText = LocalizedText.GetCurrentLanguageText("Increase three times  hamster speed  for 3 minutes");
        valueText = LocalizedText.GetCurrentLanguageText("Gain five times money for 3 minutes");
    }
}
