using WheelWorks.Engine;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the game scene.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Canvas");
        root.sizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Backdrop>().label = "Main";
    }
}
