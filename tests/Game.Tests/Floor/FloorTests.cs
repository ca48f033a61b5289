using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Floor;

/// <summary>The production floor, played through the real headless game scene.</summary>
public sealed class FloorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one plays its own
    /// freshly started game, which Dispose ends.
    /// </summary>
    private readonly GameHarness h = new GameHarness().StartInMain();

    /// <summary>
    /// Notes the frame and time at the moment of sending, so that a test can pick out one line's
    /// releases and measure the gaps between them. The cast throws if an event carries anything but
    /// a BigInteger.
    /// </summary>
    private sealed class StockRecorder : IObserver
    {
        public readonly List<(object? sender, int frame, double time, BigInteger amount)> events = new();
        public void UniEventHandler(UniEventArgs arg) =>
            events.Add((arg.sender, Time.frameCount, Time.time, (BigInteger)arg.content!));
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The index counts from zero and is padded to two digits: 5 finds ProductLine05, whose label
    /// reads NO.06.
    /// </summary>
    private ProductLine Line(int i) => h.Host.Find($"ProductLine{i:00}")!.GetComponent<ProductLine>()!;
    private Node Content => h.Host.Find("FloorScroll/Content")!;

    /// <summary>
    /// Until this step is reached, turning wheels add nothing to the stock.
    /// </summary>
    private void FinishTutorialStep() => GameController.SetGuideStep(4);

    private void Open(int index)
    {
        Line(index).OpenThisProductLine(true);
        h.Frames(1);
    }

    [Fact]
    public void Number_labels_count_from_one_with_two_digits()
    {
        Assert.Equal("NO.01", Line(0).txt_no!.text);
        Assert.Equal("NO.09", Line(8).txt_no!.text);
        Assert.Equal("NO.10", Line(9).txt_no!.text);
    }

    [Fact]
    public void Battery_release_is_one_capacity_per_frame_and_per_fifth_of_a_second_in_view_or_not()
    {
        Open(5);
        var shown = Line(0);
        var hidden = Line(5);
        Assert.True(shown._inView);
        Assert.False(hidden._inView);
        var rec = new StockRecorder();
        Observer.AddListener(rec, UniEventType.OnUpdateStock);
        // Twenty frames are a third of a second, longer than the gap between releases, so neither
        // line is still waiting when its stock is set. Clearing then drops whatever was released
        // before.
        h.Frames(20);
        rec.events.Clear();
        BigInteger extra = 1;
        // Five full batteries and one unit over: the unit is less than a capacity, so it must be
        // left at the end.
        shown.stockCache = shown.capacityCache * 5 + extra;
        hidden.stockCache = hidden.capacityCache * 5 + extra;

        h.Seconds(0.5);
        foreach (var line in new[] { shown, hidden })
        {
            var mine = rec.events.Where(e => e.sender == line).ToList();
            // With more than 0.2 s between releases, half a second has room for two or three,
            // depending on where the first one falls.
            Assert.InRange(mine.Count, 2, 3);
            Assert.All(mine, e => Assert.Equal(line.capacityCache, e.amount));
            Assert.Equal(mine.Count, mine.Select(e => e.frame).Distinct().Count());
            for (int i = 1; i < mine.Count; i++) Assert.True(mine[i].time - mine[i - 1].time > 0.2f);
        }
        Assert.Equal(rec.events.Count(e => e.sender == shown), rec.events.Count(e => e.sender == hidden));
        // Together with the half second above this makes 2 s, enough for five releases spaced a
        // little over 0.2 s.
        h.Seconds(1.5);
        Assert.Equal(extra, shown.stockCache);
        Assert.Equal(extra, hidden.stockCache);
    }

    [Theory]
    [InlineData(UniEventType.OnProductLineUpgrade)]
    [InlineData(UniEventType.OnProductLineUpgradeWithFive)]
    [InlineData(UniEventType.ProductLineReset)]
    public void After_a_level_up_or_a_reset_the_credit_and_the_released_battery_follow_the_new_figures(UniEventType change)
    {
        var line = Line(0);
        var rec = new StockRecorder();
        Observer.AddListener(rec, UniEventType.OnUpdateStock);
        // Fills the stock with exactly one capacity, so a single release must empty it, and
        // returns the amount sent. A release that used an outdated capacity would leave a
        // remainder, send a second event or send nothing.
        BigInteger ReleaseOne()
        {
            rec.events.Clear();
            line.stockCache = line.capacityCache;
            h.Seconds(0.5);
            var mine = rec.events.Where(e => e.sender == line).ToList();
            Assert.Single(mine);
            Assert.Equal(0, line.stockCache);
            return mine[0].amount;
        }
        var (credit, capacity) = (line.profitCache, line.capacityCache);
        Assert.Equal(capacity, ReleaseOne());

        // A reset takes two calls, the controller's before the line's; the upgrades are announced
        // by an event alone.
        if (change == UniEventType.ProductLineReset)
        {
            GameController.ProductlineReset(0);
            line.ProductlineReset();
        }
        else Observer.Send(null, change, 0);
        h.Frames(2);

        Assert.Equal(GameAlgorithm.LevelProfit(line.level, 0, line.reset), line.profitCache);
        Assert.Equal(GameAlgorithm.BatteryCapacity(line.level, 0, line.reset), line.capacityCache);
        // Without these two checks the test could pass on caches that never changed, if the
        // formulas gave the same figures before and after.
        Assert.NotEqual(credit, line.profitCache);
        Assert.NotEqual(capacity, line.capacityCache);
        Assert.Equal(line.profitCache.ToAmount(1), line.showMoneyText);
        Assert.Equal(line.capacityCache, ReleaseOne());
    }

    [Fact]
    public void A_bought_wheel_costs_its_price_and_gets_a_hamster_within_a_second()
    {
        var line = Line(0);
        h.Seconds(3);
        var cost = GameAlgorithm.WheelUnlockCost(1, 0);
        // The grant is the price of the second wheel, enough to make slot 1 ready whatever the
        // line held before.
        Observer.Send(null, UniEventType.OnUpdateMoney, cost);
        h.Frames(2);
        Assert.Equal(WheelState.readyTOUnlock, line.dic_products[1].State);
        // No frame runs between this reading and the one after the purchase, so no income can blur
        // the difference.
        var before = GameController.GetMoney();

        line.UnlockWheel();
        Assert.Equal(before - cost, GameController.GetMoney());
        Assert.Equal(2, line.unlockCount);
        Assert.Equal(WheelState.unlock, line.dic_products[1].State);
        h.Seconds(1.05);
        Assert.NotNull(line.dic_products[1].staff);

        // Without the money, the next wheel stays locked and nothing is bought.
        h.Frames(2);
        // The purchase spent the grant, so slot 2 is out of reach and UnlockWheel must leave the
        // count at two.
        Assert.Equal(WheelState.locked, line.dic_products[2].State);
        line.UnlockWheel();
        Assert.Equal(2, line.unlockCount);
    }

    [Fact]
    public void Buying_a_wheel_on_a_line_with_all_ten_changes_nothing()
    {
        var line = Line(0);
        // One followed by sixty zeros pays for the whole line. The first wheel is open from the
        // start, so nine purchases make ten.
        Observer.Send(null, UniEventType.OnUpdateMoney, new BigInteger("1" + new string('0', 60)));
        h.Frames(2);
        for (int i = 1; i < 10; i++) line.UnlockWheel();
        Assert.Equal(10, line.unlockCount);
        h.Frames(2);
        var money = GameController.GetMoney();

        // The eleventh purchase has no slot to open: it must neither charge the player nor throw
        // inside a frame.
        line.UnlockWheel();
        h.Frames(2);
        Assert.Equal(10, line.unlockCount);
        Assert.Equal(money, GameController.GetMoney());
        Assert.Empty(h.Unhandled);
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(900, 1f)]
    [InlineData(900, 2f)]
    public void The_new_hamster_popup_wheel_turns_once_a_second_however_long_the_game_has_run(double runFirst, float timeScale)
    {
        h.Host.RunFor(runFirst, 0.25f);
        var popup = h.Host.Find("NewHamsterShowing")!.GetComponent<NewHamsterShowing>()!;
        // The popup is opened only after the long run, so a turn derived from the total running
        // time would show here as a wrong angle.
        popup.Initialize(3, null, null, null);
        Time.timeScale = timeScale;
        var wheel = popup.wheel!.node;
        float turned = 0, last = wheel.localRotation;
        for (int i = 0; i < 30; i++)
        {
            h.Frames(1);
            var step = last - wheel.localRotation;
            // The angle falls as the wheel turns and may wrap. Going from -354 to 0 gives a step
            // of -354, which becomes 6 after adding 360.
            turned += step < -180 ? step + 360 : step;
            last = wheel.localRotation;
        }
        // The time scale is static, so it is put back before the checks, which might otherwise end
        // the test early.
        Time.timeScale = 1;
        // Thirty frames are half a second, so half a turn is due, also at double time scale: the
        // wheel follows unscaled time.
        Assert.Equal(180f, turned, 1f);
        Assert.InRange(MathF.Abs(wheel.localRotation), 0f, 360f);
    }

    [Fact]
    public void A_claw_cable_ends_on_its_own_line_rail()
    {
        FinishTutorialStep();
        var line = Line(0);
        Claw? claw = null;
        // The pattern also skips nodes without a Claw, whose component is null. A runaway claw has
        // already let go of its hamster and no longer hangs over the line.
        h.Until(() => (claw = h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Claw>())
            .FirstOrDefault(c => c is { hamster: not null, runaway: false } && c.node.activeInHierarchy)) != null, 10, "a claw carrying a hamster");
        h.Frames(2);
        var cable = claw!.piece!.worldRect;
        var rail = line.currentRod!.worldRect;
        Assert.Equal(rail.yMax, cable.yMax, 1f);
        // The tops of cable and rail agree to within one unit, and the cable must also reach below
        // the rail instead of ending inside it.
        Assert.True(cable.yMin < rail.yMin);
    }

    [Fact]
    public void A_claw_whose_line_left_the_view_lets_go_where_it_would_have_and_follows_again_in_view()
    {
        FinishTutorialStep();
        Claw? claw = null;
        h.Until(() => (claw = h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Claw>())
            .FirstOrDefault(c => c is { hamster: not null, runaway: false } && c.node.activeInHierarchy)) != null, 10, "a claw carrying a hamster");
        var hamster = claw!.hamster!;
        // The claw hangs offset_y above its hamster, so hamster position plus this vector is where
        // it belongs.
        var over = new Vector2(0, claw.offset_y);
        Content.anchoredPosition = new Vector2(0, 1240);
        h.Frames(1);
        Assert.False(Line(0)._inView);

        // Hidden, it is not moved; when its hamster drops, it must start off from over the hamster as it stood a frame before.
        var before = hamster.position + over;
        // The position is taken before each frame, so when the claw lets go during that frame,
        // before still holds the hamster's place one frame earlier. The limit of 600 frames, ten
        // seconds, keeps a claw that never lets go from hanging the test.
        for (int i = 0; i < 600 && !claw.runaway; i++)
        {
            before = hamster.position + over;
            h.Frames(1);
        }
        Assert.True(claw.runaway);
        Assert.Equal(before.X, claw.node.position.X, 0.01f);
        Assert.Equal(before.Y, claw.node.position.Y, 0.01f);

        // The next claw of the line, carried while the line is away, is over its hamster as soon as the line is back.
        Claw? next = null;
        h.Until(() => (next = h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Claw>())
            .FirstOrDefault(c => c is { hamster: not null, runaway: false, line.index: 0 } && c.node.activeInHierarchy)) != null, 30, "another carrying claw");
        h.Frames(5);
        Content.anchoredPosition = Vector2.Zero;
        // A single frame is allowed for catching up, so a claw that eased towards its hamster
        // would fail.
        h.Frames(1);
        Assert.True(Line(0)._inView);
        var at = next!.hamster!.position + over;
        Assert.Equal(at.X, next.node.position.X, 0.01f);
        Assert.Equal(at.Y, next.node.position.Y, 0.01f);
    }

    [Fact]
    public void A_carrying_claw_crosses_its_line_header_behind_the_name_and_the_rate()
    {
        FinishTutorialStep();
        var line = Line(0);
        line.dpsHolder!.SetActive(true);
        Claw? claw = null;
        h.Until(() => (claw = h.Host.ActiveScene.AllNodes().Select(n => n.GetComponent<Claw>())
            .FirstOrDefault(c => c is { hamster: not null, runaway: false } && c.node.activeInHierarchy)) != null, 10, "a claw carrying a hamster");
        h.Frames(2);
        // The housing is level with the header row, so only the drawing order keeps the texts readable.
        var housing = claw!.piece!.worldRect;
        var name = line.txt_intro!.node.worldRect;
        // Confirms that housing and name do share a height; if the layout moved them apart, the
        // order check below would prove nothing.
        Assert.True(housing.yMin < name.yMax && housing.yMax > name.yMin, $"housing {housing} vs header {name}");
        // The node list follows the drawing order, so a header with a higher index than the claw's
        // piece is drawn over it.
        var drawn = h.Host.ActiveScene.AllNodes().ToList();
        foreach (var header in new[] { line.txt_intro.node, line.txt_dps!.node, line.txt_no!.node })
            Assert.True(drawn.IndexOf(header) > drawn.IndexOf(claw.piece), $"{header.path} is drawn under the claw");
    }

    [Fact]
    public void Hamster_runs_its_endurance_of_25_ticks_then_leaves_and_the_wheel_stops()
    {
        FinishTutorialStep();
        var slot = Line(0).dic_products[0];
        h.Until(() => slot.staff is { onPosition: true }, 15, "the first hamster at work");
        var hamster = slot.staff!;
        Assert.True(slot.workable);
        var arrived = Time.time;
        // Any change of staff ends the wait, whether the slot is empty or has someone new.
        h.Until(() => slot.staff != hamster, 40, "the hamster leaving");
        var stay = Time.time - arrived;
        // The endurance of 25 ticks comes to at least 25 s here; the two seconds above that cover
        // ticks that do not line up with the arrival.
        Assert.InRange(stay, 25f, 27f);
        Assert.False(slot.workable);
        Assert.Contains(0, Line(0).workSpotEmpty);
    }

    [Fact]
    public void A_tap_doubles_the_speed_for_the_hold_time_then_it_decays()
    {
        FinishTutorialStep();
        var click = Line(0).clickWheel!;
        h.Frames(2);
        // WheelSpeed is the time of one revolution in seconds, so a larger value means a slower
        // wheel.
        Assert.Equal(GameAlgorithm.WheelSpeed(1, 1), click.WheelSpeed, 4);
        h.Click("ProductLine00/TapArea");
        Assert.Equal(2f, click.wheelSpeedupScale);
        Assert.Equal(2f, Line(0).beatingTrip!.speed);
        // At 1.3 s the boost must still be whole; at 2.3 s it must have decayed to about normal.
        // The hold time thus ends somewhere between the two.
        h.Seconds(1.3);
        Assert.Equal(2f, click.wheelSpeedupScale);
        h.Seconds(1.0);
        Assert.InRange(click.wheelSpeedupScale, 0.9f, 1f);
        // Once the boost has settled, the cached value must stay exactly the same over further
        // frames.
        var last = click.wheelSpeedCache;
        h.Frames(5);
        Assert.Equal(last, click.WheelSpeed);

        // A level change gives the level's revolution time.
        Observer.Send(null, UniEventType.OnProductLineUpgradeWithFive, 0);
        h.Frames(1);
        Assert.Equal(GameAlgorithm.WheelSpeed(Line(0).level, click.wheelSpeedupScale), click.WheelSpeed, 4);
    }

    [Fact]
    public void Wheels_credit_once_per_revolution_only_after_the_tutorial_step()
    {
        var line = Line(0);
        h.Until(() => line.dic_products[0].staff is { onPosition: true }, 15, "the first hamster at work");
        h.Seconds(3);
        // Three seconds with a hamster at work and still no stock show that the guide step, not a
        // missing hamster, holds the credit back.
        Assert.Equal((BigInteger)0, line.stockCache);
        FinishTutorialStep();
        var slot = line.dic_products[0];
        var credit = slot.onFinishOnce!;
        var frames = new List<int>();
        // The original callback is still called after the frame is noted, so the line goes on
        // being credited as usual.
        slot.onFinishOnce = () => { frames.Add(Time.frameCount); credit(); };
        var ws = line.clickWheel!.WheelSpeed;
        h.Seconds(ws * 3 + 0.05);
        // The count depends on how far the wheel had turned when watching began, so three
        // revolutions' time may show two or three credits.
        Assert.InRange(frames.Count, 2, 3);
        Assert.Equal(frames.Count, frames.Distinct().Count());
        // The gap is one revolution in frames at 60 a second, cut to a whole number, with up to
        // two frames more.
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], (int)(ws * 60), (int)(ws * 60) + 2);
    }

    [Fact]
    public void Culling_keeps_a_window_of_four_lines_and_production_goes_on_out_of_view()
    {
        var opt = Singleton.GetInstance<GameOptimization>()!;
        var scroll = h.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!;
        Assert.Equal(new[] { 0, 1, 2, 3 }, opt.list_optimize);
        FinishTutorialStep();
        h.Until(() => Line(0).dic_products[0].staff is { onPosition: true }, 15, "the first hamster at work");

        // With inertia the scroll view could drift on after the position is set, and the exact
        // borders below would be missed.
        scroll.inertia = false;
        Content.anchoredPosition = new Vector2(0, 1239);
        h.Frames(1);
        Assert.Equal(1, opt.TopIndex);
        Assert.False(Line(0)._inView);
        Assert.True(Line(4)._inView);
        Content.anchoredPosition = new Vector2(0, 1240);
        h.Frames(1);
        Assert.Equal(2, opt.TopIndex);
        Assert.False(Line(1)._inView);
        Assert.True(Line(5)._inView);
        // Sorted before comparing, because only which lines are in the window matters here, not
        // their order in the list.
        Assert.Equal(new[] { 2, 3, 4, 5 }, opt.list_optimize.OrderBy(i => i));

        var before = Line(0).stockCache;
        h.Seconds(Line(0).clickWheel!.WheelSpeed + 0.1);
        // The stock rises with a credit and falls with a battery release, so a change either way
        // proves that the line is working.
        Assert.True(Line(0).stockCache > before || Line(0).stockCache < before, "line 0 kept producing out of view");
        Assert.False(Line(0).listening);

        opt.AddOptimizeList(0, Line(0));
        Assert.Contains(h.Logs.Messages(LogLevel.Warning), m => m == "请勿重复添加!");
        Assert.Single(opt.dic_optimize[0]);
    }

    [Fact]
    public void A_line_tells_only_its_own_view_handlers_and_a_removed_handler_no_more()
    {
        var heard = new List<string>();
        Action zeroIn = () => heard.Add("0 in");
        Line(0).InViewAction += zeroIn;
        Line(0).OutViewAction += () => heard.Add("0 out");
        Line(4).InViewAction += () => heard.Add("4 in");
        var scroll = h.Host.Find("FloorScroll")!.GetComponent<ScrollView>()!;
        scroll.inertia = false;

        Content.anchoredPosition = new Vector2(0, 1240);
        h.Frames(1);
        Line(0).InViewAction -= zeroIn;
        Content.anchoredPosition = Vector2.Zero;
        h.Frames(1);

        Assert.True(Line(0)._inView);
        Assert.Equal(["0 out", "4 in"], heard.Order().ToList());
    }

    [Fact]
    public void A_reset_keeps_slot_zero_working_and_shows_the_badge_of_its_tier()
    {
        FinishTutorialStep();
        var line = Line(0);
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)1_000_000_000);
        h.Frames(2);
        line.UnlockWheel();
        line.UnlockWheel();
        // Slots 0 to 2 must be staffed before the reset, otherwise finding slots 1 and 2 empty
        // afterwards would prove nothing.
        h.Until(() => line.dic_products.Values.Take(3).All(p => p.staff != null), 10, "three hamsters");
        var keeper = line.dic_products[0].staff;

        // Four resets against three badges: the index Math.Min(tier, 3) - 1 runs 0, 1, 2, 2, so
        // from the third tier on the last badge stays.
        for (int tier = 1; tier <= 4; tier++)
        {
            GameController.ProductlineReset(0);
            line.ProductlineReset();
            h.Frames(2);
            Assert.Equal(1, line.unlockCount);
            Assert.Equal(WheelState.unlock, line.dic_products[0].State);
            // The same hamster object must still be there, not a new one hired into the slot after
            // the reset.
            Assert.Same(keeper, line.dic_products[0].staff);
            // Slot 1 is the next to buy: ready or locked by the money at the last refresh (the warehouse pays out every second).
            var next = line.dic_products[1];
            Assert.True(next.State is WheelState.locked or WheelState.readyTOUnlock && next.staff == null && !next.workable);
            Assert.All(line.dic_products.Values.Skip(2), p => Assert.True(p.State == WheelState.locked && p.staff == null && !p.workable));
            // Slot 0 alone may be listed; a leftover entry for slot 1 or 2 would point to a wheel
            // the line no longer owns.
            Assert.Equal(new[] { 0 }, line.workSpotEmpty);
            Assert.True(line.img_reset!.node.activeSelf);
            Assert.Same(line.sp_reset[Math.Min(tier, 3) - 1], line.img_reset.sprite);
        }
    }
}
