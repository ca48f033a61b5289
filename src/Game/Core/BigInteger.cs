using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BitOperations = System.Numerics.BitOperations;

/// <summary>
/// Signed integer of <see cref="maxLength"/> 32-bit words in two's complement: −2^2239 … 2^2239 − 1.
/// Results that do not fit raise <see cref="ArithmeticException"/>; nothing wraps.
/// Immutable. The words are kept right-sized: the shortest two's-complement form of the value,
/// inline when a single word (the int range) suffices, otherwise in an array owned by this value.
/// Every result costs one array at most (a sum that outgrows its longer term, two); default(BigInteger) is 0.
/// </summary>
[SkipLocalsInit]
public readonly struct BigInteger : IEquatable<BigInteger>, IComparable<BigInteger>, IComparable
{
    /// <summary>Capacity in 32-bit words.</summary>
    public const int maxLength = 70;

    // Bits of the largest magnitude, 2^2239 (the magnitude of the most negative value).
    private const int MaxMagnitudeBits = maxLength * 32;

    private const string MulOverflow = "Multiplication overflow.";
    private const string NegOverflow = "Negation overflow.";
    private const string DivOverflow = "Division overflow.";
    private const string CtorPositive = "Positive overflow in constructor.";
    private const string CtorNegative = "Negative underflow in constructor.";
    private const string CtorInvalid = "Invalid string in constructor.";
    private const string OutOfUnits = ">>>>>>>>>>>>>>>out range max unit!!!!!!!!!!!!";

    // The value when _words is null; otherwise the sign, −1 or 1, so that comparisons need not read the words.
    private readonly int _small;
    // Shortest two's-complement words, least significant first, length ≥ 2; never written after construction.
    private readonly uint[]? _words;

    private BigInteger(int small)
    {
        _small = small;
        _words = null;
    }

    private BigInteger(uint[] words)
    {
        _small = (int)words[^1] >> 31 | 1;
        _words = words;
    }

    /// <summary>Base-10 string; see <see cref="BigInteger(string?, int)"/>.</summary>
    public BigInteger(string? value) : this(value, 10) { }

    /// <summary>
    /// Null or empty gives 0. Otherwise trimmed and upper-cased; a leading "-" makes it negative and every
    /// other character must be a digit of the radix (0-9, then A-Z for 10-35).
    /// </summary>
    public BigInteger(string? value, int radix)
    {
        if (radix < 2 || radix > 36) throw new ArgumentOutOfRangeException(nameof(radix), radix, "Radix must be 2 to 36.");
        this = Parse(value, radix);
    }

    public static implicit operator BigInteger(int value) => new(value);

    /// <summary>Words in use: leading zero words are not counted; a negative value uses all 70.</summary>
    public int dataLength
    {
        get
        {
            if (IsNegative) return maxLength;
            if (_words == null) return 1;
            return _words[^1] == 0 ? _words.Length - 1 : _words.Length;
        }
    }

    /// <summary>The full 70-word two's-complement form, least significant word first (a fresh copy).</summary>
    public uint[] data
    {
        get
        {
            var all = new uint[maxLength];
            uint scratch = 0;
            var words = Words(ref scratch);
            words.CopyTo(all);
            if (IsNegative) all.AsSpan(words.Length).Fill(uint.MaxValue);
            return all;
        }
    }

    /// <summary>Characters of <see cref="ToString()"/>: decimal digits, plus one for a minus sign.</summary>
    public int Length
    {
        get
        {
            if (_words == null)
            {
                long v = _small;
                return (v < 0 ? 1 : 0) + CountDigits((ulong)Math.Abs(v));
            }
            Span<ulong> chunks = stackalloc ulong[ChunkCapacity(_words.Length)];
            int count = ToDecimalChunks(_words, chunks, out bool negative);
            return DecimalLength(chunks.Slice(0, count), negative);
        }
    }

    private bool IsNegative => _small < 0;

    private bool IsZero => _words == null && _small == 0;

    // The shortest two's-complement words; scratch backs the single-word form.
    internal ReadOnlySpan<uint> Words(ref uint scratch)
    {
        if (_words != null) return _words;
        scratch = (uint)_small;
        return new ReadOnlySpan<uint>(ref scratch);
    }

    // ---- arithmetic ----

    public static BigInteger operator +(BigInteger x, BigInteger y) => AddSub(x, y, subtract: false);

    public static BigInteger operator -(BigInteger x, BigInteger y) => AddSub(x, y, subtract: true);

    public static BigInteger operator -(BigInteger x)
    {
        if (x._words == null) return FromInt64(-(long)x._small);
        var a = x._words;
        Span<uint> r = stackalloc uint[a.Length + 1];
        ulong carry = 1;
        for (int i = 0; i < a.Length; i++)
        {
            ulong s = (ulong)~a[i] + carry;
            r[i] = (uint)s;
            carry = s >> 32;
        }
        r[a.Length] = (uint)((ulong)~SignWord(a) + carry);
        return FromTwosComplement(r, NegOverflow);
    }

    public static BigInteger operator *(BigInteger x, BigInteger y)
    {
        if (x._words == null && y._words == null) return FromInt64((long)x._small * y._small);

        uint sx = 0, sy = 0;
        var a = x.Words(ref sx);
        var b = y.Words(ref sy);
        bool negA = (int)a[^1] < 0, negB = (int)b[^1] < 0;
        Span<uint> bufA = negA ? stackalloc uint[a.Length] : default;
        Span<uint> bufB = negB ? stackalloc uint[b.Length] : default;
        var ma = Magnitude(a, bufA, out _);
        var mb = Magnitude(b, bufB, out _);
        if (ma.Length == 0 || mb.Length == 0) return default;
        // The product has at least bits(a) + bits(b) − 1 bits.
        if (BitLength(ma) + BitLength(mb) - 1 > MaxMagnitudeBits) throw new ArithmeticException(MulOverflow);

        Span<uint> p = stackalloc uint[ma.Length + mb.Length];
        MulMag(ma, mb, p);
        return FromMagnitude(Trim(p), negA ^ negB, MulOverflow);
    }

    /// <summary>Quotient truncated toward zero: magnitudes are divided, then the sign applied.</summary>
    public static BigInteger operator /(BigInteger x, BigInteger y)
    {
        if (y.IsZero) throw new DivideByZeroException();
        if (y._words == null)
        {
            if (x._words == null) return FromInt64((long)x._small / y._small);
            return DivideBySmall(x._words, y._small);
        }

        uint sx = 0, sy = 0;
        var a = x.Words(ref sx);
        var b = y.Words(ref sy);
        bool negA = (int)a[^1] < 0, negB = (int)b[^1] < 0;
        Span<uint> bufA = negA ? stackalloc uint[a.Length] : default;
        Span<uint> bufB = negB ? stackalloc uint[b.Length] : default;
        var ma = Magnitude(a, bufA, out _);
        var mb = Magnitude(b, bufB, out _);
        if (CompareMag(ma, mb) < 0) return default;
        if (mb.Length is 3 or 4 && negA == negB) return DividePositiveByTwoLimbs(ma, mb);

        Span<uint> q = stackalloc uint[QuotientWords(ma.Length, mb.Length)];
        DivMag(ma, mb, q);
        // Only −2^2239 / −1 leaves the range.
        return FromMagnitude(Trim(q), negA ^ negB, DivOverflow);
    }

    // x / divisor for a divisor in the int range (not 0).
    private static BigInteger DivideBySmall(uint[] x, int divisor)
    {
        if (divisor > 0 && (int)x[^1] >= 0) return DividePositive(x, (uint)divisor);

        Span<uint> q = stackalloc uint[x.Length];
        var mag = Magnitude(x, q, out bool negative);
        if (!negative)
        {
            mag.CopyTo(q);
            mag = q.Slice(0, mag.Length);
        }
        int len = DivSmallInPlace(q.Slice(0, mag.Length), divisor < 0 ? (uint)-(long)divisor : (uint)divisor);
        // Only −2^2239 / −1 leaves the range.
        return FromMagnitude(q.Slice(0, len), negative ^ (divisor < 0), DivOverflow);
    }

    // x / d for a positive x and d: the quotient's words are written straight into the result.
    private static BigInteger DividePositive(uint[] x, uint d)
    {
        ref uint xr = ref MemoryMarshal.GetArrayDataReference(x);
        // The shortest form of a positive value has at most one zero word on top.
        int top = x[^1] == 0 ? x.Length - 2 : x.Length - 1;
        ulong rem = 0;
        if (Unsafe.Add(ref xr, top) < d)
        {
            rem = Unsafe.Add(ref xr, top);
            if (--top < 0) return default;
        }
        ulong cur = rem << 32 | Unsafe.Add(ref xr, top);
        ulong q = cur / d;
        rem = cur - q * d;
        uint high = (uint)q;
        if (top == 0) return high <= int.MaxValue ? new BigInteger((int)high) : new BigInteger(new[] { high, 0u });

        // A top word with its high bit set needs a zero word above it to stay positive.
        var words = new uint[(int)high < 0 ? top + 2 : top + 1];
        ref uint wr = ref MemoryMarshal.GetArrayDataReference(words);
        Unsafe.Add(ref wr, top) = high;
        int i = top - 1;
        if (i >= 3)
        {
            // Two words a step, divided by d shifted to a top bit set through its reciprocal: the remainder stays
            // below d, so the shifted two-word value over the shifted d is a 64-bit quotient.
            int shift = BitOperations.LeadingZeroCount((ulong)d);
            ulong dn = (ulong)d << shift, reciprocal = Reciprocal(dn);
            for (; i >= 1; i -= 2)
            {
                ulong pair = (ulong)Unsafe.Add(ref xr, i) << 32 | Unsafe.Add(ref xr, i - 1);
                q = Div2By1(rem << shift | pair >> (64 - shift), pair << shift, dn, reciprocal, out rem);
                rem >>= shift;
                Unsafe.Add(ref wr, i) = (uint)(q >> 32);
                Unsafe.Add(ref wr, i - 1) = (uint)q;
            }
        }
        for (; i >= 0; i--)
        {
            cur = rem << 32 | Unsafe.Add(ref xr, i);
            q = cur / d;
            Unsafe.Add(ref wr, i) = (uint)q;
            rem = cur - q * d;
        }
        return new BigInteger(words);
    }

    private static BigInteger AddSub(BigInteger x, BigInteger y, bool subtract)
    {
        if (x._words == null && y._words == null)
            return FromInt64(subtract ? (long)x._small - y._small : (long)x._small + y._small);

        uint sx = 0, sy = 0;
        var a = x.Words(ref sx);
        var b = y.Words(ref sy);
        int longer = Math.Max(a.Length, b.Length);
        if (x._words != null && y._words != null && x._small == (subtract ? -y._small : y._small))
        {
            // Terms of one sign: the result is further from zero than either, so it takes at least the longer
            // one's words, and one more only when the top word does not just extend the sign.
            var words = new uint[longer];
            uint top = AddWords(a, b, subtract, words);
            if (top == (uint)((int)words[^1] >> 31)) return new BigInteger(words);
            if (longer == maxLength) throw Overflow(null);
            var grown = new uint[longer + 1];
            words.CopyTo(grown, 0);
            grown[longer] = top;
            return new BigInteger(grown);
        }

        Span<uint> r = stackalloc uint[longer + 1];
        r[longer] = AddWords(a, b, subtract, r);
        return FromTwosComplement(r, null);
    }

    // r[..longer] = a ± b in two's complement, the shorter operand sign-extended; returns the word above.
    private static uint AddWords(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, bool subtract, Span<uint> r)
    {
        // x − y = x + ~y + 1
        uint flip = subtract ? uint.MaxValue : 0;
        ulong carry = subtract ? 1UL : 0UL;
        uint extA = SignWord(a), extB = SignWord(b) ^ flip;
        int shorter = Math.Min(a.Length, b.Length);
        ref uint ar = ref MemoryMarshal.GetReference(a);
        ref uint br = ref MemoryMarshal.GetReference(b);
        ref uint rr = ref MemoryMarshal.GetReference(r);
        int i = 0;
        for (; i < shorter; i++)
        {
            ulong s = (ulong)Unsafe.Add(ref ar, i) + (Unsafe.Add(ref br, i) ^ flip) + carry;
            Unsafe.Add(ref rr, i) = (uint)s;
            carry = s >> 32;
        }
        for (; i < a.Length; i++)
        {
            ulong s = (ulong)Unsafe.Add(ref ar, i) + extB + carry;
            Unsafe.Add(ref rr, i) = (uint)s;
            carry = s >> 32;
        }
        for (; i < b.Length; i++)
        {
            ulong s = (ulong)extA + (Unsafe.Add(ref br, i) ^ flip) + carry;
            Unsafe.Add(ref rr, i) = (uint)s;
            carry = s >> 32;
        }
        return (uint)((ulong)extA + extB + carry);
    }

    // ---- game operations ----

    /// <summary>
    /// This value times f2 taken to two decimals: f2 is written with 7 significant digits, then rounded to
    /// hundredths half away from zero, giving I.d1d2; the result is x·I + (x·d1)/10 + (x·d2)/100, each division
    /// truncated toward zero (so 15 × 0.55 is 7). A negative factor carries its sign into all three terms.
    /// </summary>
    public BigInteger MutiplyFloat(float f2)
    {
        if (!float.IsFinite(f2)) throw new ArithmeticException("Factor is not a finite number.");

        // "d.ddddddE+xxx": the 7 significant digits as an integer and the decimal exponent.
        Span<char> text = stackalloc char[32];
        f2.TryFormat(text, out int written, "E6", CultureInfo.InvariantCulture);
        int p = text[0] == '-' ? 1 : 0;
        uint mantissa = (uint)(text[p] - '0');
        for (int i = p + 2; i < p + 8; i++) mantissa = mantissa * 10 + (uint)(text[i] - '0');
        int exponent = int.Parse(text.Slice(p + 9, written - p - 9), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (mantissa == 0 || IsZero) return default;

        uint sx = 0;
        var tc = Words(ref sx);
        bool negX = (int)tc[^1] < 0;
        Span<uint> bufX = negX ? stackalloc uint[tc.Length] : default;
        var m = Magnitude(tc, bufX, out _);
        bool negative = negX ^ (p == 1);

        if (exponent >= 6)
        {
            // A whole number: mantissa · 10^(exponent − 6), no fractional terms.
            Span<uint> acc = stackalloc uint[maxLength + 1];
            m.CopyTo(acc);
            int len = m.Length;
            if (!MulSmallInPlace(acc, ref len, mantissa)) throw new ArithmeticException(MulOverflow);
            for (int k = exponent - 6; k > 0; k -= 9)
            {
                if (!MulSmallInPlace(acc, ref len, Pow10((uint)Math.Min(k, 9)))) throw new ArithmeticException(MulOverflow);
            }
            return FromMagnitude(acc.Slice(0, len), negative, MulOverflow);
        }

        // Hundredths of |f2|, rounded half away from zero.
        uint hundredths;
        if (exponent >= 4)
        {
            hundredths = mantissa * Pow10((uint)(exponent - 4));
        }
        else
        {
            int shift = 4 - exponent;
            if (shift > 7) hundredths = 0; // below 0.001: rounds to 0.00
            else
            {
                uint div = Pow10((uint)shift);
                hundredths = mantissa / div;
                if ((mantissa % div) * 2 >= div) hundredths++;
            }
        }
        uint whole = hundredths / 100, d1 = hundredths / 10 % 10, d2 = hundredths % 10;

        int size = m.Length + 2;
        Span<uint> sum = stackalloc uint[size];
        Span<uint> term = stackalloc uint[size];
        int sumLen = MulSmall(m, whole, sum);
        if (!FitsMagnitude(sum.Slice(0, sumLen), negative)) throw new ArithmeticException(MulOverflow);

        if (d1 != 0)
        {
            int len = MulSmall(m, d1, term);
            len = DivSmallInPlace(term.Slice(0, len), 10);
            sumLen = AddMagInPlace(sum, sumLen, term.Slice(0, len));
        }
        if (d2 != 0)
        {
            int len = MulSmall(m, d2, term);
            len = DivSmallInPlace(term.Slice(0, len), 100);
            sumLen = AddMagInPlace(sum, sumLen, term.Slice(0, len));
        }
        // The fractional terms are additions: an overflow here has no message.
        return FromMagnitude(sum.Slice(0, sumLen), negative, null);
    }

    /// <summary>
    /// What percentage bi is of this value, truncated and clamped to 0 … 100. Returns 0 at once when bi has
    /// at least three digits fewer. Of a zero value, a non-negative bi is 100 % and a negative one 0 %.
    /// </summary>
    public int Percent(BigInteger bi)
    {
        if (Length - bi.Length > 2) return 0;
        if (IsZero) return bi.IsNegative ? 0 : 100;
        if (bi.IsZero) return 0;
        // (bi·100)/x is negative, clamped to 0, when the signs differ.
        if (IsNegative != bi.IsNegative) return 0;

        uint sx = 0, sb = 0;
        var tx = Words(ref sx);
        var tb = bi.Words(ref sb);
        Span<uint> bufX = stackalloc uint[tx.Length];
        Span<uint> bufB = stackalloc uint[tb.Length];
        var mx = Magnitude(tx, bufX, out _);
        var mb = Magnitude(tb, bufB, out _);
        if (CompareMag(mb, mx) >= 0) return 100;

        // bi < x: the quotient is below 100. Computed wide, so bi·100 cannot overflow.
        Span<uint> scaled = stackalloc uint[mb.Length + 1];
        int len = MulSmall(mb, 100, scaled);
        var num = scaled.Slice(0, len);
        if (CompareMag(num, mx) < 0) return 0;
        Span<uint> q = stackalloc uint[QuotientWords(num.Length, mx.Length)];
        DivMag(num, mx, q);
        return (int)q[0];
    }

    /// <summary>min if this value is below min, else max if it is above max, else this value.</summary>
    public BigInteger Clamp(BigInteger min, BigInteger max)
    {
        if (this < min) return min;
        if (this > max) return max;
        return this;
    }

    /// <summary>This value to the power n; n below 1 gives 1.</summary>
    public BigInteger pow(int n)
    {
        if (n < 1) return 1;
        if (n == 1) return this;

        uint sx = 0;
        var tc = Words(ref sx);
        bool negX = (int)tc[^1] < 0;
        Span<uint> bufX = negX ? stackalloc uint[tc.Length] : default;
        var m = Magnitude(tc, bufX, out _);
        bool negative = negX && (n & 1) == 1;
        if (m.Length == 0) return default;
        if (m.Length == 1 && m[0] == 1) return negative ? -1 : 1;
        // |x| ≥ 2: the result is at least 2^((bits − 1)·n).
        if ((long)(BitLength(m) - 1) * n >= MaxMagnitudeBits) throw new ArithmeticException(MulOverflow);

        // Square and multiply from the top bit of n; every partial result divides the final one.
        Span<uint> acc = stackalloc uint[2 * maxLength + 1];
        Span<uint> tmp = stackalloc uint[2 * maxLength + 1];
        m.CopyTo(acc);
        int len = m.Length;
        for (int bit = 30 - BitOperations.LeadingZeroCount((uint)n); bit >= 0; bit--)
        {
            MulMag(acc.Slice(0, len), acc.Slice(0, len), tmp);
            len = Trim(tmp.Slice(0, 2 * len)).Length;
            var t = acc; acc = tmp; tmp = t;
            if (BitLength(acc.Slice(0, len)) > MaxMagnitudeBits) throw new ArithmeticException(MulOverflow);

            if ((n >> bit & 1) != 0)
            {
                MulMag(acc.Slice(0, len), m, tmp);
                len = Trim(tmp.Slice(0, len + m.Length)).Length;
                t = acc; acc = tmp; tmp = t;
                if (BitLength(acc.Slice(0, len)) > MaxMagnitudeBits) throw new ArithmeticException(MulOverflow);
            }
        }
        return FromMagnitude(acc.Slice(0, len), negative, MulOverflow);
    }

    // ---- text ----

    /// <summary>Base-10 digits, a leading "-" when negative, "0" for zero.</summary>
    public override string ToString()
    {
        if (_words == null) return _small.ToString(CultureInfo.InvariantCulture);
        Span<ulong> chunks = stackalloc ulong[ChunkCapacity(_words.Length)];
        int count = ToDecimalChunks(_words, chunks, out bool negative);
        ReadOnlySpan<ulong> used = chunks.Slice(0, count);
        return string.Create(DecimalLength(used, negative), used, static (dest, c) => WriteChunks(c, dest));
    }

    /// <summary>
    /// The display form of an amount: below 10,000 all digits; otherwise the leading digits with a unit
    /// suffix (K, M, B, T, aa …), cut, never rounded. 5 and 6 digits keep decimalPlace decimals (zeros
    /// included); from 7 digits on a tenths digit of 0 drops the decimals. Values past the unit table
    /// (219 digits or more) are shown in full and logged. Negative values show as minus their magnitude's form.
    /// </summary>
    public string ToUnitDecimal(int decimalPlace)
    {
        if (IsZero) return "0";
        int dp = Math.Max(decimalPlace, 0);
        if (_words != null && LeadingDigits(_words, 3 + dp) is { } lead)
            return UnitText(lead.digits.AsSpan(0, lead.count), lead.total, lead.negative, dp) ?? ToString();

        Span<char> text = stackalloc char[CharCapacity];
        int total = WriteDecimal(text);
        int sign = text[0] == '-' ? 1 : 0;
        ReadOnlySpan<char> s = text.Slice(sign, total - sign);
        if (s.Length < 5) return new string(text.Slice(0, total));
        return UnitText(s, s.Length, sign == 1, dp) ?? new string(text.Slice(0, total));
    }

    // The unit form from the leading digits of a magnitude of `length` digits (at least 5); `digits` holds as many
    // of them as the form shows. Null past the unit table (logged).
    private static string? UnitText(ReadOnlySpan<char> s, int length, bool negative, int dp)
    {
        int r = length % 3;
        int n = (length - r) / 3;
        var units = BigintegerUnitToString.companyUnitLst;
        if (n >= units.Count)
        {
            WheelWorks.Engine.Log.Warning(OutOfUnits);
            return null;
        }

        int whole, decimals;
        if (length >= 7)
        {
            whole = r == 0 ? 3 : r;
            n -= r == 0 ? 2 : 1;
            decimals = Math.Min(dp, length - whole);
            if (decimals > 0 && s[whole] == '0') decimals = 0;
        }
        else
        {
            whole = length - 3;
            decimals = Math.Min(dp, 3);
            n -= 2;
        }

        int sign = negative ? 1 : 0;
        string unit = units[Math.Max(n, 0)];
        Span<char> shown = stackalloc char[sign + whole + 1 + decimals + unit.Length];
        int pos = 0;
        if (negative) shown[pos++] = '-';
        s.Slice(0, whole).CopyTo(shown.Slice(pos));
        pos += whole;
        if (decimals > 0)
        {
            shown[pos++] = '.';
            s.Slice(whole, decimals).CopyTo(shown.Slice(pos));
            pos += decimals;
        }
        unit.AsSpan().CopyTo(shown.Slice(pos));
        pos += unit.Length;
        return new string(shown.Slice(0, pos));
    }

    // Powers of ten as magnitudes, 10^0 up to past the unit table's reach.
    private static readonly uint[][] Pow10Mag = BuildPow10(240);

    private static uint[][] BuildPow10(int count)
    {
        var table = new uint[count][];
        Span<uint> acc = stackalloc uint[count / 9 + 2];
        acc[0] = 1;
        int len = 1;
        for (int k = 0; k < count; k++)
        {
            table[k] = acc.Slice(0, len).ToArray();
            MulSmallInPlace(acc, ref len, 10);
        }
        return table;
    }

    [ThreadStatic] private static char[]? _leadBuffer;

    // The first `wanted` decimal digits of a word value (cut, not rounded), its digit count and sign, found with
    // one division by a power of ten instead of converting every digit. Null where that does not pay or the
    // table does not reach: fewer than 20 digits, or all of them wanted.
    private static (char[] digits, int count, int total, bool negative)? LeadingDigits(uint[] words, int wanted)
    {
        if (wanted > 18) return null;
        Span<uint> buffer = stackalloc uint[words.Length];
        var mag = Magnitude(words, buffer, out bool negative);
        int bits = BitLength(mag);
        if (bits < 64) return null;
        // A value of b bits has the digit count of 2^(b-1), or one more.
        int total = (int)Math.Floor((bits - 1) * 0.30102999566398120) + 1;
        if (total >= Pow10Mag.Length) return null;
        if (CompareMag(mag, Pow10Mag[total]) >= 0) total++;
        if (total >= Pow10Mag.Length || wanted >= total) return null;

        var divisor = Pow10Mag[total - wanted];
        Span<uint> q = stackalloc uint[QuotientWords(mag.Length, divisor.Length)];
        DivMag(mag, divisor, q);
        ulong lead = q[0] | (ulong)q[1] << 32;
        var digits = _leadBuffer ??= new char[18];
        for (int i = wanted - 1; i >= 0; i--)
        {
            digits[i] = (char)('0' + (int)(lead % 10));
            lead /= 10;
        }
        return (digits, wanted, total, negative);
    }

    // Enough characters for the sign and the digits of any value of this length.
    private int CharCapacity => (_words?.Length ?? 1) * 10 + 2;

    private int WriteDecimal(Span<char> dest)
    {
        if (_words == null)
        {
            _small.TryFormat(dest, out int written, default, CultureInfo.InvariantCulture);
            return written;
        }
        Span<ulong> chunks = stackalloc ulong[ChunkCapacity(_words.Length)];
        int count = ToDecimalChunks(_words, chunks, out bool negative);
        ReadOnlySpan<ulong> used = chunks.Slice(0, count);
        int length = DecimalLength(used, negative);
        WriteChunks(used, dest.Slice(0, length));
        return length;
    }

    // The digits are converted in chunks of 19 (base 10^19) over 64-bit limbs.
    private const ulong Ten19 = 10_000_000_000_000_000_000UL;

    // floor((2^128 − 1) / 10^19) − 2^64: 10^19 has its top bit set, so this reciprocal turns the division of a
    // two-limb value by 10^19 into multiplications (Möller and Granlund's division by an invariant integer).
    private static readonly ulong Ten19Reciprocal = (ulong)(UInt128.MaxValue / Ten19);

    // A 10^19 chunk holds more than 63 bits.
    private static int ChunkCapacity(int words) => words * 32 / 63 + 2;

    // Characters of the decimal form of non-empty chunks (most significant last).
    private static int DecimalLength(ReadOnlySpan<ulong> chunks, bool negative) =>
        (negative ? 1 : 0) + 19 * (chunks.Length - 1) + CountDigits(chunks[^1]);

    // Base-10^19 digits of the magnitude of the two's-complement value tc (outside the int range, so non-zero),
    // least significant first; returns their count.
    private static int ToDecimalChunks(ReadOnlySpan<uint> tc, Span<ulong> chunks, out bool negative)
    {
        negative = (int)tc[^1] < 0;
        int len = (tc.Length + 1) / 2;
        Span<ulong> work = stackalloc ulong[len];
        int pairs = tc.Length / 2;
        for (int i = 0; i < pairs; i++) work[i] = tc[2 * i] | (ulong)tc[2 * i + 1] << 32;
        if ((tc.Length & 1) != 0) work[pairs] = (ulong)(long)(int)tc[^1];
        if (negative)
        {
            ulong carry = 1;
            for (int i = 0; i < len; i++)
            {
                ulong v = ~work[i] + carry;
                carry = v < carry ? 1UL : 0UL;
                work[i] = v;
            }
        }
        while (work[len - 1] == 0) len--;

        int count = 0;
        while (len > 0)
        {
            // A top limb below 10^19 is the first remainder: its quotient digit is 0.
            ulong rem = 0;
            int i = len - 1;
            if (work[i] < Ten19)
            {
                rem = work[i];
                work[i] = 0;
                i--;
            }
            for (; i >= 0; i--) work[i] = DivRemTen19(rem, work[i], out rem);
            chunks[count++] = rem;
            while (len > 0 && work[len - 1] == 0) len--;
        }
        return count;
    }

    // (hi·2^64 + lo) / 10^19 for hi < 10^19, with the remainder.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong DivRemTen19(ulong hi, ulong lo, out ulong rem) => Div2By1(hi, lo, Ten19, Ten19Reciprocal, out rem);

    // dest is exactly the decimal form's length: an optional "-", the top chunk, then 19 digits per chunk.
    private static void WriteChunks(ReadOnlySpan<ulong> chunks, Span<char> dest)
    {
        int pos = dest.Length;
        for (int k = 0; k < chunks.Length - 1; k++)
        {
            pos -= 19;
            Write19(chunks[k], dest.Slice(pos, 19));
        }
        ulong top = chunks[^1];
        while (top >= 1_000_000_000)
        {
            ulong q = top / 1_000_000_000;
            pos -= 9;
            Write9((uint)(top - q * 1_000_000_000), dest.Slice(pos, 9));
            top = q;
        }
        uint rest = (uint)top;
        while (rest >= 100)
        {
            uint q = rest / 100;
            pos -= 2;
            WritePair(rest - q * 100, dest.Slice(pos, 2));
            rest = q;
        }
        if (rest >= 10)
        {
            pos -= 2;
            WritePair(rest, dest.Slice(pos, 2));
        }
        else dest[--pos] = (char)('0' + rest);
        if (pos == 1) dest[0] = '-';
    }

    // Exactly 19 digits, with leading zeros.
    private static void Write19(ulong value, Span<char> dest)
    {
        ulong high = value / 1_000_000_000;
        uint low = (uint)(value - high * 1_000_000_000);
        uint top = (uint)(high / 1_000_000_000);
        uint mid = (uint)(high - (ulong)top * 1_000_000_000);
        dest[0] = (char)('0' + top);
        Write9(mid, dest.Slice(1, 9));
        Write9(low, dest.Slice(10, 9));
    }

    // Exactly 9 digits, with leading zeros.
    private static void Write9(uint value, Span<char> dest)
    {
        uint high = value / 10000;
        uint low = value - high * 10000;
        uint top = high / 10000;
        uint mid = high - top * 10000;
        dest[0] = (char)('0' + top);
        Write4(mid, dest.Slice(1, 4));
        Write4(low, dest.Slice(5, 4));
    }

    private static void Write4(uint value, Span<char> dest)
    {
        uint high = value / 100;
        WritePair(high, dest);
        WritePair(value - high * 100, dest.Slice(2));
    }

    private static void WritePair(uint value, Span<char> dest)
    {
        var pairs = DigitPairs;
        dest[1] = (char)pairs[(int)value * 2 + 1];
        dest[0] = (char)pairs[(int)value * 2];
    }

    private static ReadOnlySpan<byte> DigitPairs => "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    private static ReadOnlySpan<ulong> PowersOf10 =>
    [
        1, 10, 100, 1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000,
        10_000_000_000, 100_000_000_000, 1_000_000_000_000, 10_000_000_000_000, 100_000_000_000_000,
        1_000_000_000_000_000, 10_000_000_000_000_000, 100_000_000_000_000_000, 1_000_000_000_000_000_000,
        10_000_000_000_000_000_000,
    ];

    private static int CountDigits(ulong v)
    {
        // floor(bits · log10 2), then one more when v reaches that power of ten.
        int t = (BitOperations.Log2(v | 1) + 1) * 1233 >> 12;
        return t == 0 ? 1 : t + (v >= PowersOf10[t] ? 1 : 0);
    }

    private static BigInteger Parse(string? value, int radix)
    {
        if (string.IsNullOrEmpty(value)) return default;
        var s = value.AsSpan().Trim();
        bool negative = s.Length > 0 && s[0] == '-';
        if (negative) s = s.Slice(1);

        foreach (char c in s)
        {
            if (DigitValue(c) >= radix) throw new ArithmeticException(CtorInvalid);
        }

        // Digits are taken in groups whose value fits a word: mag = mag·radix^k + group.
        int groupDigits = 1;
        uint groupScale = (uint)radix;
        while ((ulong)groupScale * (uint)radix <= uint.MaxValue)
        {
            groupScale *= (uint)radix;
            groupDigits++;
        }

        Span<uint> mag = stackalloc uint[maxLength + 1];
        int len = 0;
        int first = s.Length % groupDigits;
        if (first == 0) first = groupDigits;
        for (int start = 0, take = first; start < s.Length; start += take, take = groupDigits)
        {
            uint group = 0, scale = 1;
            for (int i = start; i < start + take; i++)
            {
                group = group * (uint)radix + (uint)DigitValue(s[i]);
                scale *= (uint)radix;
            }
            ulong carry = group;
            for (int i = 0; i < len; i++)
            {
                ulong t = (ulong)mag[i] * scale + carry;
                mag[i] = (uint)t;
                carry = t >> 32;
            }
            if (carry != 0)
            {
                if (len == mag.Length) throw new ArithmeticException(negative ? CtorNegative : CtorPositive);
                mag[len++] = (uint)carry;
            }
        }
        return FromMagnitude(mag.Slice(0, len), negative, negative ? CtorNegative : CtorPositive);
    }

    private static int DigitValue(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'A' && c <= 'Z') return c - 'A' + 10;
        return int.MaxValue;
    }

    // ---- comparison ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CompareTo(BigInteger other)
    {
        uint[]? a = _words, b = other._words;
        int sa = _small, sb = other._small;
        if (a == null)
        {
            if (b == null) return sa.CompareTo(sb);
            // A value outside the int range is further from zero than any inside it.
            return -sb;
        }
        if (b == null) return sa;
        if (sa != sb) return sa;
        // Shortest forms of one sign: more words is further from zero.
        if (a.Length != b.Length) return a.Length > b.Length ? sa : -sa;
        return CompareSameShape(ref MemoryMarshal.GetArrayDataReference(a), ref MemoryMarshal.GetArrayDataReference(b), a.Length);
    }

    /// <summary>Compares two values given as their shortest two's-complement words.</summary>
    internal static int Compare(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        int topA = (int)a[^1], topB = (int)b[^1];
        if ((topA ^ topB) < 0) return topA >> 31 | 1;
        if (a.Length != b.Length) return ((a.Length - b.Length) ^ topA) >> 31 | 1;
        return CompareSameShape(ref MemoryMarshal.GetReference(a), ref MemoryMarshal.GetReference(b), a.Length);
    }

    // n words each, of one sign: they order as unsigned numbers. Two words at a time from the top.
    private static int CompareSameShape(ref uint a, ref uint b, int n)
    {
        ref byte ra = ref Unsafe.As<uint, byte>(ref a);
        ref byte rb = ref Unsafe.As<uint, byte>(ref b);
        int i = n - 2;
        for (; i >= 0; i -= 2)
        {
            ulong x = ReadPair(ref ra, i), y = ReadPair(ref rb, i);
            if (x != y) return x > y ? 1 : -1;
        }
        if (i == -1 && a != b) return a > b ? 1 : -1;
        return 0;
    }

    // Words i and i + 1 as one number, word i + 1 the high half.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong ReadPair(ref byte words, int i)
    {
        ulong pair = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref words, 4 * i));
        return BitConverter.IsLittleEndian ? pair : pair << 32 | pair >> 32;
    }

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        BigInteger other => CompareTo(other),
        _ => throw new ArgumentException("Object is not a BigInteger.", nameof(obj)),
    };

    public bool Equals(BigInteger other)
    {
        if (_words == null || other._words == null) return _words == other._words && _small == other._small;
        return _words.AsSpan().SequenceEqual(other._words);
    }

    public override bool Equals(object? obj) => obj is BigInteger other && Equals(other);

    public override int GetHashCode()
    {
        if (_words == null) return _small;
        var hash = new HashCode();
        foreach (uint w in _words) hash.Add(w);
        return hash.ToHashCode();
    }

    public static bool operator ==(BigInteger x, BigInteger y) => x.Equals(y);
    public static bool operator !=(BigInteger x, BigInteger y) => !x.Equals(y);
    public static bool operator <(BigInteger x, BigInteger y) => x.CompareTo(y) < 0;
    public static bool operator >(BigInteger x, BigInteger y) => x.CompareTo(y) > 0;
    public static bool operator <=(BigInteger x, BigInteger y) => x.CompareTo(y) <= 0;
    public static bool operator >=(BigInteger x, BigInteger y) => x.CompareTo(y) >= 0;

    // ---- construction of results ----

    private static BigInteger FromInt64(long v)
    {
        if (v >= int.MinValue && v <= int.MaxValue) return new BigInteger((int)v);
        return new BigInteger(new[] { (uint)v, (uint)(v >> 32) });
    }

    // tc is sign-extended two's complement of any length.
    internal static BigInteger FromTwosComplement(ReadOnlySpan<uint> tc, string? overflowMessage)
    {
        int n = tc.Length;
        ref uint w = ref MemoryMarshal.GetReference(tc);
        uint ext = (uint)((int)Unsafe.Add(ref w, n - 1) >> 31);
        while (n > 1 && Unsafe.Add(ref w, n - 1) == ext && ((Unsafe.Add(ref w, n - 2) ^ ext) & 0x8000_0000) == 0) n--;
        if (n > maxLength) throw Overflow(overflowMessage);
        if (n == 1) return new BigInteger((int)w);
        return new BigInteger(tc.Slice(0, n).ToArray());
    }

    // mag is trimmed (no leading zero words; empty for zero).
    private static BigInteger FromMagnitude(ReadOnlySpan<uint> mag, bool negative, string? overflowMessage)
    {
        if (mag.Length == 0) return default;
        if (!FitsMagnitude(mag, negative)) throw Overflow(overflowMessage);
        int n = mag.Length;
        uint top = mag[n - 1];
        if (!negative)
        {
            if (n == 1 && top <= int.MaxValue) return new BigInteger((int)top);
            var words = new uint[top > int.MaxValue ? n + 1 : n];
            mag.CopyTo(words);
            return new BigInteger(words);
        }

        // −mag fits n words exactly when mag ≤ 2^(32n − 1).
        bool fitsN = top < 0x8000_0000 || (top == 0x8000_0000 && mag.Slice(0, n - 1).IndexOfAnyExcept(0u) < 0);
        if (n == 1 && fitsN) return new BigInteger((int)(0u - top));
        var neg = new uint[fitsN ? n : n + 1];
        ulong carry = 1;
        for (int i = 0; i < n; i++)
        {
            ulong s = (ulong)~mag[i] + carry;
            neg[i] = (uint)s;
            carry = s >> 32;
        }
        if (!fitsN) neg[n] = uint.MaxValue;
        return new BigInteger(neg);
    }

    private static bool FitsMagnitude(ReadOnlySpan<uint> mag, bool negative)
    {
        int bits = BitLength(mag);
        if (bits < MaxMagnitudeBits) return true;
        // Only −2^2239 reaches 2240 bits.
        return negative && bits == MaxMagnitudeBits && mag[^1] == 0x8000_0000 && mag.Slice(0, mag.Length - 1).IndexOfAnyExcept(0u) < 0;
    }

    private static ArithmeticException Overflow(string? message) =>
        message == null ? new ArithmeticException() : new ArithmeticException(message);

    // ---- word helpers ----

    private static uint SignWord(ReadOnlySpan<uint> tc) => (uint)((int)tc[^1] >> 31);

    private static ReadOnlySpan<uint> Trim(ReadOnlySpan<uint> mag)
    {
        int n = mag.Length;
        while (n > 0 && mag[n - 1] == 0) n--;
        return mag.Slice(0, n);
    }

    private static int BitLength(ReadOnlySpan<uint> mag) =>
        mag.Length == 0 ? 0 : mag.Length * 32 - BitOperations.LeadingZeroCount(mag[^1]);

    // Trimmed magnitude of a two's-complement value; a negative one is negated into buffer.
    private static ReadOnlySpan<uint> Magnitude(ReadOnlySpan<uint> tc, Span<uint> buffer, out bool negative)
    {
        negative = (int)tc[^1] < 0;
        if (!negative) return Trim(tc);
        ulong carry = 1;
        for (int i = 0; i < tc.Length; i++)
        {
            ulong s = (ulong)~tc[i] + carry;
            buffer[i] = (uint)s;
            carry = s >> 32;
        }
        return Trim(buffer.Slice(0, tc.Length));
    }

    private static int CompareMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b)
    {
        if (a.Length != b.Length) return a.Length > b.Length ? 1 : -1;
        for (int i = a.Length - 1; i >= 0; i--)
        {
            if (a[i] != b[i]) return a[i] > b[i] ? 1 : -1;
        }
        return 0;
    }

    // p (length a + b) = a · b for non-empty a and b, by rows of 64-bit limbs.
    private static void MulMag(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> p)
    {
        if (a.Length < b.Length)
        {
            var t = a;
            a = b;
            b = t;
        }
        if (b.Length < 8)
        {
            MulWords(a, b, p);
            return;
        }
        int la = (a.Length + 1) / 2, lb = (b.Length + 1) / 2;
        Span<ulong> al = stackalloc ulong[la];
        Span<ulong> bl = stackalloc ulong[lb];
        Span<ulong> pl = stackalloc ulong[la + lb];
        ToLimbs(a, al, 0);
        ToLimbs(b, bl, 0);
        ref ulong ar = ref MemoryMarshal.GetReference(al);
        ref ulong br = ref MemoryMarshal.GetReference(bl);
        ref ulong pr = ref MemoryMarshal.GetReference(pl);
        // The first row is written, the others added.
        {
            ulong b0 = br, carry = 0;
            for (int i = 0; i < la; i++)
            {
                ulong hi = Math.BigMul(Unsafe.Add(ref ar, i), b0, out ulong lo);
                lo += carry;
                Unsafe.Add(ref pr, i) = lo;
                carry = hi + (lo < carry ? 1UL : 0UL);
            }
            Unsafe.Add(ref pr, la) = carry;
        }
        for (int j = 1; j < lb; j++)
        {
            ulong bj = Unsafe.Add(ref br, j), carry = 0;
            ref ulong row = ref Unsafe.Add(ref pr, j);
            for (int i = 0; i < la; i++)
            {
                ulong hi = Math.BigMul(Unsafe.Add(ref ar, i), bj, out ulong lo);
                lo += carry;
                hi += lo < carry ? 1UL : 0UL;
                ref ulong cell = ref Unsafe.Add(ref row, i);
                lo += cell;
                hi += lo < cell ? 1UL : 0UL;
                cell = lo;
                carry = hi;
            }
            Unsafe.Add(ref row, la) = carry;
        }
        // The product fits a + b words: any word past them is zero.
        ref uint words = ref MemoryMarshal.GetReference(p);
        int pairs = p.Length / 2;
        for (int k = 0; k < pairs; k++) StoreLimb(ref words, k, Unsafe.Add(ref pr, k));
        if ((p.Length & 1) != 0) Unsafe.Add(ref words, p.Length - 1) = (uint)Unsafe.Add(ref pr, pairs);
    }

    // MulMag by rows of 32-bit words, for a short b (a at least as long): below eight words the conversion to
    // limbs costs more than it saves.
    private static void MulWords(ReadOnlySpan<uint> a, ReadOnlySpan<uint> b, Span<uint> p)
    {
        ref uint pr = ref MemoryMarshal.GetReference(p);
        ref uint ar = ref MemoryMarshal.GetReference(a);
        // The first row is written, the others added.
        {
            ulong b0 = b[0], carry = 0;
            for (int i = 0; i < a.Length; i++)
            {
                ulong t = Unsafe.Add(ref ar, i) * b0 + carry;
                Unsafe.Add(ref pr, i) = (uint)t;
                carry = t >> 32;
            }
            Unsafe.Add(ref pr, a.Length) = (uint)carry;
        }
        for (int j = 1; j < b.Length; j++)
        {
            ulong bj = b[j];
            if (bj == 0)
            {
                Unsafe.Add(ref pr, j + a.Length) = 0;
                continue;
            }
            ulong carry = 0;
            ref uint row = ref Unsafe.Add(ref pr, j);
            for (int i = 0; i < a.Length; i++)
            {
                ref uint cell = ref Unsafe.Add(ref row, i);
                ulong t = Unsafe.Add(ref ar, i) * bj + cell + carry;
                cell = (uint)t;
                carry = t >> 32;
            }
            Unsafe.Add(ref row, a.Length) = (uint)carry;
        }
    }

    // dst (length ≥ src + 1) = src · k; returns the trimmed length.
    private static int MulSmall(ReadOnlySpan<uint> src, uint k, Span<uint> dst)
    {
        ulong carry = 0;
        for (int i = 0; i < src.Length; i++)
        {
            ulong t = (ulong)src[i] * k + carry;
            dst[i] = (uint)t;
            carry = t >> 32;
        }
        dst[src.Length] = (uint)carry;
        return Trim(dst.Slice(0, src.Length + 1)).Length;
    }

    // acc[..len] ·= k; false when the product no longer fits acc.
    private static bool MulSmallInPlace(Span<uint> acc, ref int len, uint k)
    {
        ulong carry = 0;
        for (int i = 0; i < len; i++)
        {
            ulong t = (ulong)acc[i] * k + carry;
            acc[i] = (uint)t;
            carry = t >> 32;
        }
        if (carry == 0) return true;
        if (len == acc.Length) return false;
        acc[len++] = (uint)carry;
        return true;
    }

    // mag (trimmed) /= d in place; returns the trimmed length.
    private static int DivSmallInPlace(Span<uint> mag, uint d)
    {
        int i = mag.Length - 1;
        if (i < 0) return 0;
        ref uint m = ref MemoryMarshal.GetReference(mag);
        ulong rem = 0;
        // A top word below d is the first remainder.
        if (Unsafe.Add(ref m, i) < d)
        {
            rem = Unsafe.Add(ref m, i);
            Unsafe.Add(ref m, i) = 0;
            i--;
        }
        for (; i >= 0; i--)
        {
            ulong cur = rem << 32 | Unsafe.Add(ref m, i);
            ulong q = cur / d;
            Unsafe.Add(ref m, i) = (uint)q;
            rem = cur - q * d;
        }
        return Trim(mag).Length;
    }

    // acc[..len] += b, acc long enough for the carry; returns the new length.
    private static int AddMagInPlace(Span<uint> acc, int len, ReadOnlySpan<uint> b)
    {
        int n = Math.Max(len, b.Length);
        ulong carry = 0;
        for (int i = 0; i < n; i++)
        {
            ulong s = (ulong)(i < len ? acc[i] : 0) + (i < b.Length ? b[i] : 0) + carry;
            acc[i] = (uint)s;
            carry = s >> 32;
        }
        if (carry != 0) acc[n++] = (uint)carry;
        return n;
    }

    private static uint Pow10(uint k)
    {
        uint p = 1;
        while (k-- > 0) p *= 10;
        return p;
    }

    // Words DivMag writes for a quotient of trimmed magnitudes of these lengths: whole 64-bit limbs.
    private static int QuotientWords(int dividendWords, int divisorWords) =>
        2 * ((dividendWords + 1) / 2 - (divisorWords + 1) / 2 + 1);

    // q (QuotientWords(u, v) words) = u / v for trimmed u ≥ v > 0: Knuth's algorithm D on 64-bit limbs. Each
    // quotient limb is estimated from the remainder's top two limbs with a reciprocal of the divisor's top limb
    // (division by an invariant integer) instead of a hardware division.
    private static void DivMag(ReadOnlySpan<uint> u, ReadOnlySpan<uint> v, Span<uint> q)
    {
        if (v.Length is 3 or 4)
        {
            DivMagTwoLimbs(u, v, q);
            return;
        }
        int ul = (u.Length + 1) / 2, n = (v.Length + 1) / 2, m = ul - n;
        // Normalised: the divisor shifted until its top bit is set, the dividend by as much into one more limb.
        Span<ulong> vn = stackalloc ulong[n];
        Span<ulong> un = stackalloc ulong[ul + 1];
        ulong vTop = v.Length == 2 * n ? (ulong)v[^1] << 32 | v[^2] : v[^1];
        int shift = BitOperations.LeadingZeroCount(vTop);
        ToLimbs(v, vn, shift);
        un[ul] = ToLimbs(u, un.Slice(0, ul), shift);

        ref ulong ur = ref MemoryMarshal.GetReference(un);
        ref ulong vr = ref MemoryMarshal.GetReference(vn);
        ref uint qr = ref MemoryMarshal.GetReference(q);
        ulong d1 = Unsafe.Add(ref vr, n - 1);
        ulong recip = Reciprocal(d1);

        if (n == 1)
        {
            // The bits shifted out on top are fewer than the divisor's leading zeros: below d1.
            ulong rem = un[ul];
            for (int i = ul - 1; i >= 0; i--) StoreLimb(ref qr, i, Div2By1(rem, Unsafe.Add(ref ur, i), d1, recip, out rem));
            return;
        }

        ulong d0 = Unsafe.Add(ref vr, n - 2);
        for (int j = m; j >= 0; j--)
        {
            ref ulong window = ref Unsafe.Add(ref ur, j);
            ulong u2 = Unsafe.Add(ref window, n), u1 = Unsafe.Add(ref window, n - 1), u0 = Unsafe.Add(ref window, n - 2);
            ulong qhat, rhat;
            bool rhatFits;
            if (u2 >= d1)
            {
                // u2 = d1: the estimate β − 1 leaves rhat = u1 + d1, which may not fit a limb.
                qhat = ulong.MaxValue;
                rhat = u1 + d1;
                rhatFits = rhat >= u1;
            }
            else
            {
                qhat = Div2By1(u2, u1, d1, recip, out rhat);
                rhatFits = true;
            }
            // The next limb shows whether the estimate is one or two too large.
            while (rhatFits)
            {
                ulong ph = Math.BigMul(qhat, d0, out ulong pl);
                if (ph < rhat || (ph == rhat && pl <= u0)) break;
                qhat--;
                ulong next = rhat + d1;
                rhatFits = next >= rhat;
                rhat = next;
            }

            // window[0 .. n] −= qhat · vn
            ulong borrow = 0;
            for (int i = 0; i < n; i++)
            {
                ulong hi = Math.BigMul(qhat, Unsafe.Add(ref vr, i), out ulong lo);
                lo += borrow;
                if (lo < borrow) hi++;
                ref ulong cell = ref Unsafe.Add(ref window, i);
                ulong x = cell;
                cell = x - lo;
                if (lo > x) hi++;
                borrow = hi;
            }
            ref ulong topCell = ref Unsafe.Add(ref window, n);
            ulong top = topCell;
            topCell = top - borrow;

            if (top < borrow)
            {
                // Still one too large (rare): add the divisor back.
                qhat--;
                ulong carry = 0;
                for (int i = 0; i < n; i++)
                {
                    ref ulong cell = ref Unsafe.Add(ref window, i);
                    ulong s = cell + carry;
                    ulong c = s < carry ? 1UL : 0UL;
                    ulong t = s + Unsafe.Add(ref vr, i);
                    if (t < s) c++;
                    cell = t;
                    carry = c;
                }
                topCell += carry;
            }
            StoreLimb(ref qr, j, qhat);
        }
    }

    // DivMag for a divisor of two limbs (three or four words).
    private static void DivMagTwoLimbs(ReadOnlySpan<uint> u, ReadOnlySpan<uint> v, Span<uint> q)
    {
        var division = new TwoLimbDivision(u, v);
        ref uint qr = ref MemoryMarshal.GetReference(q);
        for (int j = division.Limbs - 1; j >= 0; j--) StoreLimb(ref qr, j, division.Step(j));
    }

    // u / v for trimmed magnitudes u ≥ v, v of three or four words, as a positive value: the quotient's words are
    // written straight into the result.
    private static BigInteger DividePositiveByTwoLimbs(ReadOnlySpan<uint> u, ReadOnlySpan<uint> v)
    {
        var division = new TwoLimbDivision(u, v);
        int j = division.Limbs - 1;
        ulong top = division.Step(j);
        // The quotient has at least Limbs − 1 limbs: a zero top limb has a non-zero one below.
        if (top == 0) top = division.Step(--j);
        if (j == 0) return top <= long.MaxValue ? FromInt64((long)top) : new BigInteger(new[] { (uint)top, (uint)(top >> 32), 0u });

        uint high = (uint)(top >> 32);
        int used = 2 * j + (high != 0 ? 2 : 1);
        uint topWord = high != 0 ? high : (uint)top;
        // A top word with its high bit set needs a zero word above it to stay positive.
        var words = new uint[(int)topWord < 0 ? used + 1 : used];
        ref uint wr = ref MemoryMarshal.GetArrayDataReference(words);
        Unsafe.Add(ref wr, 2 * j) = (uint)top;
        if (high != 0) Unsafe.Add(ref wr, 2 * j + 1) = high;
        while (--j >= 0) StoreLimb(ref wr, j, division.Step(j));
        return new BigInteger(words);
    }

    // Long division by a divisor of two limbs, one quotient limb a step from the top: each is the exact quotient of
    // the remainder's two limbs and the next dividend limb by the divisor, through the divisor's 3-by-2 reciprocal.
    // The dividend is shifted limb by limb as it is read; no buffers.
    private ref struct TwoLimbDivision
    {
        private readonly ref byte _u;
        private readonly ulong _d1, _d0, _reciprocal;
        private readonly int _shift;
        private ulong _r1, _r0, _next;

        /// <summary>Quotient limbs; <see cref="Step"/> gives them from Limbs − 1 down to 0.</summary>
        public readonly int Limbs;

        // u ≥ v, both trimmed, v of three or four words.
        public TwoLimbDivision(ReadOnlySpan<uint> u, ReadOnlySpan<uint> v)
        {
            ulong d1 = v.Length == 4 ? (ulong)v[3] << 32 | v[2] : v[2];
            ulong d0 = (ulong)v[1] << 32 | v[0];
            int shift = BitOperations.LeadingZeroCount(d1);
            _shift = shift;
            _d1 = d1 << shift | d0 >> 1 >> (63 - shift);
            _d0 = d0 << shift;
            _reciprocal = Reciprocal3By2(_d1, _d0);

            // u has at least three words: two limbs or more, the top one possibly half.
            int ul = (u.Length + 1) / 2;
            _u = ref Unsafe.As<uint, byte>(ref MemoryMarshal.GetReference(u));
            ulong top = (u.Length & 1) != 0 ? u[^1] : ReadPair(ref _u, u.Length - 2);
            _next = ReadPair(ref _u, 2 * (ul - 2));
            // The remainder starts as the top limb shifted, which is below the shifted divisor.
            _r1 = top >> 1 >> (63 - shift);
            _r0 = top << shift | _next >> 1 >> (63 - shift);
            Limbs = ul - 1;
        }

        // Quotient limb j, called for j = Limbs − 1 down to 0 in turn.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ulong Step(int j)
        {
            ulong limb = _next;
            _next = j > 0 ? ReadPair(ref _u, 2 * (j - 1)) : 0;
            return Div3By2(_r1, _r0, limb << _shift | _next >> 1 >> (63 - _shift), _d1, _d0, _reciprocal, out _r1, out _r0);
        }
    }

    // floor((2^192 − 1) / (d1·2^64 + d0)) − 2^64 for d1 with its top bit set, from the reciprocal of d1.
    private static ulong Reciprocal3By2(ulong d1, ulong d0)
    {
        ulong v = Reciprocal(d1);
        ulong p = d1 * v + d0;
        if (p < d0)
        {
            v--;
            if (p >= d1)
            {
                v--;
                p -= d1;
            }
            p -= d1;
        }
        ulong t1 = Math.BigMul(v, d0, out ulong t0);
        p += t1;
        if (p < t1)
        {
            v--;
            if (p > d1 || (p == d1 && t0 >= d0)) v--;
        }
        return v;
    }

    // (u2·2^128 + u1·2^64 + u0) / (d1·2^64 + d0) for d1 with its top bit set and (u2, u1) below the divisor, with
    // the two-limb remainder; reciprocal is Reciprocal3By2(d1, d0).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Div3By2(ulong u2, ulong u1, ulong u0, ulong d1, ulong d0, ulong reciprocal, out ulong r1, out ulong r0)
    {
        ulong q1 = Math.BigMul(reciprocal, u2, out ulong q0);
        q0 += u1;
        q1 += u2 + (q0 < u1 ? 1UL : 0UL);
        // (u1 − q1·d1, u0) − q1·d0 − d: the remainder of the estimate q1 + 1, modulo 2^128.
        ulong hi = u1 - q1 * d1;
        ulong t1 = Math.BigMul(d0, q1, out ulong t0);
        ulong lo = u0 - t0;
        hi = hi - t1 - (u0 < t0 ? 1UL : 0UL);
        hi = hi - d1 - (lo < d0 ? 1UL : 0UL);
        lo -= d0;
        q1++;
        if (hi >= q0)
        {
            q1--;
            lo += d0;
            hi += d1 + (lo < d0 ? 1UL : 0UL);
        }
        if (hi > d1 || (hi == d1 && lo >= d0))
        {
            // Rare: still a divisor or more left.
            q1++;
            hi = hi - d1 - (lo < d0 ? 1UL : 0UL);
            lo -= d0;
        }
        r1 = hi;
        r0 = lo;
        return q1;
    }

    // dst = the words of src as 64-bit limbs (a missing top word is 0), shifted left by shift < 64; returns the
    // bits shifted out on top.
    private static ulong ToLimbs(ReadOnlySpan<uint> src, Span<ulong> dst, int shift)
    {
        ref uint sr = ref MemoryMarshal.GetReference(src);
        ref ulong dr = ref MemoryMarshal.GetReference(dst);
        int pairs = src.Length / 2;
        ulong carry = 0;
        for (int i = 0; i < pairs; i++)
        {
            ulong limb = Unsafe.Add(ref sr, 2 * i) | (ulong)Unsafe.Add(ref sr, 2 * i + 1) << 32;
            Unsafe.Add(ref dr, i) = limb << shift | carry;
            // Two steps, so that a shift of 0 carries nothing.
            carry = limb >> 1 >> (63 - shift);
        }
        if (pairs < dst.Length)
        {
            ulong limb = Unsafe.Add(ref sr, 2 * pairs);
            Unsafe.Add(ref dr, pairs) = limb << shift | carry;
            carry = limb >> 1 >> (63 - shift);
        }
        return carry;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreLimb(ref uint words, int limb, ulong value)
    {
        Unsafe.Add(ref words, 2 * limb) = (uint)value;
        Unsafe.Add(ref words, 2 * limb + 1) = (uint)(value >> 32);
    }

    // floor((2^128 − 1) / d) − 2^64 for d with its top bit set.
    private static ulong Reciprocal(ulong d) => (ulong)(UInt128.MaxValue / d);

    // (hi·2^64 + lo) / d for d with its top bit set and hi < d, with the remainder; reciprocal is Reciprocal(d)
    // (Möller and Granlund's division by an invariant integer).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Div2By1(ulong hi, ulong lo, ulong d, ulong reciprocal, out ulong rem)
    {
        ulong q1 = Math.BigMul(hi, reciprocal, out ulong q0);
        q0 += lo;
        q1 += hi + 1 + (q0 < lo ? 1UL : 0UL);
        ulong r = lo - q1 * d;
        if (r > q0)
        {
            q1--;
            r += d;
        }
        if (r >= d)
        {
            q1++;
            r -= d;
        }
        rem = r;
        return q1;
    }
}
