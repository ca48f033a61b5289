/*
 * Checks the warehouse in the running Main scene: pack launches, fill steps, the swipe boost, the
 * reset bonus, upgrades and the cash payout. Each test calls `Warehouse` first, which empties the
 * static launch list, starts the game and puts a recording pack in place of the storage's prefab.
 * The tests then send bus events, advance virtual time through the harness, and read the launch
 * list, the storage's fields and `GameController`. A recording pack doesn't report movement by
 * itself, so a test that wants another launch sets `travelled` on the last one.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Controller;
using ZebFrame;

namespace WheelWorks.Game.Tests.Warehouse;

internal sealed class TestPack : Component, IPack
{
    /// <summary>
    /// Static because the storage creates the packs itself, so a test has no instance to ask. It
    /// outlives a test, hence the clearing in `Warehouse`.
    /// </summary>
    public static readonly List<(BigInteger amount, float fill, Vector2 at, float rotation)> Launched = new();
    /// <summary>
    /// The distance the storage sees between this pack and itself. It stays 0 until a test sets it,
    /// which holds the next pack back.
    /// </summary>
    public float travelled;

    /// <summary>
    /// Copies the node's pose at the moment of the call, so the launch assertions also prove that
    /// the storage places and tilts a pack before initializing it.
    /// </summary>
    public void Initialize(BigInteger amount, Storage storage, float scale, float fill) =>
        Launched.Add((amount, fill, node.position, node.localRotation));

    public float DistanceFrom(Storage s) => travelled;
}

public class StorageTests
{
    private static readonly Prefab PackTemplate = new("TestPack", n => n.AddComponent<TestPack>());

    /// <summary>
    /// The default step 4 is past the tutorial gate, so stock can leave; a lower step keeps packs
    /// in and lets a test watch the guide instead.
    /// </summary>
    private static (GameHarness g, Storage storage) Warehouse(int guideStep = 4)
    {
        TestPack.Launched.Clear();
        var g = new GameHarness().StartMain();
        var storage = g.Host.Find("Canvas/Storage")!.GetComponent<Storage>()!;
        storage.hamalPrefab = PackTemplate;
        GameController.SetGuideStep(guideStep);
        return (g, storage);
    }

    private static void Stock(int amount) => Observer.Send(null, UniEventType.OnUpdateStock, (BigInteger)amount);

    [Fact]
    public void Without_stock_nothing_leaves_and_no_tutorial_step_starts()
    {
        // Step 1 (not 0, where an arriving hamster starts the tutorial too): only the warehouse starts it here.
        var (g, storage) = Warehouse(guideStep: 1);
        using var _ = g;
        var guide = new GuideRequests(g);
        // Five seconds is longer than the 1.8 s launch interval at level 0, so a launch would have
        // had time to happen.
        g.Seconds(5);
        Assert.Empty(TestPack.Launched);
        Assert.Equal(0, guide.Started);

        // With stock but the tutorial not past step 3: the next step starts once and nothing leaves.
        Stock(500);
        g.Seconds(5);
        Assert.Empty(TestPack.Launched);
        // Still one after several launch intervals: the request isn't repeated while the guide is
        // running.
        Assert.Equal(1, guide.Started);
        Assert.True(storage.guiding);
        Assert.Equal("500", storage.txt_stock!.text);
    }

    [Fact]
    public void Packs_carry_a_full_portion_or_the_rest_of_the_stock()
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        var portion = GameAlgorithm.GetStorageLevelProfit(0);
        // The level 0 portion is 60, so the stock is 85: one full pack of 60, then one with the
        // remaining 25.
        Observer.Send(null, UniEventType.OnUpdateStock, portion + 25);
        g.Seconds(2);
        Assert.Equal((portion, 1f), (TestPack.Launched[0].amount, TestPack.Launched[0].fill));
        Assert.Equal(storage.node.Find("SpawnPoint")!.position, TestPack.Launched[0].at);
        Assert.Equal(33f, TestPack.Launched[0].rotation);
        Assert.Equal(0, storage.lastHamster!.siblingIndex);

        // Moves the first pack well beyond the 250 gap; at distance 0 the second would not leave.
        storage.lastHamster.GetComponent<TestPack>()!.travelled = 1000;
        g.Seconds(2);
        Assert.Equal((BigInteger)25, TestPack.Launched[1].amount);
        Assert.Equal((BigInteger)0, GameController.GetStorageStock());
        Assert.Equal("0", storage.txt_stock!.text);
        g.Seconds(3);
        Assert.Equal(2, TestPack.Launched.Count);
    }

    /// <summary>
    /// The steps lie at 100 %, 70 % and 50 % of the 60 portion, and the lower two must be exceeded:
    /// 43 is above 42 and gives 0.75, exactly 42 drops to 0.5, and exactly 30 drops to 0.2.
    /// </summary>
    [Theory]
    [InlineData(60, 1f)]
    [InlineData(600, 1f)]
    [InlineData(43, 0.75f)]
    [InlineData(42, 0.5f)]
    [InlineData(31, 0.5f)]
    [InlineData(30, 0.2f)]
    [InlineData(1, 0.2f)]
    public void The_fill_follows_the_share_of_the_portion(int amount, float fill)
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        Assert.Equal((BigInteger)60, GameAlgorithm.GetStorageLevelProfit(0));
        Assert.Equal(fill, storage.CountBatteryCapacity(amount));
        Assert.Equal(fill, storage.percentNum);
        Assert.Equal((BigInteger)60, storage.batteryCapacity);
    }

    [Fact]
    public void A_swipe_speeds_launches_up_to_the_clamp_and_lets_packs_follow_closer_for_a_while()
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        Assert.Equal(1.8f, storage.SpawnInterval);
        Stock(10_000);
        g.Seconds(2);
        Assert.Single(TestPack.Launched);
        // 150 lies between the boosted gap of 100 and the normal 250, so the same pack blocks the
        // next launch before the swipe and allows it after.
        storage.lastHamster!.GetComponent<TestPack>()!.travelled = 150;
        g.Seconds(3);
        Assert.Single(TestPack.Launched); // 150 is short of the 250 kept between packs

        Observer.Send(null, UniEventType.DeliverySpeedup);
        Assert.Equal(0.9f, storage.SpawnInterval);
        // Two frames are enough because the launch interval ran out during the wait above; just
        // the distance was holding the pack.
        g.Frames(2);
        Assert.Equal(100f, storage.currMinDis);
        Assert.Equal(2, TestPack.Launched.Count);

        // Outlasts the boost, after which gap, scale and interval must all be back at their normal
        // values.
        g.Seconds(1.6);
        Assert.Equal((250f, 1f), (storage.currMinDis, storage.spawnScale));
        Assert.Equal(1.8f, storage.SpawnInterval);
    }

    [Fact]
    public void A_swipe_during_tutorial_step_2_hides_the_pointer()
    {
        var (g, _) = Warehouse(guideStep: 2);
        using var __ = g;
        var guide = new GuideRequests(g);
        Observer.Send(null, UniEventType.DeliverySpeedup);
        Assert.Equal([2], guide.Hidden);
    }

    /// <summary>
    /// Each reset adds 2 %, counted over all lines together: two resets give 0.04 and "x 1.04",
    /// three more make five and "x 1.1". Without resets the label is empty.
    /// </summary>
    [Fact]
    public void Line_resets_raise_the_pack_bonus()
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        Assert.Equal("", storage.txt_reset!.text);
        GameController.ProductlineReset(0);
        GameController.ProductlineReset(3);
        Observer.Send(null, UniEventType.ProductLineReset, 3);
        Assert.Equal("x 1.04", storage.txt_reset.text);
        Assert.Equal(0.04f, storage.ResetCountAddition, 6);
        for (int i = 0; i < 3; i++) GameController.ProductlineReset(5);
        Observer.Send(null, UniEventType.ProductLineReset, 5);
        Assert.Equal("x 1.1", storage.txt_reset.text);
    }

    [Fact]
    public void Buying_a_level_with_exactly_the_cost_leaves_no_money()
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        var upgrade = g.Host.Find("Canvas/Storage")!.AddComponent<StorageUpgrade>();
        upgrade.storage = storage;
        upgrade.txt_cost = upgrade.node.AddComponent<Text>();
        var upgrades = new EventRecorder(UniEventType.OnStorageUpgrade);
        var cost = GameAlgorithm.GetStorageLevelCost(0);

        // The event carries a change, not a balance: cost - 1 followed by 1 adds up to exactly the
        // cost. The first attempt is one short and must leave the level at 0.
        Observer.Send(null, UniEventType.OnUpdateMoney, cost - 1);
        upgrade.Levelup();
        Assert.Equal(0, GameController.GetStorageLevel());
        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)1);
        upgrade.Levelup();

        Assert.Equal((BigInteger)0, GameController.GetMoney());
        Assert.Equal(1, GameController.GetStorageLevel());
        // One event for two attempts, so the refused one raised none.
        Assert.Equal(1, upgrades.Count(UniEventType.OnStorageUpgrade));
        Assert.Equal("$" + GameAlgorithm.GetStorageLevelCost(1).ToUnitDecimal(1), upgrade.txt_cost.text);
        Assert.Equal(GameAlgorithm.GetHamalSpawnInterval(1), storage.SpawnInterval);
        Assert.Equal(GameAlgorithm.GetStorageLevelProfit(1).MutiplyFloat(0.7f), storage.targetComparisonNum1);
        Assert.Equal(1f, storage.CountBatteryCapacity(GameAlgorithm.GetStorageLevelProfit(1)));
        // The thresholds move with the level: an amount that filled a level 0 pack completely
        // reaches just the 0.75 step at level 1.
        Assert.Equal(0.75f, storage.CountBatteryCapacity(GameAlgorithm.GetStorageLevelProfit(0)));
    }

    [Fact]
    public void The_upgrade_labels_compare_this_level_with_the_next()
    {
        var (g, _) = Warehouse();
        using var __ = g;
        var panel = g.Host.Find("Canvas")!.AddChild("StorageUpgrade");
        // Starts hidden so that the later `activeSelf` check proves `Initialize` opens the panel.
        panel.SetActive(false);
        var upgrade = panel.AddComponent<StorageUpgrade>();
        Text Label(string name) => panel.AddChild(name).AddComponent<Text>();
        upgrade.txt_level = Label("level");
        upgrade.profit_left = Label("pl");
        upgrade.profit_right = Label("pr");
        upgrade.batteryCapacity_right = Label("br");
        upgrade.conveyorSpeed_right = Label("cr");
        upgrade.spawnSpeed_left = Label("sl");
        upgrade.spawnSpeed_right = Label("sr");
        // Levels are stored from zero and shown from one, so 2 reads "Level:3"; the spawn speed
        // labels show 102 % now and 103 % next.
        GameController.userData.storageLevel = 2;
        upgrade.Initialize();

        var p2 = GameAlgorithm.GetStorageLevelProfit(2);
        var gain = (GameAlgorithm.GetStorageLevelProfit(3) - p2).ToUnitDecimal(1);
        Assert.True(panel.activeSelf);
        Assert.Equal(["Level:3", "$ " + p2.ToUnitDecimal(1), "+$ " + gain, "+ " + gain, "+ 1%", "102%", "103%"],
            new[] { upgrade.txt_level, upgrade.profit_left, upgrade.profit_right, upgrade.batteryCapacity_right,
                upgrade.conveyorSpeed_right, upgrade.spawnSpeed_left, upgrade.spawnSpeed_right }.Select(t => t.text));
    }

    [Fact]
    public void Collected_cash_is_paid_once_a_real_second_zero_included()
    {
        var (g, storage) = Warehouse();
        using var _ = g;
        var payouts = new List<BigInteger>();
        var recorder = new EventRecorder(UniEventType.OnUpdateMoney);
        // At half speed 3.05 real seconds are about 1.5 game seconds, so three payouts can come
        // just from a timer that ignores the time scale.
        Time.timeScale = 0.5f;
        g.Seconds(3.05);
        // Keeps the storage's own payouts, as other senders may use the same event.
        payouts.AddRange(recorder.Events.Where(e => e.sender == storage).Select(e => (BigInteger)e.content!));
        Assert.Equal([0, 0, 0], payouts.Select(p => int.Parse(p.ToString())));

        Observer.Send(null, UniEventType.CashCollect, (BigInteger)40);
        Observer.Send(null, UniEventType.CashCollect, (BigInteger)2);
        // Both amounts arrive within one payout period, so they are paid as a single 42 and the
        // collected sum returns to zero.
        g.Seconds(1);
        Assert.Equal((BigInteger)42, (BigInteger)recorder.Events.Last(e => e.sender == storage).content!);
        Assert.Equal((BigInteger)42, GameController.GetMoney());
        Assert.Equal((BigInteger)0, storage.collect);
    }
}
