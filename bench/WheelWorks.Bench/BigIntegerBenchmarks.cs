using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SNBigInteger = System.Numerics.BigInteger;

namespace WheelWorks.Bench;

/// <summary>
/// The game's BigInteger against System.Numerics.BigInteger (the baseline of each category) at 20, 60 and 200
/// decimal digits. Multiplication takes two operands of that size; division divides by 7.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class BigIntegerBenchmarks
{
    [Params(20, 60, 200)]
    public int Digits;

    private string _text = "";
    private BigInteger _a, _b, _small;
    private SNBigInteger _snA, _snB, _snSmall;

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
        BigintegerUnitToString.InitializeUnitList();
        if (_a.ToUnitDecimal(1) != UnitCut(_snA.ToString(CultureInfo.InvariantCulture), 1))
            throw new InvalidOperationException("the two display forms differ");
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

    [BenchmarkCategory("ToString"), Benchmark(Baseline = true)]
    public string ToString_Numerics() => _snA.ToString(CultureInfo.InvariantCulture);

    [BenchmarkCategory("ToString"), Benchmark]
    public string ToString_Game() => _a.ToString();

    [BenchmarkCategory("Parse"), Benchmark(Baseline = true)]
    public SNBigInteger Parse_Numerics() => SNBigInteger.Parse(_text, CultureInfo.InvariantCulture);

    [BenchmarkCategory("Parse"), Benchmark]
    public BigInteger Parse_Game() => new BigInteger(_text);

    [BenchmarkCategory("ToUnitDecimal"), Benchmark(Baseline = true)]
    public string ToUnitDecimal_Numerics() => UnitCut(_snA.ToString(CultureInfo.InvariantCulture), 1);

    [BenchmarkCategory("ToUnitDecimal"), Benchmark]
    public string ToUnitDecimal_Game() => _a.ToUnitDecimal(1);

    // The suffix cut of ToUnitDecimal done on a digit string with plain string operations.
    private static string UnitCut(string s, int dp)
    {
        if (s == "0" || s.Length < 5) return s;
        int r = s.Length % 3;
        int n = (s.Length - r) / 3;
        var units = BigintegerUnitToString.companyUnitLst;
        if (n >= units.Count) return s;
        if (s.Length >= 7)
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
