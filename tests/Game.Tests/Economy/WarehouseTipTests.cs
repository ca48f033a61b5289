using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>When the warehouse tip may show: seen panel or affordable upgrade, and a quiet time after an upgrade.</summary>
public sealed class WarehouseTipTests
{
    private const string Backlog = """{"level":5,"guide":2,"guideStep":10,"money":"0","storageStock":"500000","VersionNum":14}""";

    private static void Feed(GameHarness g, BigInteger perFrame, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            Observer.Send(null, UniEventType.OnUpdateStock, perFrame);
            g.Frames(1);
        }
    }

    [Fact]
    public void The_tip_waits_for_a_seen_panel_and_the_seen_panel_is_remembered_across_a_restart()
    {
        var g = PanelFixture.StartGame(Backlog);
        try
        {
            var flow = WarehouseFlow.Instance!;
            var signal = g.Host.Find("Canvas/WarehouseFlow")!.GetComponent<BottleneckSignal>()!;
            var portion = GameAlgorithm.GetStorageLevelProfit(0);
            Feed(g, portion / 10, 12);
            Assert.True(flow.Bottleneck);
            Assert.False(signal.TipShowing);

            // A look at the warehouse panel is enough, even with the upgrade out of reach.
            g.Click("StorageUpgradeButton");
            g.Seconds(0.6);
            g.PanelNode("StorageUpgrade").GetComponent<StorageUpgrade>()!.Back();
            g.Seconds(0.6);
            Assert.True(flow.Bottleneck);
            Assert.True(signal.TipShowing);
            Assert.Equal(1, g.Host.Prefs.GetInt(BottleneckSignal.SeenPrefKey));
            g.Host.Prefs.Save();

            g = g.Restarted();
            Assert.Equal(1, g.Host.Prefs.GetInt(BottleneckSignal.SeenPrefKey));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void After_an_upgrade_the_tip_stays_away_unless_the_backlog_still_grows()
    {
        using var g = PanelFixture.StartGame(Backlog);
        var flow = WarehouseFlow.Instance!;
        var signal = g.Host.Find("Canvas/WarehouseFlow")!.GetComponent<BottleneckSignal>()!;
        var portion0 = GameAlgorithm.GetStorageLevelProfit(0);
        Observer.Send(null, UniEventType.OnUpdateMoney, GameAlgorithm.GetStorageLevelCost(0) * 3);
        Feed(g, portion0 / 10, 12);
        Assert.True(signal.TipShowing);

        g.PanelNode("StorageUpgrade").GetComponent<StorageUpgrade>()!.Levelup();
        g.Frames(2);
        Assert.False(signal.TipShowing);
        var portion1 = GameAlgorithm.GetStorageLevelProfit(1);
        var atUpgrade = GameController.GetStorageStock();

        // Slow growth brings the bottleneck back, but not four packs' worth since the upgrade: the tip stays away.
        var slow = portion1 / 80;
        int frames = 0;
        while (!flow.Bottleneck && frames++ < 60 * 60) Feed(g, slow, 1.0 / 60);
        Assert.True(flow.Bottleneck);
        Assert.InRange(GameController.GetStorageStock() - atUpgrade, portion1, portion1 * BottleneckSignal.GrowthPacks);
        Assert.False(signal.TipShowing);

        // Growing on past four packs since the upgrade, the tip returns within the quiet time.
        Feed(g, portion1 / 4, 5);
        Assert.True(flow.Bottleneck);
        Assert.True(signal.TipShowing);
        Assert.True(Time.unscaledTime < BottleneckSignal.QuietSeconds + 60);
    }
}
