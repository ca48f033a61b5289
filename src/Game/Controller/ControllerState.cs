using WheelWorks.Engine;

namespace WheelWorks.Game;

public sealed partial class GameContext
{
    internal readonly ControllerState controller = new();
}

/// <summary>What the game controller keeps for its game: the save record in memory and the start-up's outcome.</summary>
internal sealed class ControllerState
{
    public UserData userData = null!;
    public List<BigInteger> level_need = new();
    public bool isOpenLvUpFiveLvButton;
    public bool isOpenUnlockWleelByProductlineLvUp;
    public int VersionNum = UserData.MigratedVersionNum;
    public readonly List<Action> pauseBack = new();
    public bool IsReady;
    public string? StartupFailure;
    public bool startupFailed;
    /// <summary>The offline pay of the controller whose start-up ran: what waits untaken, and the time away not yet paid.</summary>
    public OfflinePay? offlinePay;
    public bool behindWarned;
}
