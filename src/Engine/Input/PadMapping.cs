namespace WheelWorks.Engine;

/// <summary>
/// The game controller as the keys it stands for, so everything that answers keys answers the controller too:
/// the D-pad (and the left stick) are the arrows, A is Enter, B is Escape, X is Space (it taps the focused
/// wheel), LB and RB page the floor, Back shows the key list. Start is left to the game (it opens the menu).
/// </summary>
public static class PadMapping
{
    public static Key KeyFor(PadButton b) => b switch
    {
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.X => Key.Space,
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.LB => Key.PageUp,
        PadButton.RB => Key.PageDown,
        PadButton.Back => Key.F1,
        _ => Key.None,
    };

    /// <summary>The controller's name of a key, for the key list ("A" beside Enter), or null.</summary>
    public static string? PadNameFor(Key k)
    {
        foreach (var b in Enum.GetValues<PadButton>())
            if (KeyFor(b) == k) return b.ToString();
        return null;
    }

    /// <summary>Adds the keys the frame's controller presses stand for.</summary>
    public static void ToKeys(InputFrame frame)
    {
        var pads = frame.padPressed;
        for (int i = 0; i < pads.Count; i++)
            if (KeyFor(pads[i]) is var k and not Key.None) frame.keysPressed.Add(k);
    }
}
