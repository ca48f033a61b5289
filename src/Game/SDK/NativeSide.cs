using WheelWorks.Game;
using WheelWorks.Engine;

/// <summary>
/// The native advertising and analytics SDK as the game reaches it: the native class's static methods, the SDK
/// object those return, and the methods called on that object. On a phone this is the platform bridge; on the
/// desktop it is <see cref="DesktopNativeSide"/>.
/// </summary>
public interface INativeSide
{
    /// <summary>The activity handle the engine hands to the native class.</summary>
    object? CurrentActivity { get; }

    /// <summary>A static method of the native class; "aa" takes the activity and returns the SDK object.</summary>
    object? CallStatic(string method, object?[] args);

    /// <summary>A method of an SDK object obtained from "aa".</summary>
    object? Call(object sdk, string method, object?[] args);
}

/// <summary>Which native side the bridge talks to. Null until one is installed.</summary>
public static class NativeSide
{
    internal sealed class State
    {
        public INativeSide? Current;
    }

    private static State S => GameContext.Current.Part<State>();

    public static INativeSide? Current { get => S.Current; set => S.Current = value; }
}
