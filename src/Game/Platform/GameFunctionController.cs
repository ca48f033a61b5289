using WheelWorks.Engine;

/// <summary>Carries two feature switches for inspection; the switches in force are the game controller's.</summary>
public sealed class GameFunctionController : Component
{
    public static GameFunctionController? _ins;

    public bool IsOpenUnlockWleelByProductlineLvUp;
    public bool IsOpenLvUpFiveLvButton;

    protected override void Awake() => _ins = this;

    // Logged at Start so that values set by the scene builder after adding the component are the ones shown.
    protected override void Start()
    {
        Log.Error("是否开启轮子解锁随着生产线升级" + IsOpenUnlockWleelByProductlineLvUp);
        Log.Error("是否开启一次升五级" + IsOpenLvUpFiveLvButton);
    }

    internal static void ResetStatics() => _ins = null;
}
