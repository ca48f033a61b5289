/*
 * Checks which camera the engine treats as the main one, and how a camera turns its position and
 * size into a visible rectangle. Each test builds its own TestHost and adds cameras to that host's
 * scene. The static Camera.main and Screen then answer for that host, so no camera is passed
 * around.
 */
namespace WheelWorks.Engine.Tests;

public class CameraTests
{
    [Fact]
    public void Main_is_the_camera_enabled_last_in_the_active_or_persistent_scene()
    {
        using var t = new TestHost();
        Assert.Null(Camera.main);
        var first = t.Scene.CreateRoot("First").AddComponent<Camera>();
        var keeper = t.Scene.CreateRoot("Keeper");
        var second = keeper.AddComponent<Camera>();
        Assert.Same(second, Camera.main);

        // Turning the newest camera off falls back to the one enabled before it, not to null.
        second.enabled = false;
        Assert.Same(first, Camera.main);
        second.enabled = true;
        Assert.Same(second, Camera.main);
        first.enabled = false;
        first.enabled = true;
        Assert.Same(first, Camera.main); // enabled again, so enabled last

        t.Host.DontDestroyOnLoad(keeper);
        t.Host.RegisterScene("Next", _ => { });
        t.Host.LoadSceneNow("Next");
        Assert.Same(second, Camera.main); // the persistent one survives the change of scene

        keeper.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void View_is_centred_on_the_camera_with_the_screen_aspect_and_screen_reads_the_pixel_size()
    {
        using var t = new TestHost();
        Assert.Equal(new Resolution(1080, 1920), Screen.currentResolution);
        t.Host.SetView(new RectF(-540, -1170, 1080, 2340), new Vector2(540, 1170));
        Assert.Equal(540, Screen.width);
        Assert.Equal(1170, Screen.height);

        var cam = t.Scene.CreateRoot("Camera").AddComponent<Camera>();
        Assert.Equal(960f, cam.orthographicSize);
        cam.node.position = new Vector2(0, -210);
        cam.orthographicSize = 1170;
        // Worked through: the half height 1170 around y = -210 gives -1380 to 960, and the width
        // is 2340 * 540 / 1170 = 1080.
        var view = cam.ViewRect(new Vector2(Screen.width, Screen.height));
        Assert.Equal(new RectF(-540, -1380, 1080, 2340), view);
        Assert.Equal(960f, view.yMax);
    }
}
