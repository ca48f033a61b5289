using WheelWorks.Engine;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Keys;

/// <summary>
/// The keyboard shortcuts of the game scene (their bindings are in <see cref="KeyBindings"/>): F1 or "?" shows or hides the key overlay, M mutes or unmutes all
/// sound, Space taps the wheel nearest the middle of the floor in view (while no floor target has the focus ring),
/// PageUp/PageDown and Home/End scroll the floor, and 1-9 open the panel of the n-th line in view (counted from the
/// top). The arrows belong to the focus (<see cref="FloorFocus"/>).
/// <para>
/// No key acts while a text field takes the typing or while a video plays. The floor keys (Space, scrolling,
/// 1-9) act only while the floor is what the player sees: no panel open, no overlay over it (a tap at the floor's
/// middle would reach the floor).
/// </para>
/// </summary>
public sealed class Hotkeys : Component
{
    /// <summary>The least a page key scrolls.</summary>
    public const float LineStep = 155f;
    /// <summary>What a page keeps in view of the page before.</summary>
    public const float PageOverlap = 160f;

    public KeyOverlay? overlay;
    public PanelStack? panels;
    public ScrollView? floor;
    public Node? floorContent;
    public float linePitch = 620f;

    protected override void Awake()
    {
        host.Focus.TextFieldActive = TextFieldFocused;
        // The focus ring is the engine's: it reads its keys itself.
        KeyBindings.Register(host.Focus, KeyBindings.FocusStep, KeyBindings.FocusMove, KeyBindings.Press, KeyBindings.TapWheel, KeyBindings.Escape);
        KeyBindings.Register(this, KeyBindings.KeyList, KeyBindings.Mute, KeyBindings.TapWheel, KeyBindings.PageUp, KeyBindings.PageDown,
            KeyBindings.FirstLine, KeyBindings.LastLine, KeyBindings.OpenLine, KeyBindings.Escape);
    }

    protected override void Update()
    {
        var frame = EngineHost.Current?.InputFrame;
        bool question = KeyBindings.KeyList.typed is { } typed && Input.typedChars.Contains(typed);
        if (frame != null && frame.padScroll != 0 && FloorInFront()) Scroll(frame.padScroll * PadScrollSpeed * Time.unscaledDeltaTime);
        if (frame != null && KeyBindings.Escape.PadPressed(frame) && !ADS.ADSPlaying) StartButton();
        if ((frame == null || frame.keysPressed.Count == 0) && !question) return;
        if (TextFieldFocused() || ADS.ADSPlaying) return;

        // The consent dialog and the save notices are drawn above every panel: a list opened now would sit under them.
        if (KeyBindings.KeyList.Pressed() && !CoveredFromAbove()) overlay?.Toggle();
        if (KeyBindings.Mute.Pressed())
        {
            SoundLevels.ToggleMuteAll();
            ScreenNote.Show(SoundLevels.AllMuted ? ScreenNote.SoundOff : ScreenNote.SoundOn);
        }

        if (!FloorInFront()) return;
        if (KeyBindings.TapWheel.Pressed()) TapNearestWheel();
        if (KeyBindings.PageUp.Pressed()) Scroll(-Page);
        if (KeyBindings.PageDown.Pressed()) Scroll(Page);
        if (KeyBindings.FirstLine.Pressed() && floor != null) floor.verticalNormalizedPosition = 1;
        if (KeyBindings.LastLine.Pressed() && floor != null) floor.verticalNormalizedPosition = 0;
        if (KeyBindings.OpenLine.FirstPressed() is var n and >= 0) OpenLine(n);
    }

    /// <summary>How fast the controller's right stick, pushed all the way, scrolls the floor (units a second).</summary>
    public const float PadScrollSpeed = 1800f;

    /// <summary>The controller's Start: opens the menu over the floor, or closes the menu when it is the top panel.</summary>
    private void StartButton()
    {
        if (panels?.Top is PauseMenu menu) { menu.Resume(); return; }
        if (FloorInFront() && panels != null) host.Channel.Publish(new MenuAsked());
    }

    /// <summary>Whether a shown text field takes the keyboard (the rating prompt's suggestion box).</summary>
    private bool TextFieldFocused() => TextFieldShown(node.scene);

    /// <summary>Whether a shown text field in <paramref name="scene"/> takes the keyboard.</summary>
    internal static bool TextFieldShown(Scene? scene)
    {
        if (scene == null) return false;
        foreach (var root in scene.roots)
            foreach (var field in root.GetComponentsInChildren<TextField>())
                if (field.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Whether a layer drawn above the game's canvas (the consent dialog, a save notice) catches the middle of the view.</summary>
    private bool CoveredFromAbove()
    {
        var scene = node.scene;
        var view = EngineHost.Current?.ViewRect ?? new RectF(-540, -960, 1080, 1920);
        if (scene == null || EventSystem.current?.Raycast(view.center) is not { } hit) return false;
        Node top = hit.node, mine = node;
        while (top.parent != null) top = top.parent;
        while (mine.parent != null) mine = mine.parent;
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == mine) return top != mine;   // the hit's layer comes after (above) the canvas
            if (roots[i] == top) return false;
        }
        return false;
    }

    /// <summary>The part of the floor on screen, in world units.</summary>
    public RectF VisibleFloor
    {
        get
        {
            if (floor == null) return default;
            var view = EngineHost.Current?.ViewRect ?? new RectF(-540, -960, 1080, 1920);
            var r = floor.node.worldRect.Intersect(view);
            return r.width <= 0 || r.height <= 0 ? default : r;
        }
    }

    private float Page => MathF.Max(LineStep, VisibleFloor.height - PageOverlap);

    /// <summary>No panel open over the floor and nothing drawn over the middle of the floor that would catch a tap.</summary>
    private bool FloorInFront()
    {
        if (floor == null || !floor.isActiveAndEnabled) return false;
        // A panel docked beside the floor leaves it in front.
        if (panels != null && panels.open.Any(p => p.node.activeInHierarchy && p.node.GetComponent<WheelWorks.Game.UI.PanelDock>() is not { docked: true })) return false;
        var hit = EventSystem.current?.Raycast(VisibleFloor.center);
        return hit is { } h && (h.node == floor.node || h.node.IsChildOf(floor.node));
    }

    private void Scroll(float by) => floor?.ScrollBy(new Vector2(0, by));

    /// <summary>The lines whose middle is in view, from the top down.</summary>
    public List<ProductLine> VisibleLines()
    {
        var list = new List<ProductLine>();
        if (floorContent == null) return list;
        var view = VisibleFloor;
        foreach (var line in floorContent.GetComponentsInChildren<ProductLine>())
        {
            var y = line.node.position.Y;
            if (y <= view.yMax && y >= view.yMin) list.Add(line);
        }
        list.Sort((a, b) => b.node.position.Y.CompareTo(a.node.position.Y));
        return list;
    }

    /// <summary>Taps (as the pointer would) the turning wheel of an open line nearest the middle of the floor in view.</summary>
    private void TapNearestWheel()
    {
        if (floorContent == null) return;
        var view = VisibleFloor;
        var centre = view.center;
        WheelAnimation? best = null;
        float bestDistance = float.MaxValue;
        foreach (var line in floorContent.GetComponentsInChildren<ProductLine>())
        {
            if (!line.line_on) continue;
            foreach (var wheel in line.node.GetComponentsInChildren<WheelAnimation>())
            {
                var image = wheel.node.GetComponent<Image>();
                if (image == null || !image.enabled) continue;
                var p = wheel.node.position;
                if (!view.Contains(p)) continue;
                float d = Vector2.DistanceSquared(p, centre);
                if (d < bestDistance) { bestDistance = d; best = wheel; }
            }
        }
        if (best != null) EventSystem.current?.Click(best.node.position);
    }

    /// <summary>Opens the panel of the <paramref name="n"/>-th line in view (0 the top one): upgrade or unlock, as its button would.</summary>
    private void OpenLine(int n)
    {
        var lines = VisibleLines();
        if (n >= lines.Count) return;
        lines[n].node.GetComponentInChildren<ProductLineUIEvent>()?.OnClick();
    }
}
