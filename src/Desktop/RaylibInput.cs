using Raylib_cs;
using WheelWorks.Engine;

namespace WheelWorks.Desktop;

/// <summary>The window's mouse and keyboard as engine input: the pointer in canvas units, the left button, the wheel, keys and typed text.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyMap();

    /// <summary>The current canvas-to-window mapping; the window loop updates it every frame.</summary>
    public ViewMapping Mapping { get; set; } = ViewMapping.ForWindow(540, 960);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        };
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return map.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        frame.pointer = Mapping.ToCanvas(Raylib.GetMousePosition());
        frame.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.pointerPressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.pointerReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        frame.wheel += Raylib.GetMouseWheelMove();

        foreach (var (key, rl) in Keys)
        {
            if (Raylib.IsKeyPressed(rl)) frame.keysPressed.Add(key);
            if (Raylib.IsKeyDown(rl)) frame.keysHeld.Add(key); else frame.keysHeld.Remove(key);
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.typed.AddRange(char.ConvertFromUtf32(cp));
    }
}
