/*
 * Carries calls to the native SDK by method name and routes its JSON messages back to registered
 * callbacks. InvokeSDKFunc handles the outgoing side; ReceiveMessage looks up the incoming name in
 * _funcCollection, which DeployReceiveFunc fills. The two directions are linked only by that name,
 * so a reply reaches a callback when its "function" field equals the registered Funcname.
 */
using CommonWorkFlow;
using CommonWorkFlow.SDKManager;
using WheelWorks.Engine;

/// <summary>
/// The transport to the native SDK. Outgoing calls fetch the SDK object afresh through the native class's "aa";
/// incoming messages name their handler in the string field "function".
/// </summary>
public sealed class AndroidSDKMsgHandler : Component, IinteractionEntity
{
    /// <summary>
    /// Keys compare ordinally, so names differing only in case are separate entries.
    /// </summary>
    public Dictionary<string, Callback<JsonObject>?> _funcCollection = null!;

    /// <summary>
    /// Creates the map at construction, so handlers can be registered before any lifecycle method
    /// runs; a later init discards those registered.
    /// </summary>
    public AndroidSDKMsgHandler() => init();

    /// <summary>Starts with an empty handler map.</summary>
    public void init() => _funcCollection = new Dictionary<string, Callback<JsonObject>?>(StringComparer.Ordinal);

    public void InvokeSDKFunc(string Funcname, object[] args)
    {
        var native = NativeSide.Current;
        var sdk = native?.CallStatic("aa", [native.CurrentActivity]);
        // Covers both a missing native side and a null SDK object; the call is then logged and
        // dropped, not queued.
        if (native == null || sdk == null)
        {
            Log.Warning($"SDK call \"{Funcname}\" skipped: no native SDK object");
            return;
        }
        native.Call(sdk, Funcname, args);
    }

    public void ReceiveMessage(string json)
    {
        if (!JsonObject.TryParse(json, out var jobj, out var error))
        {
            Log.Error($"SDK message ignored, not a JSON object ({error}): {json}");
            return;
        }
        var name = jobj.GetString("function");
        if (_funcCollection.TryGetValue(name, out var handler))
        {
            // DeployReceiveFunc refuses null, so a null entry comes from code writing to the
            // public map directly.
            if (handler != null) handler(jobj);
            else Log.Info("-------------------  该方法的回调 丢失 -------------------");
            return;
        }
        Log.Info("-------------------  没有配置 该方法的回调  " + json + " Funcname " + name + " _funcCollection " + _funcCollection.Count + " -------------------");
    }

    public void DeployFunc(string Funcname, object[] args) => InvokeSDKFunc(Funcname, args);

    /// <summary>
    /// Registers the callback even if the call was skipped. A second use with the same name calls
    /// the SDK again but keeps the first callback.
    /// </summary>
    public void DeployFunc(string Funcname, Callback<JsonObject> _cb, object[] args)
    {
        InvokeSDKFunc(Funcname, args);
        DeployReceiveFunc(Funcname, _cb);
    }

    public void DeployReceiveFunc(string Funcname, Callback<JsonObject>? _cb)
    {
        // The first registration wins: a later callback for the same name is logged and ignored,
        // not swapped in.
        if (_funcCollection.ContainsKey(Funcname))
        {
            Log.Info("-------------------  " + Funcname + "  配置方法已存在 -------------------");
            return;
        }
        if (_cb == null)
        {
            Log.Info("-------------------  " + Funcname + "  配置方法的回调不能为空 -------------------");
            return;
        }
        _funcCollection[Funcname] = _cb;
    }
}
