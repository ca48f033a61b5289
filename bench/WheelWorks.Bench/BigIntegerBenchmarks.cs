using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SNBigInteger = System.Numerics.BigInteger;

namespace WheelWorks.Bench;

/// <summary>
/// The game's BigInteger against System.Numerics.BigInteger (the baseline of each category) at 20, 60 and 200
/// decimal digits. Multiplication takes two operands of that size; DivideSmall divides by 7, Divide divides a value of
/// twice as many digits by one of that size, DivideLarge a value of 600 digits by one of that size; CompareTo
/// compares two values of one length that differ only in the last digit (the whole length is read),
/// CompareToLength the value with eight of other lengths (the row times eight and reports one), CompareToSign 64
/// pairs of values of opposite signs, of that length and of the eight others, in either order (one compare is about
/// a nanosecond, so the row times a plain loop over the pairs and reports one compare). The display
/// baseline takes only the leading digits of the Numerics value, as a display needs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class BigIntegerBenchmarks
{
    [Params(20, 60, 200)]
    public int Digits;

    private string _text = "";
    private const int Compares = 8;
    private const int SignPairs = 64;

    private BigInteger _a, _b, _small, _aNext, _wide, _large;
    private SNBigInteger _snA, _snB, _snSmall, _snANext, _snWide, _snLarge;
    private BigInteger[] _otherLengths = [], _signLeft = [], _signRight = [];
    private SNBigInteger[] _snOtherLengths = [], _snSignLeft = [], _snSignRight = [];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(Digits);
        _text = RandomDigits(rng, Digits);
        string other = RandomDigits(rng, Digits);
        _a = new BigInteger(_text);
        _b = new BigInteger(other);
        _small = 7;
        _snA = SNBigInteger.Parse(_text, CultureInfo.InvariantCulture);
        _snB = SNBigInteger.Parse(other, CultureInfo.InvariantCulture);
        _snSmall = 7;
        _aNext = _a + 1;
        _snANext = _snA + 1;
        string wide = RandomDigits(rng, 2 * Digits);
        _wide = new BigInteger(wide);
        _snWide = SNBigInteger.Parse(wide, CultureInfo.InvariantCulture);
        // Each at least a word shorter or longer than the value; the shortest in the int range at 20 digits.
        int[] lengths = [Math.Max(Digits / 2, 1), Digits - 10, Digits + 10, Digits + 20, 2 * Digits, 2 * Digits + 10, 400, 600];
        var others = lengths.Select(n => RandomDigits(rng, n)).ToArray();
        _otherLengths = others.Select(t => new BigInteger(t)).ToArray();
        _snOtherLengths = others.Select(t => SNBigInteger.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        // Pairs of opposite signs: the first of a pair is positive in even pairs and negative in odd ones, the two of
        // lengths taken from the value's and the others' in a mixed order.
        string[] pool = [.. others.Prepend(other)];
        var left = new string[SignPairs];
        var right = new string[SignPairs];
        for (int i = 0; i < SignPairs; i++)
        {
            string sign = i % 2 == 0 ? "" : "-", opposite = i % 2 == 0 ? "-" : "";
            left[i] = sign + pool[i % pool.Length];
            right[i] = opposite + pool[(5 * i + 3) % pool.Length];
        }
        _signLeft = left.Select(t => new BigInteger(t)).ToArray();
        _signRight = right.Select(t => new BigInteger(t)).ToArray();
        _snSignLeft = left.Select(t => SNBigInteger.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        _snSignRight = right.Select(t => SNBigInteger.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        string large = RandomDigits(rng, 600);
        _large = new BigInteger(large);
        _snLarge = SNBigInteger.Parse(large, CultureInfo.InvariantCulture);
        BigintegerUnitToString.InitializeUnitList();
        if (_a.ToUnitDecimal(1) != UnitCut(_snA.ToString(CultureInfo.InvariantCulture), 1) || _a.ToUnitDecimal(1) != LeadingUnitCut(_snA, 1))
            throw new InvalidOperationException("the display forms differ");
        if ((_wide / _a).ToString() != (_snWide / _snA).ToString(CultureInfo.InvariantCulture)
            || (_large / _a).ToString() != (_snLarge / _snA).ToString(CultureInfo.InvariantCulture))
            throw new InvalidOperationException("the quotients differ");
        if (Math.Sign(_a.CompareTo(_aNext)) != Math.Sign(_snA.CompareTo(_snANext))
            || CompareToLength_Game() != CompareToLength_Numerics())
            throw new InvalidOperationException("the orders differ");
        for (int i = 0; i < SignPairs; i++)
        {
            int expected = i % 2 == 0 ? 1 : -1;
            if (_signLeft[i].CompareTo(_signRight[i]) != expected || _snSignLeft[i].CompareTo(_snSignRight[i]) != expected)
                throw new InvalidOperationException("the orders of opposite signs differ");
        }
    }

    private static string RandomDigits(Random rng, int digits)
    {
        var chars = new char[digits];
        chars[0] = (char)('1' + rng.Next(9));
        for (int i = 1; i < digits; i++) chars[i] = (char)('0' + rng.Next(10));
        return new string(chars);
    }

    [BenchmarkCategory("Add"), Benchmark(Baseline = true)]
    public SNBigInteger Add_Numerics() => _snA + _snB;

    [BenchmarkCategory("Add"), Benchmark]
    public BigInteger Add_Game() => _a + _b;

    [BenchmarkCategory("Multiply"), Benchmark(Baseline = true)]
    public SNBigInteger Multiply_Numerics() => _snA * _snB;

    [BenchmarkCategory("Multiply"), Benchmark]
    public BigInteger Multiply_Game() => _a * _b;

    [BenchmarkCategory("DivideSmall"), Benchmark(Baseline = true)]
    public SNBigInteger DivideSmall_Numerics() => _snA / _snSmall;

    [BenchmarkCategory("DivideSmall"), Benchmark]
    public BigInteger DivideSmall_Game() => _a / _small;

    [BenchmarkCategory("CompareTo"), Benchmark(Baseline = true)]
    public int CompareTo_Numerics() => _snA.CompareTo(_snANext);

    [BenchmarkCategory("CompareTo"), Benchmark]
    public int CompareTo_Game() => _a.CompareTo(_aNext);

    [BenchmarkCategory("CompareToLength"), Benchmark(Baseline = true, OperationsPerInvoke = Compares)]
    public int CompareToLength_Numerics() => SignSum(_snA, _snOtherLengths);

    [BenchmarkCategory("CompareToLength"), Benchmark(OperationsPerInvoke = Compares)]
    public int CompareToLength_Game() => SignSum(_a, _otherLengths);

    [BenchmarkCategory("CompareToSign"), Benchmark(Baseline = true, OperationsPerInvoke = SignPairs)]
    public int CompareToSign_Numerics() => PairSum(_snSignLeft, _snSignRight);

    [BenchmarkCategory("CompareToSign"), Benchmark(OperationsPerInvoke = SignPairs)]
    public int CompareToSign_Game() => PairSum(_signLeft, _signRight);

    // The signs of value.CompareTo(other) summed with weights, so that every answer counts.
    private static int SignSum<T>(T value, T[] others) where T : IComparable<T>
    {
        int sum = 0;
        for (int i = 0; i < others.Length; i++) sum = 3 * sum + Math.Sign(value.CompareTo(others[i]));
        return sum;
    }

    // left[i].CompareTo(right[i]) summed over the pairs: a one-cycle add a compare, so the loop costs little beside
    // the compares (Setup checks each answer). Both arrays have SignPairs elements.
    private static int PairSum<T>(T[] left, T[] right) where T : IComparable<T>
    {
        int sum = 0;
        for (int i = 0; i < left.Length && i < right.Length; i++) sum += left[i].CompareTo(right[i]);
        return sum;
    }

    [BenchmarkCategory("Divide"), Benchmark(Baseline = true)]
    public SNBigInteger Divide_Numerics() => _snWide / _snA;

    [BenchmarkCategory("Divide"), Benchmark]
    public BigInteger Divide_Game() => _wide / _a;

    [BenchmarkCategory("DivideLarge"), Benchmark(Baseline = true)]
    public SNBigInteger DivideLarge_Numerics() => _snLarge / _snA;

    [BenchmarkCategory("DivideLarge"), Benchmark]
    public BigInteger DivideLarge_Game() => _large / _a;

    [BenchmarkCategory("ToString"), Benchmark(Baseline = true)]
    public string ToString_Numerics() => _snA.ToString(CultureInfo.InvariantCulture);

    [BenchmarkCategory("ToString"), Benchmark]
    public string ToString_Game() => _a.ToString();

    [BenchmarkCategory("Parse"), Benchmark(Baseline = true)]
    public SNBigInteger Parse_Numerics() => SNBigInteger.Parse(_text, CultureInfo.InvariantCulture);

    [BenchmarkCategory("Parse"), Benchmark]
    public BigInteger Parse_Game() => new BigInteger(_text);

    [BenchmarkCategory("ToUnitDecimal"), Benchmark(Baseline = true)]
    public string ToUnitDecimal_Numerics() => LeadingUnitCut(_snA, 1);

    [BenchmarkCategory("ToUnitDecimal"), Benchmark]
    public string ToUnitDecimal_Game() => _a.ToUnitDecimal(1);

    private static readonly Dictionary<int, SNBigInteger> PowersOfTen = new();

    /// <summary>The display from the leading digits only: the digit count, then the first few digits by one division.</summary>
    private static string LeadingUnitCut(SNBigInteger v, int dp)
    {
        if (v.Sign <= 0 || v < 100_000) return UnitCut(v.ToString(CultureInfo.InvariantCulture), dp);
        int length = (int)Math.Floor(SNBigInteger.Log10(v)) + 1;
        if (v < Power(length - 1)) length--;
        else if (v >= Power(length)) length++;
        const int keep = 6;
        if (length <= keep) return UnitCut(v.ToString(CultureInfo.InvariantCulture), dp);
        var head = (v / Power(length - keep)).ToString(CultureInfo.InvariantCulture);
        return UnitCut(head, dp, length);

        static SNBigInteger Power(int k)
        {
            if (!PowersOfTen.TryGetValue(k, out var p)) PowersOfTen[k] = p = SNBigInteger.Pow(10, k);
            return p;
        }
    }

    // The suffix cut of ToUnitDecimal done on a digit string with plain string operations. With a length beyond the
    // string's, the string holds the leading digits of a number of that many (at least 7) digits.
    private static string UnitCut(string s, int dp, int length = -1)
    {
        if (length < 0) length = s.Length;
        if (s == "0" || length < 5) return s;
        int r = length % 3;
        int n = (length - r) / 3;
        var units = BigintegerUnitToString.companyUnitLst;
        if (n >= units.Count) return s;
        if (length >= 7)
        {
            if (r == 0)
            {
                s = s.Substring(0, 3 + dp);
                n -= 2;
            }
            else
            {
                s = s.Substring(0, r + dp);
                n -= 1;
            }
            if (dp != 0)
                s = s[s.Length - dp] == '0' ? s.Substring(0, s.Length - dp) : s.Insert(s.Length - dp, ".");
        }
        else
        {
            if (dp != 0) s = s.Insert(s.Length - 3, ".");
            s = s.Substring(0, s.Length - 3 + dp);
            n -= 2;
        }
        return s + units[Math.Max(n, 0)];
    }
}
