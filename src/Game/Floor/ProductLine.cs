using System.Globalization;
using System.Collections;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>What a line hands to the upgrade panel.</summary>
public sealed class ProductLineIntro
{
    public string name = "";
    public int level;
    public int index;
    public BigInteger levelupCost;
    public ProductLine? line;
}

/// <summary>
/// One storey of the floor: counts production from its wheels, releases battery capacities as warehouse stock,
/// hires hamsters for its empty work spots, sells its next wheel, applies level-ups and resets, and switches its
/// presentation as it enters and leaves the visible window. The figures and the stock are a
/// <see cref="LineProduction"/>, the hiring a <see cref="LineHiring"/> and the ad-unlock offer a
/// <see cref="LineAdOffer"/>, which its members forward to.
/// </summary>
public sealed class ProductLine : ZebBehavior, IOptimize
{
    private static readonly UniEventType[] ViewEvents =
    [
        UniEventType.OnProductLineUpgrade, UniEventType.OnProductLineUpgradeWithFive, UniEventType.OnUpdateMoney,
        UniEventType.OnLevelup, UniEventType.OnProductLineUnlock,
    ];

    public int index;
    public bool line_on;
    private bool inView;
    public bool listening;
    /// <summary>The ad-unlock offer has been placed on this line.</summary>
    public bool ADUnlocking { get => _adOffer.Placed; set => _adOffer.Placed = value; }
    /// <summary>Ids of the work spots waiting for a hamster, in order of addition.</summary>
    public List<int> workSpotEmpty => _hire.EmptySpots;
    public readonly Dictionary<int, ProductItem> dic_products = new();
    /// <summary>Goods credited per wheel revolution.</summary>
    public BigInteger profitCache { get => _production.PerTurn; set => _production.PerTurn = value; }
    public string showMoneyText = "";
    /// <summary>Goods made and not yet released as a battery.</summary>
    public BigInteger stockCache { get => _production.Stock; set => _production.Stock = value; }
    /// <summary>One battery's capacity.</summary>
    public BigInteger capacityCache { get => _production.Capacity; set => _production.Capacity = value; }
    /// <summary>Least game time between two battery releases.</summary>
    public float interval { get => _production.Interval; set => _production.Interval = value; }
    /// <summary>Game time of the last battery release.</summary>
    public double lastSpawnTime { get => _production.LastRelease; set => _production.LastRelease = value; }
    /// <summary>Period of the hiring loop.</summary>
    public float wait { get => _hire.Period; set => _hire.Period = value; }
    public ProductLineIntro info = new();

    public Text? txt_no, txt_intro, txt_dps, txt_unlockCost;
    public Image? img_reset;
    public Sprite?[] sp_reset = new Sprite?[3];
    public List<Sprite> wheels = new();
    public Node? workFrame;
    public Node? dpsHolder;
    /// <summary>The closed-line look (lock, unlock level and price), shown while the line is closed.</summary>
    public Node? lockedCover;
    public Prefab? batteryPrefab;
    public Node? currentBattery;
    public Node? gravityBatterySpawnPos;
    public Node? batteryPool;
    public Prefab? conveyor;
    public Node? currentConveyor;
    public Vector2 conveyorPos = new(366, -297);
    public Prefab? rod;
    public Node? currentRod;
    public Node? rodGroup;
    public Vector2 rodPos = new(84, 443);
    public float perProdcutLineHeight = 620f;
    public Node? canvas_text, canvas_hamster;
    public ClawGroup? clawGroup;
    public Prefab? hamsterGeneratorPrefab;
    public ClipPlayer? beatingTrip;
    public PowerStationManager? psm;
    public ClickWheel? clickWheel;
    /// <summary>The slots in id order (scene setting).</summary>
    public List<ProductItem> products = new();
    private readonly List<(Action handler, Subscription subscription)> _inViewHandlers = new(), _outViewHandlers = new();

    /// <summary>Run when the line comes into view: a handler of the channel's <see cref="LineInView"/> of this line, for the line's life.</summary>
    public event Action? InViewAction
    {
        add { if (value != null) _inViewHandlers.Add((value, host.Channel.Subscribe<LineInView>(this, m => { if (m.line == this) value(); }))); }
        remove => RemoveViewHandler(_inViewHandlers, value);
    }

    /// <summary>Run when the line leaves the view: a handler of the channel's <see cref="LineOutOfView"/> of this line, for the line's life.</summary>
    public event Action? OutViewAction
    {
        add { if (value != null) _outViewHandlers.Add((value, host.Channel.Subscribe<LineOutOfView>(this, m => { if (m.line == this) value(); }))); }
        remove => RemoveViewHandler(_outViewHandlers, value);
    }

    private static void RemoveViewHandler(List<(Action handler, Subscription subscription)> handlers, Action? handler)
    {
        int i = handlers.FindIndex(h => h.handler == handler);
        if (i < 0) return;
        handlers[i].subscription.Dispose();
        handlers.RemoveAt(i);
    }

    /// <summary>The line's economy: its numbers, what it credits and holds, and the release of its batteries.</summary>
    private readonly LineProduction _production;
    /// <summary>Who works the line's spots: the hiring loop and the hamsters out for the line.</summary>
    private readonly LineHiring _hire;
    /// <summary>The ad-paid unlock offer of this line while it is closed.</summary>
    private readonly LineAdOffer _adOffer;
    private RoutineHandle _hiring;
    /// <summary>The hamsters out for this line (working, arriving or leaving): they show and hide with it.</summary>
    internal List<HamsterGenerator> hamsters => _hire.Hamsters;

    public bool _inView => inView;
    public int unlockCount => _production.Wheels;
    public int level => _production.Level;
    public int reset => _production.Resets;
    public BigInteger profit => _production.Profit;
    public float EntryScale => GameAlgorithm.EntrySpeed(level);
    public Sprite? currentWheel => index >= 0 && index < wheels.Count ? wheels[index] : null;
    public string ShowMoneyText => showMoneyText;

    public ProductLine()
    {
        _production = new LineProduction(this, () => index, Wake);
        _hire = new LineHiring(this);
        _adOffer = new LineAdOffer(this);
    }

    protected override void Start()
    {
        psm = Singleton.GetInstance<PowerStationManager>();
        if (psm != null)
        {
            clawGroup ??= psm.clawGroup;
            batteryPool ??= psm.gravityBatteryPool;
            rodGroup ??= psm.rodGroup;
            perProdcutLineHeight = psm.PerProductLineHight;
            canvas_text ??= psm.canvas_text;
            canvas_hamster ??= psm.canvas_hamster;
            batteryPrefab ??= psm.batteryPrefab;
            psm.OnLanguageChanged += UpdateText;
        }
        if (txt_no != null) txt_no.text = Format(index <= 8 ? "NO.0{0}" : "NO.{0}", index + 1);
        if (unlockCount == 0) UpdateIntro();
        else OpenThisProductLine(false);
        _adOffer.Check();
        Singleton.GetInstance<GameOptimization>()?.AddOptimizeList(index, this);
        _purchases = new PurchaseListener(this);
        Observer.AddListener(_purchases, PurchaseEvents);
        info = new ProductLineIntro { name = GetCurrentProductLineName(), level = level, index = index, line = this };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (psm != null) psm.OnLanguageChanged -= UpdateText;
        if (_purchases != null) Observer.RemoveListener(_purchases);
    }

    private static readonly UniEventType[] PurchaseEvents = [UniEventType.OnProductLineUpgrade, UniEventType.OnProductLineUpgradeWithFive];
    private PurchaseListener? _purchases;

    /// <summary>
    /// Hears the level purchases of a line out of view: the panel has taken the money by then, so the level must be
    /// raised even when the floor has scrolled the line away (in view the line's own listener handles them).
    /// </summary>
    private sealed class PurchaseListener(ProductLine line) : IObserver
    {
        public void UniEventHandler(UniEventArgs arg)
        {
            if (!line.listening) line.UniEventHandler(arg);
        }
    }

    // ---------- opening ----------

    public void OpenThisProductLine(bool firstTime)
    {
        if (firstTime)
        {
            GameController.ProductLineWheelUnlock(index);
            GameController.ProductLineLevelup(index, 1);
            Observer.Send(this, UniEventType.OnProductLineUnlock, index);
            PlaceConveyor();
        }
        if (psm?.ani_pre != null && psm.canvas_animation != null && beatingTrip == null)
        {
            var strip = Instantiate(psm.ani_pre, psm.canvas_animation);
            strip.anchoredPosition = new Vector2(-310.72f, -58.1f - perProdcutLineHeight * index);
            beatingTrip = strip.GetComponent<ClipPlayer>();
            if (beatingTrip != null) beatingTrip.enabled = inView;
        }
        SetbeattripAnmationSpeed(EntryScale);
        workFrame?.SetActive(true);
        dpsHolder?.SetActive(true);
        Initialize();
    }

    private void Initialize()
    {
        foreach (var p in products) p.LockWheel();
        line_on = true;
        lockedCover?.SetActive(false);
        dpsHolder?.SetActive(true);
        workFrame?.SetActive(true);
        foreach (var p in products) dic_products[p.id] = p;
        for (int id = 0; id < unlockCount && id < products.Count; id++)
        {
            dic_products[id].UnlockWheel(false);
            workSpotEmpty.Add(id);
        }
        UpdateIntro();
        UpdatePofitAndCapacity();
        if (!_hiring.isValid || !host.Routines.IsRunning(_hiring)) _hiring = StartRoutine(_hire.Loop());
        CheckCanUnlock();
    }

    // ---------- production ----------

    public void Increment() => _production.Credit();

    protected override void Update()
    {
        if (quietFrames > 0 && line_on && quietData!.guideStep > 0)
        {
            quietFrames--;
            quietTaken++;
            return;
        }
        if (line_on && _production.BatteryReady && SpawnBattery()) _production.Release();
        // The wheels turn here, in slot order, where their own steps came: one step per line instead of ten.
        if (line_on && clickWheel != null) clickWheel.TurnWheels();
    }

    // ---- quiet frames ----
    // While its wheels are counted (see ClickWheel) and it holds no battery's capacity, a line's step does nothing but
    // count one frame until the frame in which a wheel completes. The tap area sets how many such frames lie ahead
    // and the step only tallies them; the tap area adds the tally to its count before it next reads the count.
    // Whatever could make the step do more ends them: a new wheel speed or save record, a wheel or slot change, the
    // view, the stock or the capacity, the tap area's disabling; the guide step is read on each of them.

    /// <summary>Steps ahead that only count a frame.</summary>
    internal int quietFrames;
    /// <summary>Quiet steps taken and not yet added to the tap area's count.</summary>
    internal int quietTaken;
    /// <summary>The save record whose guide step the quiet steps read, as the tap area read it.</summary>
    internal UserData? quietData;

    /// <summary>Ends the quiet steps: the next step is a full one.</summary>
    internal void Wake() => quietFrames = 0;

    /// <summary>The stock holds a battery's capacity (what the step checks first).</summary>
    internal bool HoldsBattery => _production.BatteryReady;

    /// <summary>
    /// Releases one battery's capacity (at most one per <see cref="interval"/>). A line in view shows it as a body
    /// falling onto its belt, but no more often than one per <see cref="BodySpacingSeconds"/>, so the bodies ride the
    /// belt apart instead of piling up; the bodies are only a picture of the flow, which goes on unchanged.
    /// </summary>
    public bool SpawnBattery()
    {
        double now = Clock.time;
        if (_production.TooSoon(now)) return false;
        if (inView && batteryPrefab != null && batteryPool != null && gravityBatterySpawnPos != null)
        {
            // A look: drawn from the generator of looks, so the lines in view never move the game's sequence.
            float tilt = PresentationRandom.Range(-100f, 100f);
            if (now - lastBodyTime >= BodySpacingSeconds)
            {
                currentBattery = Pool.Take(batteryPrefab, batteryPool);
                currentBattery.position = gravityBatterySpawnPos.position;
                currentBattery.localRotation = tilt;
                lastBodyTime = now;
            }
        }
        _production.LastRelease = now;
        return true;
    }

    // The host's clock, which Time reads in this line's steps: kept, as a line stays with its host.
    private GameClock? _clock;
    private GameClock Clock => _clock ??= host.Clock;

    /// <summary>Seconds between two battery bodies of one line: a tilted body's width at the belt's speed.</summary>
    public const float BodySpacingSeconds = 0.75f;
    private double lastBodyTime = double.NegativeInfinity;

    public void UpdatePofitAndCapacity()
    {
        if (!line_on) return;
        _production.Refresh();
        showMoneyText = _production.PerTurn.ToAmount(1);
    }

    // ---------- texts ----------

    public void UpdateText()
    {
        if (txt_intro == null) return;
        // A closed line that the player's level already allows shows its name: its UNLOCK button says the rest.
        txt_intro.text = line_on
            ? Format("{0} lv.{1}", LocalizedText.GetCurrentLanguageText(GetCurrentProductLineName()), level)
            : GameController.GetLevel() >= GameAlgorithm.GetProductLineUnlockLevel(index)
                ? LocalizedText.GetCurrentLanguageText(GetCurrentProductLineName())
                : Format("{0} {1} {2}", LocalizedText.GetCurrentLanguageText("Level"), GameAlgorithm.GetProductLineUnlockLevel(index) + 1, LocalizedText.GetCurrentLanguageText("to unlock"));
    }

    public void UpdateIntro()
    {
        UpdateText();
        if (txt_dps != null) txt_dps.text = Format("{0}/s", _production.Rate.ToAmount(1));
        if (txt_unlockCost != null && !line_on) txt_unlockCost.text = MoneyText.Of(GameAlgorithm.ProductLineUnlockCost(index));
        if (img_reset != null)
        {
            int r = reset;
            if (r == 0) img_reset.node.SetActive(false);
            else
            {
                img_reset.node.SetActive(true);
                if (r <= 3 && r - 1 < sp_reset.Length && sp_reset[r - 1] != null) img_reset.sprite = sp_reset[r - 1];
            }
        }
    }

    public void UpdateProductLineIntro()
    {
        info.name = GetCurrentProductLineName();
        info.level = level;
        info.index = index;
        info.line = this;
    }

    public string GetCurrentProductLineName() => GameAlgorithm.GetProductLineName(index);

    // ---------- strip animation ----------

    public void SetbeattripAnmationSpeed(float speed)
    {
        if (beatingTrip != null) beatingTrip.speed = speed;
    }

    private float LevelStripRate => ((info.level - 1) * 3.08f + 100f) * 0.01f;

    // ---------- wheels ----------

    public void CheckCanUnlock()
    {
        int n = unlockCount;
        if (n == 0 || n > 9 || !dic_products.TryGetValue(n, out var next)) return;
        if (GameController.GetMoney() >= GameAlgorithm.WheelUnlockCost(n, index)) next.ReadyToUnlock();
        else next.LockWheel();
    }

    public void UnlockWheel()
    {
        int n = unlockCount;
        if (n > 9 || !dic_products.ContainsKey(n)) return;
        bool opened = false;
        if (GameController.IsOpenUnlockWleelByProductlineLvUp())
        {
            if (dic_products.TryGetValue(n, out var slot))
            {
                GameController.ProductLineWheelUnlock(index);
                slot.UnlockWheel(false);
                workSpotEmpty.Add(slot.id);
                opened = true;
            }
        }
        else
        {
            var cost = GameAlgorithm.WheelUnlockCost(n, index);
            if (GameController.GetMoney() >= cost && dic_products.TryGetValue(n, out var slot))
            {
                GameController.ProductLineWheelUnlock(index);
                slot.UnlockWheel(true);
                workSpotEmpty.Add(slot.id);
                Observer.Send(this, UniEventType.OnUpdateMoney, -cost);
                opened = true;
            }
        }
        if (opened) UpdateIntro();
    }

    public void ProductlineReset()
    {
        workSpotEmpty.Clear();
        workSpotEmpty.Add(0);
        foreach (var p in products)
            if (p.id >= 1 && p.id <= 9) p.ResetWheel();
        UpdateProductLineIntro();
        SetbeattripAnmationSpeed(LevelStripRate);
        StartRoutine(AfterReset());
    }

    private IEnumerator AfterReset()
    {
        yield return null;
        UpdatePofitAndCapacity();
        UpdateIntro();
        Observer.Send(this, UniEventType.ProductLineReset, index);
    }

    // ---------- events ----------

    public override void UniEventHandler(UniEventArgs arg)
    {
        if (arg.eventType is UniEventType.OnProductLineUnlock or UniEventType.OnLevelup)
        {
            if (!line_on) UpdateText();
            _adOffer.Check();
            return;
        }
        if (!line_on) return;
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateMoney:
                (_checkNextFrame ??= new NextFrameCall(this, CheckCanUnlock)).Request();
                break;
            case UniEventType.OnProductLineUpgrade when arg.content is int i && i == index:
                GameController.ProductLineLevelup(index, 1);
                AfterLevelup();
                break;
            case UniEventType.OnProductLineUpgradeWithFive when arg.content is int i && i == index:
                GameController.ProductLineLevelup(index, GameAlgorithm.CountProductlineLvUpNum(level));
                AfterLevelup();
                break;
        }
    }

    private NextFrameCall? _checkNextFrame;

    private void AfterLevelup()
    {
        UpdateIntro();
        UpdatePofitAndCapacity();
        UpdateProductLineIntro();
        SetbeattripAnmationSpeed(LevelStripRate);
    }

    // ---------- view ----------

    public void InView()
    {
        inView = true;
        Wake();
        if (!listening)
        {
            Observer.AddListener(this, ViewEvents);
            listening = true;
        }
        if (line_on) PlaceConveyor();
        else
        {
            UpdateText();
            _adOffer.Check();
        }
        if (rod != null && rodGroup != null && currentRod == null)
        {
            currentRod = Pool.Take(rod, rodGroup);
            currentRod.anchoredPosition = rodPos - new Vector2(0, perProdcutLineHeight * index);
        }
        foreach (var h in hamsters) h.ApplyVisibility(true);
        // The strip's pulses are a look: they run only while the line can be seen.
        if (beatingTrip != null) beatingTrip.enabled = true;
        host.Channel.Publish(new LineInView(this));
    }

    public void OutView()
    {
        inView = false;
        Wake();
        if (listening)
        {
            Observer.RemoveListener(this);
            listening = false;
        }
        if (currentConveyor != null) { Pool.Put(currentConveyor); currentConveyor = null; }
        if (currentRod != null) { Pool.Put(currentRod); currentRod = null; }
        foreach (var h in hamsters) h.ApplyVisibility(false);
        if (beatingTrip != null) beatingTrip.enabled = false;
        host.Channel.Publish(new LineOutOfView(this));
    }

    private void PlaceConveyor()
    {
        if (conveyor == null || currentConveyor != null || !inView) return;
        currentConveyor = Pool.Take(conveyor, node);
        currentConveyor.anchoredPosition = conveyorPos;
    }

    // ---------- statistics and looks ----------

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static void GAPointEventSignin()
    {
        SDKSupervisorDemo.NewDesignEvent("WhenStart_WheelClick_Num:" + GameController.SDKInteractionCount(GameController.GetWheelClickCount()));
        GameController.ResetWheelClickCount();
    }

    /// <summary>The hamster look of this line for the new-hamster popup: the template's skeleton.</summary>
    public WheelWorks.Engine.Skeletal.SkeletonData GetHamsterSp() => WheelWorks.Game.Art.HamsterArt.Skeleton(index);

    /// <summary>The frame-animation set of this line's hamster; this floor's hamsters are skeletal, so none.</summary>
    public FrameAnimator? GetAnimatorController() => null;
}
