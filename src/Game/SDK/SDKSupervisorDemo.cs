/*
 * Runs the game's side of the advertising exchange and brings up analytics at start. Awake goes
 * through init to add the transport, register receivedAdMsg and start analytics, and only then
 * fetches the SDK object. ShowADS sends a JSON request as "cc", and the answers arrive later as
 * messages that receivedAdMsg turns into the availability and playing flags. The instance, the SDK
 * object and the event times belong to the current GameContext.
 */
using WheelWorks.Game;
using System.Globalization;
using CommonWorkFlow;
using WheelWorks.Engine;

/// <summary>
/// The game's platform supervisor: owns the advertisement state (availability, playing, the pending completion
/// callback), forwards pause and focus to the native SDK, and starts the analytics clients. One per game run.
/// </summary>
public sealed partial class SDKSupervisorDemo : SDKSupervisor, IAppPauseHandler, IAppFocusHandler
{
    internal sealed class State
    {
        public SDKSupervisorDemo? _ins;
        public object? sdkLogic;
        public readonly Dictionary<string, double> send_time = new(StringComparer.Ordinal);
    }

    private static State S => GameContext.Current.Part<State>();

    public static SDKSupervisorDemo? _ins { get => S._ins; set => S._ins = value; }

    /// <summary>The SDK object obtained at start-up; "ii", "jj" and "kk" go to it.</summary>
    public static object? sdkLogic { get => S.sdkLogic; set => S.sdkLogic = value; }

    public bool m_ADSPlaying;
    public bool m_HasVideoADS;
    public int m_AdPlace;
    public Callback? _isfinish;

    /// <summary>The native side standing in for the engine's player class, and its current activity.</summary>
    public INativeSide? player;
    public object? currentActivity;

    public bool ADSPlaying => m_ADSPlaying;
    public bool HasVideoADS => m_HasVideoADS;
    public int AdPlace => m_AdPlace;

    protected override void Awake()
    {
        base.Awake();
        sdkLogicInit();
        // Needs the birth day that base.Awake stored by way of init and DeployStatistical; run
        // earlier, a first start would have no date to count from.
        caculatePlayer7Day();
    }

    protected override void Start()
    {
        if (isNewPlayer()) NewDesignEvent("新用户版本号:1.0.25");
    }

    public override void init()
    {
        base.init();
        DeployPlatform();
        _ins = this;
    }

    public override void DeployPlatform()
    {
        // Comes first because the next step registers receivedAdMsg on this transport.
        _androidSDKMsgHandler = node.AddComponent<AndroidSDKMsgHandler>();
        DeployUsefullFunc();
        DeployStatistical();
    }

    public override void DeployUsefullFunc() => _androidSDKMsgHandler.DeployReceiveFunc("receivedAdMsg", receivedAdMsg);

    public void sdkLogicInit()
    {
        player = NativeSide.Current;
        currentActivity = player?.CurrentActivity;
        // Stays null without a native side, and the pause, focus and test-installation calls are
        // then skipped.
        sdkLogic = player?.CallStatic("aa", [currentActivity]);
        if (sdkLogic == null) Log.Warning("No native SDK object: ads and the test-installation check are unavailable");
    }

    public void ShowADS(int adType, int adPlace) => ShowADS(adType, adPlace, null);

    public void ShowADS(int adType, int adPlace, Callback? isfinish)
    {
        // State is set before the request goes out, so an answer finds its callback in place. A
        // new request replaces a callback still pending.
        m_AdPlace = adPlace;
        _isfinish = isfinish;
        m_HasVideoADS = false;
        m_ADSPlaying = true;
        var json = "{\"adType\":" + adType.ToString(CultureInfo.InvariantCulture) + ",\"adPlace\":" + adPlace.ToString(CultureInfo.InvariantCulture) + "}";
        Log.Error("-------------------- 已经发送 -----------------------  " + json);
        _androidSDKMsgHandler.DeployFunc("cc", [json]);
    }

    public void receivedAdMsg(JsonObject jobj)
    {
        var msgType = jobj.GetInt("msgType");
        var adType = jobj.GetInt("adType");
        switch (msgType)
        {
            case 0:
                var hasAd = jobj.GetInt("hasAd");
                Log.Info(string.Format("广告类型:{0}  是否有广告:{1}", adType, hasAd));
                if (adType == 2) m_HasVideoADS = hasAd != 0;
                break;
            case 1:
                if (jobj.GetInt("reward") == 0) break;
                // Only a non-zero reward runs the callback. The desktop side sends one when a
                // video reaches its end; closing early brings just the play status handled below.
                _isfinish?.Invoke();
                m_ADSPlaying = false;
                break;
            case 2:
                if (jobj.GetInt("adPlayStatus") == 0) m_ADSPlaying = false;
                break;
        }
    }

    public void OnAppPause(bool paused)
    {
        if (paused && sdkLogic != null) player?.Call(sdkLogic, "ii", []);
    }

    public void OnAppFocus(bool focused)
    {
        if (focused && sdkLogic != null) player?.Call(sdkLogic, "jj", []);
    }

    protected override void OnDestroy()
    {
        // The check keeps a supervisor destroyed late from clearing a newer one's registration.
        if (_ins == this) _ins = null;
    }

}
