using WheelWorks.Engine;
using WheelWorks.Game.Keys;

/// <summary>F9 asks for a test video (ad place 99), so the video screen can be seen without playing up to an offer.</summary>
public sealed class AdDebugKey : Component
{
    public const int TestPlace = 99;

    protected override void Awake() => KeyBindings.Register(this, KeyBindings.TestVideo);

    protected override void Update()
    {
        if (KeyBindings.TestVideo.Pressed()) RequestTestVideo();
    }

    public static void RequestTestVideo()
    {
        if (ADS.Instance is { } ads)
        {
            ads.ShowVideoAD(TestPlace, Granted);
            return;
        }
        if (SDKSupervisorDemo._ins is { } supervisor)
        {
            supervisor.ShowADS(2, TestPlace, Granted);
            return;
        }
        Log.Warning("Test video not requested: there is no SDK supervisor");
    }

    private static void Granted() => Log.Info("Test video reward granted");
}
