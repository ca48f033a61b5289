/// <summary>Something whose presentation follows the visible window of the floor.</summary>
public interface IOptimize
{
    void InView();
    void OutView();
}

/// <summary>The state of one wheel slot of a line.</summary>
public enum WheelState
{
    locked = 0,
    readyTOUnlock = 1,
    unlock = 2,
}
