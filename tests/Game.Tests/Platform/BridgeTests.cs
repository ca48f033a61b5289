/*
 * Checks the message traffic between the supervisor and the native side in both directions.
 * Outgoing calls are captured by RecordingNativeSide as method names, targets and arguments;
 * incoming reports are fed in as JSON text through Receive or directly through the message
 * handler, which picks a callback by the "function" field. Supervise makes native calls of its
 * own, so tests that compare the full call list clear it first. Method names and JSON texts are
 * compared exactly, because they are the contract with the native side.
 */
using WheelWorks.Engine;
using static WheelWorks.Game.Tests.Platform.Platform;

namespace WheelWorks.Game.Tests.Platform;

public class BridgeTests
{
    [Fact]
    public void A_request_sends_cc_through_a_fresh_sdk_object_and_each_reward_report_runs_the_callback()
    {
        using var g = new GameHarness();
        var native = new RecordingNativeSide();
        var sup = Supervise(native);
        // Drops the calls made during start-up, so that index 0 below is the first call of the
        // request.
        native.Calls.Clear();
        int runs = 0;

        sup.ShowADS(2, 3, () => runs++);
        Assert.True(sup.ADSPlaying);
        // The request itself clears availability, before any report arrives.
        Assert.False(sup.HasVideoADS);
        Assert.Equal(3, sup.AdPlace);
        // First aa receives the activity and yields the SDK object, then cc is called on that
        // object. A request that reused an older object would show no aa here.
        Assert.Equal(["aa", "cc"], native.Methods);
        Assert.Same(native.Activity, native.Calls[0].args[0]);
        Assert.Same(native.Sdk, native.Calls[1].target);
        Assert.Equal(["{\"adType\":2,\"adPlace\":3}"], native.ArgsOf("cc"));
        Assert.Contains("-------------------- 已经发送 -----------------------  {\"adType\":2,\"adPlace\":3}", g.Logs.Messages(LogLevel.Error));

        sup.Receive(Reward);
        Assert.Equal(1, runs);
        Assert.False(sup.ADSPlaying);
        // The callback is kept after it has run, so a second reward report without a new request
        // runs it again.
        sup.Receive(Reward);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_second_request_replaces_the_first_callback()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        var ran = new List<string>();
        sup.ShowADS(2, 1, () => ran.Add("first"));
        sup.ShowADS(2, 5, () => ran.Add("second"));
        sup.Receive(Reward);
        // Both reports run the newer callback. Requests are not queued, so the first one is lost
        // for good.
        sup.Receive(Reward);
        Assert.Equal(["second", "second"], ran);
    }

    [Fact]
    public void Reports_change_only_what_they_are_about()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        int runs = 0;

        sup.Receive(Availability(1));
        Assert.True(sup.HasVideoADS);
        Assert.Contains("广告类型:2  是否有广告:1", g.Logs.Messages(LogLevel.Info));
        sup.Receive(Availability(0, adType: 1)); // another ad kind: no effect on videos
        Assert.True(sup.HasVideoADS);
        sup.Receive(Availability(0));
        Assert.False(sup.HasVideoADS);

        sup.ShowADS(2, 0, () => runs++);
        // None of these three may run the callback or end the ad: a reward of 0, a msgType of 7
        // even with reward 1, and an adPlayStatus of 1.
        sup.Receive("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":0}");
        sup.Receive("{\"function\":\"receivedAdMsg\",\"msgType\":7,\"adType\":2,\"reward\":1,\"hasAd\":1,\"adPlayStatus\":0}");
        sup.Receive("{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":2,\"adPlayStatus\":1}");
        Assert.Equal(0, runs);
        Assert.True(sup.ADSPlaying);
        // The msgType 7 message also carried hasAd 1, which must not count as an availability
        // report.
        Assert.False(sup.HasVideoADS);

        sup.Receive(Closed);
        Assert.False(sup.ADSPlaying);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Unroutable_messages_are_logged_and_ignored()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        var handler = sup.MsgHandler;

        // Without a "function" field the name is empty, which leaves the double space after
        // Funcname in the logged text. The 1 is the number of registered handlers, so registering
        // another at start-up changes this line.
        const string noName = "{\"msgType\":1,\"reward\":1}";
        handler.ReceiveMessage(noName);
        Assert.Contains("-------------------  没有配置 该方法的回调  " + noName + " Funcname  _funcCollection 1 -------------------", g.Logs.Messages(LogLevel.Info));
        Assert.Contains(g.Logs.Messages(LogLevel.Warning), m => m.Contains("\"function\""));

        // A known name with a null callback takes a different path from an unknown name and has
        // its own log line.
        handler._funcCollection["orphan"] = null;
        handler.ReceiveMessage("{\"function\":\"orphan\"}");
        Assert.Contains("-------------------  该方法的回调 丢失 -------------------", g.Logs.Messages(LogLevel.Info));

        // Text that does not parse is logged as an error with its content and must not throw into
        // the caller.
        handler.ReceiveMessage("not json {");
        Assert.Contains(g.Logs.Messages(LogLevel.Error), m => m.Contains("not json {"));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Registration_keeps_the_first_handler_and_refuses_a_missing_one()
    {
        using var g = new GameHarness();
        var sup = Supervise(new RecordingNativeSide());
        var handler = sup.MsgHandler;
        var got = new List<string>();

        // A name can be registered once. The second attempt is only logged, and the report further
        // down still reaches the first handler.
        handler.DeployReceiveFunc("receivedAdMsg", _ => got.Add("intruder"));
        Assert.Contains("-------------------  receivedAdMsg  配置方法已存在 -------------------", g.Logs.Messages(LogLevel.Info));
        handler.DeployReceiveFunc("other", null);
        Assert.Contains("-------------------  other  配置方法的回调不能为空 -------------------", g.Logs.Messages(LogLevel.Info));
        // The null callback is refused before the name is stored; otherwise later messages would
        // find an entry with nothing to run.
        Assert.False(handler._funcCollection.ContainsKey("other"));

        sup.Receive(Availability(1));
        Assert.Empty(got);
        Assert.True(sup.HasVideoADS);

        // DeployFunc registers the answer handler under the same name, so a message naming zz is
        // routed to it with the parsed object.
        handler.DeployFunc("zz", o => got.Add(o.GetString("v")), ["arg"]);
        handler.ReceiveMessage("{\"function\":\"zz\",\"v\":\"answer\"}");
        Assert.Equal(["answer"], got);
    }

    [Fact]
    public void Pause_and_focus_reach_the_native_side_only_on_pause_and_on_regained_focus()
    {
        using var g = new GameHarness();
        var native = new RecordingNativeSide();
        Supervise(native);
        // One frame lets the start-up calls happen, so that clearing removes them and only
        // lifecycle calls are recorded afterwards.
        g.Frames(1);
        native.Calls.Clear();

        // Resuming and losing focus are the halves that must send nothing; only the opposite
        // changes give ii and jj.
        g.Host.NotifyPause(false);
        g.Host.NotifyFocus(false);
        Assert.Empty(native.Calls);
        g.Host.NotifyPause(true);
        g.Host.NotifyFocus(true);
        Assert.Equal(["ii", "jj"], native.Methods);
        Assert.All(native.Calls, c => Assert.Same(native.Sdk, c.target));
    }

    [Fact]
    public void Without_an_sdk_object_the_lifecycle_and_test_checks_are_skipped()
    {
        using var g = new GameHarness();
        // TestInstall is true, yet isTest has to answer false: without an SDK object kk is never
        // called, so the flag cannot be read.
        var native = new RecordingNativeSide { ProvideSdk = false, TestInstall = true };
        var sup = Supervise(native);
        g.Frames(1);
        g.Host.NotifyPause(true);
        g.Host.NotifyFocus(true);
        Assert.False(SDKSupervisorDemo.isTest());
        Assert.DoesNotContain("ii", native.Methods);
        Assert.DoesNotContain("kk", native.Methods);

        sup.ShowADS(2, 4); // the transport finds no SDK object either: logged, nothing thrown
        Assert.DoesNotContain("cc", native.Methods);
        Assert.Contains(g.Logs.Messages(LogLevel.Warning), m => m.Contains("\"cc\""));
        Assert.Empty(g.Unhandled);
    }

    [Fact]
    public void Data_records_go_out_as_hh_with_their_exact_text()
    {
        using var g = new GameHarness();
        var native = new RecordingNativeSide();
        var sup = Supervise(native);
        // The level goes out as a quoted string, the line and success values as bare numbers, and
        // a line of 0 is still written. The order of the fields is fixed too.
        sup.FBDataLevel(12);
        sup.FBDataUnlock(0);
        sup.FBDataTrutorial(1);
        Assert.Equal(
            ["{\"type\":\"level\",\"level\":\"12\"}", "{\"type\":\"unlock\",\"line\":0}", "{\"type\":\"trutorial\",\"success\":1}"],
            native.ArgsOf("hh"));
    }

    [Fact]
    public void The_supervisor_outlives_scene_changes_and_is_created_once()
    {
        using var g = new GameHarness();
        // The scene has to be registered under its name before LoadSceneNow can open it.
        g.Host.RegisterScene("Next", s => s.CreateRoot("Other"));
        var sup = Supervise(new RecordingNativeSide());
        Assert.Same(sup.node, SdkInstaller.Create());
        Assert.Contains("GA初始化完成!", g.Logs.Messages(LogLevel.Error));

        g.Host.LoadSceneNow("Next");
        g.Frames(2);
        Assert.Same(sup, SDKSupervisorDemo._ins);
        Assert.False(sup.node.destroyed);
        // Finding the node by name as well shows that the scene change left it in place, not
        // replaced by a second one.
        Assert.Same(sup.node, g.Host.Find(SdkInstaller.NodeName));
    }
}
