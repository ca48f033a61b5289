using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>
/// Builds the loading scene: a backdrop with the title, a gently pulsing wheel picture and the progress bar.
/// The templates created before the game scene are the persistent services of the run.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>The sound registry with the button click, kept for the whole run.</summary>
    public static readonly Prefab SoundTemplate = new("SoundManager", n =>
    {
        n.AddComponent<CommonWorkFlow.SoundManager.MSoundManager>();
        n.AddComponent<ClickSoundHook>();
        Component.DontDestroyOnLoad(n);
    });

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("Canvas");
        canvas.sizeDelta = new Vector2(1080, 1920);
        canvas.AddComponent<LoadingBackdrop>();

        var titleText = UiKit.Label<Text>(canvas, "Title", "WheelWorks", 150, Palette.Gold, new Vector2(0, 560), new Vector2(1000, 200));
        titleText.outlineColor = Palette.Outline;
        titleText.outlineWidth = 8;

        var wheelNode = UiKit.Box(canvas, "Wheel", new Vector2(0, 20), new Vector2(560, 560));
        var wheel = wheelNode.AddComponent<Image>();
        wheel.raycastTarget = false;
        wheelNode.TweenScale(1.05f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var progress = UiKit.ProgressBar(canvas, "Progress", new Vector2(0, -520), new Vector2(760, 56), Palette.Rail, Palette.Button, catchesTaps: true);

        var captionText = UiKit.Label<ZebFrame.LocalizedText>(canvas, "Caption", "Loading…", 44, Palette.Cream, new Vector2(0, -610), new Vector2(760, 80));

        var screen = canvas.AddComponent<LoadingScreen>();
        screen.wheel = wheel;
        for (int i = 0; i < WheelArt.Looks; i++)
            if (Resources.LoadSprite(WheelArt.Name(i)) is { } s) screen.wheels.Add(s);
        screen.pool.Add(SdkInstaller.Template);
        screen.pool.Add(SoundTemplate);
        canvas.AddComponent<LoadingProgressView>().Bind(screen, progress);
    }
}

/// <summary>Shows the loading counter on the bar: the counter ends at 130 once the game scene is in.</summary>
public sealed class LoadingProgressView : Component
{
    private LoadingScreen? _screen;
    private Progress? _bar;
    private float _shown;

    public void Bind(LoadingScreen screen, Progress bar) { _screen = screen; _bar = bar; }

    protected override void Update()
    {
        if (_screen == null || _bar == null) return;
        var target = (_screen.Value + (_screen.operation?.progress ?? 0f) * 30f) / 130f;
        _shown += (target - _shown) * Math.Min(1f, Time.unscaledDeltaTime * 12f);
        _bar.Value = _shown;
    }
}

/// <summary>The loading scene's backdrop: a deep gradient with soft light rings behind the wheel.</summary>
public sealed class LoadingBackdrop : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var r = EngineHost.Current?.ViewRect ?? node.rect;
        canvas.FillGradientRect(r, Palette.Backdrop.Shade(-0.25f), Palette.BackdropLight);
        var c = new Vector2(0, 20);
        for (int i = 5; i >= 1; i--) canvas.FillCircle(c, 300 + i * 60, Palette.Gold.WithAlpha(0.018f * (6 - i)));
        for (int i = 0; i < 9; i++)
        {
            float x = -480 + i * 120;
            canvas.FillRoundedRect(new RectF(x - 40, r.yMin + 40, 80, 24), 12, Palette.Steel.WithAlpha(0.4f));
        }
    }
}
