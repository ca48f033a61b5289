using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>
/// The first game controller through the window library: its buttons pressed this frame, the left stick pushed
/// past half way as a D-pad press (held, as the arrow held), the right stick for scrolling, and plugging in and
/// out as it happens (logged once each way).
/// </summary>
public sealed class RaylibPad(Logger log)
{
    public const int Index = 0;
    public const float StickThreshold = 0.5f, ScrollDeadZone = 0.2f;

    private static readonly (PadButton pad, GamepadButton raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
        (PadButton.LB, GamepadButton.LeftTrigger1), (PadButton.RB, GamepadButton.RightTrigger1),
    ];

    private bool _connected;
    private PadButton? _stick;

    /// <summary>Adds this frame's controller input to <paramref name="frame"/>.</summary>
    public void Poll(InputFrame frame)
    {
        bool now = Raylib.IsGamepadAvailable(Index);
        if (now != _connected)
        {
            _connected = now;
            log.Write(LogLevel.Info, now ? $"Game controller connected: {Raylib.GetGamepadName_(Index)}" : "Game controller disconnected");
            _stick = null;
        }
        frame.padConnected = now;
        frame.padScroll = 0;
        if (!now) return;
        foreach (var (pad, rl) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Index, rl)) frame.padPressed.Add(pad);
            if (Raylib.IsGamepadButtonDown(Index, rl) && PadMapping.KeyFor(pad) is var k and (Key.Up or Key.Down or Key.Left or Key.Right)) frame.keysHeld.Add(k);
        }

        float x = Raylib.GetGamepadAxisMovement(Index, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(Index, GamepadAxis.LeftY);
        PadButton? stick = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold ? null
            : MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? PadButton.Right : PadButton.Left) : (y > 0 ? PadButton.Down : PadButton.Up);
        if (stick != _stick && stick is { } pushed) frame.padPressed.Add(pushed);
        _stick = stick;
        if (stick is { } held) frame.keysHeld.Add(PadMapping.KeyFor(held));

        float scroll = Raylib.GetGamepadAxisMovement(Index, GamepadAxis.RightY);
        if (MathF.Abs(scroll) > ScrollDeadZone) frame.padScroll = scroll;
    }
}
