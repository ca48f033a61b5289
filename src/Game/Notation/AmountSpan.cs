using System.Globalization;

/// <summary>
/// The values around an amount that a label shows with the same text. An amount's text (in either notation) is made
/// from its digit count and at most its first 3 + decimals digits, so every value that shares both with the amount
/// last written reads the same: a label whose amount changes many times a second rewrites its text only when it
/// leaves that range. Negative amounts and the notation's own changes always count as a change.
/// </summary>
public sealed class AmountSpan
{
    // Past the unit table (219 digits) amounts show all their digits; from a little below, all are kept.
    private const int FullFrom = 200;

    private BigInteger _lo, _hi;
    private bool _known;
    private NumberNotation _notation;

    /// <summary>Notes that <paramref name="value"/> was just written with <paramref name="decimalPlace"/> decimals in the current notation.</summary>
    public void Wrote(BigInteger value, int decimalPlace)
    {
        _known = false;
        if (value < 0) return;
        int digits = Digits(value);
        if (digits < 0) return;
        // Below 10,000 and past the unit table an amount is written in full.
        int kept = digits < 5 || digits > FullFrom ? digits : Math.Min(digits, 3 + Math.Max(decimalPlace, 0));
        var step = Pow10[digits - kept];
        _lo = value / step * step;
        _hi = _lo + step;
        _notation = AmountText.Current;
        _known = true;
    }

    // 10^0 … 10^(Pow10.Length - 1); amounts longer than that always count as changed.
    private static readonly BigInteger[] Pow10 = BuildPowers(240);

    private static BigInteger[] BuildPowers(int count)
    {
        var table = new BigInteger[count];
        BigInteger p = 1, ten = 10;
        for (int k = 0; k < count; k++, p *= ten) table[k] = p;
        return table;
    }

    // Decimal digits of a value ≥ 0 (zero has one), or -1 past the table.
    private static int Digits(BigInteger value)
    {
        int lo = 1, hi = Pow10.Length;
        if (value >= Pow10[hi - 1]) return -1;
        // The least d with value < 10^d.
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (value < Pow10[mid]) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    /// <summary>
    /// Whether an amount, given by how it compares with a value (as <see cref="BigInteger.CompareTo(BigInteger)"/>),
    /// still reads as the one last written.
    /// </summary>
    public bool Holds(Func<BigInteger, int> compare) =>
        _known && compare(_lo) >= 0 && compare(_hi) < 0 && _notation == AmountText.Current;

    public override string ToString() => _known ? string.Format(CultureInfo.InvariantCulture, "[{0}, {1})", _lo, _hi) : "none";
}
