using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>Carries two feature switches for inspection; the switches in force are the game controller's.</summary>
public sealed class GameFunctionController : Component
{
    internal sealed class State
    {
        public GameFunctionController? _ins;
    }

    private static State S => GameContext.Current.Part<State>();

    public static GameFunctionController? _ins { get => S._ins; set => S._ins = value; }

    public bool IsOpenUnlockWleelByProductlineLvUp;
    public bool IsOpenLvUpFiveLvButton;

    protected override void Awake() => _ins = this;

    // Logged at Start so that values set by the scene builder after adding the component are the ones shown.
    protected override void Start()
    {
        Log.Error("是否开启轮子解锁随着生产线升级" + IsOpenUnlockWleelByProductlineLvUp);
        Log.Error("是否开启一次升五级" + IsOpenLvUpFiveLvButton);
    }

}
