namespace WheelWorks.Game.Tests.Notation;

public sealed class AmountSpanTests
{
    // Amounts around every length the display treats apart: plain digits, 5 and 6 digits, units, past the table.
    public static TheoryData<string, int> Amounts => new()
    {
        { "0", 2 }, { "9999", 2 }, { "10000", 1 }, { "99999", 2 }, { "123456", 3 }, { "1000000", 2 },
        { "1099999", 2 }, { "999999999", 0 }, { "111010110010100011001000010001000", 2 },
        { "85351942328315331505208165231308000", 1 }, { "1" + new string('0', 205), 2 }, { "-123456", 2 },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void A_label_is_kept_only_while_the_amount_reads_the_same(string written, int dp)
    {
        var value = new BigInteger(written);
        var span = new AmountSpan();
        span.Wrote(value, dp);
        var text = value.ToAmount(dp);
        var rng = new Random(written.Length * 31 + dp);
        int held = 0, changed = 0;
        for (int i = 0; i < 400; i++)
        {
            // Steps of every size from one unit up to past the amount itself, either way.
            var step = new BigInteger("1" + new string('0', rng.Next(0, written.Length + 1)));
            var other = value + step * rng.Next(-9, 10);
            bool holds = span.Holds(other.CompareTo);
            bool same = other.ToAmount(dp) == text;
            if (holds) Assert.True(same, $"{other} reads '{other.ToAmount(dp)}', not '{text}'");
            if (holds) held++;
            if (!same) changed++;
            // Only a change of the text's digits, or a value the span cannot vouch for, asks for a rewrite.
            if (!same) Assert.False(holds);
        }
        Assert.True(changed > 0);
        if (value >= 10000 && value.ToString().Length < 200) Assert.True(held > 0, "no neighbour was vouched for");
    }
}
