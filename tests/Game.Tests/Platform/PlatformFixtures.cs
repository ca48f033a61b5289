/*
 * Lets platform tests run the SDK supervisor against a scripted native side and feed it JSON
 * messages by hand. Supervise installs the side before the installer runs and returns the instance
 * found in SDKSupervisorDemo._ins afterwards; Receive then passes a message to its handler. The
 * recorded calls and the sink's recent lines show what the supervisor did.
 */
using WheelWorks.Engine;

namespace WheelWorks.Game.Tests.Platform;

/// <summary>A native side that records every call and answers "aa" and "kk" as told.</summary>
internal sealed class RecordingNativeSide : INativeSide
{
    public readonly object Activity = new();
    public readonly object Sdk = new();
    public bool ProvideSdk = true;
    public bool TestInstall;
    /// <summary>
    /// Kept in call order; target is null for a static call.
    /// </summary>
    public readonly List<(object? target, string method, object?[] args)> Calls = new();

    public object? CurrentActivity => Activity;

    public object? CallStatic(string method, object?[] args)
    {
        Calls.Add((null, method, args));
        // With ProvideSdk off the call is still recorded but answers null.
        return method == "aa" && ProvideSdk ? Sdk : null;
    }

    public object? Call(object sdk, string method, object?[] args)
    {
        Calls.Add((sdk, method, args));
        return method == "kk" ? TestInstall : null;
    }

    public List<string> Methods => Calls.Select(c => c.method).ToList();

    /// <summary>
    /// Works for methods whose first argument is a string; an empty argument list or another type
    /// throws.
    /// </summary>
    public List<string> ArgsOf(string method) => Calls.Where(c => c.method == method).Select(c => (string)c.args[0]!).ToList();
}

internal static class Platform
{
    /// <summary>Installs <paramref name="side"/> and creates the supervisor through the installer.</summary>
    public static SDKSupervisorDemo Supervise(INativeSide side)
    {
        NativeSide.Current = side;
        SdkInstaller.Create();
        return SDKSupervisorDemo._ins!;
    }

    public static void Receive(this SDKSupervisorDemo s, string json) => s.MsgHandler.ReceiveMessage(json);

    /// <summary>
    /// The filter matches raw text, so it relies on the sink writing its JSON without spaces around
    /// the colon.
    /// </summary>
    public static List<string> Design(this AnalyticsSink sink) =>
        sink.Recent.Where(l => l.Contains("\"kind\":\"design\"")).Select(l => CommonWorkFlow.JsonObject.Parse(l)!.GetString("name")).ToList();

    public const string Reward = "{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":1}";
    public const string Closed = "{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":2,\"adPlayStatus\":0}";
    /// <summary>
    /// Doubled braces stand for literal ones: Availability(1) ends in
    /// "msgType":0,"adType":2,"hasAd":1}.
    /// </summary>
    public static string Availability(int hasAd, int adType = 2) =>
        $"{{\"function\":\"receivedAdMsg\",\"msgType\":0,\"adType\":{adType},\"hasAd\":{hasAd}}}";
}
