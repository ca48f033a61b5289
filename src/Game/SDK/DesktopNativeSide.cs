using WheelWorks.Game;
using System.Globalization;
using CommonWorkFlow;
using CommonWorkFlow.SDKManager;
using WheelWorks.Engine;

/// <summary>
/// The native SDK on the desktop: a rewarded-video simulator and local analytics. "cc" plays a "video" of
/// <see cref="VideoSeconds"/> of unscaled time when one is loaded; its outcome comes back as the bridge's
/// "receivedAdMsg" messages. Loads take <see cref="ReloadSeconds"/> and succeed with <see cref="FillRate"/>; the
/// first load starts when the side is created, so the first video is available after one reload delay.
/// Messages are delivered between frames (at the start of the next one) to the transport on the node
/// named <see cref="ReceiverNode"/>, never inside the call that caused them.
/// </summary>
public sealed class DesktopNativeSide : INativeSide
{
    private sealed class Handle(string what)
    {
        public override string ToString() => what;
    }

    private readonly Handle _activity = new("desktop activity");
    private readonly Handle _sdk = new("desktop SDK");
    private float _reloadLeft;

    public DesktopNativeSide(GameSettings settings)
    {
        VideoSeconds = settings.AdVideoSeconds;
        ReloadSeconds = settings.AdReloadSeconds;
        FillRate = settings.AdFillRate;
        AdsDisabled = settings.AdsDisabled;
        TestInstallation = settings.TestInstallation;
        _reloadLeft = ReloadSeconds;
        Loading = true;
    }

    public float VideoSeconds { get; set; }
    public float ReloadSeconds { get; set; }
    public float FillRate { get; set; }
    /// <summary>Every load fails: no video is ever available.</summary>
    public bool AdsDisabled { get; set; }
    public bool TestInstallation { get; set; }
    public string ReceiverNode { get; set; } = SdkInstaller.NodeName;

    /// <summary>A video is loaded and would play on the next request.</summary>
    public bool VideoLoaded { get; private set; }
    /// <summary>A load is under way (it ends after the reload delay).</summary>
    public bool Loading { get; private set; }
    public bool Playing { get; private set; }
    /// <summary>Ad place of the video playing, or of the last one.</summary>
    public int AdPlace { get; private set; }
    public float Elapsed { get; private set; }
    public float Remaining => Playing ? MathF.Max(0, VideoSeconds - Elapsed) : 0;


    public object? CurrentActivity => _activity;

    public object? CallStatic(string method, object?[] args)
    {
        if (method == "aa") return _sdk;
        Log.Warning($"Desktop SDK: unknown static method \"{method}\"");
        return null;
    }

    public object? Call(object sdk, string method, object?[] args)
    {
        if (!ReferenceEquals(sdk, _sdk))
        {
            Log.Warning($"Desktop SDK: \"{method}\" called on a foreign object {sdk}");
            return null;
        }
        switch (method)
        {
            case "cc": Show(Arg(args)); return null;
            case "hh": AnalyticsSink.Current.Write("record", name: Arg(args)); return null;
            case "ii": Log.Debug("Desktop SDK: ii (application paused)"); return null;
            case "jj": Log.Debug("Desktop SDK: jj (application focused)"); return null;
            case "kk": return TestInstallation;
            default:
                Log.Warning($"Desktop SDK: unknown method \"{method}\"");
                return null;
        }
    }

    private static string Arg(object?[] args) => args.Length > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "";

    private void Show(string request)
    {
        var req = JsonObject.Parse(request);
        if (req == null)
        {
            Log.Warning($"Desktop SDK: \"cc\" with an unreadable request {request}");
            return;
        }
        var adType = req.GetInt("adType");
        var place = req.GetInt("adPlace");
        if (Playing)
        {
            Log.Warning($"Desktop SDK: request for place {place} ignored, a video is on screen");
            return;
        }
        if (adType != 2 || !VideoLoaded)
        {
            Send(PlayStatus(adType));
            return;
        }
        VideoLoaded = false;
        Playing = true;
        Elapsed = 0;
        AdPlace = place;
        GameContext.Channel.Publish(new AdVideoStarted(place));
    }

    /// <summary>Moves the video and the loads on by <paramref name="unscaledDt"/> seconds.</summary>
    public void Tick(float unscaledDt)
    {
        if (Playing)
        {
            Elapsed += unscaledDt;
            if (Elapsed >= VideoSeconds) Finish();
            return;
        }
        if (!Loading) return;
        _reloadLeft -= unscaledDt;
        if (_reloadLeft > 0) return;
        if (!AdsDisabled && FillRate > 0 && (FillRate >= 1 || GameRandom.value < FillRate))
        {
            Loading = false;
            VideoLoaded = true;
            Send(Availability(1));
        }
        else _reloadLeft = ReloadSeconds;
    }

    /// <summary>The video ran to its end: reward, then the closed status.</summary>
    public void Finish()
    {
        if (!Playing) return;
        Send("{\"function\":\"receivedAdMsg\",\"msgType\":1,\"adType\":2,\"reward\":1}");
        End(true);
    }

    /// <summary>The player closed the video early: the closed status only, no reward.</summary>
    public void Close()
    {
        if (!Playing) return;
        End(false);
    }

    private void End(bool rewarded)
    {
        Playing = false;
        Send(PlayStatus(2));
        Send(Availability(0));
        Loading = true;
        _reloadLeft = ReloadSeconds;
        GameContext.Channel.Publish(new AdVideoEnded(rewarded));
    }

    private static string PlayStatus(int adType) =>
        "{\"function\":\"receivedAdMsg\",\"msgType\":2,\"adType\":" + adType.ToString(CultureInfo.InvariantCulture) + ",\"adPlayStatus\":0}";

    private static string Availability(int hasAd) =>
        "{\"function\":\"receivedAdMsg\",\"msgType\":0,\"adType\":2,\"hasAd\":" + hasAd.ToString(CultureInfo.InvariantCulture) + "}";

    private void Send(string json)
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            Log.Warning($"Desktop SDK: no running host, message dropped: {json}");
            return;
        }
        host.Post(() => Deliver(host, json));
    }

    private void Deliver(EngineHost host, string json)
    {
        var receiver = host.Find(ReceiverNode)?.components.OfType<IinteractionEntity>().FirstOrDefault();
        if (receiver == null)
        {
            Log.Warning($"Desktop SDK: no receiver \"{ReceiverNode}\", message dropped: {json}");
            return;
        }
        receiver.ReceiveMessage(json);
    }
}

/// <summary>Advances the desktop SDK on unscaled time, once a frame, from the supervisor's node.</summary>
public sealed class DesktopNativeSideDriver : Component
{
    public DesktopNativeSide? side;

    protected override void Update() => side?.Tick(Time.unscaledDeltaTime);
}
