using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

public class IncomeMeterTests
{
    [Fact]
    public void A_steady_delivery_stream_reads_as_its_rate_and_money_from_elsewhere_does_not_count()
    {
        // A fresh game: the tutorial holds the packs back, so the only deliveries are ours.
        using var g = PanelFixture.StartGame();
        var meter = IncomeMeter.Instance!;
        var label = g.Host.Find("Canvas/TopBar/Income")!.GetComponent<Text>()!;
        var storage = g.Host.Find("Canvas/Storage")!.GetComponent<Storage>()!;

        // 10 per frame at 60 frames a second: 600 a second, paid by the warehouse once a second.
        for (int i = 0; i < 65 * 60; i++)
        {
            Observer.Send(storage, UniEventType.CashCollect, (BigInteger)10);
            if (i == 30 * 60) Observer.Send(null, UniEventType.OnUpdateMoney, new BigInteger("5000000"));
            g.Frames(1);
        }
        var rate = int.Parse(meter.PerSecond.ToString());
        Assert.InRange(rate, 590, 610);
        Assert.Equal("+$" + meter.PerSecond.ToUnitDecimal(1) + "/s", label.text);

        // The stream stops: after a minute nothing is left in the window.
        g.Seconds(61);
        Assert.Equal(0, meter.PerSecond);
        Assert.Equal("+$0/s", label.text);
    }
}

public class BottleneckTests
{
    /// <summary>A player past the tutorial with the warehouse at level 0 and a large stock waiting.</summary>
    private const string Backlog = """{"level":5,"guide":2,"guideStep":10,"money":"0","storageStock":"500000","VersionNum":14}""";

    [Fact]
    public void A_backing_up_warehouse_pulses_and_tips_until_an_upgrade_and_the_line_panel_shows_the_share()
    {
        using var g = PanelFixture.StartGame(Backlog);
        var flow = WarehouseFlow.Instance!;
        var signal = g.Host.Find("Canvas/WarehouseFlow")!.GetComponent<BottleneckSignal>()!;
        var tip = g.Host.Find("Canvas/BottleneckTip")!;
        var stockLabel = g.Host.Find("Canvas/Storage/StockLabel")!;
        var portion = GameAlgorithm.GetStorageLevelProfit(0);

        // Goods arrive at six portions a second, far more than one pack per launch interval carries away.
        void Feed(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                Observer.Send(null, UniEventType.OnUpdateStock, portion / 10);
                g.Frames(1);
            }
        }

        Feed(WarehouseFlow.MinSamples - 2);
        Assert.False(flow.Bottleneck);
        Feed(4);
        Assert.True(flow.Bottleneck);
        Assert.True(signal.Showing);
        Assert.Contains(Enumerable.Range(0, 30).Select(_ => { g.Frames(2); return stockLabel.localScale.X; }), s => s > 1.02f);
        Assert.InRange(flow.ReachPerMille, 1, 400);
        // The tip waits until the upgrade is affordable (the warehouse panel has not been seen).
        Assert.False(tip.activeInHierarchy);

        Observer.Send(null, UniEventType.OnUpdateMoney, GameAlgorithm.GetStorageLevelCost(0));
        g.Seconds(0.3);
        Assert.True(tip.activeInHierarchy);
        // The line panel states the share of line 0's goods that reaches the belt.
        g.Click("StateButton");
        g.Seconds(1.2);
        var reach = g.Host.Find("Canvas")!.GetComponentsInChildren<LineReach>(true).Single();
        Assert.True(reach.panel!.node.activeSelf, "line panel open");
        Assert.NotNull(reach.panel.currentIntro);
        Assert.True(reach.node.activeInHierarchy, "reach shown");
        Assert.Matches(@"^To the belt: \$[\d.]+[A-Za-z]*/s of \$[\d.]+[A-Za-z]*/s \([\d.]+%\)$", reach.txt_reach!.text);
        Assert.Equal(BottleneckSignal.Alarm, reach.txt_reach.color);
        reach.panel!.Back();
        g.Seconds(0.5);

        // Buying the next warehouse level through its panel clears the signal at once.
        g.Click("StorageUpgradeButton");
        g.Seconds(0.6);
        g.Click("BuyButton");
        Assert.Equal(1, GameController.GetStorageLevel());
        g.Frames(2);
        Assert.False(flow.Bottleneck);
        Assert.False(tip.activeInHierarchy);
        Assert.Equal(Vector2.One, stockLabel.localScale);
    }

    [Fact]
    public void A_large_stock_that_is_not_growing_raises_no_signal()
    {
        using var g = PanelFixture.StartGame(Backlog);
        g.Seconds(20);
        Assert.True(GameController.GetStorageStock() >= GameAlgorithm.GetStorageLevelProfit(0) * 2);
        Assert.False(WarehouseFlow.Instance!.Bottleneck);
        Assert.False(g.Host.Find("Canvas/BottleneckTip")!.activeSelf);
    }
}
