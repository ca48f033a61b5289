using WheelWorks.Engine;
using WheelWorks.Game.Tests.LinePanels;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>
/// Payback against hand computations with tuning set 0. Amounts times a float keep the factor to hundredths and cut
/// each term (x·I + x·d1/10 + x·d2/100). Line 0 at level 1 makes 50 a turn; its rate with w wheels is
/// 50 × (0.8 w) × (1 / 2.372 → 0.42); the warehouse at level 0 ships a pack of 60 every 1.8 s: 60 × 0.56 = 33 a second.
/// </summary>
public sealed class PaybackTests
{
    private static ShipModel Model(int level, int wheels, int storageLevel = 0)
    {
        var levels = new int[3];
        var counts = new int[3];
        levels[0] = level;
        counts[0] = wheels;
        return new ShipModel(levels, counts, storageLevel, 1f);
    }

    [Fact]
    public void The_flow_model_makes_and_ships_what_the_formulas_give()
    {
        using var g = LinePanelTests.StartGame();
        // One wheel: 50 × 0.8 = 40, 40 × 0.42 = 16 + 0 = 16; ten wheels: 50 × 8 = 400, 400 × 0.42 = 160 + 8 = 168.
        Assert.Equal(16, Model(1, 1).MadeTotal);
        Assert.Equal(168, Model(1, 10).MadeTotal);
        Assert.Equal(33, Model(1, 10).ShipCapacity);
        Assert.Equal(33, Model(1, 10).Shipped);
        Assert.True(Model(1, 10).WarehouseLimits);
        Assert.Equal(16, Model(1, 1).Shipped);
    }

    [Fact]
    public void A_line_level_a_wheel_and_a_warehouse_level_pay_back_as_computed_by_hand()
    {
        using var g = LinePanelTests.StartGame();

        // Level 2 makes 54 × 0.8 = 43, 43 × (1 / 2.344 → 0.43) = 17 + 1 = 18: 2 more a second for 20 + 12 + 400 = 432.
        var level = Payback.LineLevels(Model(1, 1), 0, 1, GameAlgorithm.ProductLineLevelupCost(1, 0));
        Assert.Equal(432, level.Cost);
        Assert.Equal(2, level.Gain);
        Assert.Equal(216, level.Seconds);
        Assert.Equal("pays back in 3 min 36 s", level.TooltipLine());

        // A second wheel: 50 × 1.6 = 80, 80 × 0.42 = 32 + 1 = 33, all shipped: 17 more a second for 200.
        var wheel = Payback.Wheels(Model(1, 1), 0, 1, GameAlgorithm.WheelUnlockCost(1, 0));
        Assert.Equal(200, wheel.Cost);
        Assert.Equal(17, wheel.Gain);
        Assert.Equal(12, wheel.Seconds);
        Assert.Equal("pays back in 12 s", wheel.TooltipLine());

        // Ten wheels make 168 but 33 ship; warehouse level 1 ships 84 × (1 / 1.782 → 0.56) = 42 + 5 = 47: 14 more for 576.
        var storage = Payback.StorageLevels(Model(1, 10), 1, GameAlgorithm.GetStorageLevelCost(0));
        Assert.Equal(576, storage.Cost);
        Assert.Equal(14, storage.Gain);
        Assert.Equal(42, storage.Seconds);
        Assert.Equal("pays back in 42 s", storage.TooltipLine());

        // Opening line 1 (500 a turn: 500 × 0.8 = 400, 400 × 0.42 = 168) fills the warehouse: 33 − 16 = 17 more for 2500.
        var open = Payback.OpenLine(Model(1, 1), 1, GameAlgorithm.ProductLineUnlockCost(1));
        Assert.Equal(17, open.Gain);
        Assert.Equal(148, open.Seconds);
        Assert.Equal("pays back in 2 min 28 s", open.TooltipLine());
    }

    [Fact]
    public void A_purchase_that_adds_nothing_shipped_says_why()
    {
        using var g = LinePanelTests.StartGame();
        // The warehouse already ships less than ten wheels make: another level of the line ships nothing more.
        var full = Payback.LineLevels(Model(1, 10), 0, 1, GameAlgorithm.ProductLineLevelupCost(1, 0));
        Assert.False(full.Pays);
        Assert.Equal(PaybackLimit.WarehouseFull, full.Limit);
        Assert.Equal("adds nothing shipped", full.Text());
        Assert.Equal("adds nothing shipped: the warehouse is full", full.TooltipLine());

        // One wheel makes 16 of the 33 the warehouse could ship: a warehouse level ships nothing more.
        var idle = Payback.StorageLevels(Model(1, 1), 1, GameAlgorithm.GetStorageLevelCost(0));
        Assert.Equal(PaybackLimit.LinesShort, idle.Limit);
        Assert.Equal("adds nothing shipped: the lines make less than it ships", idle.TooltipLine());
        Assert.Equal("pays back in 3 min 36 s", Payback.LineLevels(Model(1, 1), 0, 1, 432).TooltipLine());
    }

    [Fact]
    public void The_line_panel_shows_the_payback_of_its_purchases()
    {
        using var g = LinePanelTests.StartGame();
        g.Click("StateButton");
        g.Seconds(1.1);
        var insight = LinePanelTests.Upgrade.node.GetComponentInChildren<LineInsight>()!;
        Assert.Equal("pays back in\n3 min 36 s", insight.payback_one!.text);
        Assert.Equal("Makes $16/s with every wheel turning", insight.txt_makes!.text);
        Assert.Equal("The warehouse ships all the lines make", insight.txt_limit!.text);
        Assert.Equal("pays back in\n12 s", insight.payback_wheels!.text);
        // The floor label's tooltip tells the same story; the purchase tooltips end with their payback.
        var story = LineInsight.TooltipLines(0);
        Assert.Equal(insight.txt_makes.text, story[0]);
        Assert.Equal(insight.txt_limit.text, story[^1]);
        var line = LinePanelTests.Line(g, 0);
        Assert.Equal(string.Join("\n", story), line.txt_dps!.node.GetComponent<Tooltip>()!.text!());
        Assert.EndsWith("\npays back in 3 min 36 s", WheelWorks.Game.UI.PurchaseTips.Line(line));
        Assert.EndsWith("\npays back in 12 s", WheelWorks.Game.UI.PurchaseTips.Wheel(line));
        Assert.EndsWith("\nadds nothing shipped: the lines make less than it ships", WheelWorks.Game.UI.PurchaseTips.Warehouse());
        LinePanelTests.Upgrade.Back();
        g.Seconds(0.6);

        LinePanelTests.UnlockPanel.Initialize(LinePanelTests.Line(g, 1), null, null);
        g.Seconds(1.1);
        Assert.Equal("pays back in 2 min 28 s", LinePanelTests.UnlockPanel.node.GetComponentInChildren<UnlockPayback>()!.label!.text);
    }
}
