/*
 * Holds the game's BigInteger to System.Numerics over its whole range, from -2^2239 to 2^2239 - 1.
 * Samples and RandomWords make reference values, Big carries them across as decimal text, and Same
 * compares result and word length, or expects an arithmetic error when the reference falls outside
 * the range. The arithmetic tests therefore rest on the string constructor and ToString, which
 * have tests of their own. Seeds are fixed, so a failure repeats, and messages name the operands.
 * The remaining tests fix the rules of the game operations, the unit display and the running
 * BigSum by worked cases.
 */
using System.Globalization;
using WheelWorks.Engine;
using SNBigInteger = System.Numerics.BigInteger;

namespace WheelWorks.Game.Tests.Core;

public class BigIntegerTests
{
    /// <summary>
    /// 70 words of 32 bits make 2,240 bits, of which the top one is the sign. That leaves 2^2239 -
    /// 1 as the largest value, while the smallest reaches one further from zero.
    /// </summary>
    private static readonly SNBigInteger Max = SNBigInteger.Pow(2, 2239) - 1;
    private static readonly SNBigInteger Min = -SNBigInteger.Pow(2, 2239);

    private static BigInteger Big(SNBigInteger v) => new(v.ToString(CultureInfo.InvariantCulture));

    private static BigInteger Big(string s) => new(s);

    /// <summary>
    /// The added 0 keeps the value positive: the hexadecimal parser takes a first digit of 8 or
    /// more as a sign, so 80000000ffffffff alone would read as negative.
    /// </summary>
    private static SNBigInteger Hex(string hex) => SNBigInteger.Parse("0" + hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static BigInteger Pow10(int k) => Big("1" + new string('0', k));

    // ---- construction and text ----

    [Theory]
    [InlineData(null, 10, "0")]
    [InlineData("", 10, "0")]
    [InlineData("   ", 10, "0")]
    [InlineData("  42 \t", 10, "42")]
    [InlineData("-7", 10, "-7")]
    [InlineData("-0", 10, "0")]
    [InlineData("000123", 10, "123")]
    [InlineData("-2147483648", 10, "-2147483648")]
    [InlineData("4294967296", 10, "4294967296")]
    [InlineData("ff", 16, "255")]
    [InlineData("-Z", 36, "-35")]
    [InlineData("1011", 2, "11")]
    public void String_constructor_reads_the_digits_of_its_radix(string? text, int radix, string expected)
    {
        Assert.Equal(expected, new BigInteger(text, radix).ToString());
        // The constructor without a radix has to agree with radix 10, also for null and blank
        // text, which read as 0.
        if (radix == 10) Assert.Equal(expected, new BigInteger(text).ToString());
    }

    /// <summary>
    /// The neighbours of accepted text: space is trimmed at the ends but refused inside, a minus is
    /// read but a plus or a second minus is not, and 2 is the first digit too large for radix 2.
    /// </summary>
    [Theory]
    [InlineData("12a", 10)]
    [InlineData("1 2", 10)]
    [InlineData("+5", 10)]
    [InlineData("--5", 10)]
    [InlineData("2", 2)]
    [InlineData("g", 16)]
    public void String_constructor_rejects_a_character_outside_the_radix(string text, int radix)
    {
        var ex = Assert.Throws<ArithmeticException>(() => new BigInteger(text, radix));
        Assert.Equal("Invalid string in constructor.", ex.Message);
    }

    [Fact]
    public void String_constructor_accepts_exactly_the_70_word_range()
    {
        Assert.Equal(Max.ToString(), Big(Max).ToString());
        Assert.Equal(Min.ToString(), Big(Min).ToString());
        // 2239 × log10(2) is about 674.006, so the largest value has 675 digits and lies just
        // above 10^674.
        Assert.Equal(675, Max.ToString().Length);

        var over = Assert.Throws<ArithmeticException>(() => Big(Max + 1));
        Assert.Equal("Positive overflow in constructor.", over.Message);
        var under = Assert.Throws<ArithmeticException>(() => Big(Min - 1));
        Assert.Equal("Negative underflow in constructor.", under.Message);
        // Text far past the range must be reported like text one past it, not wrap round to some
        // value that fits.
        var huge = Assert.Throws<ArithmeticException>(() => Big(new string('9', 2000)));
        Assert.Equal("Positive overflow in constructor.", huge.Message);

        // Leading zeros do not count against the range.
        Assert.Equal("5", Big(new string('0', 2000) + "5").ToString());
    }

    // ---- arithmetic against a reference ----

    private static List<SNBigInteger> Samples(Random rng)
    {
        // Values on both sides of the int, uint and long limits, where the number of words or the
        // sign bit changes, and at both ends of the range.
        var list = new List<SNBigInteger>
        {
            0, 1, -1, 2, -2, 7, -7, 10, int.MaxValue, int.MinValue, (long)int.MaxValue + 1, (long)int.MinValue - 1,
            uint.MaxValue, (SNBigInteger)uint.MaxValue + 1, -(SNBigInteger)uint.MaxValue - 1, long.MaxValue, long.MinValue,
            Max, Min, Max - 1, Min + 1, Max / 2, Min / 2, SNBigInteger.Pow(2, 1119), -SNBigInteger.Pow(2, 1120),
            // Long-division cases that need the corrections of the quotient estimate.
            Hex("7fffffff800000000000000000000003"), Hex("800000000000000000000001"),
            Hex("80000000fffffffe00000000"), Hex("80000000ffffffff"),
        };
        // The uneven stride lands on word boundaries and between them. Each power gives a run of
        // ones, a lone negative bit, and a bit at each end.
        for (int k = 1; k < 2240; k += rng.Next(1, 90))
        {
            var p = SNBigInteger.Pow(2, k);
            list.Add(p - 1);
            list.Add(-p);
            list.Add(p + 1);
        }
        for (int i = 0; i < 150; i++)
        {
            // 1 to 280 bytes, and 280 bytes are exactly the 70 words.
            int bytes = rng.Next(1, 281);
            var buf = new byte[bytes];
            rng.NextBytes(buf);
            // Runs of all-ones and all-zeros words stress carries and borrows.
            if (i % 3 == 0) for (int b = 0; b < bytes; b++) if ((b / 4) % 2 == 1) buf[b] = 0xFF;
            // b / 4 is the word a byte belongs to: here every third word is cleared, above every
            // second one is filled, and samples with i % 3 == 2 stay random.
            if (i % 3 == 1) for (int b = 0; b < bytes; b++) if ((b / 4) % 3 == 1) buf[b] = 0;
            var v = new SNBigInteger(buf, isUnsigned: true);
            // Read as unsigned, 280 bytes may use the bit kept for the sign; halving brings such a
            // value back under 2^2239.
            if (v > Max) v >>= 1;
            list.Add(rng.Next(2) == 0 ? v : -v);
        }
        // Drops what the power loop may put past the end, such as 2^2239 + 1.
        return list.Where(v => v >= Min && v <= Max).ToList();
    }

    // The value and its shortest form: the words equal those of the value parsed afresh.
    private static void Same(SNBigInteger expected, Func<BigInteger> actual, string what)
    {
        // The operation arrives as a function, so that an overflow is thrown inside the assertion
        // below and not while the caller builds its arguments.
        if (expected >= Min && expected <= Max)
        {
            var value = actual();
            Assert.True(expected.ToString() == value.ToString(), what);
            Assert.True(Big(expected).Equals(value), "shortest form of " + what);
        }
        else
            Assert.ThrowsAny<ArithmeticException>(() => actual());
    }

    [Fact]
    public void Arithmetic_and_order_agree_with_a_reference_over_the_whole_range()
    {
        var rng = new Random(20240611);
        var samples = Samples(rng);
        // Each value is parsed once and shared by all rounds, so an operator that wrote to its
        // operand would spoil later rounds too; the check at the end of the loop catches it at
        // once.
        var bigs = samples.Select(Big).ToList();

        for (int t = 0; t < 6000; t++)
        {
            int i = rng.Next(samples.Count), j = rng.Next(samples.Count);
            // Every fifth pair has operands of similar size, as long division needs.
            if (t % 5 == 0) j = (i + 1) % samples.Count;
            SNBigInteger a = samples[i], b = samples[j];
            BigInteger x = bigs[i], y = bigs[j];
            string what = $"a={a} b={b}";

            Same(a + b, () => x + y, "+ " + what);
            Same(a - b, () => x - y, "- " + what);
            Same(a * b, () => x * y, "* " + what);
            Same(-a, () => -x, "neg " + what);
            // A zero divisor has no reference quotient and is tested with the overflow cases. Both
            // sides cut the quotient toward zero.
            if (!b.IsZero) Same(SNBigInteger.Divide(a, b), () => x / y, "/ " + what);

            // Only the sign of CompareTo carries meaning, so the signs are compared and not the
            // numbers.
            int order = a.CompareTo(b);
            Assert.True(Math.Sign(order) == Math.Sign(x.CompareTo(y)), "compare " + what);
            Assert.Equal(order == 0, x == y);
            Assert.Equal(order != 0, x != y);
            Assert.Equal(order < 0, x < y);
            Assert.Equal(order > 0, x > y);
            Assert.Equal(order <= 0, x <= y);
            Assert.Equal(order >= 0, x >= y);
            // Checked one way only: unequal values may share a hash.
            if (order == 0) Assert.Equal(x.GetHashCode(), y.GetHashCode());

            // Operands are never changed.
            Assert.Equal(a.ToString(), x.ToString());
            Assert.Equal(b.ToString(), y.ToString());
        }
    }

    [Fact]
    public void Division_by_an_int_agrees_with_a_reference()
    {
        var rng = new Random(7);
        // Includes both signs of 1 and int.MinValue, whose magnitude does not fit an int. Dividing
        // the smallest sample by -1 gives 2^2239, which Same expects to fail.
        int[] divisors = { 1, -1, 2, -3, 7, 10, 100, 1000, 65536, 999_999_937, int.MaxValue, int.MinValue, -int.MaxValue };
        foreach (var a in Samples(rng))
        {
            BigInteger x = Big(a);
            foreach (int d in divisors)
                Same(SNBigInteger.Divide(a, d), () => x / d, $"{a} / {d}");
            // Setting the lowest bit makes the divisor odd and so never zero.
            int r = rng.Next(int.MinValue, int.MaxValue) | 1;
            Same(SNBigInteger.Divide(a, r), () => x / r, $"{a} / {r}");
        }
    }

    // A magnitude of exactly `words` 32-bit words below 2^2239, its words random, all ones or zero so that carries
    // and borrows run, its top word anywhere from 1 up (every normalising shift).
    private static SNBigInteger RandomWords(Random rng, int words)
    {
        var v = SNBigInteger.Zero;
        for (int i = 0; i < words - 1; i++)
        {
            // A quarter of the words are all ones, a quarter zero and the rest random.
            uint w = rng.Next(4) switch { 0 => uint.MaxValue, 1 => 0u, _ => (uint)rng.NextInt64(1L << 32) };
            v |= (SNBigInteger)w << (32 * i);
        }
        // With 70 words the top one must stay below 2^31 to leave the sign bit clear. At every
        // size it is at least 1, otherwise the number would have fewer words than asked for.
        uint topLimit = words == 70 ? 1u << 31 : uint.MaxValue;
        uint top = rng.Next(3) switch { 0 => 1u, 1 => topLimit - 1, _ => (uint)rng.NextInt64(1, topLimit) };
        return v | (SNBigInteger)top << (32 * (words - 1));
    }

    // (dividend words, divisor words): divisors of one and two words (one 64-bit limb) and of three and four (two
    // limbs), odd and even lengths, equal lengths, a dividend shorter than its divisor and both at the full width.
    public static TheoryData<int, int> DivisionSizes => new()
    {
        { 2, 1 }, { 3, 1 }, { 70, 1 }, { 3, 2 }, { 4, 2 }, { 70, 2 }, { 3, 3 }, { 4, 3 }, { 5, 3 }, { 70, 3 },
        { 4, 4 }, { 5, 4 }, { 8, 4 }, { 69, 4 }, { 12, 7 }, { 41, 21 }, { 69, 34 },
        { 70, 35 }, { 70, 69 }, { 2, 2 }, { 7, 7 }, { 22, 22 }, { 70, 70 }, { 4, 9 }, { 20, 21 },
    };

    [Theory]
    [MemberData(nameof(DivisionSizes))]
    public void Division_agrees_with_a_reference_at_each_size(int dividendWords, int divisorWords)
    {
        // A seed made from the two sizes gives each case its own numbers whatever order the cases
        // run in.
        var rng = new Random(1000 * dividendWords + divisorWords);
        for (int t = 0; t < 200; t++)
        {
            SNBigInteger a = RandomWords(rng, dividendWords), b = RandomWords(rng, divisorWords);
            if (rng.Next(2) == 0) a = -a;
            if (rng.Next(2) == 0) b = -b;
            Same(SNBigInteger.Divide(a, b), () => Big(a) / Big(b), $"{a} / {b}");
            // A divisor that goes into the dividend exactly, and one past it.
            SNBigInteger c = RandomWords(rng, Math.Max(dividendWords - divisorWords, 1));
            // The product of c and b has at most dividendWords words, and the bound on its size
            // keeps it within the range.
            if (divisorWords * 2 <= dividendWords && SNBigInteger.Abs(c * b) < Max)
            {
                Same(c, () => Big(c * b) / Big(b), $"{c * b} / {b}");
                // Moves the dividend one toward zero, which must lower the quotient by one step.
                // With c = 3 and b = -5 the dividend goes from -15 to -14, and -14 / -5 is cut to
                // 2.
                Same(c - c.Sign, () => Big(c * b - b.Sign * c.Sign) / Big(b), $"{c * b} - 1 / {b}");
            }
        }
    }

    [Fact]
    public void Division_recovers_when_the_estimated_quotient_digit_is_too_large()
    {
        // Top limbs (3, 0, …, 2^(k−1)) over (1, 0, …, 2^(k−3)): the digit estimated from the top limbs is 4, the
        // true one 3, found only after the remainder goes negative. Built for 32- and 64-bit limbs, at several
        // lengths and with lower limbs under the dividend, so the fault-and-repair step falls mid-division too.
        var rng = new Random(3);
        foreach (int limbBits in new[] { 32, 64 })
            foreach (int limbs in new[] { 2, 3, 5 })
                foreach (int lower in new[] { 0, 1, 4 })
                {
                    int top = limbBits * (limbs - 1);
                    // For two 32-bit limbs and no lower ones, u is 2^63 + 3 and v is 2^61 + 1.
                    // Four times v is 2^63 + 4, one more than u, so the quotient is 3 although the
                    // top limbs suggest 4.
                    SNBigInteger u = (SNBigInteger.Pow(2, top + limbBits - 1) + 3) << (limbBits * lower);
                    SNBigInteger v = SNBigInteger.Pow(2, top + limbBits - 3) + 1;
                    // Fills exactly the limbs the shift left empty, so the top limbs keep their
                    // pattern.
                    if (lower > 0) u += RandomWords(rng, lower * limbBits / 32);
                    foreach (var (a, b) in new[] { (u, v), (-u, v), (u, -v) })
                        Same(SNBigInteger.Divide(a, b), () => Big(a) / Big(b), $"{a} / {b}");
                }
    }

    [Fact]
    public void Decimal_text_round_trips_at_every_length_and_around_powers_of_ten()
    {
        var rng = new Random(19);
        var values = new List<SNBigInteger>();
        // 10^674 is the last power of ten in the range, and one more than it still fits.
        for (int k = 1; k <= 674; k++)
        {
            var p = SNBigInteger.Pow(10, k);
            values.AddRange(new[] { p - 1, p, p + 1 });
            var digits = new char[k];
            // The first digit runs from 1 to 9, since a leading zero would not come back from
            // ToString.
            digits[0] = (char)('1' + rng.Next(9));
            for (int i = 1; i < k; i++) digits[i] = (char)('0' + rng.Next(10));
            values.Add(SNBigInteger.Parse(new string(digits), CultureInfo.InvariantCulture));
        }
        values.Add(Max);
        foreach (var v in values.Where(v => v <= Max).SelectMany(v => new[] { v, -v }))
        {
            string text = v.ToString(CultureInfo.InvariantCulture);
            BigInteger x = new(text);
            Assert.Equal(text, x.ToString());
            // Length counts the minus sign, as the text does.
            Assert.Equal(text.Length, x.Length);
            Assert.Equal(x, new BigInteger(x.ToString()));
        }
    }

    [Fact]
    public void Overflow_raises_an_arithmetic_error()
    {
        // The range has one more negative value than positive ones, so negating the smallest or
        // dividing it by -1 has no result that fits.
        BigInteger max = Big(Max), min = Big(Min);
        Assert.Throws<ArithmeticException>(() => max + 1);
        Assert.Throws<ArithmeticException>(() => min - 1);
        Assert.Throws<ArithmeticException>(() => -min);
        Assert.Throws<ArithmeticException>(() => min / -1);

        var mul = Assert.Throws<ArithmeticException>(() => Big(SNBigInteger.Pow(2, 1200)) * Big(SNBigInteger.Pow(2, 1100)));
        Assert.Equal("Multiplication overflow.", mul.Message);
        // 2^1119 × -2^1120 is exactly -2^2239, the smallest value; the same product with a plus
        // sign would overflow.
        Assert.Equal(min, Big(SNBigInteger.Pow(2, 1119)) * Big(-SNBigInteger.Pow(2, 1120)));

        // DivideByZeroException derives from ArithmeticException, but Assert.Throws wants the
        // exact type, so a plain overflow error would fail here.
        Assert.Throws<DivideByZeroException>(() => max / 0);
    }

    /// <summary>
    /// -7 / 2 is -3.5 and gives -3, where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(-7, 2, -3)]
    [InlineData(7, -2, -3)]
    [InlineData(-7, -2, 3)]
    [InlineData(7, 2, 3)]
    public void Division_truncates_toward_zero(int a, int b, int expected)
    {
        Assert.Equal((BigInteger)expected, (BigInteger)a / b);
        // The same with operands past the int range.
        BigInteger scale = Pow10(40);
        Assert.Equal((BigInteger)expected, (BigInteger)a * scale / (b * scale));
    }

    [Fact]
    public void Default_value_is_zero_and_words_follow_twos_complement()
    {
        // A default struct runs no constructor, yet it must compare, hash, print and add like a
        // zero that was built, and report one word.
        BigInteger zero = default;
        Assert.Equal((BigInteger)0, zero);
        Assert.Equal(Big("0"), zero);
        Assert.Equal("0", zero.ToString());
        Assert.Equal(((BigInteger)0).GetHashCode(), zero.GetHashCode());
        Assert.Equal((BigInteger)5, zero + 5);
        Assert.Equal(1, zero.dataLength);

        // Equal values built in different ways are equal and hash alike.
        BigInteger product = (BigInteger)65536 * 65536, parsed = Big("4294967296");
        Assert.Equal(parsed, product);
        Assert.Equal(parsed.GetHashCode(), product.GetHashCode());
        Assert.Equal(2, parsed.dataLength);
        // The lowest word comes first: 2^32 is a 0 followed by a 1, and the words past dataLength
        // are zero.
        Assert.Equal(new uint[] { 0, 1 }, parsed.data[..2]);
        Assert.All(parsed.data[2..], w => Assert.Equal(0u, w));

        // 2^31 sets the top bit of its only word and is still positive: the sign is the top bit of
        // the last of the 70 words. A negative value is filled with ones up to there, so -1 uses
        // the full length.
        Assert.Equal(1, Big("2147483648").dataLength);
        Assert.Equal(BigInteger.maxLength, ((BigInteger)(-1)).dataLength);
        Assert.All(((BigInteger)(-1)).data, w => Assert.Equal(uint.MaxValue, w));
        Assert.Equal(0x8000_0000u, Big(Min).data[69]);
        Assert.Equal(70, Big(Min).data.Length);
    }

    // ---- game operations ----

    [Theory]
    [InlineData("15", 0.55f, "7")]
    [InlineData("1000", 1.5f, "1500")]
    [InlineData("10", 0.2f, "2")]
    [InlineData("7", 0.7f, "4")]
    [InlineData("4", 0.2f, "0")]
    [InlineData("123456789123456789123", 2.0f, "246913578246913578246")]
    [InlineData("100", 0.145f, "15")] // 0.145f is 0.14499999…: 7 digits give 0.1450000, then 0.15
    [InlineData("100", 0.125f, "13")] // half away from zero
    [InlineData("1000", 0.005f, "10")]
    [InlineData("1000", 0.004f, "0")]
    [InlineData("100", 1.999f, "200")]
    [InlineData("3", 1e10f, "30000000000")]
    [InlineData("-15", 0.55f, "-7")]
    [InlineData("100", -0.55f, "-55")]
    [InlineData("15", -1.55f, "-22")]
    [InlineData("0", 3.5f, "0")]
    [InlineData("99", 0f, "0")]
    public void MutiplyFloat_uses_two_truncated_decimals(string x, float f, string expected)
    {
        // The factor is rounded to two decimals, then the share of each decimal is cut on its own.
        // 15 × 0.55 is 15 × 5 / 10 = 7 plus 15 × 5 / 100 = 0, so 7 and not the 8 that 8.25 would
        // give. Signs follow the magnitude: 15 × -1.55 is 15 + 7 + 0, negated to -22.
        Assert.Equal(expected, Big(x).MutiplyFloat(f).ToString());
    }

    [Fact]
    public void MutiplyFloat_overflows_only_when_the_result_does_not_fit()
    {
        // x·5 alone would not fit, but x·0.5 does.
        Assert.Equal(Big(SNBigInteger.Pow(2, 2237)), Big(SNBigInteger.Pow(2, 2238)).MutiplyFloat(0.5f));

        var whole = Assert.Throws<ArithmeticException>(() => Big(Max).MutiplyFloat(2f));
        Assert.Equal("Multiplication overflow.", whole.Message);
        // The whole part alone is the largest value and fits; it is the added hundredth that
        // overflows.
        Assert.Throws<ArithmeticException>(() => Big(Max).MutiplyFloat(1.01f));
        Assert.Throws<ArithmeticException>(() => Big(Max).MutiplyFloat(float.NaN));
    }

    /// <summary>
    /// The receiver is the whole and the argument the part: 1999 of 2000 is 99.95 and is cut to 99.
    /// The result stays within 0 and 100, and a whole of 0 gives 100 for a part of 0 and 0 for a
    /// negative part.
    /// </summary>
    [Theory]
    [InlineData("2000", "1999", 99)]
    [InlineData("2000", "2500", 100)]
    [InlineData("100000", "999", 0)]
    [InlineData("500", "0", 0)]
    [InlineData("500", "600", 100)]
    [InlineData("500", "499", 99)]
    [InlineData("1000", "-5", 0)]
    [InlineData("-1000", "-999", 99)]
    [InlineData("0", "0", 100)]
    [InlineData("0", "-3", 0)]
    public void Percent_is_truncated_and_clamped(string x, string bi, int expected)
    {
        Assert.Equal(expected, Big(x).Percent(Big(bi)));
    }

    [Fact]
    public void Percent_of_values_near_the_limit_does_not_overflow()
    {
        // Multiplying the part by 100 would leave the range here, though the answer itself is
        // small.
        Assert.Equal(99, Big(Max).Percent(Big(Max - 1)));
        // Max / 2 + 1 is 2^2238, a hair over half of the largest value; one less would fall below
        // half and be cut to 49.
        Assert.Equal(50, Big(Max).Percent(Big(Max / 2 + 1)));
    }

    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(0, 0, 10, 0)]
    [InlineData(10, 0, 10, 10)]
    public void Clamp_keeps_the_value_within_bounds(int v, int min, int max, int expected)
    {
        Assert.Equal((BigInteger)expected, ((BigInteger)v).Clamp(min, max));
    }

    /// <summary>
    /// Exponents of zero and below give 1 and not a fraction or an error; for a negative base the
    /// parity of the exponent decides the sign.
    /// </summary>
    [Theory]
    [InlineData("12345678901234567890", 0, "1")]
    [InlineData("12345678901234567890", -3, "1")]
    [InlineData("12345678901234567890", 1, "12345678901234567890")]
    [InlineData("0", 5, "0")]
    [InlineData("-1", 1001, "-1")]
    [InlineData("-3", 3, "-27")]
    [InlineData("-3", 4, "81")]
    [InlineData("1000", 7, "1000000000000000000000")]
    public void Pow_raises_to_a_power(string x, int n, string expected)
    {
        Assert.Equal(expected, Big(x).pow(n).ToString());
    }

    [Fact]
    public void Pow_reaches_the_limits_and_overflows_past_them()
    {
        Assert.Equal(Pow10(200), ((BigInteger)10).pow(200));
        Assert.Equal(Big(SNBigInteger.Pow(3, 1400)), ((BigInteger)3).pow(1400));
        // The odd power of -2 is exactly the smallest value, while the same power of 2 below is
        // one past the largest.
        Assert.Equal(Big(Min), ((BigInteger)(-2)).pow(2239));

        var ex = Assert.Throws<ArithmeticException>(() => ((BigInteger)2).pow(2239));
        Assert.Equal("Multiplication overflow.", ex.Message);
        // 3^1413 needs about 2,239.6 bits and is the first power of 3 that does not fit.
        Assert.Throws<ArithmeticException>(() => ((BigInteger)3).pow(1413));
        // 7 leaves the range at its 798th power, so the error has to come long before the exponent
        // is used up.
        Assert.Throws<ArithmeticException>(() => ((BigInteger)7).pow(int.MaxValue));
    }

    [Fact]
    public void Length_counts_the_characters_of_the_decimal_form()
    {
        // Pairs such as 999,999,999 and 1,000,000,000 sit on either side of a new digit, and
        // negatives count one more character for the minus.
        foreach (var v in new[] { SNBigInteger.Zero, 9, 10, -7, 999_999_999, 1_000_000_000, -1_000_000_000, long.MinValue, Max, Min, SNBigInteger.Pow(10, 500) })
            Assert.Equal(v.ToString().Length, Big(v).Length);
    }

    // ---- display ----

    public static TheoryData<BigInteger, int, string> UnitCases => new()
    {
        { 0, 1, "0" },
        { 9999, 1, "9999" },
        { 10_000, 1, "10.0K" },
        { 12_345, 1, "12.3K" },
        { 12_345, 2, "12.34K" },
        { 12_345, 0, "12K" },
        { 12_345, 3, "12.345K" },
        { 100_000, 1, "100.0K" },
        { 999_999, 1, "999.9K" },
        { 1_000_000, 1, "1M" },
        { 1_050_000, 1, "1M" },
        { 1_050_000, 2, "1M" },
        { 1_234_567, 1, "1.2M" },
        { 1_234_567, 2, "1.23M" },
        { 10_000_000, 1, "10M" },
        { 12_345_678, 1, "12.3M" },
        { 12_345_678, 3, "12.345M" },
        { 123_456_789, 1, "123.4M" },
        { 123_456_789, 2, "123.45M" },
        { 123_456_789, 0, "123M" },
        { 1_234_567_890, 1, "1.2B" },
        { Pow10(12), 1, "1T" },
        { Pow10(15), 1, "1aa" },
        { (BigInteger)1234 * Pow10(12), 1, "1.2aa" },
        { Pow10(18), 1, "1bb" },
        { Pow10(90), 1, "1zz" },
        { Pow10(93), 1, "1ao" },
        { Pow10(129), 1, "1Aa" },
        { Pow10(207), 1, "1AA" },
        { Pow10(213), 1, "1AC" },
        { Pow10(218) - 1, 1, "99.9AD" },
        // Decimals past the available digits are not invented.
        { 1_234_567, 9, "1.234567M" },
        { 12_345, 5, "12.345K" },
        { -12_345, 1, "-12.3K" },
        { -1_234_567, 2, "-1.23M" },
        { -9999, 1, "-9999" },
        // Values of several words, where the digit count is found from the bit length and the leading digits
        // by one division: either side of a digit boundary, a whole power of two, negatives, 18 digits wanted.
        { Pow10(19) - 1, 1, "9.9bb" },
        { Pow10(19) - 1, 3, "9.999bb" },
        { Pow10(19), 1, "10bb" },
        { new BigInteger("18446744073709551616"), 2, "18.44bb" },
        { -new BigInteger("18446744073709551616"), 1, "-18.4bb" },
        { Pow10(21) - 1, 2, "999.99bb" },
        { -(Pow10(21) - 1), 2, "-999.99bb" },
        { Pow10(21), 1, "1cc" },
        { Pow10(40) - 1, 1, "9.9ii" },
        { Pow10(40) + 5, 1, "10ii" },
        { new BigInteger("123456789012345678901234567890"), 15, "123.456789012345678ee" },
        { new BigInteger("123456789012345678901234567890"), 16, "123.4567890123456789ee" },
    };

    [Fact]
    public void ToUnitDecimal_shows_the_leading_digits_of_the_full_form_at_every_length_up_to_the_table_end()
    {
        // Starts at 10^18 and stops below 10^218, the first value without a unit.
        for (int k = 18; k < 218; k++)
        {
            foreach (var v in new[] { Pow10(k) - 1, Pow10(k), Pow10(k) * 7 + 3, -(Pow10(k) * 4 - 1) })
            {
                string full = v.ToString().TrimStart('-');
                string shown = v.ToUnitDecimal(4);
                // Reading stops at the first letter of the unit, and the point is dropped, which
                // leaves the bare digits shown.
                string digits = new string(shown.TrimStart('-').TakeWhile(c => char.IsDigit(c) || c == '.').Where(char.IsDigit).ToArray());
                // Being a prefix of the full number proves the digits were cut: a run of nines
                // rounded up would start with 1.
                Assert.True(full.StartsWith(digits, StringComparison.Ordinal), $"{v}: {shown}");
                Assert.Equal(v < 0, shown.StartsWith('-'));
                // Up to three digits before the point and the four decimals asked for.
                Assert.InRange(digits.Length, 1, 7);
            }
        }
    }

    /// <summary>
    /// Below 10,000 a value prints whole; above, digits are cut, so 999,999 shows 999.9K. K keeps
    /// its zeros, as in 10.0K, while 1,000,000 is 1M, and 1,050,000 shows 1M even at two places.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnitCases))]
    public void ToUnitDecimal_cuts_digits_and_adds_the_unit(BigInteger value, int decimalPlace, string expected)
    {
        Assert.Equal(expected, value.ToUnitDecimal(decimalPlace));
    }

    [Fact]
    public void ToUnitDecimal_past_the_unit_table_shows_all_digits_and_warns()
    {
        var sink = new CaptureLogSink();
        // The log is shared with other code, so the sink is taken out again in the finally block
        // even when an assertion fails.
        Log.Current.AddSink(sink);
        try
        {
            Assert.Equal("1" + new string('0', 218), Pow10(218).ToUnitDecimal(1));
            Assert.Equal(Max.ToString(), Big(Max).ToUnitDecimal(2));
            Assert.Equal(2, sink.Messages(LogLevel.Warning).Count(m => m == ">>>>>>>>>>>>>>>out range max unit!!!!!!!!!!!!"));

            // The last value with a unit must log nothing, so the sink still holds just the two
            // warnings from above.
            Assert.Equal("99.9AD", (Pow10(218) - 1).ToUnitDecimal(1));
            Assert.Equal(2, sink.Entries.Count);
        }
        finally
        {
            Log.Current.RemoveSink(sink);
        }
    }

    [Fact]
    public void Unit_table_holds_the_73_suffixes_in_order()
    {
        // Called twice on purpose: the second call must not append the suffixes again.
        BigintegerUnitToString.InitializeUnitList();
        BigintegerUnitToString.InitializeUnitList();
        var units = BigintegerUnitToString.companyUnitLst;

        Assert.Equal(73, units.Count);
        Assert.Equal(new[] { "K", "M", "B", "T", "aa", "bb" }, units.Take(6));
        Assert.Equal("zz", units[29]);
        // The checked positions mark the blocks: 4 single letters, 26 doubled ones up to 29, then
        // 12 from ao to az, 26 from Aa to Az and 5 from AA to AE, 73 in all.
        Assert.Equal(new[] { "ao", "az", "Aa", "Az", "AA", "AE" }, new[] { units[30], units[41], units[42], units[67], units[68], units[72] });
        Assert.Equal(units.Count, units.Distinct().Count());
    }

    [Fact]
    public void A_running_sum_adds_subtracts_and_compares_in_place_as_the_immutable_sums_do()
    {
        var rng = new Random(31);
        var samples = Samples(rng);
        var sum = new BigSum();
        var expected = SNBigInteger.Zero;
        // AsEnumerable selects the LINQ Reverse, which returns a sequence; the list's own Reverse
        // works in place and returns nothing.
        foreach (var a in samples.Concat(samples.AsEnumerable().Reverse()))
        {
            // Add, take back half as much again, compare with the sample: across signs and word lengths.
            var x = Big(a);
            var half = Big(a / 2);
            // A step that would leave the range is skipped for both sums, so they stay in step.
            if (expected + a <= Max && expected + a >= Min) { sum.Add(x); expected += a; }
            if (expected - a / 2 <= Max && expected - a / 2 >= Min) { sum.Subtract(half); expected -= a / 2; }
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), sum.Value.ToString());
            Assert.Equal(expected.CompareTo(a), sum.CompareTo(x));
        }
        sum.Set(Big(Max));
        Assert.Throws<ArithmeticException>(() => sum.Add(1));
        // A failed Add must leave the sum as it was, not half carried.
        Assert.Equal(Big(Max), sum.Value);
        sum.Set(Big(Min));
        Assert.Throws<ArithmeticException>(() => sum.Subtract(1));
        Assert.Equal(Big(Min), sum.Value);
        // Back to zero from a value of full length, so words left over from it would show in the
        // comparison.
        sum.Set(0);
        Assert.Equal(0, sum.CompareTo(0));
    }

    [Fact]
    public void Values_of_one_length_compare_by_their_highest_differing_word()
    {
        var rng = new Random(5);
        foreach (int words in new[] { 2, 7, 8, 9, 16, 21, 69 })
        {
            // One byte short of full words, so the top word stays below 2^24 and adding to a lower
            // word does not lengthen the number.
            var buf = new byte[words * 4 - 1];
            rng.NextBytes(buf);
            var v = new SNBigInteger(buf, isUnsigned: true);
            foreach (var sign in new[] { 1, -1 })
                for (int k = 0; k < words - 1; k++)
                {
                    // b is larger than a by one in word k, for either sign, so b must compare
                    // higher wherever the difference lies.
                    SNBigInteger a = sign * v, b = sign * v + SNBigInteger.Pow(2, 32 * k);
                    Assert.Equal(Math.Sign(a.CompareTo(b)), Math.Sign(Big(a).CompareTo(Big(b))));
                    Assert.Equal(Math.Sign(b.CompareTo(a)), Math.Sign(Big(b).CompareTo(Big(a))));
                    Assert.Equal(0, Big(a).CompareTo(Big(a)));
                }
        }
    }
}
