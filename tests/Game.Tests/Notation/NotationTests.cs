/*
 * Tests the two number notations, first in AmountText.Format alone and then through the settings
 * panel in a running game. The interface tests load a saved balance, enter the main scene through
 * Start, click a notation and read the labels. Waits after clicks give panels time to open and
 * labels time to be rewritten.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;
using WheelWorks.Game.Tests.Panels;

namespace WheelWorks.Game.Tests.Notation;

public sealed class NotationTests
{
    /// <summary>
    /// Digits are cut, not rounded, so 999999 reads 999.9K and 9.99e5. Scientific shows at least
    /// two decimals and more if asked: 12345 gives 1.23e4 with one place and 1.234e4 with three.
    /// Amounts below 10000 stay plain in both notations.
    /// </summary>
    public static TheoryData<string, int, string, string> Amounts => new()
    {
        // value, decimal places, units, scientific
        { "0", 1, "0", "0" },
        { "9999", 1, "9999", "9999" },
        { "10000", 1, "10.0K", "1.00e4" },
        { "12345", 1, "12.3K", "1.23e4" },
        { "12345", 3, "12.345K", "1.234e4" },
        { "999999", 1, "999.9K", "9.99e5" },
        { "1050000", 2, "1M", "1.05e6" },
        { "1234567", 1, "1.2M", "1.23e6" },
        { "123456789", 0, "123M", "1.23e8" },
        { "1000000000000000", 1, "1aa", "1.00e15" },
        { "-123456", 1, "-123.4K", "-1.23e5" },
        { "1" + new string('0', 218), 1, "1" + new string('0', 218), "1.00e218" },   // past the unit table
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Units_are_the_unit_display_exactly_and_scientific_cuts_the_mantissa(string value, int dp, string units, string scientific)
    {
        using var g = new GameHarness();
        var x = new BigInteger(value);
        Assert.Equal(x.ToUnitDecimal(dp), AmountText.Format(x, dp, NumberNotation.Units));
        // The line above ties Units to ToUnitDecimal; this one pins the literal text, so a change
        // in both at once is noticed too.
        Assert.Equal(units, AmountText.Format(x, dp, NumberNotation.Units));
        Assert.Equal(scientific, AmountText.Format(x, dp, NumberNotation.Scientific));
    }

    [Fact]
    public void The_settings_switch_every_amount_label_at_once_and_the_choice_outlives_a_restart()
    {
        // Not a using declaration, because g is replaced after the restart; the finally block
        // disposes whichever harness is current.
        var g = new GameHarness().Saved(d => { d.guideStep = 4; d.MONEY = new BigInteger("12345678901234"); });
        try
        {
            Start(g);
            var line = g.Host.Find("ProductLine00")!.GetComponent<ProductLine>()!;
            // A line that is still locked, so its unlock price is a label to check besides the
            // balance and the profit.
            var closed = g.Host.Find("ProductLine20")!.GetComponent<ProductLine>()!;
            var price = GameAlgorithm.ProductLineUnlockCost(20);
            Assert.Equal("$" + price.ToUnitDecimal(1), closed.txt_unlockCost!.text);
            Assert.Equal("$ 12.3T", MoneyLabel(g));
            Assert.Equal(line.profit.ToUnitDecimal(1), line.showMoneyText);

            g.Click("SettingsButton");
            g.Seconds(0.6);
            g.Click("SettingPanel/Content/Notation/Scientific");
            g.Seconds(0.2);
            Assert.Equal("$ 1.23e13", MoneyLabel(g));
            Assert.Equal(AmountText.Format(line.profit, 1, NumberNotation.Scientific), line.showMoneyText);
            Assert.Equal("$" + AmountText.Format(price, 1, NumberNotation.Scientific), closed.txt_unlockCost.text);
            Assert.Contains("e", closed.txt_unlockCost.text);
            Assert.Equal(WheelWorks.Game.Art.PanelArt.Selected, g.Panel<SettingPanel>("SettingPanel").img_scientificNotation!.color);

            // The new harness starts from what the old one saved, so the notation must come from
            // the saved data and not from memory.
            g = g.Restarted();
            Start(g);
            Assert.StartsWith("$ 1.23e13", MoneyLabel(g));
            g.Click("SettingsButton");
            g.Seconds(0.6);
            g.Click("SettingPanel/Content/Notation/Units");
            g.Seconds(0.2);
            Assert.StartsWith("$ 12.3T", MoneyLabel(g));
        }
        finally { g.Dispose(); }
    }

    [Fact]
    public void The_warehouse_gains_stay_on_one_line_in_scientific_notation()
    {
        // The high storage level makes the warehouse figures large enough to be written with an
        // exponent; below 10000 they would stay plain and the check for "e" would fail.
        using var g = new GameHarness().Saved(d => { d.guideStep = 4; d.storageLevel = 60; d.MONEY = new BigInteger("12345678901234"); });
        Start(g);
        g.Click("SettingsButton");
        g.Seconds(0.6);
        g.Click("SettingPanel/Content/Notation/Scientific");
        // Leaves the settings before the upgrade button on the main screen is clicked.
        g.Key(Key.Escape);
        g.Seconds(0.6);
        g.Click("StorageUpgradeButton");
        g.Seconds(0.6);
        var panel = g.Panel<StorageUpgrade>("StorageUpgrade");
        foreach (var label in new[] { panel.profit_left!, panel.profit_right!, panel.batteryCapacity_left!, panel.batteryCapacity_right! })
        {
            Assert.Contains("e", label.text);
            Assert.Equal(1, label.lineCount);
            // Measures at the resolved font size, after any shrinking, and allows half a unit for
            // rounding.
            Assert.True(g.Host.TextMeasurer.Measure(label.text, label.resolvedFontSize).X <= label.node.rect.width + 0.5f, $"'{label.text}' is wider than its box");
        }
        // The amount and its gain keep a gap between them.
        Assert.True(panel.profit_left!.node.worldRect.xMax < panel.profit_right!.node.worldRect.x);
    }

    private static void Start(GameHarness g)
    {
        // Turns the consent dialog off so that the clicks reach the main scene. The 0.2 s
        // afterwards cover the balance label's polling interval of a tenth of a second.
        var options = new GameLaunchOptions();
        options.Settings.Add(new("consentDialog", "false"));
        g.StartInMain(options);
        g.Seconds(0.2);
    }

    /// <summary>
    /// Finds the label by its TextMoney component instead of by path, then reads the Text on the
    /// same node. First throws if the scene has no such component.
    /// </summary>
    private static string MoneyLabel(GameHarness g) => g.Host.ActiveScene.AllNodes()
        .Select(n => n.GetComponent<TextMoney>()).First(t => t != null)!.node.GetComponent<Text>()!.text;
}
