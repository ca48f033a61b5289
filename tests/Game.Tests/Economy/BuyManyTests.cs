/*
 * Verifies that the Max purchases of line levels, wheels and warehouse levels end in the same
 * state as single purchases. The comparison tests first run a game to load the price tables and
 * work out the money, then a game that buys one at a time, then a fresh game with the same money
 * that presses Max. GameController is read statically, so results are copied to locals before a
 * game is disposed. Further tests cover holding the button and reaching the top level.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.LinePanels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>The Max purchases of the line panel (levels and wheels) and of the warehouse panel, against the same purchases made one by one.</summary>
public sealed class BuyManyTests
{
    private const int StartLevel = 3;

    private static GameHarness Game(BigInteger money, int wheels = 1, int storageLevel = 0)
    {
        var record = new UserData
        {
            guide = GuideType.FlowGuideComplete, guideStep = 10, level = 5, storageLevel = storageLevel,
            VersionNum = UserData.MigratedVersionNum,
        };
        record.line_level[0] = StartLevel;
        record.line_wheelCount[0] = wheels;
        record.MONEY = money;
        return LinePanelTests.StartGame(record);
    }

    /// <summary>
    /// Adds price(0) to price(n - 1); n = 0 gives 0, which the case of one level and one coin short
    /// relies on.
    /// </summary>
    private static BigInteger Sum(int n, Func<int, BigInteger> price)
    {
        BigInteger s = 0;
        for (int k = 0; k < n; k++) s += price(k);
        return s;
    }

    /// <summary>
    /// Price of the (k + 1)th level bought: k = 0 is the step up from level 3, k = 2 the step up
    /// from level 5.
    /// </summary>
    private static BigInteger LevelPrice(int k) => GameAlgorithm.ProductLineLevelupCost(StartLevel + k, 0);

    // levels the money is meant to cover, and how far off it is: 0 exactly enough, -1 one short
    public static TheoryData<int, int> Amounts => new() { { 1, 0 }, { 1, -1 }, { 2, 0 }, { 7, 0 }, { 7, -1 }, { 20, 0 }, { 20, 1 } };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Max_buys_the_levels_one_by_one_purchases_would_and_shows_their_count_and_total_first(int levels, int off)
    {
        BigInteger money;
        // One coin short loses only the last level: 7 levels with off = -1 buys 6. One coin over
        // still buys 20, as it does not cover another level.
        int expected = off < 0 ? levels - 1 : levels;
        BigInteger afterOne;
        int levelOne;
        // The tuning tables are loaded by a game.
        using (Game(0)) money = Sum(levels, LevelPrice) + off;
        // The reference run: it buys singly while the money covers the displayed price, and its
        // final money and level are what Max has to reproduce.
        using (var one = Game(money))
        {
            var up = LinePanelTests.Upgrade;
            one.Click("StateButton");
            one.Seconds(0.6);
            while (GameController.GetMoney() >= up.currentIntro!.levelupCost) up.Levelup();
            afterOne = GameController.GetMoney();
            levelOne = GameController.GetProductLineLevel(0);
        }
        Assert.Equal(StartLevel + expected, levelOne);

        using var g = Game(money);
        g.Click("StateButton");
        g.Seconds(0.6);
        var panel = LinePanelTests.Upgrade;
        Assert.True(panel.btn_levelUpMax!.node.activeInHierarchy);
        Assert.Equal(expected, panel.maxPurchase.Count);
        Assert.Equal(Sum(expected, LevelPrice), panel.maxPurchase.Total);
        // When not even one level is affordable the button stays visible but cannot be pressed,
        // and the click below must then change nothing.
        Assert.Equal(expected > 0, panel.btn_levelUpMax.interactable);
        if (expected > 0)
        {
            Assert.Equal("Max +" + expected, panel.txt_fixedMax!.text);
            Assert.Equal("$" + Sum(expected, LevelPrice).ToUnitDecimal(1), panel.costMax!.text);
        }
        g.Click("BtnLevelUpMax");
        var left = GameController.GetMoney();
        Assert.Equal(StartLevel + expected, GameController.GetProductLineLevel(0));
        Assert.Equal(afterOne, left);
        // Checked against the price sum as well as the reference run, so an error shared by both
        // ways of buying would still show.
        Assert.Equal(money - Sum(expected, LevelPrice), left);
    }

    [Fact]
    public void Holding_max_buys_again_each_interval_as_money_comes_in()
    {
        BigInteger two;
        using (Game(0)) two = Sum(2, LevelPrice);
        using var g = Game(two);
        // The panel must be open and settled before the button's position is read, because the
        // press below goes to screen coordinates.
        g.Click("StateButton");
        g.Seconds(0.6);
        var at = LinePanelTests.Upgrade.btn_levelUpMax!.node.worldRect.center;
        g.Input.Press(at);
        g.Frames(1);
        g.Seconds(0.15);
        Assert.Equal(StartLevel + 2, GameController.GetProductLineLevel(0));
        // Pays in exactly the price of the step from level 5 to 6, so the held button can buy one
        // more level and ends with no money.
        Observer.Send(null, UniEventType.OnUpdateMoney, LevelPrice(2));
        g.Seconds(0.15);
        Assert.Equal(StartLevel + 3, GameController.GetProductLineLevel(0));
        g.Input.Release(at);
        g.Frames(2);
        // Frames after the release must not buy again.
        Assert.Equal(StartLevel + 3, GameController.GetProductLineLevel(0));
        Assert.Equal(0, GameController.GetMoney());
    }

    [Fact]
    public void Max_stops_at_the_top_level_and_closes_the_panel()
    {
        int top = GameAlgorithm.GetProductLineLevelMax();
        // Ten to the 40th power, enough that the level cap and not the money limits the purchase.
        using var g = Game(new BigInteger("1" + new string('0', 40)));
        g.Click("StateButton");
        g.Seconds(0.6);
        var panel = LinePanelTests.Upgrade;
        Assert.Equal(top - StartLevel, panel.maxPurchase.Count);
        g.Click("BtnLevelUpMax");
        g.Seconds(0.6);
        Assert.Equal(top, GameController.GetProductLineLevel(0));
        Assert.False(panel.node.activeSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    [InlineData(4, 0)]
    [InlineData(4, -1)]
    [InlineData(8, 0)]
    public void The_wheels_max_buys_what_buying_each_wheel_in_turn_would(int count, int off)
    {
        const int wheels = 2;
        BigInteger money;
        // Prices start at the wheels already owned: with 2 wheels, a count of 4 adds the costs at
        // 2, 3, 4 and 5.
        using (Game(0)) money = Sum(count, k => GameAlgorithm.WheelUnlockCost(wheels + k, 0)) + off;
        int expected = off < 0 ? count - 1 : count;

        BigInteger afterOne;
        using (var one = Game(money, wheels))
        {
            var line = LinePanelTests.Line(one, 0);
            // Eight calls match the largest case; in smaller ones the surplus calls find too
            // little money and must leave the count unchanged.
            for (int k = 0; k < 8; k++) line.UnlockWheel();
            afterOne = GameController.GetMoney();
            Assert.Equal(wheels + expected, GameController.GetProductLineWheelCount(0));
        }

        using var g = Game(money, wheels);
        g.Click("StateButton");
        g.Seconds(0.6);
        var insight = LinePanelTests.Upgrade.node.GetComponentInChildren<LineInsight>()!;
        Assert.True(insight.wheelsRow!.activeInHierarchy);
        Assert.Equal(expected, insight.wheelsPurchase.Count);
        g.Click("BtnWheelsMax");
        Assert.Equal(wheels + expected, GameController.GetProductLineWheelCount(0));
        Assert.Equal(afterOne, GameController.GetMoney());
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, -1)]
    [InlineData(6, 0)]
    public void The_warehouse_max_buys_what_the_upgrade_button_pressed_in_turn_would(int count, int off)
    {
        BigInteger money;
        // The record starts at storage level 0, so k is both the level and the index of the
        // purchase.
        using (Game(0)) money = Sum(count, k => GameAlgorithm.GetStorageLevelCost(k)) + off;
        int expected = off < 0 ? count - 1 : count;

        BigInteger afterOne;
        using (var one = Game(money))
        {
            var panel = one.Host.Find("Canvas/Panels/StorageUpgrade")!.GetComponent<StorageUpgrade>()!;
            // More presses than the largest count of 6, so buying ends for lack of money and not
            // because the loop ran out.
            for (int k = 0; k < 10; k++) panel.Levelup();
            afterOne = GameController.GetMoney();
            Assert.Equal(expected, GameController.GetStorageLevel());
        }

        using var g = Game(money);
        g.Click("StorageUpgradeButton");
        g.Seconds(0.6);
        var max = g.Host.Find("Canvas/Panels/StorageUpgrade")!.GetComponentInChildren<StorageMax>()!;
        Assert.Equal(expected, max.purchase.Count);
        g.Click("BuyMaxButton");
        Assert.Equal(expected, GameController.GetStorageLevel());
        Assert.Equal(afterOne, GameController.GetMoney());
    }
}
