using WheelWorks.Engine;

namespace WheelWorks.Game.Scenes;

/// <summary>Builds the loading scene.</summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Canvas");
        root.sizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Backdrop>().label = "Loading";
        root.AddComponent<LoadAfter>();
    }

    private sealed class LoadAfter : Component
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            if (_t > 1f && _t - Time.deltaTime <= 1f) SceneLoader.LoadAsync(GameApp.MainScene);
        }
    }
}

/// <summary>Temporary full-screen backdrop with a caption.</summary>
public sealed class Backdrop : Component, IDrawable
{
    public string label = "";
    public Color color = Color.Hex("#26303d");

    public void Draw(ICanvas canvas)
    {
        canvas.FillRect(node.rect, color);
        canvas.FillRoundedRect(new RectF(-300, -60, 600, 120), 30, Color.Hex("#f39c32"));
        canvas.DrawText(label, new Vector2(0, 0), 64, Color.Hex("#26303d"), TextAlign.Center);
    }
}
