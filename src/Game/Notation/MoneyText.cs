using System.Globalization;
using WheelWorks.Engine;

/// <summary>
/// The one writer of money on screen: "$" and the amount in the chosen notation (<see cref="AmountText"/>).
/// Counts that are not money (stock, levels, goods) go through <see cref="AmountText.ToAmount"/> alone.
/// A few labels keep a space after the sign ("$ 1.2K", the balance and the warehouse gains); they ask for it.
/// </summary>
public static class MoneyText
{
    public const string Sign = "$";

    /// <summary>"$1.2K" (or "$ 1.2K" when <paramref name="spaced"/>).</summary>
    public static string Of(BigInteger amount, int decimalPlace = 1, bool spaced = false) =>
        (spaced ? Sign + " " : Sign) + amount.ToAmount(decimalPlace);

    /// <summary>"+$1.2K" (or "+$ 1.2K").</summary>
    public static string Gain(BigInteger amount, int decimalPlace = 1, bool spaced = false) => "+" + Of(amount, decimalPlace, spaced);

    /// <summary>"$1.2K/s".</summary>
    public static string PerSecond(BigInteger amount) => Of(amount) + "/s";

    /// <summary>
    /// <paramref name="amount"/> spread over <paramref name="seconds"/>, exactly: whole money per second in the
    /// notation from 100 up; below that the hundredths are kept (cut, never rounded), so a slow rate never reads as 0.
    /// </summary>
    public static string Average(BigInteger amount, long seconds)
    {
        if (seconds <= 0 || amount <= 0) return Sign + "0";
        var divisor = new BigInteger(seconds.ToString(CultureInfo.InvariantCulture));
        var whole = amount / divisor;
        if (whole >= 100) return Of(whole);
        var hundredths = int.Parse((amount * 100 / divisor).ToString(), CultureInfo.InvariantCulture);
        int cents = hundredths % 100;
        var text = (hundredths / 100).ToString(CultureInfo.InvariantCulture);
        if (cents != 0) text += "." + (cents % 10 == 0 ? (cents / 10).ToString(CultureInfo.InvariantCulture) : cents.ToString("00", CultureInfo.InvariantCulture));
        return Sign + text;
    }
}
