using WheelWorks.Engine;
using WheelWorks.Game;
using ZebFrame;

namespace WheelWorks.Balance;

/// <summary>One row of the run's table, taken once a virtual minute.</summary>
public sealed record Sample(double Hours, BigInteger Money, int Level, BigInteger IncomePerSecond, BigInteger Stock, int StorageLevel,
    int LinesOpen, int LineLevels, int Resets, BigInteger Earned);

public sealed record RunResult(double Hours, int ConfigIndex, List<Sample> Samples, SortedDictionary<int, double> LevelHours,
    double? FirstResetHours, int Purchases, int Swipes, TimeSpan Wall, SortedDictionary<string, int> Kinds, string Mode);

/// <summary>
/// Plays the real game headless, the way the tests do (an engine host, the loading and Main scenes, 1/60 s
/// frames on a virtual clock), with a simple player: past the tutorial, it takes each level-up reward, watches
/// the reset video when a line offers one, buys the cheapest useful thing it can afford (a line level, a wheel,
/// the next line, or a warehouse level while the warehouse is the bottleneck) and otherwise saves up, and
/// swipes the delivery belt whenever the warehouse backs up.
/// </summary>
public sealed class BalanceRun(double hours, int configIndex, int seed, int frameRate = 60, float physicsStep = 0, bool lateGame = false)
{
    public const double Start = LateGameSave.StartUtc;
    private readonly float Dt = 1f / frameRate;
    private const float DecideEvery = 0.5f;
    private const float SampleEvery = 60f;
    private const float SwipeEvery = 1.6f;

    private EngineHost _host = null!;
    private readonly ManualInput _input = new();
    private int _purchases, _swipes;
    private string _kind = "";
    private readonly SortedDictionary<string, int> _kinds = new();

    public RunResult? Play(TextWriter progress)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var dataDir = Directory.CreateTempSubdirectory("ww-balance").FullName;
        try
        {
            // A record past the tutorial, so the warehouse ships from the first second; or the late-game save.
            if (lateGame)
            {
                var prefs = new PrefStore(Path.Combine(dataDir, "prefs.json"));
                prefs.SetString("userData", LateGameSave.Record());
                prefs.Save();
            }
            else File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
                """{"userData":"{\"guide\":2,\"guideStep\":4,\"condition\":[true,true,true,true,true,true]}"}""");
            _host = new EngineHost(new EngineOptions
            {
                LogToConsole = false,
                DataDirectory = dataDir,
                Input = _input,
                WallClock = new VirtualWallClock(Start, TimeZoneInfo.Utc),
                Seed = seed,
                AdvanceWallClockWithFrames = true,
            });
            var options = new GameLaunchOptions { ConfigIndex = configIndex };
            options.Settings.Add(new("consentDialog", "false"));
            GameApp.Start(_host, options);
            for (int i = 0; i < 600 && _host.ActiveScene.name != GameApp.MainScene; i++) _host.Step(Dt);
            _host.RunFrames(2, Dt);
            // A coarser physics step makes long runs faster; the belts and packs still ride on it.
            if (physicsStep > 0) Time.fixedDeltaTime = physicsStep;
            if (!GameController.IsReady)
            {
                Console.Error.WriteLine($"error: the game did not start with tuning set {configIndex} (see {Path.Combine(dataDir, "wheelworks.log")})");
                return null;
            }

            var samples = new List<Sample>();
            var levels = new SortedDictionary<int, double>();
            double? firstReset = null;
            _host.Channel.Subscribe<LevelRaised>(raised => levels.TryAdd(raised.level + 1, Hours));
            levels[GameController.GetLevel() + 1] = 0;
            Observer.AddListener(new ResetWatch(() => firstReset ??= Hours), UniEventType.ProductLineReset);

            double end = hours * 3600;
            double nextDecision = 0, nextSample = 0, nextSwipe = 0, nextReport = 3600;
            while (_host.Clock.unscaledTime < end)
            {
                double now = _host.Clock.unscaledTime;
                if (now >= nextSample)
                {
                    samples.Add(Take());
                    nextSample += SampleEvery;
                }
                if (now >= nextDecision)
                {
                    nextDecision = now + DecideEvery;
                    Decide();
                }
                if (now >= nextSwipe && BackedUp())
                {
                    nextSwipe = now + SwipeEvery;
                    _input.Drag(new Vector2(0, 460), new Vector2(40, 760), frames: 6);
                    _swipes++;
                }
                if (now >= nextReport)
                {
                    nextReport += 3600;
                    progress.WriteLine($"{now / 3600:0} h: level {GameController.GetLevel() + 1}, money {GameController.GetMoney().ToUnitDecimal(2)}, " +
                        $"warehouse {GameController.GetStorageLevel() + 1}, purchases {_purchases}, " +
                        $"income {IncomeMeter.Instance?.PerSecond.ToUnitDecimal(1)}/s ({wall.Elapsed.TotalSeconds:0} s)");
                }
                _host.Step(Dt);
            }
            samples.Add(Take());
            _host.Shutdown();
            return new RunResult(hours, configIndex, samples, levels, firstReset, _purchases, _swipes, wall.Elapsed, _kinds,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} frames/s, physics step {1} s", frameRate, Time.fixedDeltaTime));
        }
        finally
        {
            _host?.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Scrolls the floor so the line is in view, as a player does before tapping it: a line out of view does not
    /// listen to its purchase events. False when the line did not come into view.
    /// </summary>
    private bool ScrollTo(ProductLine line)
    {
        if (line._inView) return true;
        var scroll = _scene?.scroll;
        if (scroll?.content is not { } content) return false;
        var viewport = scroll.viewport ?? scroll.node;
        for (int attempt = 0; attempt < 3 && !line._inView; attempt++)
        {
            scroll.StopMovement();
            float offset = viewport.worldRect.center.Y - line.node.position.Y;
            content.anchoredPosition += new Vector2(0, offset);
            Frames(3);
        }
        return line._inView;
    }

    /// <summary>Everything a purchase can raise, summed: a purchase that changed none of it was refused.</summary>
    private static int Progress()
    {
        var r = GameController.userData;
        return r.line_level.Sum() + r.line_wheelCount.Sum() + r.storageLevel;
    }

    private double Hours => _host.Clock.unscaledTime / 3600.0;

    private Sample Take()
    {
        var record = GameController.userData;
        return new Sample(Hours, GameController.GetMoney(), GameController.GetLevel() + 1, IncomeMeter.Instance?.PerSecond ?? 0,
            GameController.GetStorageStock(), GameController.GetStorageLevel(), record.line_level.Count(l => l > 0),
            record.line_level.Sum(), GameController.GetTotalResetCount(), StatisticsTracker.Instance?.stats.moneyEarned ?? 0);
    }

    private static bool BackedUp()
    {
        var portion = GameAlgorithm.GetStorageLevelProfit(GameController.GetStorageLevel());
        return WarehouseFlow.Instance is { Bottleneck: true } || GameController.GetStorageStock() >= portion * 2;
    }

    private T? Find<T>(string path) where T : class => _host.Find(path)?.GetComponent<T>();

    private void Frames(int n) => _host.RunFrames(n, Dt);

    /// <summary>The scene's fixed parts the player looks at, found once (walking the whole canvas each time is slow).</summary>
    private sealed record Scene(List<NewHamsterShowing> shows, PanelStack? stack, Experience? experience, LevelUpPanel? levelUp,
        List<ProductLineUIEvent> buttons, StorageUpgrade? storage, ScrollView? scroll);

    private Scene? _scene;

    private Scene? Parts()
    {
        if (_scene != null) return _scene;
        var canvas = _host.Find("Canvas");
        if (canvas == null) return null;
        return _scene = new Scene(canvas.GetComponentsInChildren<NewHamsterShowing>(true), canvas.GetComponentInChildren<PanelStack>(),
            Find<Experience>("Canvas/TopBar/Level"), canvas.GetComponentsInChildren<LevelUpPanel>(true).FirstOrDefault(),
            canvas.GetComponentsInChildren<ProductLineUIEvent>(true), canvas.GetComponentsInChildren<StorageUpgrade>(true).FirstOrDefault(),
            Find<ScrollView>("Canvas/Floor/FloorScroll"));
    }

    private void Decide()
    {
        if (ADS.ADSPlaying || Parts() is not { } scene) return;
        // Whatever opened by itself (the rating prompt, a new hamster's show) is dismissed.
        foreach (var show in scene.shows)
            if (show.node.activeInHierarchy) show.Hide();
        if (scene.stack != null)
            foreach (var open in scene.stack.open.ToList())
                if (!open.Closing) open.Back();

        if (scene.experience?.btn_levelup is { interactable: true } levelButton)
        {
            levelButton.Click();
            Frames(2);
            scene.levelUp?.LevelUp(1);
            Frames(15);
            return;
        }

        var buttons = scene.buttons;
        // A line's button follows the money only while the line is in view; the player looks at every line.
        foreach (var b in buttons) b.CheckSelfState();
        var reset = buttons.FirstOrDefault(b => b.state == ProductLineState.RESET && b.line != null);
        if (reset != null && ADS.Instance?.hasVideoAD == true && ScrollTo(reset.line!))
        {
            reset.OnClick();
            Frames(2);
            reset.upgrade?.Levelup();
            Frames(2);
            return;
        }

        // The cheapest useful purchase; if it is not affordable yet, save up for it.
        BigInteger? best = null;
        Action? buy = null;
        string kind = "";
        void Offer(BigInteger cost, Action action)
        {
            if (best is { } b && b <= cost) return;
            best = cost;
            buy = action;
            kind = _kind;
        }
        // While the warehouse is the bottleneck, only its upgrade raises the income; otherwise anything else does.
        if (WarehouseFlow.Instance is { } flow && (flow.Bottleneck || flow.ReachPerMille < 900))
        {
            var storage = scene.storage;
            _kind = "warehouse level";
            if (storage != null)
                Offer(GameAlgorithm.GetStorageLevelCost(GameController.GetStorageLevel()), () =>
                {
                    storage.Initialize();
                    Frames(2);
                    storage.Levelup();
                    Frames(1);
                    if (!storage.Closing) storage.Back();
                });
        }
        else OfferFloor(buttons, Offer);
        if (best is { } price && buy != null && GameController.GetMoney() >= price)
        {
            int before = Progress();
            buy();
            Frames(2);
            if (Progress() == before) _kinds["(refused) " + kind] = _kinds.GetValueOrDefault("(refused) " + kind) + 1;
            else
            {
                _purchases++;
                _kinds[kind] = _kinds.GetValueOrDefault(kind) + 1;
            }
            Frames(2);
        }
    }

    /// <summary>Offers every purchase on the floor: line levels, wheels and the next line.</summary>
    private void OfferFloor(List<ProductLineUIEvent> buttons, Action<BigInteger, Action> Offer)
    {
        int maxLevel = GameAlgorithm.GetProductLineLevelMax();
        bool wheelsBought = !GameController.IsOpenUnlockWleelByProductlineLvUp();
        foreach (var b in buttons)
        {
            if (b.line is not { } line) continue;
            int i = line.index, level = GameController.GetProductLineLevel(i);
            if (level == 0)
            {
                _kind = "line opening";
                if (b.state == ProductLineState.UNLOCK)
                    Offer(GameAlgorithm.ProductLineUnlockCost(i), () =>
                    {
                        if (!ScrollTo(line)) return;
                        b.OnClick();
                        Frames(2);
                        b.unlockPanel?.UnlockProduct();
                    });
                continue;
            }
            _kind = "line level";
            if (level < maxLevel && b.state == ProductLineState.UPGRADE)
                Offer(GameAlgorithm.ProductLineLevelupCost(level, i), () =>
                {
                    if (!ScrollTo(line)) return;
                    b.OnClick();
                    Frames(2);
                    b.upgrade?.Levelup();
                    Frames(1);
                    if (b.upgrade is { Closing: false } up && up.node.activeSelf) up.Back();
                });
            int wheels = GameController.GetProductLineWheelCount(i);
            _kind = "wheel";
            if (wheelsBought && wheels is > 0 and < 10)
                Offer(GameAlgorithm.WheelUnlockCost(wheels, i), () =>
                {
                    if (ScrollTo(line)) line.UnlockWheel();
                });
        }
    }

    private sealed class ResetWatch(Action onReset) : IObserver
    {
        public void UniEventHandler(UniEventArgs arg)
        {
            if (arg.sender is ProductLine) onReset();
        }
    }
}
