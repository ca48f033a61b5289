using System.Collections;
using WheelWorks.Engine;

/// <summary>
/// Runs an action one frame after it is asked for, as a routine of its component that waits a frame: one routine
/// object for the component's whole life rather than one per request. Requests made while one waits are served by
/// it, so the action must give the same result however often it runs in one frame (a re-check of state).
/// </summary>
public sealed class NextFrameCall(Component owner, Action action) : IEnumerator
{
    private RoutineHandle _running;
    private int _step;

    /// <summary>Asks for the action next frame, unless it is asked for already.</summary>
    public void Request()
    {
        if (_running.isValid && (owner.node.scene?.host ?? EngineHost.Current)?.Routines.IsRunning(_running) == true) return;
        _step = 0;
        _running = owner.StartRoutine(this);
    }

    public object? Current => null;

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0: return true;
            case 1:
                _running = default;
                action();
                return false;
            default: return false;
        }
    }

    public void Reset() => _step = 0;
}
