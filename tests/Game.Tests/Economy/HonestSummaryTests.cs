/*
 * Pins down the texts that report money and time: amounts in the notation, averages over an
 * absence, durations by language, the offline offer, and the income meter's first seconds. The
 * formatting tests compare fixed inputs with exact strings. The meter test listens to the same
 * money events through Payouts and recomputes the figure from what it recorded.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Tests.Panels;
using ZebFrame;

namespace WheelWorks.Game.Tests.Economy;

/// <summary>The one money writer, the time-away and average texts, and the income meter's first seconds.</summary>
public sealed class HonestSummaryTests
{
    /// <summary>
    /// Decimals are cut, not rounded: 1234567 with three decimals reads 1.234M although 1.2346
    /// would round up. Amounts such as 9999 stay written out in full.
    /// </summary>
    [Theory]
    // amount, decimals, spaced, money, gain
    [InlineData("0", 1, false, "$0", "+$0")]
    [InlineData("60", 1, true, "$ 60", "+$ 60")]
    [InlineData("9999", 1, false, "$9999", "+$9999")]
    [InlineData("206000", 1, false, "$206.0K", "+$206.0K")]
    [InlineData("206000000", 1, true, "$ 206M", "+$ 206M")]
    [InlineData("1234567", 3, false, "$1.234M", "+$1.234M")]
    public void Money_is_written_with_its_sign_in_the_notation(string amount, int dp, bool spaced, string money, string gain)
    {
        using var g = new GameHarness();
        var x = new BigInteger(amount);
        Assert.Equal(money, MoneyText.Of(x, dp, spaced));
        Assert.Equal(gain, MoneyText.Gain(x, dp, spaced));
    }

    /// <summary>
    /// Averages are cut as well: 9199 / 92 = 99.989 reads $99.98, and 60 / 92 = 0.652 reads $0.65
    /// instead of falling to zero as whole-number division would. Zero seconds gives $0 rather than
    /// a division error.
    /// </summary>
    [Theory]
    // amount, seconds away, exact average
    [InlineData("60", 92, "$0.65")]
    [InlineData("46", 92, "$0.5")]
    [InlineData("92", 92, "$1")]
    [InlineData("9199", 92, "$99.98")]
    [InlineData("9200", 92, "$100")]
    [InlineData("1234567890", 45, "$27.4M")]
    [InlineData("5", 0, "$0")]
    public void The_average_away_is_exact_and_never_reads_zero_for_a_slow_rate(string amount, long seconds, string text)
    {
        using var g = new GameHarness();
        Assert.Equal(text, MoneyText.Average(new BigInteger(amount), seconds));
    }

    /// <summary>
    /// Smaller units are dropped, so 92 s reads as 1 min. Minutes after an hour are padded to two
    /// digits, and hours do not roll over into days: 48 h stays 48 h.
    /// </summary>
    [Theory]
    [InlineData(45, "45 s", "45秒")]
    [InlineData(92, "1 min", "1分")]
    [InlineData(3 * 3600 + 7 * 60, "3 h 07 min", "3時間07分")]
    [InlineData(48 * 3600, "48 h 00 min", "48時間00分")]
    public void Time_away_reads_in_hours_minutes_or_seconds_in_the_language(long seconds, string english, string japanese)
    {
        using var g = PanelFixture.StartGame();
        Assert.Equal(english, DurationText.Short(seconds));
        LocalizedText.CurrentLanguage = "ja";
        Assert.Equal(japanese, DurationText.Short(seconds));
    }

    [Fact]
    public void The_offer_shows_time_away_and_the_exact_average_in_words_and_money_on_both_buttons()
    {
        const long away = 3 * 3600 + 7 * 60;
        // The last-seen time lies 11,220 seconds before 1,800,000,000, which the panel has to show
        // as 3 h 07 min.
        using var g = PanelFixture.StartGame($$"""{"level":5,"lastTime":{{1_800_000_000 - away}},"guide":2,"money":"1000","VersionNum":14}""");
        var panel = g.Panel<OfflinePanel>("OfflinePanel");
        Assert.True(panel.node.activeSelf);
        Assert.Equal("Time away: 3 h 07 min", panel.txt_away!.text);
        Assert.Equal("Average: " + MoneyText.Average(panel.profit, away) + "/s", panel.txt_rate!.text);
        Assert.DoesNotContain("Average: $0/s", panel.txt_rate.text);
        Assert.Equal("$" + panel.profit.ToUnitDecimal(1), panel.tip_money_x1!.text);
        // This label carries three times the profit, despite the x2 in its name.
        Assert.Equal("$" + (panel.profit * 3).ToUnitDecimal(1), panel.tip_money_x2!.text);
    }

    private sealed class Payouts : IObserver
    {
        public readonly List<(double at, BigInteger amount)> paid = new();
        public void UniEventHandler(UniEventArgs arg)
        {
            // Keeps only positive amounts sent by a Storage, so spending and money from other
            // senders stay out of the expected average.
            if (arg.sender is Storage && arg.content is BigInteger b && b > 0) paid.Add((Time.unscaledTime, b));
        }
    }

    [Fact]
    public void The_income_meter_reads_the_average_over_the_payouts_it_has_from_the_first_one()
    {
        // A stock waiting in the warehouse: packs leave at once and the first reaches the buyer within seconds.
        using var g = PanelFixture.StartGame("""{"level":5,"guide":2,"guideStep":10,"money":"0","storageStock":"50000","VersionNum":14}""");
        var meter = IncomeMeter.Instance!;
        var label = g.Host.Find("Canvas/TopBar/Income")!.GetComponent<Text>()!;
        var payouts = new Payouts();
        Observer.AddListener(payouts, UniEventType.OnUpdateMoney);
        Assert.Equal("Measuring…", label.text);

        double start = Time.unscaledTime;
        var seen = new List<string>();
        while (Time.unscaledTime - start < 10)
        {
            g.Frames(1);
            seen.Add(label.text);
        }
        Assert.NotEmpty(payouts.paid);
        // Until the first payout the label keeps its measuring text; a zero rate would wrongly
        // suggest that nothing is earned.
        Assert.DoesNotContain("+$0/s", seen);
        Assert.Contains(seen, t => t.StartsWith("+$", StringComparison.Ordinal));

        // The figure is what was paid over the whole seconds since the first payout, that payout's second included.
        // Read on the frame the meter refreshes (a payout of that same frame may land before or after it).
        int before = meter.Span;
        while (meter.Span == before) g.Frames(1);
        // The first payout's own second counts, hence the + 1: a payout 5.0 seconds ago gives a
        // span of 6. The 0.001 keeps a difference such as 4.9999 from being floored to 4.
        int span = (int)Math.Floor(Time.unscaledTime - payouts.paid[0].at + 0.001) + 1;
        Assert.Equal(span, meter.Span);
        var all = payouts.paid.Aggregate((BigInteger)0, (s, p) => s + p.amount);
        var earlier = payouts.paid.Where(p => p.at < Time.unscaledTime).Aggregate((BigInteger)0, (s, p) => s + p.amount);
        // Either total is accepted because the order of payout and refresh within one frame is not
        // fixed.
        Assert.Contains(meter.PerSecond, new[] { all / span, earlier / span });
        Assert.Equal("+" + MoneyText.PerSecond(meter.PerSecond), label.text);
        Observer.RemoveListener(payouts);
    }
}
