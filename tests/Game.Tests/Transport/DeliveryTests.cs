/*
 * Covers the delivery side: packs ride the top belt to the delivery point and pay out, and swipes
 * or storage levels change the speed of belt and packs. Some tests place a pack themselves through
 * Launch, others send stock and let the warehouse do it. Actions are triggered by Observer events,
 * and results are read from recorded events, GameController totals and the pack's body. The guide
 * tests start the fixture at an early step, where a belt stands still until the right swipe
 * arrives.
 */
using WheelWorks.Engine;
using WheelWorks.Game.Scenes;
using WheelWorks.Game.Art;
using ZebFrame;

namespace WheelWorks.Game.Tests.Transport;

public class DeliveryTests
{
    /// <summary>
    /// Takes a pack from the pool under the storage node and starts it with a known value. Position
    /// and rotation are set on each take, since a pooled pack may have finished its last ride
    /// elsewhere.
    /// </summary>
    private static FinalGoods Launch(TransportFixture f, int value)
    {
        var storage = f.Storage;
        var pack = Pool.Take(TransportTemplates.Pack, storage.node);
        pack.SetAsFirstSibling();
        pack.position = storage.spawnPoint!.position;
        pack.localRotation = 33f;
        var goods = pack.GetComponent<FinalGoods>()!;
        goods.Initialize(value, storage, 1f, 0.5f);
        return goods;
    }

    [Theory]
    [InlineData(false, false, 0, 1000)]
    [InlineData(true, false, 0, 2000)]
    [InlineData(true, true, 0, 7000)]
    [InlineData(false, false, 5, 1100)]
    public void A_pack_rides_to_the_delivery_point_and_pays_once_with_the_factors_in_force_on_arrival(bool doubleBoost, bool valueBuff, int resets, int expected)
    {
        using var f = new TransportFixture();
        var g = f.G;
        int listeners = Observer.ListenerCount(UniEventType.OnRandomBuffValueOn);
        // Created before the launch so that no payment is missed.
        var bus = new BusRecorder(UniEventType.CashCollect, UniEventType.OnUpdateExperience);
        f.Storage.totalResetCount = resets;
        var goods = Launch(f, 1000);
        // recycle_x is in the storage node's local space, so it is converted to world space before
        // being compared with the delivery point.
        Assert.Equal(WarehouseBuilder.DeliveryX, f.Storage.node.TransformPoint(new Vector2(goods.recycle_x, 0)).X, 1);
        // Launch passes 0.5 as the last argument, and the charge sprite is half the window's
        // height.
        Assert.Equal(PackArt.Window.height * 0.5f, goods.electricSp!.node.sizeDelta.Y);

        g.Until(() => goods.OnTheConveyor, 3, "the landing");
        // Boosts that start while the pack rides count; so does a double boost that has ended before.
        if (doubleBoost) GameController.AddDoubleBuffDuration(600);
        else GameController.DoubleDurationReset();
        // Set only after the landing, so the payout can match only if the factors are read on
        // arrival. A pack of 1000 pays 2000 with the double boost and 7000 with the value buff as
        // well; without either, five resets raise it to 1100.
        TransportFixture.SetValueBuff(valueBuff);

        g.Until(() => bus.Events.Count > 0, 15, "the delivery");
        // Waits on after the first payment; a second one would show up as an extra entry in the
        // exact lists below.
        g.Frames(30);
        Assert.Equal([(BigInteger)expected], bus.Amounts(UniEventType.CashCollect));
        Assert.Equal([(BigInteger)expected], bus.Amounts(UniEventType.OnUpdateExperience));
        Assert.Equal(0, Pool.CountInUse(TransportTemplates.Pack));
        Assert.Equal(listeners, Observer.ListenerCount(UniEventType.OnRandomBuffValueOn));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void The_warehouse_launches_real_packs_that_pay_into_money_and_experience()
    {
        using var f = new TransportFixture();
        var g = f.G;
        int listeners = Observer.ListenerCount(UniEventType.OnRandomBuffValueOn);
        var portion = GameAlgorithm.GetStorageLevelProfit(0);
        var money = GameController.GetMoney();
        var texts = new List<string>();
        // Subscribed before the stock is sent, so the text of the first pack is caught too.
        Channel.Subscribe<PackMoneyText>(text => texts.Add(text.amount.ToUnitDecimal(1)));
        // Three portions of stock must leave as three packs of one portion each, which the count
        // and the texts below confirm.
        Observer.Send(null, UniEventType.OnUpdateStock, portion * 3);

        g.Until(() => GameController.GetMoney() >= money + portion * 3, 40, "three packs paid out");
        Assert.Equal(3, texts.Count);
        Assert.All(texts, t => Assert.Equal(portion.ToUnitDecimal(1), t));
        Assert.Equal(0, Pool.CountInUse(TransportTemplates.Pack));
        // At most three nodes were created for three packs; fewer means that one was reused.
        Assert.True(Pool.CountIdle(TransportTemplates.Pack) <= 3);
    }

    [Fact]
    public void A_delivery_swipe_speeds_up_packs_on_the_belt_at_once_and_is_counted_once_a_second()
    {
        using var f = new TransportFixture();
        var g = f.G;
        int listeners = Observer.ListenerCount(UniEventType.OnRandomBuffValueOn);
        g.Seconds(2);
        var belt = f.Canvas.GetComponentInChildren<ConveyorAnimation>()!;
        var goods = Launch(f, 10);
        g.Until(() => goods.OnTheConveyor, 3, "the landing");
        g.Frames(5);
        var body = goods.rigi!;
        Assert.Equal(120f, body.velocity.X, 0);
        // Read before the first swipe, so the later check sees just the swipes sent here.
        int counted = GameController.GetTopConveyorSlideCount();

        Observer.Send(null, UniEventType.DeliverySpeedup);
        // No frame runs between the event and this check: the pack doubles from 120 to 240 inside
        // the event.
        Assert.Equal(240f, body.velocity.X, 0);
        g.Seconds(0.5);
        Assert.Equal(2f, belt.move_top!.timeScale);
        Observer.Send(null, UniEventType.DeliverySpeedup);
        // The second swipe came half a second after the first, within the same second, so the two
        // add one to the count.
        Assert.Equal(counted + 1, GameController.GetTopConveyorSlideCount());

        // A pack launched while the scale is up starts at the raised speed.
        var next = Launch(f, 10);
        Assert.True(ConveyorAnimation.speedUp);
        // Riding 240 plus the toss of 280 x 1..1.3 over a mass of 2.
        Assert.InRange(next.rigi!.velocity.X, 379f, 423f);
    }

    [Fact]
    public void A_storage_level_speeds_up_the_belt_and_every_pack()
    {
        using var f = new TransportFixture();
        var g = f.G;
        int listeners = Observer.ListenerCount(UniEventType.OnRandomBuffValueOn);
        var belt = f.Canvas.GetComponentInChildren<ConveyorAnimation>()!;
        var goods = Launch(f, 10);
        g.Until(() => goods.OnTheConveyor, 3, "the landing");
        GameController.StorageLevelup();
        // Read after the level-up, which has already raised it above 1; the pack and the belt are
        // checked once the upgrade event has been sent.
        var scale = ConveyorAnimation.levelSpeedScale;
        Assert.True(scale > 1f);
        Observer.Send(null, UniEventType.OnStorageUpgrade);
        // The base riding speed of 120 times the level's scale, while the belt's animation takes
        // the scale itself, so pack and belt stay in step.
        Assert.Equal(120f * scale, goods.rigi!.velocity.X, 2);
        Assert.Equal(scale, belt.move_top!.timeScale, 4);
    }

    [Fact]
    public void The_delivery_belt_stands_still_until_a_swipe_at_step_3()
    {
        using var f = new TransportFixture(guideStep: 2);
        var delivery = f.Canvas.GetComponentInChildren<ConveyorAnimation>()!;
        Assert.False(delivery.IsPlaying);
        Assert.Equal(0f, delivery.ani_nail!.speed);
        // The two belts are released at different steps: at step 2 the vertical one already runs.
        Assert.True(f.Content.GetComponentInChildren<ConveyorUpAnimation>()!.IsPlaying);
        var guide = new GuideRequests(f.G);

        // A swipe at step 2 leaves the belt standing; the same event after the move to step 3
        // starts it.
        Observer.Send(null, UniEventType.DeliverySpeedup);
        Assert.False(delivery.IsPlaying);
        GameController.SetGuideStep(3);
        Observer.Send(null, UniEventType.DeliverySpeedup);
        Assert.True(delivery.IsPlaying);
        // Both steps' guides have been asked to hide, in order, including step 2, where the belt
        // did not move.
        Assert.Equal([2, 3], guide.Hidden);
    }

    [Fact]
    public void The_vertical_belt_stands_still_until_a_swipe_at_step_1()
    {
        using var f = new TransportFixture(guideStep: 1);
        var up = f.Content.GetComponentInChildren<ConveyorUpAnimation>()!;
        Assert.False(up.IsPlaying);
        // The vertical belt listens to its own event, and at step 1 the first such swipe sets it
        // going.
        Observer.Send(null, UniEventType.ConveyorSpeedup);
        Assert.True(up.IsPlaying);
    }
}
