/// <summary>
/// A running total that adds and subtracts <see cref="BigInteger"/> values in place, in its own words, so a sum
/// that changes many times a second (a line's stock) costs no array per change. Same range and overflow rule as
/// <see cref="BigInteger"/>; <see cref="Value"/> makes an immutable copy.
/// </summary>
public sealed class BigSum
{
    // The shortest two's-complement form of the total, least significant first; _n ≥ 1 words are in use.
    private uint[] _w = new uint[4];
    private int _n = 1;

    public BigSum() { }

    public BigSum(BigInteger value) => Set(value);

    public BigInteger Value => BigInteger.FromTwosComplement(_w.AsSpan(0, _n), null);

    public void Set(BigInteger value)
    {
        uint scratch = 0;
        var words = value.Words(ref scratch);
        Reserve(words.Length);
        words.CopyTo(_w);
        _n = words.Length;
    }

    /// <summary>Takes the total of <paramref name="other"/>, in this sum's own words.</summary>
    public void Set(BigSum other)
    {
        Reserve(other._n);
        other._w.AsSpan(0, other._n).CopyTo(_w);
        _n = other._n;
    }

    public void Add(BigInteger value) => AddSub(value, subtract: false);

    public void Subtract(BigInteger value) => AddSub(value, subtract: true);

    public int CompareTo(BigInteger value)
    {
        uint scratch = 0;
        return BigInteger.Compare(_w.AsSpan(0, _n), value.Words(ref scratch));
    }

    public override string ToString() => Value.ToString();

    private void AddSub(BigInteger value, bool subtract)
    {
        uint scratch = 0;
        var b = value.Words(ref scratch);
        int longer = Math.Max(_n, b.Length);
        Reserve(longer + 1);
        var a = _w;
        uint flip = subtract ? uint.MaxValue : 0;
        ulong carry = subtract ? 1UL : 0UL;
        uint extA = (uint)((int)a[_n - 1] >> 31), extB = (uint)((int)b[^1] >> 31) ^ flip;
        for (int i = 0; i < longer; i++)
        {
            uint x = i < _n ? a[i] : extA;
            uint y = i < b.Length ? b[i] ^ flip : extB;
            ulong sum = (ulong)x + y + carry;
            a[i] = (uint)sum;
            carry = sum >> 32;
        }
        a[longer] = (uint)((ulong)extA + extB + carry);
        int n = longer + 1;
        uint ext = (uint)((int)a[n - 1] >> 31);
        while (n > 1 && a[n - 1] == ext && ((a[n - 2] ^ ext) & 0x8000_0000) == 0) n--;
        if (n > BigInteger.maxLength)
        {
            // Leave the total as it was, as an immutable sum would.
            _n = n;
            AddSub(value, !subtract);
            throw new ArithmeticException();
        }
        _n = n;
    }

    private void Reserve(int words)
    {
        if (_w.Length >= words) return;
        var grown = new uint[Math.Max(words, _w.Length * 2)];
        _w.AsSpan(0, _n).CopyTo(grown);
        _w = grown;
    }
}
