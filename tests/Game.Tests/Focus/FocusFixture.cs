using WheelWorks.Game.Tests.Boosts;

namespace WheelWorks.Game.Tests.Focus;

internal static class FocusFixture
{
    /// <summary>The game past its tutorial with <paramref name="open"/> lines of two wheels at level 3, money enough for anything, no consent dialog.</summary>
    public static GameHarness Floor(int open, string money = "1000000000")
    {
        var g = new GameHarness().Saved(d =>
        {
            d.guideStep = 4;
            d.line_level = [.. Enumerable.Repeat(3, open), 0];
            d.line_wheelCount = [.. Enumerable.Repeat(2, open), 0];
            d.MONEY = new BigInteger(money);
            d.level = 20;
        });
        return g.StartInMain(BoostGame.Options());
    }
}
