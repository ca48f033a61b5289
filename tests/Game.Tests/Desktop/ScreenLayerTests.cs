using WheelWorks.Engine;
using WheelWorks.Game.Tests.Layout;
using WheelWorks.Game.UI;
using ZebFrame;

namespace WheelWorks.Game.Tests.Desktop;

/// <summary>
/// What the window keeps as screen layers (the hall, the warehouse band, the top bar's backdrop) is painted from its
/// copy while its key (version, transform, view, pixel size, tint) stands; so whatever changes the picture must change
/// the key too, or the copy would go on showing the old picture.
/// </summary>
public class ScreenLayerTests
{
    /// <summary>
    /// Draws the real scene as a canvas that keeps layers would, but draws each layer every frame and remembers the
    /// picture (a hash of every polygon and text it emits) each key gave.
    /// </summary>
    private sealed class LayerWatch : CanvasBase, IScreenLayerCache, IRenderer
    {
        private readonly Dictionary<(object owner, int version, Matrix3x2 m, RectF view, Vector2 px, Color tint, bool gray), int> _pictures = new();
        private RectF _view;
        private Vector2 _px;
        private HashCode _hash;
        private bool _inLayer;
        public readonly HashSet<string> owners = new();
        public readonly List<string> faults = new();

        public void Render(EngineHost host)
        {
            (_view, _px) = (host.ViewRect, host.PixelSize);
            ResetState();
            SceneDrawer.Draw(host, this);
        }

        public bool TryDrawScreenLayer(object owner, int version, Action<ICanvas> draw, ReadOnlySpan<RectF> covered = default)
        {
            if (_inLayer) return false;
            var key = (owner, version, Transform, _view, _px, CurrentTint, CurrentGray);
            _hash = new HashCode();
            _inLayer = true;
            try { draw(this); }
            finally { _inLayer = false; }
            int picture = _hash.ToHashCode();
            owners.Add(owner.GetType().Name);
            if (_pictures.TryGetValue(key, out var seen) && seen != picture) faults.Add($"{owner.GetType().Name} drew a new picture under the key of an old one");
            _pictures[key] = picture;
            return true;
        }

        protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
        {
            if (!_inLayer) return;
            foreach (var p in points) _hash.Add(p);
            foreach (var c in colors) _hash.Add(c);
        }

        protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c)
        {
            if (_inLayer) _hash.Add((text, leftCenter, size, rotationDeg, c));
        }

        protected override Vector2 MeasureWorld(string text, float size) => new ApproximateTextMeasurer().Measure(text, size);
        protected override void SetClipWorld(RectF? worldRect) { if (_inLayer) _hash.Add(worldRect); }
    }

    [Theory]
    [InlineData("window 1280x720")]
    [InlineData("window 1920x1080")]
    [InlineData("window 540x1170")]
    [InlineData("language ja")]
    [InlineData("language de")]
    [InlineData("ui scale 150")]
    public void A_kept_layer_is_drawn_again_when_its_picture_changes(string change)
    {
        using var g = new GameHarness().StartInMain();
        var watch = new LayerWatch();
        g.Host.Renderer = watch;
        g.Seconds(1);
        int cut = change.LastIndexOf(' ');
        var (what, value) = (change[..cut], change[(cut + 1)..]);
        switch (what)
        {
            case "window":
                var wh = value.Split('x');
                ReadableTextTests.SetWindow(g, int.Parse(wh[0]), int.Parse(wh[1]));
                break;
            case "language": LocalizedText.CurrentLanguage = value; break;
            case "ui scale": UiScale.Set(int.Parse(value)); break;
        }
        g.Seconds(1);
        Assert.Subset(new HashSet<string> { "FloorBackdrop", "WarehouseBand", "TopBarBackdrop" }, watch.owners);
        Assert.Empty(watch.faults.Distinct());
    }
}
