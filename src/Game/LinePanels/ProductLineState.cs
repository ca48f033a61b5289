using System.Globalization;

/// <summary>What the player can do with a line now; the member name is also the localization key of the button caption.</summary>
public enum ProductLineState
{
    UPGRADE = 0,
    MAX = 1,
    UNLOCK = 2,
    LOCK = 3,
    RESET = 4,
}

/// <summary>
/// Construction and level arithmetic of <see cref="ProductLineIntro"/>, the record a line button hands to the upgrade
/// panel (the record itself is declared with the line).
/// </summary>
public static class ProductLineIntros
{
    /// <summary>A record for the line, with the cost of its next single level.</summary>
    public static ProductLineIntro Create(string name, int level, int index, ProductLine? line) => new()
    {
        name = name,
        level = level,
        index = index,
        line = line,
        levelupCost = GameAlgorithm.ProductLineLevelupCost(level, index),
    };

    /// <summary>Advances the record's level and its next-level cost; returns the new level.</summary>
    public static int UpdateLevel(this ProductLineIntro intro, int increment)
    {
        intro.level += increment;
        intro.levelupCost = GameAlgorithm.ProductLineLevelupCost(intro.level, intro.index);
        return intro.level;
    }

    /// <summary>The strip speed factor of the level: 1 at level 1, 3.08 % more per level.</summary>
    public static float GetSpeedRate(this ProductLineIntro intro) => ((intro.level - 1) * 3.08f + 100f) * 0.01f;

    /// <summary>The speed of the level <paramref name="offset"/> levels on, as whole percent: level 4 reads "109%".</summary>
    public static string GetSpeedRate(this ProductLineIntro intro, int offset)
    {
        double rate = (offset + intro.level - 1) * 3.08 + 100.0;
        var text = rate.ToString(CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.');
        return (dot >= 0 ? text[..dot] : text) + "%";
    }
}
