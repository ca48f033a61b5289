using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.Tests.Transport;

/// <summary>Long sessions: production unchanged by the frame work, and nothing that rides the floor piles up.</summary>
public class LongSessionTests
{
    /// <summary>A saved game: the first <paramref name="lines"/> lines open, line k at <paramref name="topLevel"/> - k, ten wheels each.</summary>
    internal static string Save(int lines, int topLevel)
    {
        var record = new UserData
        {
            level = 100,
            storageLevel = 600,
            guide = GuideType.FlowGuideComplete,
            guideStep = 4,
            evaluate = true,
            condition = [true, true, true, true, true, true],
            money = "1000000000000000000000000",
            createTime = 1_800_000_000,
        };
        for (int k = 0; k < UserData.LineSlots; k++)
        {
            record.line_level[k] = k < lines ? Math.Max(1, topLevel - k) : 0;
            record.line_wheelCount[k] = k < lines ? 10 : 0;
        }
        return record.ToJson();
    }

    private static GameHarness Started(int lines, int topLevel)
    {
        var g = new GameHarness();
        g.Host.Prefs.SetString("userData", Save(lines, topLevel));
        return g.StartInMain();
    }

    /// <summary>
    /// What the late-game save holds after ten virtual minutes from 2027-01-15 08:00 UTC with seed 7: money, player
    /// level and experience, warehouse stock and the line levels. Only the game's rules draw from the seeded generator,
    /// so neither the view nor the floating texts may move it. Game time is kept in doubles (in floats, the 0.2 s
    /// battery releases came a frame late now and then, and this figure was 0.04 % lower).
    /// </summary>
    private const string Pinned = "money 144199234120271746902023552759747000, level 150, exp 144199234119271746902023552759747000, stock 232222232212222323223222322212000, lines " + "51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51,51";

    /// <summary>One ten-minute run of the late game seen through a <paramref name="width"/> x <paramref name="height"/> view.</summary>
    internal static string TenMinutes(int width, int height, bool floatingTexts = true, int? lookSeed = null)
    {
        using var g = new GameHarness(startUtc: LateGameSave.StartUtc, seed: 7);
        if (lookSeed is { } s) g.Host.PresentationRandom = new SeededRandom(s);
        g.Host.Prefs.SetString("userData", LateGameSave.Record());
        WheelWorks.Desktop.ViewMapping.Apply(g.Host, width, height);
        g.StartInMain();
        if (!floatingTexts)
        {
            g.Host.DestroyImmediate(g.Host.ActiveScene.roots.Single(r => r.name == WheelWorks.Game.Scenes.MainSceneBuilder.FloatingMoneyTexts));
        }
        for (int frame = 0; frame < 600 * 60; frame++)
        {
            WheelWorks.Desktop.ViewMapping.Apply(g.Host, width, height);
            g.Host.Step(1f / 60f);
        }
        Assert.Empty(g.Unhandled);
        var lines = string.Join(",", Enumerable.Range(0, LateGameSave.Lines).Select(GameController.GetProductLineLevel));
        return $"money {GameController.GetMoney()}, level {GameController.GetLevel()}, exp {GameController.GetCurrentExp()}, stock {GameController.GetStorageStock()}, lines {lines}";
    }

    [Fact]
    public void Ten_minutes_of_the_late_game_produce_the_pinned_state_whatever_the_view_and_the_floating_texts()
    {
        var runs = new (string what, string state)[]
        {
            ("540x960", TenMinutes(540, 960)),
            ("540x960 again", TenMinutes(540, 960)),
            ("540x1920", TenMinutes(540, 1920)),
            ("1920x1080", TenMinutes(1920, 1080)),
            ("540x960, other looks", TenMinutes(540, 960, lookSeed: 12345)),
            ("540x960, no floating texts", TenMinutes(540, 960, floatingTexts: false)),
        };
        var wrong = runs.Where(r => r.state != Pinned).Select(r => $"{r.what}: {r.state}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>Money an hour of play earns from the late-game save with two lines, in a session <paramref name="daysIn"/> days old.</summary>
    private static BigInteger HourOfPlay(double daysIn)
    {
        using var g = new GameHarness(startUtc: LateGameSave.StartUtc, seed: 7);
        g.Host.Clock.SkipAhead(daysIn * 86400);
        g.Host.Prefs.SetString("userData", LateGameSave.Record(lines: 2));
        g.StartInMain();
        var before = GameController.GetMoney();
        g.Seconds(3600);
        Assert.Empty(g.Unhandled);
        return GameController.GetMoney() - before;
    }

    // The hour-long runs are classes of their own, so they run beside each other and beside the pin.
    public sealed class Aging
    {
        [Fact]
        public void A_session_thirty_days_old_earns_in_an_hour_what_a_fresh_one_does()
        {
            var fresh = HourOfPlay(0);
            Assert.True(fresh > 0);
            Assert.Equal(fresh, HourOfPlay(30));
        }
    }

    public sealed class Flat
    {
        [Fact]
        public void Bodies_listeners_and_pooled_objects_stay_flat_from_the_first_hour_of_play_to_the_second()
        {
            using var g = Started(lines: 3, topLevel: 30);
            const float dt = 0.15f; // coarse frames, fixed physics steps as ever, so two virtual hours take seconds
            g.Host.RunFor(3600, dt);
            var hour1 = (bodies: g.Host.Physics.BodyCount, listeners: Observer.TotalListenerCount, inUse: g.Host.Pools.TotalInUse);
            g.Host.RunFor(3600, dt);
            var hour2 = (bodies: g.Host.Physics.BodyCount, listeners: Observer.TotalListenerCount, inUse: g.Host.Pools.TotalInUse);
            // What is out at a given moment varies a little; a leak adds several a minute.
            Assert.InRange(hour2.bodies, 0, hour1.bodies + 10);
            Assert.InRange(hour2.listeners, 0, hour1.listeners + 10);
            Assert.InRange(hour2.inUse, 0, hour1.inUse + 10);
            Assert.Empty(g.Unhandled);
        }
    }

    public static TheoryData<string> Detours => new() { "off the far end of the belt", "through the belt", "stuck on the belt" };

    [Theory]
    [MemberData(nameof(Detours))]
    public void A_battery_that_leaves_its_path_is_back_in_its_pool_within_a_second(string detour)
    {
        using var f = new TransportFixture();
        var g = f.G;
        var node = detour switch
        {
            // Beyond the belt's right end (it ends at x 540) there is nothing to land on.
            "off the far end of the belt" => f.SpawnBattery(new Vector2(600, f.BeltTop(0) + 100)),
            _ => f.SpawnBattery(new Vector2(300, f.BeltTop(0) + 150)),
        };
        var battery = node.GetComponent<GravityBattery>()!;
        if (detour != "off the far end of the belt")
        {
            g.Until(() => battery.sliding, 3, "the slide");
            // Knocked through its belt: it drops towards the line below.
            if (detour == "through the belt") node.position = new Vector2(300, f.BeltTop(0) - 120);
            else
            {
                // A belt that stopped carrying it: it never reaches the column, so only its time out brings it back.
                battery.speed = 0;
                g.Seconds(GravityBattery.MaxLifetime - 3);
                Assert.True(Pool.IsInUse(node));
            }
        }
        g.Seconds(detour == "stuck on the belt" ? 3 : 1);
        Assert.True(Pool.IsIdle(node), $"{detour}: the battery is still out at {node.position}");
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void A_pack_knocked_off_the_belt_pays_once_and_is_back_in_its_pool_within_a_second()
    {
        using var f = new TransportFixture();
        var g = f.G;
        var bus = new BusRecorder(UniEventType.CashCollect);
        var storage = f.Storage;
        var pack = Pool.Take(TransportTemplates.Pack, storage.node);
        pack.position = storage.spawnPoint!.position;
        var goods = pack.GetComponent<FinalGoods>()!;
        goods.Initialize(1000, storage, 1f, 0.5f);
        g.Until(() => goods.OnTheConveyor, 3, "the landing");

        pack.GetComponent<RigidBody2D>()!.position = pack.position - new Vector2(0, 600);
        g.Seconds(1);
        Assert.True(Pool.IsIdle(pack));
        g.Seconds(1);
        Assert.Equal([(BigInteger)1000], bus.Amounts(UniEventType.CashCollect));
    }
}
