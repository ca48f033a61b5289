/*
 * Checks the production breakdown page and the best-buy badge in a running game started from a
 * prepared save record. The breakdown test opens the page by key and from the statistics page and
 * reads the rows' texts. The badge test recomputes the payback of the candidate purchases from the
 * same levels and wheel counts that Game() puts in the record, so the two places have to change
 * together.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.LinePanels;
using WheelWorks.Game.Tests.Panels;
using WheelWorks.Game.Scenes;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>The production breakdown page and the best-buy badge on the floor.</summary>
public sealed class BreakdownTests
{
    private static GameHarness Game(string money, int doubleSeconds = 0)
    {
        var record = new UserData
        {
            guide = GuideType.FlowGuideComplete, guideStep = 10, level = 8, doubleDuration = doubleSeconds,
            VersionNum = UserData.MigratedVersionNum,
        };
        record.line_level[0] = 6;
        record.line_wheelCount[0] = 4;
        record.line_level[1] = 2;
        record.line_wheelCount[1] = 1;
        record.MONEY = new BigInteger(money);
        return LinePanelTests.StartGame(record);
    }

    [Fact]
    public void The_breakdown_lists_the_open_lines_with_their_shares_the_multipliers_and_the_warehouse()
    {
        using var g = Game("0", doubleSeconds: 600);
        g.Seconds(WarehouseFlow.MinSamples + 20);
        g.Key(Key.B);
        g.Seconds(0.6);
        var panel = g.Panel<BreakdownPanel>(BreakdownBuilder.PanelName);
        Assert.True(panel.node.activeSelf);
        Assert.True(panel.lineRows[0].node.activeSelf);
        Assert.True(panel.lineRows[1].node.activeSelf);
        Assert.False(panel.lineRows[2].node.activeSelf);
        Assert.StartsWith("1. ", panel.lineRows[0].name.text);
        Assert.Matches(@"^\$[\d.]+[A-Za-z]*/s$", panel.lineRows[0].cells[0].text);
        var shares = panel.lineRows.Take(2).Select(r => double.Parse(r.cells[2].text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Shares are read back from displayed text, so cut-off decimals may leave the sum slightly
        // below 100, but it must not exceed it.
        Assert.InRange(shares.Sum(), 99.0, 100.0);
        Assert.StartsWith("x2, ", panel.doubleRow!.cells[0].text);
        Assert.EndsWith(" left", panel.doubleRow.cells[0].text);
        Assert.Equal("off", panel.buffRow!.cells[0].text);
        Assert.Equal(MoneyText.PerSecond(ShipModel.Capacity(0)), panel.shipRow!.cells[0].text);
        Assert.Equal("60 every 1.8 s", panel.packRow!.cells[0].text);

        // B again closes it; the statistics page opens it too.
        g.Key(Key.B);
        g.Seconds(0.6);
        Assert.False(panel.node.activeSelf);
        g.Panel<StatisticsPanel>("StatisticsPanel").Show();
        g.Seconds(0.6);
        g.Click("BreakdownButton");
        g.Seconds(0.6);
        Assert.True(panel.node.activeSelf);
    }

    [Fact]
    public void The_badge_marks_the_best_affordable_payback_and_the_setting_turns_it_off()
    {
        using var g = Game("100000");
        var badge = g.Host.Find("Canvas/BestBuy")!.GetComponent<BestBuyBadge>()!;
        g.Seconds(1.5);
        Assert.NotNull(badge.Best);
        Assert.NotNull(badge.Target);
        // An implication: when the target button is visible the badge must be visible too; a
        // hidden target allows either state.
        Assert.True(badge.badge!.activeInHierarchy || !badge.Target!.activeInHierarchy);

        // The best is the cheapest payback of all the purchases the money covers.
        var model = ShipModel.Current(0);
        var options = new List<PaybackTime>
        {
            Payback.LineLevels(model, 0, 1, GameAlgorithm.ProductLineLevelupCost(6, 0)),
            Payback.LineLevels(model, 1, 1, GameAlgorithm.ProductLineLevelupCost(2, 1)),
            Payback.Wheels(model, 0, 1, GameAlgorithm.WheelUnlockCost(4, 0)),
            Payback.Wheels(model, 1, 1, GameAlgorithm.WheelUnlockCost(1, 1)),
            Payback.StorageLevels(model, 1, GameAlgorithm.GetStorageLevelCost(0)),
        };
        var best = options.Where(p => p.Pays && p.Cost <= GameController.GetMoney()).MinBy(p => p.Seconds);
        // Compares the payback time rather than the purchase, so a tie between two options cannot
        // fail the test.
        Assert.Equal(best.Seconds, badge.Best!.Value.Seconds);

        BestBuyBadge.Enabled = false;
        // The badge does not react at once; the wait gives it time to evaluate again.
        g.Seconds(1.1);
        Assert.Null(badge.Target);
        Assert.False(badge.badge.activeSelf);
        // The default of 1 differs from the expected 0, so this passes only if the switch was
        // really stored.
        Assert.Equal(0, g.Host.Prefs.GetInt(BestBuyBadge.PrefKey, 1));

        // Nothing affordable: no badge.
        BestBuyBadge.Enabled = true;
        // Sending the negated balance as a money change brings it to exactly zero.
        Observer.Send(null, UniEventType.OnUpdateMoney, -GameController.GetMoney());
        g.Seconds(1.1);
        Assert.Null(badge.Target);
    }
}
