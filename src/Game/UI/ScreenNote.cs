using WheelWorks.Game;
using System.Globalization;
using WheelWorks.Engine;
using ZebFrame;

namespace WheelWorks.Game.UI;

/// <summary>
/// A short note in the lower middle of the view ("Sound off"), shown for <see cref="Seconds"/> of real
/// time above everything; a newer note replaces the one on show. The texts are keys of the translations.
/// </summary>
public sealed class ScreenNote : Component, IOverlay
{
    internal sealed class State
    {
        public ScreenNote? _current;
    }

    private static State S => GameContext.Current.Part<State>();

    public const float Seconds = 1.6f, TextSize = 44f;
    public const string SoundOff = "Sound off";
    public const string SoundOn = "Sound on";
    public const string MusicLevel = "Music {0} %";
    public const string MusicOff = "Music off";
    public const string SoundLevel = "Sound {0} %";
    public const string SoundChannelOff = "Sound effects off";

    private static ScreenNote? _current { get => S._current; set => S._current = value; }
    private double _until;

    /// <summary>The note on show, or null.</summary>
    public string? text { get; private set; }

    public static ScreenNote? Current => _current is { isActiveAndEnabled: true } n ? n : null;

    /// <summary>Shows a note (a translation key, with its arguments).</summary>
    public static void Show(string key, params object[] args)
    {
        if (Current is not { } note) return;
        note.text = string.Format(CultureInfo.InvariantCulture, LocalizedText.GetCurrentLanguageText(key), args);
        note._until = note.host.Clock.unscaledTime + Seconds;
    }

    /// <summary>A channel's level as a note: its percentage, or that it is off.</summary>
    public static void Level(bool music, float level)
    {
        if (level <= 0) Show(music ? MusicOff : SoundChannelOff);
        else Show(music ? MusicLevel : SoundLevel, (int)MathF.Round(level * 100));
    }

    protected override void OnEnable()
    {
        _current = this;
        if (!host.Overlays.Contains(this)) host.Overlays.Add(this);
    }

    protected override void OnDisable()
    {
        host.Overlays.Remove(this);
        if (_current == this) _current = null;
    }

    protected override void Update()
    {
        if (text != null && host.Clock.unscaledTime >= _until) text = null;
    }

    public void DrawOverlay(ICanvas canvas)
    {
        if (text == null) return;
        var view = host.ViewRect;
        var size = canvas.MeasureText(text, TextSize);
        // In the lower quarter of the view: clear of the top bar and of the notices that drop in under it.
        var centre = new Vector2(view.center.X, view.center.Y - view.height / 4);
        var box = new RectF(centre.X - size.X / 2 - 36, centre.Y - TextSize / 2 - 20, size.X + 72, TextSize + 40);
        canvas.FillRoundedRect(box, box.height / 2, PointerFeedback.Back);
        canvas.DrawText(text, centre, TextSize, PointerFeedback.Ink, TextAlign.Center);
    }
}
