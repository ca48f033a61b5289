using WheelWorks.Engine;
using ZebFrame;
using WheelWorks.Game.UI;

/// <summary>
/// Fits the camera and two screen buttons to the screen's aspect once, when created, and publishes the aspect
/// factor <see cref="diff"/>: (height / width) / (16 / 9), 1 on a 9:16 portrait screen and larger on taller ones.
/// The top edge of the view stays at y = 960; taller screens see more below. A wider or shorter screen keeps
/// the whole 1920-unit height (diff stays 1) and shows the hall beyond the sides, so nothing is cut off.
/// A window wider than 4:3 is laid out in landscape instead (see <see cref="LandscapeGeometry"/>): the view
/// is zoomed in on the floor, the top bar and the boost buttons stand in the side area at its left.
/// </summary>
[Singleton]
public sealed class ResolutionAdaptation : ZebBehavior
{
    public Camera? cam;
    /// <summary>The user-interface canvas that moves with the camera.</summary>
    public Node? Canvas_ui;
    /// <summary>A screen button near the bottom edge.</summary>
    public Node? TimeBtn;
    /// <summary>A screen button kept 100 units above <see cref="TimeBtn"/>.</summary>
    public Node? btn;
    public Vector2 sim_resolution;
    public float diff = 1f;
    private (float cam, float time, float buff)? _portraitX;

    protected override void Awake()
    {
        base.Awake();
        sim_resolution = new Vector2(Screen.width, Screen.height);
        Adaptate();
    }

    public void Adaptate()
    {
        var res = Screen.currentResolution;
        if (res.width <= 0 || res.height <= 0)
        {
            Log.Warning($"ResolutionAdaptation: no screen size ({res.width}x{res.height})");
            return;
        }
        var camera = cam ?? Camera.main;
        // The places across the view as built, for the way back from landscape.
        _portraitX ??= (camera?.node.position.X ?? 0f, TimeBtn?.anchoredPosition.X ?? 0f, btn?.anchoredPosition.X ?? 0f);
        var (camX, timeX, buffX) = _portraitX.Value;
        var ui = UiScale.Factor;
        var landscape = LandscapeGeometry.For(new Vector2(res.width, res.height), ui);
        if (Canvas_ui?.parent?.Find("TopBar") is { } bar) TopBarLandscape.Apply(bar, landscape);
        if (landscape is { } l) ui = l.sideScale;
        if (TimeBtn != null) TimeBtn.localScale = landscape == null ? Vector2.One : new Vector2(ui, ui);
        if (btn != null) btn.localScale = TimeBtn?.localScale ?? Vector2.One;
        if (landscape is { } g)
        {
            diff = 1f;
            if (camera != null)
            {
                camera.node.position = g.view.center;
                camera.orthographicSize = g.view.height / 2;
            }
            if (Canvas_ui != null) Canvas_ui.anchoredPosition = new Vector2(0, g.view.center.Y);
            if (TimeBtn != null)
            {
                // The two boost buttons side by side at the foot of the side area.
                TimeBtn.anchoredPosition = new Vector2(g.side.center.X + 100f * ui, -g.view.height / 2 + 200f * ui);
                if (btn != null) btn.anchoredPosition = new Vector2(g.side.center.X - 100f * ui, TimeBtn.anchoredPosition.Y + 100f * ui);
            }
            return;
        }
        diff = MathF.Max(1f, (float)res.height / res.width / 1.7777777f);
        if (camera != null)
        {
            var camPos = new Vector2(camX, (diff - 1f) * -960f);
            camera.node.position = camPos;
            camera.orthographicSize = diff * 960f;
            if (Canvas_ui != null) Canvas_ui.anchoredPosition = camPos;
        }
        if (TimeBtn != null)
        {
            // 200 units above the bottom edge of the view, on the canvas that moves with the camera.
            TimeBtn.anchoredPosition = new Vector2(timeX, -diff * 960f + 200f);
            if (btn != null) btn.anchoredPosition = new Vector2(buffX, TimeBtn.anchoredPosition.Y + 100f);
        }
    }

    public float GetIncrementScale() => diff;
}
