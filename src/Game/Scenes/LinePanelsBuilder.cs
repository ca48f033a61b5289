/*
 * Builds the purchase side of the game scene in code: the line upgrade panel, the unlock panel, a
 * state button for each line found on the floor, and the ad-unlock badge template. Build makes
 * both panels first, because each state button is handed references to them, and then subscribes
 * to the channel messages that place a badge or turn a tap on a closed line into a button click.
 * Small helpers supply the shared parts: PanelShell the backdrop and card, CloseControl the cross,
 * LinePicture the wheel and hamster, BuyButton a button with caption and price. The builder sets
 * positions, fonts and wiring, while most value texts start empty and are left to the components
 * that hold them. LineInsightBuilder adds its rows to the upgrade view and borrows BuyButton and
 * Label from here.
 */
using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Engine.Skeletal;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>What the line panels hand to the scene wiring.</summary>
public sealed record LinePanels(ProductLineUpgrade upgrade, UnlockProductLinePanel unlock, List<ProductLineUIEvent> buttons);

/// <summary>
/// Builds the line panel (level, price, gains, one-level and five-level buttons, the reset view), the unlock-line
/// panel, one state button per line at the right of its storey and the ad-unlock badge template.
/// <para>
/// Layout: the panel's three purchase buttons share a row at y -340: one level at (-310, -340), five levels at
/// (0, -340) and Max at (310, -340), 290 x 150 each; alone, the one-level button is centred (0, -340). With no
/// five-level step the one-level and Max buttons stand as a pair at -200 and 200. The state button stands at (452, -10) in the line, right of
/// the wheel columns; the badge is placed by the line at (52, -60) in a holder at (400, -110), which puts it under
/// the state button.
/// </para>
/// </summary>
public static class LinePanelsBuilder
{
    public static readonly Vector2 StateButtonPos = new(452, -10);
    public static readonly Vector2 StateButtonSize = new(170, 130);
    /// <summary>
    /// The badge's own offset is added to this: (400, -110) plus (52, -60) gives (452, -170), the
    /// same x as the state button. The 84 high badge then tops out at -128, clear of the button's
    /// lower edge at -75.
    /// </summary>
    public static readonly Vector2 BadgeHolderPos = new(400, -110);
    /// <summary>
    /// The name is the link between two steps: BuildStateButton creates the holder under it and the
    /// badge subscription finds the holder by it.
    /// </summary>
    public const string BadgeHolder = "ADUnlockHolder";

    private static readonly Color Ink = Palette.Outline;
    private static readonly Color Gain = Color.Hex("#2f9e48");

    /// <summary>The ad-unlock badge: a green video button with a play mark and "watched/needed".</summary>
    public static readonly Prefab ADUnlockPrefab = new("ADUnlock", n =>
    {
        n.sizeDelta = new Vector2(170, 84);
        var img = n.AddComponent<Image>();
        img.color = PanelArt.Video;
        img.cornerRadius = 30;
        var button = n.AddComponent<Button>();
        button.targetGraphic = img;
        var badge = n.AddComponent<ADUnlock>();
        // No click listener is attached here; ADUnlock is handed the button, the play mark and the
        // text, and gets its line later through Initialize.
        badge.btn = button;
        badge.img_video = UiKit.Picture(n, "Video", new Vector2(-46, 0), new Vector2(58, 58), PanelArt.Play);
        badge.txt_state = Label(n, "State", new Vector2(30, 0), new Vector2(100, 70), 42, Color.White, TextAnchor.MiddleCenter);
        badge.txt_state.outlineColor = Ink;
        badge.txt_state.outlineWidth = 3;
    });

    /// <summary>
    /// The floor must already hold its lines, since they are collected once here; a line added
    /// afterwards gets no state button or badge holder.
    /// </summary>
    public static LinePanels Build(Node canvas, FloorLayout floor)
    {
        // A stack already on the canvas is reused, hidden or not, so the line panels join the
        // other pop-ups there. One is created just when the search finds none.
        var stack = canvas.GetComponentInChildren<PanelStack>(true);
        if (stack == null)
        {
            var stackNode = canvas.AddChild("LinePanelStack");
            stackNode.sizeDelta = new Vector2(1080, 1920);
            stack = stackNode.AddComponent<PanelStack>();
        }
        var upgrade = BuildUpgradePanel(stack.node);
        upgrade.node.AddComponent<LinePanelFollow>().panel = upgrade;
        var unlock = BuildUnlockPanel(stack.node, canvas);

        // This list goes out in the returned record, in the order in which the search meets the
        // lines.
        var buttons = new List<ProductLineUIEvent>();
        foreach (var line in floor.content.GetComponentsInChildren<ProductLine>(true))
            buttons.Add(BuildStateButton(line, upgrade, unlock));

        // The unlock panel is the owner of this subscription and the next one, so both are tied to
        // that component rather than to the floor or a line.
        GameContext.Channel.Subscribe<ADUnlockOfferAsked>(unlock, asked =>
        {
            // The station's prefab is read when a badge is asked for, not when the panel is built,
            // so the scene builder can still set it after Build returns. Until then the template
            // above serves.
            var prefab = floor.station.ADUnlockPrefab ?? ADUnlockPrefab;
            // Without a holder the badge hangs on the line itself, and the same offset then counts
            // from the line's origin instead of from (400, -110).
            var parent = asked.line.node.FindChild(BadgeHolder) ?? asked.line.node;
            var badge = Component.Instantiate(prefab, parent).GetComponent<ADUnlock>();
            badge?.Initialize(asked.line, asked.at.X, asked.at.Y);
        });
        // A tap anywhere on a closed line acts as a tap on its state button.
        GameContext.Channel.Subscribe<ClosedLineTapped>(unlock, tapped => tapped.line.node.GetComponentInChildren<ProductLineUIEvent>()?.selfButton?.Click());
        return new LinePanels(upgrade, unlock, buttons);
    }

    private static ProductLineUIEvent BuildStateButton(ProductLine line, ProductLineUpgrade upgrade, UnlockProductLinePanel unlock)
    {
        // The holder is made for each line up front, empty, so a later badge request finds its
        // place ready.
        var holder = line.node.AddChild(BadgeHolder);
        holder.anchoredPosition = BadgeHolderPos;

        var n = UiKit.Box(line.node, "StateButton", StateButtonPos, StateButtonSize);
        // The picture sits on a child of its own so that the jitter turns and stretches it alone.
        // The button node and the caption, which is a sibling, stay still and readable.
        var imgNode = n.AddChild("BtnImg");
        imgNode.sizeDelta = StateButtonSize;
        var img = imgNode.AddComponent<Image>();
        img.color = Palette.Button;
        img.cornerRadius = 28;
        // The player is on the picture node and its curves use an empty path, so they act on that
        // node. It does not start by itself; whoever plays it uses the JitterClip name.
        var jitter = imgNode.AddComponent<ClipPlayer>();
        jitter.playAutomatically = false;
        // The shake takes the first 0.4 s of the loop: 6, -6, 4 and -2 degrees, back to 0, with a
        // swell to 1.07 at 0.2 s. The keys at 1.2 s repeat the rest values, which gives a 0.8 s
        // pause and a loop without a jump.
        jitter.AddClip(new AnimClip(ProductLineUIEvent.JitterClip, 1.2f, WrapMode.Loop)
            .Curve("", ClipProperty.Rotation, (0f, 0f), (0.08f, 6f), (0.16f, -6f), (0.24f, 4f), (0.32f, -2f), (0.4f, 0f), (1.2f, 0f))
            .Curve("", ClipProperty.ScaleX, (0f, 1f), (0.2f, 1.07f), (0.4f, 1f), (1.2f, 1f))
            .Curve("", ClipProperty.ScaleY, (0f, 1f), (0.2f, 1.07f), (0.4f, 1f), (1.2f, 1f)));
        var button = n.AddComponent<Button>();
        button.targetGraphic = img;
        var caption = Label(n, "Caption", Vector2.Zero, new Vector2(156, 56), 34, UIUtility.EnabledColor, TextAnchor.MiddleCenter);
        caption.outlineColor = Ink;
        caption.outlineWidth = 3;
        caption.bestFit = true;
        caption.bestFitMinSize = 20;
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;

        var ui = n.AddComponent<ProductLineUIEvent>();
        ui.line = line;
        ui.upgrade = upgrade;
        ui.unlockPanel = unlock;
        ui.selfButton = button;
        ui.selfText = caption;
        return ui;
    }

    /// <summary>
    /// Returns the full-screen root, which carries the panel component and is switched on and off,
    /// and the inner card, which holds the visible controls. Callers must store the card in the
    /// panel's rect.
    /// </summary>
    private static (Node panel, Node content, PanelFrame frame) PanelShell(Node parent, string name, Vector2 size)
    {
        var panel = parent.AddChild(name);
        panel.sizeDelta = new Vector2(1080, 1920);
        var backdrop = panel.AddChild("Backdrop");
        // At a height of 1920 a 32:9 window is about 6827 wide, so 7080 leaves some 126 to spare
        // at each side.
        backdrop.sizeDelta = new Vector2(7080, 4000); // as wide as a 32:9 window
        backdrop.AddComponent<Image>().color = PanelArt.Dim;
        var content = panel.AddChild("Rect");
        content.sizeDelta = size;
        // The card starts at scale zero and stays invisible until its scale is raised, even with
        // the root active. The backdrop is its sibling, so it is not scaled along with it.
        content.localScale = Vector2.Zero;
        var frame = content.AddComponent<PanelFrame>();
        return (panel, content, frame);
    }

    private static PanelClose CloseControl(Node content, NormalPanel panel, Vector2 size)
    {
        // The cross straddles the card's top right corner: for the 960 x 1440 card its centre is
        // at (450, 730), 30 in from the right edge and 10 above the top.
        var n = UiKit.Box(content, "CloseButton", new Vector2(size.X / 2 - 30, size.Y / 2 + 10), new Vector2(100, 100));
        var img = n.AddComponent<Image>();
        img.sprite = PanelArt.Cross;
        var b = n.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(panel.Back);
        return n.AddComponent<PanelClose>();
    }

    /// <summary>The line's wheel, its hamster running in front of it.</summary>
    private static (Image wheel, SkeletonAnimation hamster) LinePicture(Node content, Vector2 centre, float size)
    {
        // A corner radius of half the side makes the square a disc: for a wheel of 240 it is 270
        // wide with radius 135, a rim of 15 around the wheel. It is added first so that it lies
        // behind the wheel.
        var shine = UiKit.Picture(content, "WheelShine", centre, new Vector2(size + 30, size + 30), null);
        shine.color = Color.White.WithAlpha(0.55f);
        shine.cornerRadius = (size + 30) / 2;
        // The wheel has no sprite yet; the image is returned so that PanelLinePicture can hold it.
        var wheel = UiKit.Picture(content, "Wheel", centre, new Vector2(size, size), null);
        var h = content.AddChild("Hamster");
        // Offset and scale both grow with the wheel, so the hamster keeps its place in it. A size
        // of 240 gives 86.4 down and scale 0.92; a size of 400 gives 144 down and about 1.53.
        h.anchoredPosition = centre + new Vector2(0, -size * 0.36f);
        h.localScale = new Vector2(size / 300f * 1.15f, size / 300f * 1.15f);
        var hamster = h.AddComponent<SkeletonAnimation>();
        return (wheel, hamster);
    }

    /// <summary>
    /// The title is passed by the unlock panel alone; for the upgrade panel it stays null.
    /// </summary>
    private static PanelLinePicture Picture(Node content, PanelFrame frame, Image wheel, SkeletonAnimation hamster, Text? unlockTitle = null)
    {
        var picture = content.AddComponent<PanelLinePicture>();
        (picture.frame, picture.wheel, picture.hamster, picture.unlockTitle) = (frame, wheel, hamster, unlockTitle);
        return picture;
    }

    /// <summary>
    /// The card has two views, Upgrade and Reset, that share the title, picture, level and table.
    /// Whatever belongs to one view must be a child of its node, or it stays on screen when the
    /// views change.
    /// </summary>
    private static ProductLineUpgrade BuildUpgradePanel(Node parent)
    {
        // Taller than the first card (960 x 1200) to hold the line's flow, the payback lines and the wheels row.
        var size = new Vector2(960, 1440);
        var (panelNode, content, frame) = PanelShell(parent, "ProductLineUpgrade", size);
        var panel = panelNode.AddComponent<ProductLineUpgrade>();
        panel.rect = content;
        panel.closer = CloseControl(content, panel, size);

        panel.txt_intro = Label(content, "Title", new Vector2(0, 650), new Vector2(800, 90), 50, Color.White, TextAnchor.MiddleCenter);
        panel.txt_intro.outlineColor = Ink;
        panel.txt_intro.outlineWidth = 4;

        var (wheel, hamster) = LinePicture(content, new Vector2(-250, 440), 240);
        panel.picture = Picture(content, frame, wheel, hamster);
        panel.txt_level = Label(content, "Level", new Vector2(170, 440), new Vector2(520, 90), 68, Ink, TextAnchor.MiddleCenter);

        var table = UiKit.Picture(content, "Table", new Vector2(0, 110), new Vector2(880, 360), null);
        table.color = PanelArt.Inset;
        table.cornerRadius = 28;
        // The order of these names is tied to the tuple assignments after the loop: index 0 is
        // profit, 1 capacity, 2 speed, 3 entry speed. Reordering one without the other puts
        // figures beside the wrong label.
        string[] rows = ["Profit", "Capacity", "Speed", "Entry speed"];
        var lefts = new Text[4];
        var rights = new Text[4];
        for (int r = 0; r < 4; r++)
        {
            // Row centres fall at 126, 42, -42 and -126, so four rows of 84 fill 336 of the
            // table's 360 and leave 12 at top and bottom.
            float y = 126 - r * 84;
            if (r > 0)
            {
                // The rule lies half a row above the centre, on the border with the row before:
                // for r = 1 that is 42 + 42 = 84. The first row has no row above it and gets none.
                var rule = UiKit.Picture(table.node, $"Rule{r}", new Vector2(0, y + 42), new Vector2(840, 3), null);
                rule.color = Ink.WithAlpha(0.12f);
            }
            var keyText = Label<ZebFrame.LocalizedText>(table.node, $"Label{r}", new Vector2(-260, y), new Vector2(320, 70), 38, Ink.WithAlpha(0.75f), TextAnchor.MiddleLeft);
            keyText.text = rows[r];
            keyText.horizontalOverflow = HorizontalWrapMode.Wrap;
            keyText.bestFit = true;
            keyText.bestFitMinSize = 22;
            lefts[r] = Label(table.node, $"Left{r}", new Vector2(80, y), new Vector2(240, 70), 42, Ink, TextAnchor.MiddleCenter);
            rights[r] = Label(table.node, $"Right{r}", new Vector2(310, y), new Vector2(220, 70), 40, Gain, TextAnchor.MiddleCenter);
        }
        (panel.left_profit, panel.left_capacity, panel.left_speed, panel.left_entrySpeed) = (lefts[0], lefts[1], lefts[2], lefts[3]);
        (panel.right_profit, panel.right_capacity, panel.right_speed, panel.right_entrySpeed) = (rights[0], rights[1], rights[2], rights[3]);

        // As large as the card and centred on it, so positions inside are the same as positions on
        // the card.
        var up = content.AddChild("Upgrade");
        up.sizeDelta = size;
        panel.go_upgrade = up;
        var reach = up.AddComponent<LineReach>();
        reach.panel = panel;
        reach.normal = Ink;
        reach.txt_reach = Label(up, "Reach", new Vector2(0, -156), new Vector2(860, 50), 32, Ink, TextAnchor.MiddleCenter);
        reach.txt_reach.bestFit = true;
        reach.txt_reach.bestFitMinSize = 22;
        // Three purchase buttons in a row: one level, five levels, Max.
        panel.btnLevelUpRectTrLeftPos = new Vector2(-310, -340);
        panel.btnLevelUpRectTrMediatePos = new Vector2(0, -340);
        // With centres 310 apart, a width of 290 leaves gaps of 20, and the row ends at 455 on
        // either side, inside the card's 480.
        panel.SmallBtnSide = new Vector2(290, 150);
        panel.NormalBtnSide = new Vector2(480, 150);
        (panel.btn_levelup, panel.txt_fixed, panel.cost) = BuyButton(up, "BtnLevelUp", panel.btnLevelUpRectTrLeftPos, panel.SmallBtnSide, Palette.Button);
        // Purchases run through this component and not through an onClick listener;
        // isLvUpMuiltipFive marks the five-level one.
        panel.btn_levelup.node.AddComponent<ProductLineUpgradeButton>().upgrade = panel;
        panel.btnLevelUpRectTr = panel.btn_levelup.node;
        (panel.btn_levelUpWithFive, panel.txt_fixedFive, panel.costWithFive) = BuyButton(up, "BtnLevelUpFive", new Vector2(0, -340), panel.SmallBtnSide, Palette.Button);
        var five = panel.btn_levelUpWithFive.node.AddComponent<ProductLineUpgradeButton>();
        five.upgrade = panel;
        five.isLvUpMuiltipFive = true;
        (panel.btn_levelUpMax, panel.txt_fixedMax, panel.costMax) = BuyButton(up, "BtnLevelUpMax", panel.btnLevelUpMaxPos, panel.SmallBtnSide, Palette.Button);
        // Max also sets purchase, here to the panel itself. The wheels button uses the same
        // component with the LineInsight as its purchase, while the one-level and five-level
        // buttons leave it unset.
        var maxHold = panel.btn_levelUpMax.node.AddComponent<ProductLineUpgradeButton>();
        maxHold.upgrade = panel;
        maxHold.purchase = panel;
        // This must come after the one-level and Max buttons are stored in the panel: the insight
        // builder reads their nodes and the left position at once to hang and place the payback
        // lines.
        LineInsightBuilder.Build(up, panel, Ink, Gain);
        // The note covers the same strip as the payback lines (-395 to -505 against about -420 to
        // -484), so it starts hidden and should not be shown together with them.
        panel.txt_maxNote = Label(up, "MaxNote", new Vector2(0, -450), new Vector2(820, 110), 36, Ink, TextAnchor.MiddleCenter);
        panel.txt_maxNote.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.txt_maxNote.bestFit = true;
        panel.txt_maxNote.bestFitMinSize = 22;
        panel.txt_maxNote.node.SetActive(false);

        var reset = content.AddChild("Reset");
        reset.sizeDelta = size;
        panel.go_reset = reset;
        // The icon starts without a sprite; the candidates are in reset_icons.
        panel.img_icon = UiKit.Picture(reset, "TierIcon", new Vector2(-310, -300), new Vector2(150, 150), null);
        var note = UiKit.Box(reset, "Note", new Vector2(90, -290), new Vector2(600, 130));
        var noteText = note.AddComponent<ZebFrame.LocalizedText>();
        noteText.text = "Reset to level 1 with one wheel: profit, capacity and prices rise for good.";
        noteText.fontSize = 34;
        noteText.color = Ink;
        noteText.alignment = TextAnchor.MiddleLeft;
        noteText.bestFit = true;
        noteText.bestFitMinSize = 22;
        var resetNode = UiKit.Box(reset, "BtnReset", new Vector2(0, -500), new Vector2(520, 150));
        var resetImg = resetNode.AddComponent<Image>();
        resetImg.color = PanelArt.Video;
        resetImg.cornerRadius = 40;
        panel.btn_reset = resetNode.AddComponent<Button>();
        panel.btn_reset.targetGraphic = resetImg;
        // The reset button calls Levelup, the panel's own method, so a change to that method also
        // affects the reset view.
        panel.btn_reset.onClick.AddListener(panel.Levelup);
        panel.img_reset = UiKit.Picture(resetNode, "Video", new Vector2(-170, 0), new Vector2(84, 84), PanelArt.Play);
        panel.txt_reset = Label<ZebFrame.LocalizedText>(resetNode, "Caption", new Vector2(40, 0), new Vector2(320, 110), 50, UIUtility.EnabledColor, TextAnchor.MiddleCenter);
        panel.txt_reset.text = "RESET";
        panel.txt_reset.outlineColor = Ink;
        panel.txt_reset.outlineWidth = 4;
        // The array counts from 0 and the badges from 1: index 0 holds badge 1, index 2 holds
        // badge 3.
        panel.reset_icons = [LineArt.ResetBadge(1), LineArt.ResetBadge(2), LineArt.ResetBadge(3)];
        reset.SetActive(false);

        panelNode.SetActive(false);
        return panel;
    }

    /// <summary>
    /// With a captionKey the caption is a LocalizedText given that key. Without one it is a plain,
    /// empty Text that the owner of the button must fill, as the level and wheels buttons need. The
    /// price starts empty in either case.
    /// </summary>
    internal static (Button, Text caption, Text price) BuyButton(Node parent, string name, Vector2 pos, Vector2 size, Color colour, string? captionKey = null)
    {
        var n = UiKit.Box(parent, name, pos, size);
        var img = n.AddComponent<Image>();
        img.color = colour;
        img.cornerRadius = 40;
        var b = n.AddComponent<Button>();
        b.targetGraphic = img;
        var caption = captionKey == null
            ? Label(n, "Caption", new Vector2(0, 34), new Vector2(300, 60), 38, UIUtility.EnabledColor, TextAnchor.MiddleCenter)
            : Label<ZebFrame.LocalizedText>(n, "Caption", new Vector2(0, 34), new Vector2(300, 60), 38, UIUtility.EnabledColor, TextAnchor.MiddleCenter);
        if (captionKey != null) caption.text = captionKey;
        var price = Label(n, "Price", new Vector2(0, -30), new Vector2(300, 70), 48, UIUtility.EnabledColor, TextAnchor.MiddleCenter);
        foreach (var t in new[] { caption, price })
        {
            t.outlineColor = Ink;
            t.outlineWidth = 3;
            t.bestFit = true;
            t.bestFitMinSize = 20;
        }
        return (b, caption, price);
    }

    private static UnlockProductLinePanel BuildUnlockPanel(Node parent, Node canvas)
    {
        var size = new Vector2(860, 1000);
        var (panelNode, content, frame) = PanelShell(parent, "UnlockProductLinePanel", size);
        var panel = panelNode.AddComponent<UnlockProductLinePanel>();
        panel.rect = content;
        panel.closer = CloseControl(content, panel, size);
        // The popup is looked up once, so it must already be on the canvas when the panel is
        // built; otherwise this field stays null.
        panel.newHamsterShowing = canvas.GetComponentInChildren<NewHamsterShowing>(true);

        var title = UiKit.Box(content, "Title", new Vector2(0, 430), new Vector2(700, 90));
        var titleText = title.AddComponent<Text>();
        titleText.fontSize = 50;
        titleText.color = Color.White;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.outlineColor = Ink;
        titleText.outlineWidth = 4;

        var (wheel, hamster) = LinePicture(content, new Vector2(0, 110), 400);
        // The panel and its PanelLinePicture both hold this same image, so replacing the wheel
        // means updating both.
        panel.wheel = wheel;
        panel.picture = Picture(content, frame, wheel, hamster, titleText);

        // The caption is dropped from the result because its key is fixed here; the panel needs
        // just the button and the price.
        var (btn, _, price) = BuyButton(content, "BtnUnlock", new Vector2(0, -340), new Vector2(480, 170), Palette.Button, "UNLOCK");
        panel.btn = btn;
        panel.txt_cost = price;
        btn.onClick.AddListener(panel.UnlockProduct);
        var payback = content.AddComponent<UnlockPayback>();
        payback.panel = panel;
        // The label's top edge is at -433, 8 below the button's lower edge at -425, and it ends
        // above the card's edge at -500.
        payback.label = Label(content, "Payback", new Vector2(0, -455), new Vector2(600, 44), 30, Gain, TextAnchor.MiddleCenter);
        payback.label.bestFit = true;
        payback.label.bestFitMinSize = 18;

        panelNode.SetActive(false);
        return panel;
    }

    internal static Text Label(Node parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color, TextAnchor align) =>
        Label<Text>(parent, name, pos, size, fontSize, color, align);

    /// <summary>
    /// Labels start empty and on one line that may run past the box. A caller that wants wrapping
    /// or shrinking has to set it on the returned text, as the table labels do.
    /// </summary>
    private static T Label<T>(Node parent, string name, Vector2 pos, Vector2 size, int fontSize, Color color, TextAnchor align) where T : Text, new()
    {
        var t = UiKit.Label<T>(parent, name, "", fontSize, color, pos, size, align);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }
}
