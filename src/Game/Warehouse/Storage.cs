/*
 * Turns stock into cash by way of packs. Events bring in finished goods and collected cash, Update
 * sends part of the stock out as a pooled pack when TryLaunch's conditions are met, and the Payout
 * routine hands the gathered cash on through an event. Stock changes made here go through StockIn,
 * which only marks the label as changed; LateUpdate rewrites it. The fill thresholds are cached
 * from the warehouse level, so they have to be renewed whenever that level changes.
 */
using System.Collections;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

/// <summary>
/// The warehouse: keeps the stock (in the save record), launches a portion of it as one pack at the launch
/// interval of its level, gathers the cash of delivered packs and pays it out once a second of real time.
/// </summary>
[Subscribe(UniEventType.OnUpdateStock, UniEventType.CashCollect, UniEventType.DeliverySpeedup, UniEventType.ProductLineReset, UniEventType.OnStorageUpgrade)]
public sealed class Storage : ZebBehavior
{
    /// <summary>
    /// Upper bound of the clamp in SpawnInterval. Math.Clamp throws when its lower bound is the
    /// greater, so the fast interval must not exceed this.
    /// </summary>
    public const float LongestSpawnInterval = 10f;
    public const float PackTurnDegrees = 33f;

    public Text? txt_stock;
    public Text? txt_reset;
    public Prefab? hamalPrefab;
    public Node? canvas_text;
    public float minDis = 250f;
    public float slideMindDis = 100f;
    /// <summary>
    /// The gap the last pack must have opened before the next may leave: minDis normally,
    /// slideMindDis during a speedup.
    /// </summary>
    public float currMinDis;
    /// <summary>
    /// Divides the launch interval; a value above 1 also marks a speedup as running.
    /// </summary>
    public float spawnScale = 1f;
    public Node? spawnPoint;
    public double speedUPTime;
    /// <summary>
    /// Cash gathered since the last payout.
    /// </summary>
    public BigInteger collect;
    public int totalResetCount;
    public float totalResetRate = 0.02f;
    public double lastSpawnTime;
    public Node? lastHamster;
    public bool guiding;
    public BigInteger batteryCapacity;
    public BigInteger targetComparisonNum1;
    public BigInteger targetComparisonNum2;
    public BigInteger targetComparisonNum3;
    public float percentNum;

    private bool _missingTemplateLogged;
    // The host's clock, which Time reads in the warehouse's steps.
    private GameClock? _clock;
    private GameClock Clock => _clock ??= host.Clock;

    public int level => GameController.GetStorageLevel();

    /// <summary>The value bonus every pack adds to its factor: 0.02 per reset of any line.</summary>
    public float ResetCountAddition => totalResetRate * totalResetCount;

    /// <summary>
    /// Without a ready controller the component switches itself off before the payout routine
    /// starts or any level is read.
    /// </summary>
    protected override void Start()
    {
        if (!GameController.IsReady)
        {
            enabled = false;
            return;
        }
        spawnPoint = node.Find("SpawnPoint");
        RefreshStock();
        StartRoutine(Payout());
        UpdateTotalResetCount();
        currMinDis = minDis;
        CachePercentNum(GameAlgorithm.GetStorageLevelProfit(level));
    }

    /// <summary>
    /// A negative increment takes goods out, as TryLaunch does.
    /// </summary>
    public void StockIn(BigInteger increment)
    {
        GameController.StorageStockAdd(increment);
        // Many lines release in one frame: the label is written once, after the frame's updates.
        _stockChanged = true;
    }

    private bool _stockChanged;

    protected override void LateUpdate()
    {
        if (!_stockChanged) return;
        _stockChanged = false;
        // Most changes leave the label's digits as they are: then neither the stock nor its text is made anew.
        if (_stockShown.Holds(CompareStock)) return;
        RefreshStock();
    }

    private static readonly Func<BigInteger, int> CompareStock = GameController.CompareStorageStock;
    private readonly AmountSpan _stockShown = new();

    private void RefreshStock()
    {
        if (txt_stock == null) return;
        var stock = GameController.GetStorageStock();
        txt_stock.text = stock.ToAmount(StockDecimals);
        // Has to follow the label's write with the same amount and decimals, since LateUpdate
        // skips the rewrite on the strength of it.
        _stockShown.Wrote(stock, StockDecimals);
    }

    private const int StockDecimals = 2;

    /// <summary>The launch interval in force: the level's interval sped up by a swipe, kept within the fast limit and 10 s.</summary>
    public float SpawnInterval =>
        Math.Clamp(GameAlgorithm.GetHamalSpawnInterval(level) / spawnScale, GameAlgorithm.GetHamalSpawnIntervalFastInterval(), LongestSpawnInterval);

    /// <summary>
    /// The launch is tried before the speedup is handled, so a new speedup's shorter gap counts
    /// from the next frame, and the frame that ends a speedup still launches at its pace.
    /// </summary>
    protected override void Update()
    {
        TryLaunch();
        if (spawnScale > 1f)
        {
            currMinDis = slideMindDis;
            if (Clock.time - speedUPTime > GameAlgorithm.GetConveyorSpeedSlideDuration())
            {
                currMinDis = minDis;
                spawnScale = 1f;
            }
        }
    }

    private void TryLaunch()
    {
        // The time moves on only with a real launch, so a pack held back by a check below leaves
        // on the first frame that check passes.
        if (Clock.time - lastSpawnTime <= SpawnInterval) return;
        var stock = GameController.GetStorageStock();
        if (stock == 0) return;
        // Up to guide step 3 nothing is launched; the flag keeps the guide request from being
        // published every frame.
        if (GameController.GetGuideStep() <= 3)
        {
            if (!guiding)
            {
                host.Channel.Publish(new GuideStartAsked());
                guiding = true;
            }
            return;
        }
        // A last pack that is destroyed or inactive holds nothing up. One 200 away blocks the
        // launch at the normal gap of 250, but not at the speedup's 100.
        if (lastHamster is { destroyed: false, activeInHierarchy: true } last
            && last.GetComponent<IPack>() is { } lastPack && lastPack.DistanceFrom(this) < currMinDis) return;
        if (hamalPrefab == null)
        {
            if (!_missingTemplateLogged) Log.Warning("The warehouse has no pack template; nothing is launched");
            _missingTemplateLogged = true;
            return;
        }
        var portion = GameAlgorithm.GetStorageLevelProfit(level);
        var amount = stock < portion ? stock : portion;
        // Taken out only after the template check, so a missing template costs no stock, and by
        // the same amount the pack receives: with 30 in stock and a portion of 100, both are 30.
        StockIn(-amount);

        var pack = Pool.Take(hamalPrefab, node);
        pack.SetAsFirstSibling();
        if (spawnPoint != null) pack.position = spawnPoint.position;
        pack.localRotation = PackTurnDegrees;
        var fill = CountBatteryCapacity(amount);
        if (pack.GetComponent<IPack>() is { } goods) goods.Initialize(amount, this, 1f, fill);
        else Log.Warning($"The pack template {hamalPrefab.name} carries no pack component");
        lastSpawnTime = Time.time;
        lastHamster = pack;
    }

    /// <summary>The fill of a pack of the given value against the full portion: 1, 0.75, 0.5 or 0.2.</summary>
    public float CountBatteryCapacity(BigInteger profit)
    {
        batteryCapacity = GameAlgorithm.GetStorageLevelProfit(level);
        // With a portion of 100 and thresholds of 70 and 50, a value of 100 gives 1, 71 gives
        // 0.75, 70 gives 0.5 and 50 gives 0.2.
        if (profit >= batteryCapacity) percentNum = 1f;
        else if (profit > targetComparisonNum1) percentNum = 0.75f;
        else if (profit > targetComparisonNum2) percentNum = 0.5f;
        else percentNum = 0.2f;
        return percentNum;
    }

    /// <summary>
    /// The parameter hides the field of the same name, which stays as it is here.
    /// </summary>
    public void CachePercentNum(BigInteger batteryCapacity)
    {
        targetComparisonNum1 = batteryCapacity.MutiplyFloat(0.7f);
        targetComparisonNum2 = batteryCapacity.MutiplyFloat(0.5f);
        targetComparisonNum3 = batteryCapacity.MutiplyFloat(0.2f);
    }

    private IEnumerator Payout()
    {
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            var paid = collect;
            // Emptied before the event goes out, so cash collected while it is being handled
            // counts towards the next payout.
            collect = 0;
            Observer.Send(this, UniEventType.OnUpdateMoney, paid);
        }
    }

    public void UpdateTotalResetCount()
    {
        totalResetCount = GameController.GetTotalResetCount();
        // With no resets the label keeps its text; 5 resets give 1 + 0.02 × 5, shown as "x 1.1".
        if (totalResetCount * totalResetRate == 0f || txt_reset == null) return;
        float factor = 1f + totalResetRate * totalResetCount;
        txt_reset.text = "x " + factor.ToString("G7", CultureInfo.InvariantCulture);
    }

    public override void UniEventHandler(UniEventArgs arg)
    {
        base.UniEventHandler(arg);
        switch (arg.eventType)
        {
            case UniEventType.OnUpdateStock when arg.content is BigInteger goods:
                StockIn(goods);
                break;
            case UniEventType.CashCollect when arg.content is BigInteger cash:
                collect += cash;
                break;
            case UniEventType.DeliverySpeedup:
                spawnScale = GameAlgorithm.GetHamalSpawnSlideScale();
                // A further speedup restarts the duration; the scale is set, not multiplied, so
                // speedups don't stack.
                speedUPTime = Time.time;
                if (GameController.GetGuideStep() == 2) host.Channel.Publish(new GuideHideAsked(2));
                break;
            case UniEventType.OnStorageUpgrade:
                // Reads the level anew, so the upgrade must already be stored when this event
                // arrives.
                CachePercentNum(GameAlgorithm.GetStorageLevelProfit(level));
                break;
            case UniEventType.ProductLineReset:
                UpdateTotalResetCount();
                break;
        }
    }
}
