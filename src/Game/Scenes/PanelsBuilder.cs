using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;
using ZebFrame;
using static WheelWorks.Game.UI.PanelKit;

namespace WheelWorks.Game.Scenes;

/// <summary>The panels of the game scene, for the wiring that other builders do.</summary>
public sealed class PanelSet
{
    public required PanelStack stack;
    public required SettingPanel settings;
    public required LanguageSelectionPanel language;
    public required StorageUpgrade storageUpgrade;
    public required StorageUpgradeUIEvent storageButton;
    public required LevelUpPanel levelUp;
    public required OfflinePanel offline;
    public required EvaluatePanel evaluate;
    public required ADS ads;
}

/// <summary>
/// Builds the pop-up panels under a "Panels" root that stays drawn above the rest of the canvas: settings (with
/// the privacy page template and the language panel), the warehouse upgrade, the level-up reward, the offline
/// earnings and the rating prompt, in that drawing order, so a panel that can open over another lies above it.
/// Each panel is a full-screen node: a dim backdrop that catches every tap, and a content card that springs
/// open. Also builds the warehouse's upgrade button, the touch effects and the "ADS" node, and hooks the top
/// bar's settings and level-up buttons. The widgets come from <see cref="PanelKit"/>; the settings' row of extra
/// pages and the rows added under it (<see cref="AddSettingsExtra"/>, <see cref="AddSettingsRow"/>) are for the
/// builders of other areas.
/// </summary>
public static class PanelsBuilder
{
    public const string RootName = "Panels";
    public const string PrivacySummary =
        "With its own settings WheelWorks sends nothing anywhere: it has no account, asks for no name or e-mail, and the videos in it are simulated on this computer.\n\n" +
        "It keeps these files in its data directory: prefs.json (your game and its settings), backups (the last 8 saves), wheelworks.log (what the game did) and analytics.jsonl (a local record of game events, such as levels reached).\n\n" +
        "To keep a copy of your game, use Settings, Backups, Export. To delete it all, quit the game and delete the data directory.";

    public const string TermsSummary =
        "WheelWorks is free to play. It comes as it is: we take care that your game is saved and backed up, but we cannot promise that nothing ever goes wrong, so export a game you care about now and then.\n\n" +
        "Nothing in the game costs real money, and its videos are not real advertisements.\n\n" +
        "Play it, share it as it is, but do not sell it or pass it off as your own.";

    public const string DataDirectoryLine = "Data directory: {0}";

    public static PanelSet Build(Scene scene, Node canvas)
    {
        var root = canvas.AddChild(RootName);
        root.Stretch();
        var stack = root.AddComponent<PanelStack>();
        BuildClickEffects(root);

        var language = BuildLanguage(root);
        var settings = BuildSettings(root, language);
        // The language panel opens from the settings, so it is drawn above them.
        language.node.SetAsLastSibling();
        var storageUpgrade = BuildStorageUpgrade(root, out var buyButton, out var buyCaption);
        var levelUp = BuildLevelUp(root);
        var offline = BuildOffline(root);
        var evaluate = BuildEvaluate(root);
        EvaluatePanel.Instance = evaluate;

        var storageButton = BuildStorageButton(canvas, storageUpgrade, buyButton, buyCaption);
        root.SetAsLastSibling();

        canvas.Find("TopBar/SettingsButton")?.GetComponent<Button>()?.onClick.AddListener(settings.Show);
        canvas.Find("TopBar/Level")?.GetComponent<Experience>()?.onLevelupClick.AddListener(levelUp.Show);

        var ads = scene.CreateRoot("ADS").AddComponent<ADS>();
        ads.offline = offline;
        ads.levelupPanel = levelUp;

        return new PanelSet
        {
            stack = stack, settings = settings, language = language, storageUpgrade = storageUpgrade, storageButton = storageButton,
            levelUp = levelUp, offline = offline, evaluate = evaluate, ads = ads,
        };
    }

    // ---------- settings, language, privacy ----------

    private static SettingPanel BuildSettings(Node root, LanguageSelectionPanel language)
    {
        var (node, content) = Panel(root, "SettingPanel", Vector2.Zero);
        var bg = content.AddChild("BG");
        var frame = bg.AddComponent<PanelFrame>();
        frame.ribbon = PanelArt.RibbonBlue;
        var panel = node.AddComponent<SettingPanel>();
        panel.rect = content;
        panel.settingBgRecttrform = bg;
        panel.languagePanel = language;
        panel.privacy = PrivacyTemplate();
        panel.terms = TermsTemplate();
        // The card's own layout: the × sits on the ribbon's right end. The card is taller than the written one
        // (748 x 962), to make room for the volume sliders, the notation row and the row of extra pages.
        panel.closeBtnAndroidPos = new Vector2(330, 626);
        panel.BGAndroidPos = Vector2.Zero;
        panel.BGAndroidSize = new Vector2(748, 1300);
        bg.anchoredPosition = panel.BGAndroidPos;
        bg.sizeDelta = panel.BGAndroidSize;

        Title(content, "Settings", PanelFrame.RibbonMiddle(panel.BGAndroidSize.Y), 520);
        Wide(content, "RateButton", "Rate us", 480, panel.Evaluate);
        Wide(content, "PrivacyButton", "Privacy", 360, panel.Privacy);
        Wide(content, "LanguageButton", "Language", 240, panel.OpenLanuagePanel);
        (panel.txt_music, panel.img_music, panel.sld_music, panel.txt_musicLevel) =
            SoundRow(content, "Music", "Music", 70, panel.SwitchMusic, panel.MusicSliderChanged, panel.SliderReleased);
        (panel.txt_sound, panel.img_sound, panel.sld_sound, panel.txt_soundLevel) =
            SoundRow(content, "Sound", "Sound", -125, panel.SwitchSound, panel.SoundSliderChanged, panel.SliderReleased);
        (panel.img_unitsNotation, panel.img_scientificNotation) = NotationRow(content, panel, -300);
        UiKit.Box(content, ExtrasRow, new Vector2(0, -430), new Vector2(600, 100));
        var terms = Label(content, "TermsLink", "Terms of Service", 36, Color.Hex("#1f5fbf"), new Vector2(0, -560), new Vector2(520, 60));
        terms.raycastTarget = true;
        terms.node.AddComponent<Button>().onClick.AddListener(panel.Terms);
        // The version rides on the terms link, so it moves wherever the foot of the card goes.
        Label(terms.node, "Version", "WheelWorks " + BuildInfo.Version, 30, PanelArt.Body.WithAlpha(0.7f), new Vector2(0, 42), new Vector2(520, 36), localized: false);

        var close = CloseButton(content, panel, panel.closeBtnAndroidPos);
        panel.closer = close;
        panel.btn_closeRectTransform = close.node;
        node.SetActive(false);
        return panel;
    }

    /// <summary>The node, inside the settings card, that holds the buttons of pages reached from the settings.</summary>
    public const string ExtrasRow = "Extras";

    /// <summary>
    /// Adds a button to the settings' row of extra pages (statistics, backups, ...); the row's buttons share its
    /// width evenly, in the order they were added.
    /// </summary>
    public static Button AddSettingsExtra(SettingPanel settings, string name, string caption, Action action)
    {
        var row = settings.rect?.Find(ExtrasRow) ?? throw new InvalidOperationException("the settings card has no row of extra pages");
        var (button, _) = MakeButton(row, name, caption, Vector2.Zero, new Vector2(100, 96), Palette.Button, 38);
        button.onClick.AddListener(() =>
        {
            if (!settings.Closing) action();
        });
        // Up to three side by side; more go on two rows (a grid), so that captions keep a readable size.
        const float gap = 16, height = 96;
        int n = row.childCount;
        int columns = n <= 3 ? n : (n + 1) / 2, rows = (n + columns - 1) / columns;
        float width = (row.sizeDelta.X - gap * (columns - 1)) / columns;
        var cells = row.children.ToList();
        GrowSettingsRow(settings, row, rows * height + (rows - 1) * gap + 4);
        PanelLayout.Grid(cells, columns, new Vector2(width, height), new Vector2(gap, gap), Vector2.Zero);
        foreach (var child in cells)
            if (child.Find("Caption") is { } caption2) caption2.sizeDelta = new Vector2(width - 24, 80);
        return button;
    }

    /// <summary>
    /// Adds a row of <paramref name="size"/> to the settings card right under the row of extra pages; what lies
    /// below moves down by <paramref name="room"/>, and so does the foot of the card.
    /// </summary>
    public static Node AddSettingsRow(SettingPanel settings, string name, Vector2 size, float room)
    {
        var card = settings.rect ?? throw new InvalidOperationException("the settings panel has no card");
        var extras = card.Find(ExtrasRow);
        var top = extras == null ? -480f : extras.anchoredPosition.Y - extras.sizeDelta.Y / 2 - 16f;
        MakeRoom(settings, card, top, room, except: null);
        return UiKit.Box(card, name, new Vector2(0, top - size.Y / 2), size);
    }

    /// <summary>Makes a row of the settings card <paramref name="height"/> tall, its top edge kept: what lies below it and the card's foot move with its bottom edge.</summary>
    private static void GrowSettingsRow(SettingPanel settings, Node row, float height)
    {
        var extra = height - row.sizeDelta.Y;
        if (MathF.Abs(extra) < 0.01f || settings.rect is not { } card) return;
        MakeRoom(settings, card, row.anchoredPosition.Y, extra, except: row);
        row.sizeDelta = new Vector2(row.sizeDelta.X, height);
        row.anchoredPosition -= new Vector2(0, extra / 2);
    }

    /// <summary>Moves what lies on the settings card below <paramref name="below"/> (but <paramref name="except"/>) down by <paramref name="extra"/>, and the card's foot with it.</summary>
    private static void MakeRoom(SettingPanel settings, Node card, float below, float extra, Node? except)
    {
        foreach (var child in card.children)
            if (child != except && child != settings.settingBgRecttrform && child.anchoredPosition.Y < below)
                child.anchoredPosition -= new Vector2(0, extra);
        settings.BGAndroidSize += new Vector2(0, extra);
        settings.BGAndroidPos -= new Vector2(0, extra / 2);
        if (settings.settingBgRecttrform is { } bg)
        {
            bg.sizeDelta = settings.BGAndroidSize;
            bg.anchoredPosition = settings.BGAndroidPos;
        }
    }

    private static void Wide(Node content, string name, string caption, float y, Action action)
    {
        var (button, _) = MakeButton(content, name, caption, new Vector2(0, y), new Vector2(600, 110), Palette.Button, 46);
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// A sound channel's row: its caption and on/off switch on top, a 0-100 % slider with its percentage under them.
    /// </summary>
    private static (Text, Image, Slider, Text) SoundRow(Node content, string name, string caption, float y, Action toggle,
        Action<float> changed, Action<float> released)
    {
        var row = Plate(content, name, new Vector2(0, y), new Vector2(600, 180), PanelArt.Inset, 30);
        Label(row, "Caption", caption, 46, PanelArt.Body, new Vector2(-130, 40), new Vector2(300, 80), align: TextAnchor.MiddleLeft);
        var (button, label) = MakeButton(row, "Switch", SettingPanel.On, new Vector2(180, 40), new Vector2(200, 76), PanelArt.Video, 40);
        button.onClick.AddListener(toggle);

        var slider = UiKit.Box(row, "Slider", new Vector2(-60, -45), new Vector2(440, 56)).AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.trackColor = PanelArt.Unselected.Shade(-0.08f);
        slider.fillColor = PanelArt.Video;
        slider.knobColor = Palette.Panel;
        slider.outlineColor = Palette.Outline;
        slider.SetValueWithoutNotify(100);
        slider.onValueChanged.AddListener(changed);
        slider.onRelease.AddListener(released);
        var percent = Label(row, "Level", "100%", 38, PanelArt.Body, new Vector2(230, -45), new Vector2(120, 60), localized: false, align: TextAnchor.MiddleRight);
        return (label, button.image!, slider, percent);
    }

    /// <summary>The notation row: its caption and two choices, each shown as an example amount (units or scientific).</summary>
    private static (Image units, Image scientific) NotationRow(Node content, SettingPanel panel, float y)
    {
        var row = Plate(content, "Notation", new Vector2(0, y), new Vector2(600, 110), PanelArt.Inset, 30);
        Label(row, "Caption", "Numbers", 46, PanelArt.Body, new Vector2(-180, 0), new Vector2(220, 90), align: TextAnchor.MiddleLeft);
        var sample = new BigInteger("1234567");
        var (units, _) = MakeButton(row, "Units", AmountText.Format(sample, 1, NumberNotation.Units), new Vector2(25, 0), new Vector2(160, 84), PanelArt.Unselected, 40, localized: false);
        units.onClick.AddListener(() => panel.ChooseNotation(NumberNotation.Units));
        var (scientific, _) = MakeButton(row, "Scientific", AmountText.Format(sample, 1, NumberNotation.Scientific), new Vector2(200, 0), new Vector2(170, 84), PanelArt.Unselected, 40, localized: false);
        scientific.onClick.AddListener(() => panel.ChooseNotation(NumberNotation.Scientific));
        return (units.image!, scientific.image!);
    }

    private static LanguageSelectionPanel BuildLanguage(Node root)
    {
        var panel = Card<LanguageSelectionPanel>(root, "LanguageSelectionPanel", new Vector2(760, 820), PanelArt.RibbonBlue);
        var content = panel.rect!;
        Title(content, "Language", 350, 520);
        var list = UiKit.Box(content, "Buttons", new Vector2(0, -50), new Vector2(680, 620));
        var langs = LanguageSelectionPanel.Languages;
        var cells = new List<Node>();
        for (int i = 0; i < langs.Length; i++)
        {
            var (code, own) = langs[i];
            var (button, label) = MakeButton(list, code, own, Vector2.Zero, new Vector2(300, 120), PanelArt.Unselected, 44, localized: false);
            cells.Add(button.node);
            button.onClick.AddListener(() => panel.SelectLanguage(code));
            var sel = button.node.AddComponent<SelectionButton>();
            sel.btn = button.image;
            sel.txt = label;
            sel.OnSelectedBtnColor = PanelArt.Selected;
            sel.UnSelectBtnColor = PanelArt.Unselected;
            sel.OnSelectedTxtColor = Color.White;
            sel.UnSelectTxtColor = PanelArt.Body;
            sel.selected = code == "en";
        }
        // Two columns of 300 x 120, 30 apart, centred on the list.
        PanelLayout.Grid(cells, 2, new Vector2(300, 120), new Vector2(30, 30), Vector2.Zero);
        panel.closer = CloseButton(content, panel, new Vector2(340, 370));
        panel.node.SetActive(false);
        return panel;
    }

    /// <summary>The privacy page: a scrollable summary in the game's own words, the data directory, and a link to the full policy.</summary>
    public static Prefab PrivacyTemplate() => PolicyTemplate("PrivacyPage", "Privacy", PrivacySummary, "Full privacy policy", terms: false);

    /// <summary>The terms page: the terms in plain words and a link to the full terms.</summary>
    public static Prefab TermsTemplate() => PolicyTemplate("TermsPage", "Terms of Service", TermsSummary, "Full terms of service", terms: true);

    private static Prefab PolicyTemplate(string name, string title, string summary, string linkCaption, bool terms) => new(name, page =>
    {
        page.Stretch();
        Backdrop(page);
        var content = page.AddChild("Content");
        content.sizeDelta = new Vector2(900, 1300);
        content.localScale = Vector2.Zero;
        Frame(content, PanelArt.RibbonGreen);
        var panel = page.AddComponent<PrivacyPage>();
        panel.rect = content;
        panel.terms = terms;
        Title(content, title, PanelFrame.RibbonMiddle(1300), 640);

        var (view, body) = ScrollInset(content, new Vector2(0, 30), new Vector2(780, 900), -12, "Body");
        body.sizeDelta = new Vector2(720, 900);
        var textNode = body.AddChild("Text");
        textNode.Stretch(0, 30, 0, 30);
        var text = textNode.AddComponent<LocalizedText>();
        text.text = summary;
        text.fontSize = 40;
        text.lineSpacing = 1.2f;
        text.color = PanelArt.Body;
        text.alignment = TextAnchor.UpperLeft;
        var fit = body.AddComponent<FitToText>();
        fit.text = text;
        fit.padding = 60;
        Scrolls(view, body);

        if (!terms) panel.where = Label(content, "Where", "", 28, PanelArt.Body, new Vector2(0, -460), new Vector2(820, 70), localized: false);
        var (policy, _) = MakeButton(content, "PolicyButton", linkCaption, new Vector2(0, -540), new Vector2(560, 100), Palette.Button, 44);
        policy.onClick.AddListener(terms ? panel.OpenTerms : panel.OpenPolicy);
        var close = CloseButton(content, panel, new Vector2(410, 610));
        close.destroyOnClose = true;
        panel.closer = close;
    });

    // ---------- warehouse ----------

    private static StorageUpgrade BuildStorageUpgrade(Node root, out Button buy, out Text buyCaption)
    {
        var panel = Card<StorageUpgrade>(root, "StorageUpgrade", new Vector2(880, 1080), PanelArt.Ribbon);
        var content = panel.rect!;
        Title(content, "Warehouse", 485, 560);
        panel.txt_level = Label(content, "Level", "", 48, PanelArt.Body, new Vector2(0, 350), new Vector2(700, 70), localized: false);

        (panel.profit_left, panel.profit_right) = CompareRow(content, "Profit", "Income", 220);
        (panel.batteryCapacity_left, panel.batteryCapacity_right) = CompareRow(content, "Capacity", "Capacity", 80);
        (panel.conveyorSpeed_left, panel.conveyorSpeed_right) = CompareRow(content, "ConveyorSpeed", "Belt speed", -60);
        (panel.spawnSpeed_left, panel.spawnSpeed_right) = CompareRow(content, "SpawnSpeed", "Dispatch speed", -200);

        var (button, caption) = MakeButton(content, "BuyButton", "Upgrade", new Vector2(0, -390), new Vector2(460, 150), Palette.Button, 44);
        caption.node.anchoredPosition = new Vector2(0, 30);
        caption.color = UIUtility.EnabledColor;
        panel.txt_cost = Label(button.node, "Cost", "", 44, Palette.Gold, new Vector2(0, -28), new Vector2(420, 60), outline: true, localized: false);
        button.onClick.AddListener(panel.Levelup);
        StorageMaxBuilder.Build(content, panel, button);
        buy = button;
        buyCaption = caption;
        panel.closer = CloseButton(content, panel, new Vector2(400, 500));
        panel.node.SetActive(false);
        return panel;
    }

    private static (Text left, Text right) CompareRow(Node content, string name, string caption, float y)
    {
        var row = Plate(content, name, new Vector2(0, y), new Vector2(760, 120), PanelArt.Inset, 26);
        Label(row, "Caption", caption, 40, PanelArt.Body, new Vector2(-200, 0), new Vector2(330, 90), align: TextAnchor.MiddleLeft);
        var left = Label(row, "Left", "", 40, Palette.Outline, new Vector2(65, 0), new Vector2(200, 90), align: TextAnchor.MiddleRight, localized: false);
        var right = Label(row, "Right", "", 40, Color.Hex("#2f9e44"), new Vector2(275, 0), new Vector2(185, 90), align: TextAnchor.MiddleRight, localized: false);
        // An amount and its sign stay on one line, shrinking instead ("+$ 1.41e10" would wrap after "+$").
        left.horizontalOverflow = right.horizontalOverflow = HorizontalWrapMode.Overflow;
        return (left, right);
    }

    /// <summary>The warehouse's upgrade button at the right of the warehouse band.</summary>
    private static StorageUpgradeUIEvent BuildStorageButton(Node canvas, StorageUpgrade panel, Button buy, Text buyCaption)
    {
        var (button, imageNode) = JitterButton(canvas, "StorageUpgradeButton", new Vector2(130, 720), new Vector2(220, 110), Palette.Button, 28);
        var node = button.node;
        var upgrade = node.AddComponent<StorageUpgradeUIEvent>();
        upgrade.st_upgrade = panel;
        upgrade.btn_grade = button;
        upgrade.btn_levelup = buy;
        upgrade.txt_panelContent = buyCaption;
        upgrade.txt_fixed = Label(imageNode, "Fixed", "Upgrade", 38, UIUtility.EnabledColor, new Vector2(0, 20), new Vector2(200, 50), outline: true);
        upgrade.txt = Label(node, "Caption", "", 32, UIUtility.EnabledColor, new Vector2(0, -26), new Vector2(200, 44), outline: true, localized: false);
        return upgrade;
    }

    // ---------- level-up and offline ----------

    private static LevelUpPanel BuildLevelUp(Node root)
    {
        var panel = Card<LevelUpPanel>(root, "LevelUpPanel", new Vector2(880, 940), Color.Hex("#e0a020"));
        var content = panel.rect!;
        Title(content, "Level Up!", 415, 560, size: 64);
        Label(content, "Message", "Your factory grew! Take your reward.", 42, PanelArt.Body, new Vector2(0, 250), new Vector2(760, 120));
        panel.txt_ShowMoney = MoneyBox(content, new Vector2(0, 40));

        (panel.txt_money_x1, panel.btn_x2, panel.txt_triple, panel.img_x2, panel.txt_money_x2) = RewardButtons(content, panel, -280, panel.LevelUp);

        panel.closer = CloseButton(content, panel, new Vector2(400, 430));
        panel.node.SetActive(false);
        return panel;
    }

    private static OfflinePanel BuildOffline(Node root)
    {
        var panel = Card<OfflinePanel>(root, "OfflinePanel", new Vector2(880, 980), PanelArt.RibbonViolet);
        var content = panel.rect!;
        Title(content, "Welcome back!", 435, 600);
        Label(content, "Message", "While you were away, your factory earned", 42, PanelArt.Body, new Vector2(0, 270), new Vector2(760, 120));
        panel.txt_money = MoneyBox(content, new Vector2(0, 60));
        OfflineSummaryBuilder.Build(content, panel);

        (panel.tip_money_x1, panel.btn_double, panel.txt_double, panel.img_double, panel.tip_money_x2) = RewardButtons(content, panel, -290, panel.Collect);
        var wait = panel.btn_double.node.AddComponent<VideoWaitTap>();
        wait.panel = panel;
        wait.button = panel.btn_double;

        BuildWaitingOverlay(content, panel);

        // The offer has no ×: it ends only by taking the money.
        var closer = content.AddChild("Closer");
        panel.closer = closer.AddComponent<PanelClose>();
        panel.node.SetActive(false);
        return panel;
    }

    private static void BuildWaitingOverlay(Node content, OfflinePanel panel)
    {
        var overlay = content.AddChild("LoadingAds");
        overlay.Stretch(8, 8, 8, 8);
        var shade = overlay.AddComponent<Image>();
        shade.color = new Color(0.1f, 0.08f, 0.07f, 0.82f);
        shade.cornerRadius = 36;
        Label(overlay, "Message", "Waiting for a video…", 50, Palette.Panel, new Vector2(0, 230), new Vector2(760, 90));
        var spinner = UiKit.Box(overlay, "Spinner", new Vector2(0, 40), new Vector2(180, 180));
        spinner.AddComponent<Spinner>();
        panel.CountLoadingTimeSecond = Label(spinner, "Seconds", "10", 52, Palette.Gold, Vector2.Zero, new Vector2(120, 80), outline: true, localized: false);
        var (cancel, _) = MakeButton(overlay, "CancelButton", "Cancel", new Vector2(0, -220), new Vector2(320, 110), PanelArt.Switch, 44);
        cancel.onClick.AddListener(panel.CloseLoadingAdsUI);
        AddFocusLayer(overlay, cancel, panel.CloseLoadingAdsUI);
        overlay.SetActive(false);
        panel.loadingAds = overlay;
    }

    private static Text MoneyBox(Node content, Vector2 position)
    {
        var box = Plate(content, "MoneyBox", position, new Vector2(620, 170), Palette.Backdrop, 40);
        return Label(box, "Money", "", 84, Palette.Gold, Vector2.Zero, new Vector2(580, 140), outline: true, localized: false);
    }

    /// <summary>
    /// The two ways to take a reward, side by side at height <paramref name="y"/>: "Collect" at the left (the
    /// amount once, and the panel's default button) and the green video button at the right, with the play icon,
    /// the "x3" caption and the tripled amount. They call <paramref name="take"/> with 1 and 2.
    /// </summary>
    private static (Text plainAmount, Button video, Text caption, Image icon, Text amount) RewardButtons(Node content, NormalPanel panel, float y, Action<int> take)
    {
        var (plain, plainCaption) = MakeButton(content, "CollectButton", "Collect", new Vector2(-200, y), new Vector2(360, 170), Palette.Button, 42);
        plainCaption.node.anchoredPosition = new Vector2(0, 36);
        var plainAmount = Amount(plain);
        plain.onClick.AddListener(() => take(1));
        panel.defaultButton = plain;

        var (video, caption) = MakeButton(content, "VideoButton", "x3", new Vector2(200, y), new Vector2(360, 170), PanelArt.Video, 48, localized: false);
        caption.node.anchoredPosition = new Vector2(30, 36);
        caption.node.sizeDelta = new Vector2(200, 70);
        caption.color = UIUtility.EnabledColor;
        var iconNode = UiKit.Box(video.node, "Play", new Vector2(-70, 36), new Vector2(64, 64));
        var icon = iconNode.AddComponent<Image>();
        icon.sprite = PanelArt.Play;
        icon.color = UIUtility.EnabledColor;
        icon.raycastTarget = false;
        var amount = Amount(video);
        video.onClick.AddListener(() => take(2));
        return (plainAmount, video, caption, icon, amount);
    }

    /// <summary>The gold amount in the lower half of a reward button.</summary>
    private static Text Amount(Button button) =>
        Label(button.node, "Amount", "", 40, Palette.Gold, new Vector2(0, -30), new Vector2(330, 60), outline: true, localized: false);

    // ---------- rating prompt ----------

    private static EvaluatePanel BuildEvaluate(Node root)
    {
        var panel = Card<EvaluatePanel>(root, "EvaluatePanel", new Vector2(900, 960), PanelArt.RibbonViolet);
        var content = panel.rect!;
        panel.starEmpty = PanelArt.StarEmpty;
        panel.starOn = PanelArt.StarOn;
        Title(content, "Rate us", 425, 560);
        panel.context = Label(content, "Context", "", 44, PanelArt.Body, new Vector2(0, 240), new Vector2(780, 160), localized: false);

        var grid = UiKit.Box(content, "Stars", new Vector2(0, 40), new Vector2(780, 150));
        for (int i = 0; i < 5; i++)
        {
            var star = grid.AddChild("Star" + (i + 1));
            star.anchoredPosition = new Vector2(-300 + i * 150, 0);
            star.sizeDelta = new Vector2(136, 136);
            var image = star.AddComponent<Image>();
            image.sprite = PanelArt.StarEmpty;
            var tap = star.AddComponent<EvaluateStar>();
            tap.index = i;
            tap.evaluate = panel;
            panel.stars.Add(image);
        }
        panel.grid = grid;
        var finger = UiKit.Box(grid, "Finger", new Vector2(330, -110), new Vector2(110, 190));
        finger.localRotation = 20;
        finger.AddComponent<FingerPointer>();
        panel.finger = finger;
        finger.TweenAnchorPosY(-80, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

        var (eva, evaCaption) = MakeButton(content, "EvaButton", "", new Vector2(-200, -300), new Vector2(360, 130), Palette.Button, 42, localized: false);
        evaCaption.color = UIUtility.EnabledColor;
        eva.onClick.AddListener(panel.Evaluate);
        panel.btn_eva = eva.node;
        panel.txt_Eva = evaCaption;
        var (later, _) = MakeButton(content, "NextButton", "Later", new Vector2(200, -300), new Vector2(360, 130), PanelArt.Switch, 42);
        later.onClick.AddListener(panel.Later);
        panel.defaultButton = later;
        panel.btn_next = later.node;

        var input = UiKit.Box(content, "Input", new Vector2(0, 60), new Vector2(780, 520));
        var inputBack = input.AddComponent<Image>();
        inputBack.color = Color.White;
        inputBack.cornerRadius = 24;
        var hint = Label(input, "Placeholder", "Type your suggestion here", 40, Color.Hex("#a89a8a"), new Vector2(0, 200), new Vector2(720, 80), align: TextAnchor.MiddleLeft);
        var typed = Label(input, "Text", "", 40, PanelArt.Body, new Vector2(0, -10), new Vector2(720, 480), align: TextAnchor.UpperLeft, localized: false);
        var field = input.AddComponent<TextField>();
        field.label = typed;
        field.placeholder = hint.node;
        panel.field = field;
        panel.input = input;
        var (send, _) = MakeButton(content, "SendButton", "Send", new Vector2(0, -330), new Vector2(380, 120), Palette.Button, 44);
        send.onClick.AddListener(panel.Send);
        panel.btn_send = send.node;

        panel.closer = CloseButton(content, panel, new Vector2(410, 440));
        panel.InitUI();
        panel.node.SetActive(false);
        return panel;
    }

    // ---------- touch effects ----------

    private static void BuildClickEffects(Node root)
    {
        var effects = root.AddChild("ClickEffects");
        effects.Stretch();
        effects.AddComponent<ClickEffectController>().clickEffctPrefab = new Prefab("ClickEffect", n =>
        {
            n.sizeDelta = new Vector2(120, 120);
            n.AddComponent<TouchRing>();
            var effect = n.AddComponent<ClickEffect>();
            var player = n.AddComponent<ClipPlayer>();
            player.playAutomatically = false;
            player.useUnscaledTime = true;
            player.AddClip(new AnimClip(effect.aniName, 0.35f)
                .Curve("", ClipProperty.ScaleX, (0f, 0.3f), (0.35f, 1.3f))
                .Curve("", ClipProperty.ScaleY, (0f, 0.3f), (0.35f, 1.3f))
                .Curve("", ClipProperty.Alpha, (0f, 1f), (0.35f, 0f)));
            player.onFinished = _ => effect.OnAnimationComplete();
            effect.ani = player;
        });
    }
}
