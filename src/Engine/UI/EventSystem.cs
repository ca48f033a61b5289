namespace WheelWorks.Engine;

/// <summary>Turns the frame's pointer input into pointer events on the topmost interactable node.</summary>
public sealed class EventSystem
{
    internal EventSystem(EngineHost host) { }

    /// <summary>Called once a frame, before the update step.</summary>
    internal void Process(InputFrame input) { }
}
