using WheelWorks.Engine;

namespace WheelWorks.Game.Art;

/// <summary>The game's colours: a blue-grey backdrop, steel floors, one saturated colour per line.</summary>
public static class Palette
{
    public static readonly Color Backdrop = Color.Hex("#26303d");
    public static readonly Color BackdropLight = Color.Hex("#34414f");
    public static readonly Color Steel = Color.Hex("#5b6b7c");
    public static readonly Color SteelDark = Color.Hex("#3e4a57");
    public static readonly Color Rail = Color.Hex("#2b343f");
    public static readonly Color Panel = Color.Hex("#fff4dc");
    public static readonly Color Outline = Color.Hex("#2a2320");
    public static readonly Color Button = Color.Hex("#f39c32");
    public static readonly Color ButtonCaption = Color.Hex("#FED15C");
    public static readonly Color Gold = Color.Hex("#ffd447");
    public static readonly Color Cream = Color.Hex("#fbe9c6");

    /// <summary>One wheel colour per line, cycling after ten.</summary>
    public static readonly Color[] Lines =
    [
        Color.Hex("#f08a24"), // orange
        Color.Hex("#1fb5a8"), // teal
        Color.Hex("#8e5bd6"), // violet
        Color.Hex("#8cc63f"), // lime
        Color.Hex("#ff6f61"), // coral
        Color.Hex("#4aa8f0"), // sky
        Color.Hex("#f2c12e"), // gold
        Color.Hex("#d8479b"), // magenta
        Color.Hex("#5fd3a0"), // mint
        Color.Hex("#e23b3b"), // red
    ];

    public static Color Line(int index) => Lines[((index % Lines.Length) + Lines.Length) % Lines.Length];
}
