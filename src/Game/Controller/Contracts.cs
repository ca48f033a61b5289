using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>The offline-earnings offer the controller opens when the player comes back.</summary>
public interface IOfflineOffer
{
    void Initialize(BigInteger profit);
    void Show();
    /// <summary>The amount shown and not yet taken; 0 when nothing waits.</summary>
    BigInteger Waiting => 0;

    /// <summary>The return behind the next <see cref="Initialize"/>: its time away, counted time, cap and amount.</summary>
    void NoteAway(OfflineAway away) { }
}

/// <summary>The rating prompt; <see cref="Initialize"/> returns false when it declines to open now.</summary>
public interface IRatingPrompt
{
    bool Initialize();
}

/// <summary>The tutorial's entry points used by the core; the tutorial sets them when it exists.</summary>
public static class GuideHooks
{
    internal sealed class State
    {
        public Action? StartGuide;
        public Action<int>? Hide;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Starts the tutorial's next step.</summary>
    public static Action? StartGuide { get => S.StartGuide; set => S.StartGuide = value; }
    /// <summary>Hides the tutorial pointer of the given step.</summary>
    public static Action<int>? Hide { get => S.Hide; set => S.Hide = value; }

}

/// <summary>Start-up reports that parts of the floor add to; run once by the controller's start-up.</summary>
public static class StartupReports
{
    internal sealed class State
    {
        public Action? SigninHandlers;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The start-up statistics report of the lines.</summary>
    public static event Action? SigninHandlers { add => S.SigninHandlers += value; remove => S.SigninHandlers -= value; }

    internal static void RunSignin() => S.SigninHandlers?.Invoke();

}
/// <summary>A pack of goods the warehouse launches onto the delivery conveyor; carried by the pack template's root.</summary>
public interface IPack
{
    void Initialize(BigInteger amount, Storage storage, float scale, float fill);
    /// <summary>How far the pack has travelled from the warehouse.</summary>
    float DistanceFrom(Storage s);
}

