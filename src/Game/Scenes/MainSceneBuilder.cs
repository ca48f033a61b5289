using WheelWorks.Engine;
using WheelWorks.Game.UI;
using WheelWorks.Game.Art;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the game scene.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        // The controller comes first: its start-up loads the tuning and the record before any other component wakes.
        var controllerNode = scene.CreateRoot("GameController");
        var controller = controllerNode.AddComponent<GameController>();
        controller.LoadConfigIndex = GameSettings.Current.ConfigIndex;

        var root = scene.CreateRoot("Canvas");
        root.sizeDelta = new Vector2(1080, 1920);
        root.AddComponent<FloorBackdrop>();
        root.AddComponent<SceneMusic>();
        // Drawn bottom to top: the floor, the warehouse band, the top bar.
        var floor = FloorBuilder.Build(root);
        BuildStorage(root);
        TopBarBuilder.Build(root);
        WarehouseBuilder.Build(root, floor.content, floor.lineCount, floor.linePitch);
        floor.station.batteryPrefab = TransportTemplates.Battery;

        // Pop-up panels and the ads component, with their hooks into the controller, the level bar and the warehouse.
        var panels = PanelsBuilder.Build(scene, root);
        controller.offline = panels.offline;
        controller.eva = panels.evaluate;
        if (root.Find("TopBar/Level")?.GetComponent<Experience>() is { } experience) experience.evaluatePanel = panels.evaluate;
        panels.storageUpgrade.storage = root.Find("Storage")?.GetComponent<Storage>();

        // Line panels: the station hands them to the line buttons and the ad-unlock badges; ADS tells the reset button about videos.
        var linePanels = LinePanelsBuilder.Build(root, floor);
        floor.station.upgrade = linePanels.upgrade.node;
        floor.station.unlockLinePanel = linePanels.unlock.node;
        floor.station.ADUnlockPrefab = LinePanelsBuilder.ADUnlockPrefab;
        panels.ads.lineUpgradePanel = linePanels.upgrade;

        // The new-hamster popup (lines 3, 8, 12, 16, 20) offers the rating prompt, within the prompt's own limits.
        FloorHooks.OpenRatingPanel = () => panels.evaluate.Initialize();

        // Boosts: the double boost, the random buff and the crates, their panels on the panel stack, and their video availability.
        var boosts = BoostsBuilder.Build(scene, root, panels.stack.node);
        panels.ads.doubleBuff = boosts.doubleBuff;
        panels.ads.randombuff = boosts.randomBuff;
        panels.ads.randomevent = boosts.eventPanel;

        // What the floor and the belts read from the boosts, and the floating money texts.
        TransportHooks.RandomBuffValueOnSource = () => RandomBuff.RandomBuffValueOn;
        var textLayer = floor.station.canvas_text ?? root;
        floor.station.text_money = MoneyTexts.Template;
        FloorHooks.FloatMoneyText = (wheel, money) => MoneyTexts.Show(money, wheel.node.position + new Vector2(0, 70), textLayer);
        TransportHooks.ShowMoneyText = (money, at, layer) => MoneyTexts.Show(money, at, layer ?? root);

        // The tutorial: the finger over the floor and its pointers on the buttons built above.
        GuideBuilder.Build(root);

        // The consent dialog stands above everything and asks at every start unless a setting turns it off.
        if (GameSettings.Current.ConsentDialog)
        {
            var consent = scene.CreateRoot("Consent");
            consent.sizeDelta = new Vector2(1080, 1920);
            ConsentDialogBuilder.Build(consent);
        }
    }

    /// <summary>The warehouse's logic in the floor's top band (y 400..960 below the top bar): stock label, reset bonus, pack spawn point.</summary>
    public static Storage BuildStorage(Node canvas)
    {
        var node = UiKit.Box(canvas, "Storage", new Vector2(-300, 640), new Vector2(360, 260));

        var stock = UiKit.Box(node, "StockLabel", new Vector2(0, 40), new Vector2(360, 80));
        var stockText = stock.AddComponent<Text>();
        stockText.fontSize = 56;
        stockText.alignment = TextAnchor.MiddleCenter;
        stockText.color = Palette.Gold;
        stockText.outlineColor = Palette.Outline;
        stockText.outlineWidth = 4;

        var reset = UiKit.Box(node, "ResetLabel", new Vector2(0, -30), new Vector2(360, 60));
        var resetText = reset.AddComponent<Text>();
        resetText.fontSize = 40;
        resetText.alignment = TextAnchor.MiddleCenter;
        resetText.color = Palette.Cream;

        var spawn = node.AddChild("SpawnPoint");
        spawn.anchoredPosition = new Vector2(200, -110);

        var storage = node.AddComponent<Storage>();
        storage.txt_stock = stockText;
        storage.txt_reset = resetText;
        return storage;
    }
}

/// <summary>The factory hall behind everything: a blue-grey wall with soft panels.</summary>
public sealed class FloorBackdrop : Component, IDrawable
{
    public void Draw(ICanvas canvas)
    {
        var view = EngineHost.Current?.ViewRect ?? node.rect;
        canvas.FillGradientRect(view, Palette.Backdrop.Shade(-0.2f), Palette.Backdrop);
        for (float x = -540; x < 540; x += 180)
            canvas.FillRect(new RectF(x + 86, view.yMin, 8, view.height), Palette.BackdropLight.WithAlpha(0.5f));
    }
}
