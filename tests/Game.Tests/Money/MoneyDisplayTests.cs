/*
 * Covers how money is shown in the main scene: the balance label, the rising texts above wheels
 * and the ones at the delivery point. Tests publish WheelMoneyText or PackMoneyText on Channel, or
 * drive a pooled MoneyTextAnimation directly, then step the harness clock and look at the nodes.
 * Rising texts come from one shared pool, so a test must let them run out, about a second, before
 * it expects a fresh one. Checks on Unhandled at the end catch exceptions thrown while frames ran.
 */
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
        // The event alone does not rewrite the label. One frame is shorter than the polling
        // interval, so the old text stands until the 0.11 s below have covered a full tenth.
        Assert.Equal("$ 0", label.text);
        g.Seconds(0.11);
        Assert.Equal("$ " + ((BigInteger)123456).ToUnitDecimal(1), label.text);
        // Decimals are cut, not rounded: 123456 is 123.456K and reads 123.4K.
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
        // The second round takes the popup that the first gave back, already faded and raised, so
        // StartAnimation must restore its look. One idle object after both rounds shows that no
        // second one was made.
        for (int round = 0; round < 2; round++)
        {
            var popup = Pool.Take(MoneyTexts.Template, parent);
            // Starting at zero makes the later Y equal to the height risen.
            popup.anchoredPosition = Vector2.Zero;
            var anim = popup.GetComponent<MoneyTextAnimation>()!;
            // Must be set before StartAnimation, which writes the text and adds "+$ " only when
            // doll is true.
            anim.doll = doll;
            anim.StartAnimation("1.5K");
            var text = popup.GetComponent<Text>()!;
            Assert.Equal(shown, text.text);
            Assert.Equal(1f, text.color.a);

            g.Seconds(0.52);
            Assert.InRange(popup.anchoredPosition.Y, 80f, 140f);
            Assert.Equal(anim.RiseHeight, popup.anchoredPosition.Y, 2);
            Assert.InRange(text.color.a, 0.9f, 1f);

            // Total time is now 0.82 s, in the middle of the fade; the next step, to 1.07 s,
            // passes the end and the return to the pool.
            g.Seconds(0.3);
            Assert.InRange(text.color.a, 0.01f, 0.9f);
            g.Seconds(0.25);
            Assert.Equal(0, g.Host.Pools.CountInUse(MoneyTexts.Template));
            Assert.Equal(1, g.Host.Pools.CountIdle(MoneyTexts.Template));
        }
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void One_text_at_a_time_per_wheel_and_at_the_delivery_point_adds_up_and_stays_below_the_header_and_the_panels()
    {
        using var g = new GameHarness().StartInMain();
        var line = g.Host.Find("ProductLine00")!.GetComponent<ProductLine>()!;
        // Brings profitCache up to date first, as the expected texts are computed from it.
        line.UpdatePofitAndCapacity();
        var profit = line.profitCache;
        var wheel = line.dic_products[0];
        var other = line.dic_products[1];
        int InUse() => g.Host.Pools.CountInUse(MoneyTexts.Template);

        void first(ProductItem w) => Channel.Publish(new WheelMoneyText(w));
        first(wheel);
        g.Seconds(0.3);
        // The first text is still up after 0.3 s, so these two add to it: one text showing three
        // times the profit.
        first(wheel);
        first(wheel);
        Assert.Equal(1, InUse());
        // Single allows just one active text, so this must run before the other wheel publishes
        // its own.
        var shown = g.Host.Find("FloorScroll/Content/Texts")!.GetComponentsInChildren<Text>().Single(t => t.node.activeInHierarchy);
        Assert.Equal("+$ " + (profit * 3).ToUnitDecimal(1), shown.text);
        first(other);
        Assert.Equal(2, InUse());

        // Risen to its highest, a top-row wheel's text stays below the line's header.
        g.Seconds(0.25);
        var header = line.txt_intro!;
        // Y grows upwards: the text's centre plus half its font size is its top, and the header's
        // centre minus half of its own is its bottom.
        Assert.True(shown.node.worldRect.center.Y + shown.fontSize / 2f <= header.node.worldRect.center.Y - header.fontSize / 2f);

        // Gone, the next revolution starts a fresh text.
        g.Seconds(1);
        Assert.Equal(0, InUse());
        first(wheel);
        Assert.Equal("+$ " + profit.ToUnitDecimal(1), g.Host.Find("FloorScroll/Content/Texts")!.GetComponentsInChildren<Text>().Single(t => t.node.activeInHierarchy).text);

        // The delivery point: packs add to one text, drawn in a layer below the pop-up panels.
        void packs(BigInteger amount, Vector2 at, Node? layer) => Channel.Publish(new PackMoneyText(amount, at, layer));
        // With no layer given, the text goes to Canvas/PackTexts. The second pack starts 20
        // further right and still joins the first, giving 1500 + 500 = 2000.
        packs((BigInteger)1500, new Vector2(300, 600), null);
        packs((BigInteger)500, new Vector2(320, 600), null);
        var packLayer = g.Host.Find("Canvas/PackTexts")!;
        var packText = packLayer.GetComponentsInChildren<Text>().Single(t => t.node.activeInHierarchy);
        Assert.Equal("+$ " + ((BigInteger)2000).ToUnitDecimal(1), packText.text);
        var canvas = g.Host.Find("Canvas")!;
        int panels = canvas.children.ToList().IndexOf(g.Host.Find("Canvas/Panels")!);
        // A lower child index is drawn earlier, so the panels cover the texts and the floor.
        Assert.True(canvas.children.ToList().IndexOf(packLayer) < panels);
        Assert.True(canvas.children.ToList().IndexOf(g.Host.Find("Canvas/Floor")!) < panels);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Late_game_amounts_of_neighbouring_wheels_shrink_to_stay_apart_and_a_pack_text_keeps_its_size()
    {
        using var g = new GameHarness().StartInMain();
        var line = g.Host.Find("ProductLine00")!.GetComponent<ProductLine>()!;
        var texts = g.Host.Find("FloorScroll/Content/Texts")!;
        var m = g.Host.TextMeasurer;
        // A short amount, then 999.9aa, whose longer text has to shrink to fit between
        // neighbouring wheels.
        foreach (var profit in new[] { "2500", "999900000000000000" })
        {
            line.profitCache = new BigInteger(profit);
            Channel.Publish(new WheelMoneyText(line.dic_products[0]));
            Channel.Publish(new WheelMoneyText(line.dic_products[1]));
            var shown = texts.GetComponentsInChildren<Text>().Where(t => t.node.activeInHierarchy)
                .OrderBy(t => t.node.worldRect.center.X).ToList();
            Assert.Equal(2, shown.Count);
            // Half the drawn width at the size really used after shrinking, so the centre plus or
            // minus this gives the text's edges.
            float Half(Text t) => m.Measure(t.text, t.resolvedFontSize).X / 2;
            Assert.True(shown[0].node.worldRect.center.X + Half(shown[0]) < shown[1].node.worldRect.center.X - Half(shown[1]),
                $"\"{shown[0].text}\" runs into its neighbour at size {shown[0].resolvedFontSize}");
            // Shrinking has a floor of half the normal size, which keeps the amount readable.
            Assert.True(shown[0].resolvedFontSize >= WheelWorks.Game.Scenes.MainSceneBuilder.WheelTextSize / 2);
            // Lets both texts finish, otherwise the next profit would be added to them.
            g.Seconds(1.2);
        }

        // The pool's texts are shared: a delivery amount after them is drawn at its full size again.
        Channel.Publish(new PackMoneyText(new BigInteger("999900000000000000"), new Vector2(300, 600), null));
        var pack = g.Host.Find("Canvas/PackTexts")!.GetComponentsInChildren<Text>().Single(t => t.node.activeInHierarchy);
        Assert.Equal(MoneyTexts.FontSize, pack.resolvedFontSize);
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_delivery_text_rises_clear_of_the_warehouse_upgrade_button()
    {
        using var g = new GameHarness().StartInMain();
        var button = g.Host.Find("Canvas/StorageUpgradeButton")!.worldRect;
        void packs(BigInteger amount, Vector2 at, Node? layer) => Channel.Publish(new PackMoneyText(amount, at, layer));
        // Where packs start their texts: 190 to 130 before the delivery point, 80 above the pack on the belt, and one away from the button.
        float packY = WheelWorks.Game.Scenes.WarehouseBuilder.Belt.yMax + 110;
        // Paired by index with the amounts below, so short and very long texts are tried at
        // different distances from the button.
        var starts = new[] { (WheelWorks.Game.Scenes.WarehouseBuilder.DeliveryX - 235, packY), (WheelWorks.Game.Scenes.WarehouseBuilder.DeliveryX - 160, packY), (WheelWorks.Game.Scenes.WarehouseBuilder.DeliveryX - 100, packY + 20), (-300f, packY) };
        var amounts = new BigInteger[] { 1500, new BigInteger("123456789012345678901234567"), 9, 1500 };
        for (int i = 0; i < starts.Length; i++)
        {
            packs(amounts[i], new Vector2(starts[i].Item1, starts[i].Item2), null);
            var text = g.Host.Find("Canvas/PackTexts")!.GetComponentsInChildren<Text>().Single(t => t.node.activeInHierarchy);
            var anim = text.node.GetComponent<MoneyTextAnimation>()!;
            g.Seconds(0.5);
            var c = text.node.worldRect.center;
            // Estimates the drawn area from the text's preferred width and 1.2 times its font
            // size, centred on the node, because the node's own rectangle need not match the
            // glyphs.
            var drawn = new RectF(c.X - text.preferredWidth / 2, c.Y - text.fontSize * 0.6f, text.preferredWidth, text.fontSize * 1.2f);
            // An intersection without positive width or height means no overlap; touching edges
            // pass.
            Assert.True(drawn.Intersect(button) is { width: <= 0 } or { height: <= 0 }, $"start {starts[i]}: text {drawn} over the button {button}");
            // The last start is away from the button, so its rise must stay in the usual range.
            // The other starts may rise differently to get clear.
            if (i == starts.Length - 1) Assert.InRange(anim.RiseHeight, 80, 140);
            // With the half second above this outlasts the animation, so the next amount starts
            // its own text.
            g.Seconds(1);
        }
        Assert.Empty(g.Unhandled);
    }
}
