using WheelWorks.Engine;

/// <summary>
/// At most one floating money text per source (a wheel, the delivery point). An amount that comes while the
/// source's text is still up is added to that text instead of floating a new one, so a fast wheel or a stream
/// of packs shows one running sum rather than a stack.
/// </summary>
public sealed class MoneyTextSlots
{
    private readonly Dictionary<object, (MoneyTextAnimation anim, int showing, BigInteger total)> _live =
        new(ReferenceEqualityComparer.Instance);

    /// <summary>Floats <paramref name="amount"/> for <paramref name="source"/>, or adds it to the source's text still up
    /// (<paramref name="width"/> as in <see cref="MoneyTexts.Show"/>).</summary>
    public MoneyTextAnimation? Show(object source, BigInteger amount, Vector2 at, Node parent, float height = 180f, int fontSize = MoneyTexts.FontSize, float width = 0f)
    {
        if (_live.TryGetValue(source, out var live) && live.anim.IsUp(live.showing))
        {
            var total = live.total + amount;
            live.anim.SetAmount(total.ToAmount(1));
            _live[source] = (live.anim, live.showing, total);
            return live.anim;
        }
        var anim = MoneyTexts.Show(WheelWorks.Game.GameContext.Current.Part<AmountTexts>().Of(amount, 1), at, parent, height, fontSize, width);
        if (anim == null) _live.Remove(source);
        else _live[source] = (anim, anim.Showing, amount);
        return anim;
    }

    /// <summary>How many sources have a text up now.</summary>
    public int CountUp() => _live.Values.Count(v => v.anim.IsUp(v.showing));
}
