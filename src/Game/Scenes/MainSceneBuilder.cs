using WheelWorks.Engine;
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
        FloorBuilder.Build(root);

        // The consent dialog stands above everything and asks at every start unless a setting turns it off.
        if (GameSettings.Current.ConsentDialog)
        {
            var consent = scene.CreateRoot("Consent");
            consent.sizeDelta = new Vector2(1080, 1920);
            ConsentDialogBuilder.Build(consent);
        }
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
