using WheelWorks.Engine;
using WheelWorks.Game.Tests.Boosts;
using ZebFrame;

namespace WheelWorks.Game.Tests.Money;

public class MoneyDisplayTests
{
    [Fact]
    public void The_balance_label_polls_the_money_ten_times_a_second()
    {
        using var g = new GameHarness().StartInMain();
        var label = g.Component<Text>("Canvas/TopBar/Money");
        g.Seconds(0.2);
        Assert.Equal("$ 0", label.text);

        Observer.Send(null, UniEventType.OnUpdateMoney, (BigInteger)123456);
        g.Frames(1);
        Assert.Equal("$ 0", label.text);
        g.Seconds(0.11);
        Assert.Equal("$ " + ((BigInteger)123456).ToUnitDecimal(1), label.text);
        Assert.Equal("$ 123.4K", label.text);
        Assert.Empty(g.Unhandled);
    }

    [Theory]
    [InlineData(true, "+$ 1.5K")]
    [InlineData(false, "1.5K")]
    public void A_popup_rises_80_to_140_fades_and_goes_back_to_its_pool(bool doll, string shown)
    {
        using var g = new GameHarness().StartInMain();
        var parent = g.Host.Find("Canvas")!;
        for (int round = 0; round < 2; round++)
        {
            var popup = Pool.Take(MoneyTexts.Template, parent);
            popup.anchoredPosition = Vector2.Zero;
            var anim = popup.GetComponent<MoneyTextAnimation>()!;
            anim.doll = doll;
            anim.StartAnimation("1.5K");
            var text = popup.GetComponent<Text>()!;
            Assert.Equal(shown, text.text);
            Assert.Equal(1f, text.color.a);

            g.Seconds(0.52);
            Assert.InRange(popup.anchoredPosition.Y, 80f, 140f);
            Assert.Equal(anim.RiseHeight, popup.anchoredPosition.Y, 2);
            Assert.InRange(text.color.a, 0.9f, 1f);

            g.Seconds(0.3);
            Assert.InRange(text.color.a, 0.01f, 0.9f);
            g.Seconds(0.25);
            Assert.Equal(0, g.Host.Pools.CountInUse(MoneyTexts.Template));
            Assert.Equal(1, g.Host.Pools.CountIdle(MoneyTexts.Template));
        }
        Assert.Empty(g.Unhandled);
    }
}
