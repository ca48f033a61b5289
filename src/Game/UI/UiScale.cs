using WheelWorks.Engine;
using WheelWorks.Game.Scenes;
using ZebFrame;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.UI;

/// <summary>
/// The player's UI scale, 75 % to 200 % in steps, kept in prefs under <see cref="PrefsKey"/> (a run started
/// with --ui-scale uses that instead and keeps the saved one unless the player changes it). It scales the
/// panels (as far as they fit the view or the dock), the side area of a landscape view with its top bar card
/// and boost buttons, and, below 100 %, the smallest text drawn.
/// </summary>
public static class UiScale
{
    public const string PrefsKey = global::PrefsKeys.UiScale;
    public static readonly int[] Steps = [75, 90, 100, 110, 125, 150, 175, 200];
    public const int Default = 100;

    internal sealed class State
    {
        public int percent = Default;
    }

    private static State S => GameContext.Current.Part<State>();

    public static int Percent { get => S.percent; private set => S.percent = value; }

    /// <summary>The scale as a factor (1 = 100 %).</summary>
    public static float Factor => Percent / 100f;

    /// <summary>The step nearest to <paramref name="percent"/>.</summary>
    public static int Nearest(int percent) => Steps.MinBy(s => Math.Abs(s - percent));

    /// <summary>At the start of a run: the scale given for this run, else the one kept in prefs (a bad one is logged and 100 % used).</summary>
    public static void Load(EngineHost host, int? forThisRun)
    {
        int p = Default;
        if (forThisRun is { } given) p = Nearest(given);
        else if (host.Prefs.HasKey(PrefsKey))
        {
            var kept = host.Prefs.GetInt(PrefsKey, -1);
            if (host.Prefs.IsString(PrefsKey) || kept < Steps[0] || kept > Steps[^1])
                host.Logger.Write(LogLevel.Warning, $"prefs key {PrefsKey} is {host.Prefs.GetJson(PrefsKey)}, not a percentage within {Steps[0]} … {Steps[^1]}; {Default} % used");
            else p = Nearest(kept);
        }
        Apply(host, p);
    }

    /// <summary>The player's change: applied and kept.</summary>
    public static void Set(int percent)
    {
        var host = EngineHost.Current;
        if (host == null) return;
        var p = Nearest(percent);
        host.Prefs.SetInt(PrefsKey, p);
        if (p == Percent) return;
        Apply(host, p);
        host.Logger.Write(LogLevel.Info, $"UI scale {p} %");
    }

    /// <summary>One step larger (+1) or smaller (-1), as a browser's zoom keys do.</summary>
    public static void Step(int direction)
    {
        int i = Array.IndexOf(Steps, Percent);
        Set(Steps[Math.Clamp(i + Math.Sign(direction), 0, Steps.Length - 1)]);
    }

    /// <summary>The next step, back to the smallest after the largest (the settings' button).</summary>
    public static void Cycle() => Set(Steps[(Array.IndexOf(Steps, Percent) + 1) % Steps.Length]);

    private static void Apply(EngineHost host, int percent)
    {
        Percent = percent;
        TextFloor.SetUiScale(host, MathF.Min(1f, Factor));
        if (Singleton.Has<ResolutionAdaptation>()) Singleton.GetInstance<ResolutionAdaptation>()!.Adaptate();
        GameContext.Channel.Publish(new UiScaleChanged());
    }

    /// <summary>How far the settings card grows at its foot for the scale's row.</summary>
    public const float SettingsRowHeight = 130f;

    /// <summary>
    /// The settings' row for the scale: a smaller and a larger button around the percentage, under the row of
    /// extra pages; what lies below moves down with the foot of the card.
    /// </summary>
    public static void AddToSettings(PanelSet panels)
    {
        var settings = panels.settings;
        if (settings.rect == null) return;
        var row = PanelsBuilder.AddSettingsRow(settings, "UiScale", new Vector2(600, 100), SettingsRowHeight);
        var (smaller, _) = PanelKit.MakeButton(row, "Smaller", "A−", new Vector2(-220, 0), new Vector2(140, 96), Palette.Button, 44, localized: false);
        smaller.onClick.AddListener(() => { if (!settings.Closing) Step(-1); });
        var (larger, _) = PanelKit.MakeButton(row, "Larger", "A+", new Vector2(220, 0), new Vector2(140, 96), Palette.Button, 44, localized: false);
        larger.onClick.AddListener(() => { if (!settings.Closing) Step(+1); });
        var label = PanelKit.Label(row, "Percent", "", 44, PanelArt.Body, Vector2.Zero, new Vector2(260, 90), localized: false);
        void Show()
        {
            label.text = $"{Percent} %";
            smaller.interactable = Percent > Steps[0];
            larger.interactable = Percent < Steps[^1];
        }
        Show();
        GameContext.Channel.Subscribe<UiScaleChanged>(settings, _ => Show());
    }
}
