using System.Globalization;
using WheelWorks.Engine;

/// <summary>How amounts are written: the game's unit suffixes (12.3K, 4.5aa) or scientific (1.23e4).</summary>
public enum NumberNotation { Units, Scientific }

/// <summary>
/// The one formatter of every amount the player sees. In the units notation (the default) an amount is exactly
/// <see cref="BigInteger.ToUnitDecimal"/>; in the scientific notation it is a mantissa cut (never rounded) to at
/// least two decimals, then "e" and the exponent, and amounts below 10,000 stay plain digits in both.
/// The choice is a preference of its own (<see cref="PrefKey"/>), outside the save record.
/// </summary>
public static class AmountText
{
    public const string PrefKey = PrefsKeys.Notation;
    public const string UnitsValue = "units";
    public const string ScientificValue = "scientific";

    /// <summary>The stored notation; anything but "scientific" reads as units, and so does every amount written with no game running (the command-line save tools).</summary>
    public static NumberNotation Current
    {
        get => EngineHost.Current != null && Prefs.GetString(PrefKey, UnitsValue) == ScientificValue ? NumberNotation.Scientific : NumberNotation.Units;
        set => Prefs.SetString(PrefKey, value == NumberNotation.Scientific ? ScientificValue : UnitsValue);
    }

    /// <summary>An amount in the current notation, with <paramref name="decimalPlace"/> as the units display takes it.</summary>
    public static string ToAmount(this BigInteger x, int decimalPlace) => Format(x, decimalPlace, Current);

    public static string Format(BigInteger x, int decimalPlace, NumberNotation notation) =>
        notation == NumberNotation.Scientific ? Scientific(x, Math.Max(2, decimalPlace)) : x.ToUnitDecimal(decimalPlace);

    /// <summary>d.ddd…e<i>n</i> with <paramref name="decimals"/> digits after the point, cut; below 10,000 the plain digits.</summary>
    public static string Scientific(BigInteger x, int decimals)
    {
        var s = x.ToString();
        int sign = s.StartsWith('-') ? 1 : 0;
        int digits = s.Length - sign;
        if (digits < 5) return s;
        var shown = new System.Text.StringBuilder(sign + decimals + 8);
        if (sign == 1) shown.Append('-');
        shown.Append(s[sign]);
        if (decimals > 0)
        {
            shown.Append('.');
            shown.Append(s, sign + 1, Math.Min(decimals, digits - 1));
        }
        shown.Append('e').Append((digits - 1).ToString(CultureInfo.InvariantCulture));
        return shown.ToString();
    }

    /// <summary>
    /// Switches the notation, stores it and rewrites the amounts that are only written when they change (line
    /// labels, wheel prices, the floating profit text); the polled labels follow on their own.
    /// </summary>
    public static void Switch(NumberNotation notation)
    {
        if (Current == notation && Prefs.HasKey(PrefKey)) return;
        Current = notation;
        Prefs.Save();
        if (EngineHost.Current?.ActiveScene is not { } scene) return;
        foreach (var root in scene.roots)
        {
            foreach (var line in root.GetComponentsInChildren<ProductLine>(true))
            {
                line.UpdatePofitAndCapacity();
                line.UpdateIntro();
            }
            foreach (var item in root.GetComponentsInChildren<ProductItem>(true)) item.UpdateCost();
        }
    }
}
