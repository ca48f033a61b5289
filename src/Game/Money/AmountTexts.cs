/// <summary>
/// The texts of the amounts floated lately, per game: a floor full of wheels floats the same few amounts over and
/// over, so each is written once rather than once per popup. Keeps the last <see cref="Size"/> amounts and the
/// last <see cref="Size"/> "+$ " texts, the oldest making way; a change of notation writes them afresh.
/// </summary>
public sealed class AmountTexts
{
    public const int Size = 8;

    private readonly BigInteger[] _amounts = new BigInteger[Size];
    private readonly string?[] _amountTexts = new string?[Size];
    private readonly NumberNotation[] _notations = new NumberNotation[Size];
    private readonly int[] _decimals = new int[Size];
    private int _nextAmount;

    private readonly string?[] _plain = new string?[Size], _gains = new string?[Size];
    private int _nextGain;

    /// <summary><paramref name="amount"/> as <see cref="AmountText.ToAmount"/> writes it now.</summary>
    public string Of(BigInteger amount, int decimalPlace)
    {
        var notation = AmountText.Current;
        for (int i = 0; i < Size; i++)
            if (_amountTexts[i] is { } known && _decimals[i] == decimalPlace && _notations[i] == notation && _amounts[i] == amount) return known;
        var text = AmountText.Format(amount, decimalPlace, notation);
        int at = _nextAmount;
        _nextAmount = (at + 1) % Size;
        _amounts[at] = amount;
        _amountTexts[at] = text;
        _notations[at] = notation;
        _decimals[at] = decimalPlace;
        return text;
    }

    /// <summary>"+$ " and <paramref name="money"/>.</summary>
    public string Gain(string money)
    {
        for (int i = 0; i < Size; i++)
            if (_gains[i] is { } known && (ReferenceEquals(_plain[i], money) || _plain[i] == money)) return known;
        var text = "+$ " + money;
        int at = _nextGain;
        _nextGain = (at + 1) % Size;
        _plain[at] = money;
        _gains[at] = text;
        return text;
    }
}
