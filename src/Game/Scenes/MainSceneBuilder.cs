using WheelWorks.Engine;
using WheelWorks.Game.UI;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the game scene.</summary>
public static class MainSceneBuilder
{
    /// <summary>Where a wheel's money text starts above the wheel's centre, and its rise setting (a rise of 20 to 80).</summary>
    public const float WheelTextLift = 30f, WheelTextHeight = 120f;
    /// <summary>Wheels stand 150 apart: a smaller text keeps neighbours' amounts from running into each other.</summary>
    public const int WheelTextSize = 40;
    /// <summary>A wheel's text keeps within its column (the 150 between wheels less a visible gap), shrinking for long amounts.</summary>
    public const float WheelTextWidth = 132f;

    /// <summary>The scene root whose component owns the floating money texts' subscriptions.</summary>
    public const string FloatingMoneyTexts = "FloatingMoneyTexts";

    /// <summary>The owner of the floating money texts' subscriptions.</summary>
    public sealed class MoneyTextListeners : Component;

    public static void Build(Scene scene)
    {
        // The controller comes first: its start-up loads the tuning and the record before any other component wakes.
        var controllerNode = scene.CreateRoot("GameController");
        var controller = controllerNode.AddComponent<GameController>();
        GameContext.Channel.Subscribe<StartupFailed>(controller, failed => StartupFailureBuilder.Build(scene, failed.message));
        controller.LoadConfigIndex = GameSettings.Current.ConfigIndex;
        // The switches for inspection, set as the controller will choose them for this tuning set.
        var switches = scene.CreateRoot("GameFunctionController").AddComponent<GameFunctionController>();
        switches.IsOpenLvUpFiveLvButton = controller.LoadConfigIndex == 0;
        switches.IsOpenUnlockWleelByProductlineLvUp = controller.LoadConfigIndex != 0;

        var root = scene.CreateRoot("Canvas");
        root.sizeDelta = new Vector2(1080, 1920);
        root.AddComponent<FloorBackdrop>();
        root.AddComponent<SceneMusic>();
        // Drawn bottom to top: the floor, the warehouse band, the top bar.
        var floor = FloorBuilder.Build(root);
        WarehouseBuilder.BuildStorage(root);
        TopBarBuilder.Build(root);
        WarehouseBuilder.Build(root, floor.content, floor.lineCount, floor.linePitch);
        floor.station.batteryPrefab = TransportTemplates.Battery;

        // The layer of the delivery's floating money texts, below the pop-up panels and their backdrops.
        var packTexts = root.AddChild("PackTexts");
        packTexts.sizeDelta = new Vector2(1080, 1920);
        if (root.Find("Storage")?.GetComponent<Storage>() is { } storage) storage.canvas_text = packTexts;

        // Pop-up panels and the ads component, with their hooks into the controller, the level bar and the warehouse.
        var panels = PanelsBuilder.Build(scene, root);
        controller.offline = panels.offline;
        controller.eva = panels.evaluate;
        if (root.Find("TopBar/Level")?.GetComponent<Experience>() is { } experience) experience.evaluatePanel = panels.evaluate;
        panels.storageUpgrade.storage = root.Find("Storage")?.GetComponent<Storage>();
        // The warehouse flow and its bottleneck tip; the statistics and their page behind the settings.
        EconomyBuilder.Build(root);
        var statistics = StatisticsBuilder.Build(root, panels);

        // Line panels: the station hands them to the line buttons and the ad-unlock badges; ADS tells the reset button about videos.
        var linePanels = LinePanelsBuilder.Build(root, floor);
        floor.station.upgrade = linePanels.upgrade.node;
        floor.station.unlockLinePanel = linePanels.unlock.node;
        floor.station.ADUnlockPrefab = LinePanelsBuilder.ADUnlockPrefab;
        panels.ads.lineUpgradePanel = linePanels.upgrade;

        // The new-hamster popup (lines 3, 8, 12, 16, 20) offers the rating prompt, within the prompt's own limits.
        GameContext.Channel.Subscribe<RatingPanelAsked>(panels.evaluate, _ => panels.evaluate.Initialize());

        // Boosts: the double boost, the random buff and the crates, their panels on the panel stack, and their video availability.
        var boosts = BoostsBuilder.Build(scene, root, panels.stack.node);
        panels.ads.doubleBuff = boosts.doubleBuff;
        panels.ads.randombuff = boosts.randomBuff;
        panels.ads.randomevent = boosts.eventPanel;

        // The floating money texts. One text at a time per wheel and at the delivery point: a new amount adds to the text still up. A wheel's
        // text starts 30 above the wheel and rises at most 80, so the top row's stays below the line header.
        var textLayer = floor.station.canvas_text ?? root;
        floor.station.text_money = MoneyTexts.Template;
        var moneyTexts = new MoneyTextSlots();
        // Their listeners live on a node of their own: destroyed, no text floats (production does not care).
        var floating = scene.CreateRoot(FloatingMoneyTexts).AddComponent<MoneyTextListeners>();
        GameContext.Channel.Subscribe<WheelMoneyText>(floating, paid =>
            moneyTexts.Show(paid.wheel, paid.wheel.line.profitCache, paid.wheel.node.position + new Vector2(0, WheelTextLift), textLayer, WheelTextHeight, WheelTextSize, WheelTextWidth));
        // The delivery's text rises from the pack and stays clear of the warehouse's Upgrade button.
        var storageButton = panels.storageButton.node;
        GameContext.Channel.Subscribe<PackMoneyText>(floating, pack =>
        {
            var width = EngineHost.Current!.TextMeasurer.Measure(MoneyText.Gain(pack.amount, spaced: true), MoneyTexts.FontSize).X + MoneyTexts.FontSize;
            var (start, height) = PackTextPlacement.Place(pack.at, width, MoneyTexts.FontSize, 180f, storageButton.worldRect);
            moneyTexts.Show(packTexts, pack.amount, start, pack.layer ?? packTexts, height);
        });

        // Escape with no panel open: the menu with Resume, Settings and Quit.
        PauseBuilder.Build(panels);

        // The keyboard: the key overlay, its button among the settings' extra pages, and the hotkeys.
        KeysBuilder.Build(root, panels, floor);
        BreakdownBuilder.Build(root, panels, floor, statistics);
        MilestonesBuilder.Build(root, panels, statistics);

        // The tutorial: the finger over the floor and its pointers on the buttons built above.
        GuideBuilder.Build(root);

        // The consent dialog stands above everything; it asks until the current policy version is accepted, unless a setting turns it off.
        if (ConsentRecord.NeedsAsking(GameSettings.Current.ConsentDialog))
        {
            var consent = scene.CreateRoot("Consent");
            consent.sizeDelta = new Vector2(1080, 1920);
            ConsentDialogBuilder.Build(consent).AddComponent<ConsentMemory>();
        }

        // Tooltips over the figures, the boosts and the purchases.
        WheelWorks.Game.UI.TooltipsBuilder.Build(root);
        root.AddComponent<WheelWorks.Game.UI.ScreenNote>();

        // The frame rate and VSync, on a page of their own among the settings' extra pages.
        DisplayBuilder.Build(panels);

        // Backups, export and import, and the notice card about the save, drawn above everything else.
        SavesBuilder.Build(scene, root, panels);

        // The UI scale kept or given for this run, and its button among the settings' extra pages.
        UiScale.Load(scene.host ?? EngineHost.Current!, GameApp.Options.UiScale);
        UiScale.AddToSettings(panels);
    }
}

