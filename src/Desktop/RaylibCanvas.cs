using Raylib_cs;
using WheelWorks.Engine;
using Color = WheelWorks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace WheelWorks.Desktop;

/// <summary>Draws the engine's world-space primitives into the Raylib window through rlgl and the font set.</summary>
public sealed class RaylibCanvas(FontSet fonts) : CanvasBase, ISpriteCache, IScreenLayerCache, IDisposable
{
    private ViewMapping _map = ViewMapping.ForWindow(540, 960);
    private bool _scissor;
    /// <summary>The pixels drawing can reach: the target's, or the scissor's box within it.</summary>
    private float _reachX0, _reachY0, _reachX1 = float.MaxValue, _reachY1 = float.MaxValue;
    private readonly SpriteCache _sprites = new();
    private bool _capturing;
    private readonly Dictionary<object, ScreenLayer> _layers = new(ReferenceEqualityComparer.Instance);
    /// <summary>Outlined lines by their opaque look: the frame and alpha they were last drawn at (to tell a fading line).</summary>
    private readonly Dictionary<SpriteCache.Key, (int frame, float alpha)> _textAlpha = new();
    private readonly List<SpriteCache.Key> _stale = new();
    private int _frame;

    /// <summary>Whether still sprites are painted from kept copies (see <see cref="SpriteCache"/>).</summary>
    public bool cacheSprites = true;

    /// <summary>Whether layers that stand still on screen are painted from kept copies (see <see cref="IScreenLayerCache"/>).</summary>
    public bool cacheLayers = true;

    /// <summary>How many times a screen layer has been drawn into its copy.</summary>
    public int layerCaptures { get; private set; }

    public int cachedSprites => _sprites.Count;

    /// <summary>How many sprite and text copies have been drawn.</summary>
    public int spriteCaptures { get; private set; }

    /// <summary>
    /// Pixels from which an opaque copy is painted without blending (a plain copy, cheaper to fill in software GL);
    /// smaller ones stay in the batch, as switching blending off and on draws what the batch holds.
    /// </summary>
    private const int PlainCopyArea = 128 * 128;

    public void BeginFrame(ViewMapping map)
    {
        _map = map;
        _frame++;
        _sprites.BeginFrame();
        if (_frame % 120 == 0) ForgetOldTexts();
        ResetState();
    }

    private void ForgetOldTexts()
    {
        _stale.Clear();
        foreach (var (k, v) in _textAlpha)
            if (_frame - v.frame > 60) _stale.Add(k);
        foreach (var k in _stale) _textAlpha.Remove(k);
        _stale.Clear();
    }

    public void Dispose()
    {
        _sprites.Dispose();
        foreach (var layer in _layers.Values) layer.Unload();
        _layers.Clear();
    }

    private readonly record struct LayerKey(ViewMapping map, Matrix3x2 transform, Color tint, bool gray, int version);

    /// <summary>
    /// A screen layer's copy: the part of the window the layer draws on (its pixels that are not fully clear), as a
    /// texture, and the state it was drawn in.
    /// </summary>
    private sealed class ScreenLayer
    {
        public Texture2D texture;
        /// <summary>A copy has been drawn (it has a texture unless the layer drew nothing).</summary>
        public bool made;
        public bool loaded;
        /// <summary>Where the copy lies in the window, in whole pixels; empty when the layer drew nothing.</summary>
        public LayerCover.PixelRect bounds;
        public LayerKey key;
        /// <summary>The longest run of window rows, y0 included and y1 not, where the copy is opaque all across: painted without blending.</summary>
        public int solidY0, solidY1;
        /// <summary>The state asked for on the last frame without a copy to match; a copy is made once it holds for two frames.</summary>
        public LayerKey? pending;
        public int pendingFrame;

        public void Unload()
        {
            if (loaded) Raylib.UnloadTexture(texture);
            loaded = false;
        }
    }

    public bool TryDrawScreenLayer(object owner, int version, Action<ICanvas> draw, ReadOnlySpan<RectF> covered = default)
    {
        if (!cacheLayers || _capturing || _scissor) return false;
        int w = (int)_map.pixelSize.X, h = (int)_map.pixelSize.Y;
        if (w < 1 || h < 1) return false;
        var key = new LayerKey(_map, Transform, CurrentTint, CurrentGray, version);
        if (!_layers.TryGetValue(owner, out var layer)) _layers[owner] = layer = new ScreenLayer();
        if (!layer.made || layer.key != key)
        {
            // While the window is being resized (or the view moves) every frame differs: draw as usual until it settles.
            if (layer.pending != key || layer.pendingFrame != _frame - 1)
            {
                layer.pending = key;
                layer.pendingFrame = _frame;
                return false;
            }
            CaptureLayer(layer, key, w, h, draw);
        }
        PaintLayer(layer, Uncovered(w, h, covered));
        return true;
    }

    /// <summary>
    /// Draws the layer into a clear texture of the window's size with the screen's own mapping, pixel for pixel, and
    /// keeps the part it drew on.
    /// </summary>
    private void CaptureLayer(ScreenLayer layer, LayerKey key, int w, int h, Action<ICanvas> draw)
    {
        layer.Unload();
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(w, h);
        layer.key = key;
        layer.made = true;
        layer.pending = null;
        layerCaptures++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on screen; alpha adds up, so the copy holds colour premultiplied by its coverage.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _capturing = true;
        try { draw(this); }
        finally
        {
            _capturing = false;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Texture rows run bottom-up; the copy is kept top row first, as the window's pixels count.
        Raylib.ImageFlipVertical(ref image);
        if (!SpriteCache.AnyShows(image))
        {
            Raylib.UnloadImage(image);
            layer.bounds = default;
            return;
        }
        var (cx, cy, cw, ch) = SpriteCache.OpaqueBounds(image, 0);
        if (cw != image.Width || ch != image.Height) Raylib.ImageCrop(ref image, new Raylib_cs.Rectangle(cx, cy, cw, ch));
        layer.bounds = new LayerCover.PixelRect(cx, cy, cx + cw, cy + ch);
        var (r0, r1) = SpriteCache.OpaqueRows(image);
        (layer.solidY0, layer.solidY1) = (cy + r0, cy + r1);
        layer.texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(layer.texture, TextureFilter.Point);
        Raylib.SetTextureWrap(layer.texture, TextureWrap.Clamp);
        layer.loaded = true;
    }

    private readonly List<LayerCover.PixelRect> _uncovered = new();
    private LayerCover.PixelRect[] _covered = new LayerCover.PixelRect[16];

    /// <summary>The window's pixels outside the covered world rectangles (each less a pixel a side, for its edge's rounding).</summary>
    private List<LayerCover.PixelRect> Uncovered(int w, int h, ReadOnlySpan<RectF> covered)
    {
        _uncovered.Clear();
        if (covered.Length > _covered.Length) _covered = new LayerCover.PixelRect[Math.Max(covered.Length, 2 * _covered.Length)];
        var m = Transform;
        for (int i = 0; i < covered.Length; i++)
        {
            var r = covered[i];
            _covered[i] = LayerCover.Inside(_map.ToScreen(Vector2.Transform(r.min, m)), _map.ToScreen(Vector2.Transform(r.max, m)), 1);
        }
        LayerCover.Uncovered(w, h, _covered.AsSpan(0, covered.Length), _uncovered);
        return _uncovered;
    }

    /// <summary>
    /// Paints the copy over the given parts of the window where it lies, pixel for pixel: its rows that are opaque
    /// all across as a plain copy, without blending (cheaper to fill in software GL), the rest blended; its colour is
    /// premultiplied, so it blends as the drawing did.
    /// </summary>
    private static void PaintLayer(ScreenLayer layer, List<LayerCover.PixelRect> parts)
    {
        if (!layer.loaded) return;
        bool anyBlended = layer.solidY1 <= layer.solidY0;
        if (!anyBlended)
        {
            // The plain copy of the opaque rows needs blending off, and a flush on either side of it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var whole in parts)
            {
                var p = Clip(whole, layer.bounds);
                var solid = Clip(p, new LayerCover.PixelRect(p.x0, layer.solidY0, p.x1, layer.solidY1));
                if (!solid.empty) LayerQuad(layer, solid);
                anyBlended |= !Clip(p, new LayerCover.PixelRect(p.x0, p.y0, p.x1, layer.solidY0)).empty
                    || !Clip(p, new LayerCover.PixelRect(p.x0, layer.solidY1, p.x1, p.y1)).empty;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (!anyBlended) return;
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var whole in parts)
        {
            var p = Clip(whole, layer.bounds);
            LayerQuad(layer, Clip(p, new LayerCover.PixelRect(p.x0, p.y0, p.x1, layer.solidY0)));
            LayerQuad(layer, Clip(p, new LayerCover.PixelRect(p.x0, layer.solidY1, p.x1, p.y1)));
        }
        Raylib.EndBlendMode();
    }

    private static LayerCover.PixelRect Clip(LayerCover.PixelRect a, LayerCover.PixelRect b) =>
        new(Math.Max(a.x0, b.x0), Math.Max(a.y0, b.y0), Math.Min(a.x1, b.x1), Math.Min(a.y1, b.y1));

    /// <summary>One quad of the layer's copy over window pixels <paramref name="p"/> (inside its bounds), texel for pixel.</summary>
    private static void LayerQuad(ScreenLayer layer, LayerCover.PixelRect p)
    {
        if (p.empty) return;
        var b = layer.bounds;
        float bw = b.x1 - b.x0, bh = b.y1 - b.y0;
        float u0 = (p.x0 - b.x0) / bw, u1 = (p.x1 - b.x0) / bw, v0 = (p.y0 - b.y0) / bh, v1 = (p.y1 - b.y0) / bh;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(layer.texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p.x0, p.y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p.x0, p.y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p.x1, p.y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p.x1, p.y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public bool TryDrawCached(Sprite sprite, RectF rect)
    {
        if (!cacheSprites || _capturing || rect.width <= 0 || rect.height <= 0) return false;
        var m = Transform;
        float s = _map.scale;
        float kx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * s;
        float ky = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * s;
        int w = (int)MathF.Round(rect.width * kx), h = (int)MathF.Round(rect.height * ky);
        if (w < 2 || h < 2 || w > SpriteCache.MaxSide || h > SpriteCache.MaxSide) return false;
        var tint = CurrentTint;
        bool gray = CurrentGray;
        // Grey after a coloured tint is not grey times the tint; leave that rare mix to the polygons.
        if (gray && (tint.r != tint.g || tint.g != tint.b)) return false;
        var key = new SpriteCache.Key(sprite, w, h, gray);
        if (!_sprites.TryGet(key, out var entry))
        {
            if (!_sprites.ShouldCapture(key)) return false;
            entry = Capture(sprite, rect, w, h, gray);
            _sprites.Add(key, entry);
            spriteCaptures++;
        }
        DrawQuad(entry, rect, w, h, tint);
        return true;
    }

    /// <summary>
    /// Outlined text is nine passes of its glyphs (eight for the outline); a line shown at the same size and colours
    /// on two frames is drawn once into a copy and painted as one quad, its left edge on a whole pixel, like a sprite's.
    /// A fading line is its opaque copy painted fainter.
    /// </summary>
    public override void DrawTextOutlined(string text, Vector2 anchor, float size, Color c, Color outline, float w, TextAlign align = TextAlign.Left)
    {
        if (w <= 0 || !TryDrawTextCached(text, anchor, size, c, outline, w, align))
            base.DrawTextOutlined(text, anchor, size, c, outline, w, align);
    }

    private bool TryDrawTextCached(string text, Vector2 anchor, float size, Color c, Color outline, float w, TextAlign align)
    {
        if (!cacheSprites || _capturing || string.IsNullOrEmpty(text)) return false;
        var m = Transform;
        // Upright and unmirrored, the same scale both ways.
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || m.M11 <= 0 || m.M22 <= 0 || MathF.Abs(m.M11 - m.M22) > 1e-4f * m.M11) return false;
        var tint = CurrentTint;
        bool gray = CurrentGray;
        if (tint.a <= 0) return true;
        if (gray && (tint.r != tint.g || tint.g != tint.b)) return false;
        float k = m.M11 * _map.scale;
        float sizePx = size * k, outlinePx = w * k;
        if (sizePx < 1f || !fonts.AllInAtlas(text)) return false;
        float textW = fonts.Measure(text, sizePx).X;
        int padX = (int)MathF.Ceiling(outlinePx + 0.25f * sizePx + 2), padY = (int)MathF.Ceiling(outlinePx + 0.5f * sizePx + 2);
        int tw = (int)MathF.Ceiling(textW) + 2 * padX, th = (int)MathF.Ceiling(sizePx) + 2 * padY;
        if (tw > SpriteCache.MaxSide || th > SpriteCache.MaxSide) return false;
        var key = new SpriteCache.Key(text, tw, th, gray, new SpriteCache.TextLook(sizePx, c, outline, outlinePx, fonts.revision));
        if (c.a > 0 && outline.a <= c.a * 1.0001f)
        {
            // A text fading (its colour and outline faded alike, at another alpha than when last drawn, on this frame or
            // the one before, as the same line may be fading beside it) is the copy of the opaque text painted fainter,
            // as under a fading tint; otherwise every frame of the fade would be a new copy, drawn in nine passes. A text
            // that keeps its alpha keeps a copy of its own, which looks as its passes do. The outline's share of the
            // alpha is rounded to a colour step: worked back from the faded alpha it may differ in its last bits.
            var opaque = key with { text = key.text with { color = c.WithAlpha(1), outline = outline.WithAlpha(MathF.Min(1, MathF.Round(outline.a / c.a * 255) / 255)) } };
            bool fading = _textAlpha.TryGetValue(opaque, out var last) && last.frame >= _frame - 1 && last.alpha != c.a;
            _textAlpha[opaque] = (_frame, c.a);
            if (fading)
            {
                key = opaque;
                tint = tint.WithAlpha(tint.a * c.a);
                outline = opaque.text.outline;
                c = opaque.text.color;
            }
        }
        if (!_sprites.TryGet(key, out var entry))
        {
            if (!_sprites.ShouldCapture(key)) return false;
            entry = CaptureText(text, size, c, outline, w, k, sizePx, padX, padY, tw, th, gray);
            _sprites.Add(key, entry);
            spriteCaptures++;
        }
        // Where the passes would have put the line's left centre on screen.
        float localWidth = textW / k;
        float left = align switch { TextAlign.Center => anchor.X - localWidth / 2, TextAlign.Right => anchor.X - localWidth, _ => anchor.X };
        var at = _map.ToScreen(Vector2.Transform(new Vector2(left, anchor.Y), m));
        float ox = MathF.Round(at.X - entry.pad) + entry.cropX, oy = MathF.Round(at.Y - entry.centreY) + entry.cropY;
        if (!OutOfReach(ox, oy, ox + entry.cropW, oy + entry.cropH)) PaintUpright(entry.texture, ox, oy, entry.cropW, entry.cropH, tint);
        return true;
    }

    /// <summary>Draws an outlined line into a copy (a method of its own, so that the lines painted from copies allocate no closure).</summary>
    private SpriteCache.Entry CaptureText(string text, float size, Color c, Color outline, float w, float k, float sizePx, int padX, int padY, int tw, int th, bool gray)
    {
        float centreY = padY + MathF.Ceiling(sizePx) / 2f;
        // Local units at k pixels each, the line's left centre on pixel (padX, centreY).
        var toTexture = new Matrix3x2(k, 0, 0, k, padX, -centreY);
        var image = DrawToImage(tw, th, toTexture, gray, () => base.DrawTextOutlined(text, Vector2.Zero, size, c, outline, w, TextAlign.Left));
        var (texture, cx, cy, cw, ch, _) = CroppedTexture(image, wantSolid: false);
        // pad holds the line's left centre in the full copy: x in pad, y in cropY's place below.
        return new SpriteCache.Entry { texture = texture, pad = padX, cropX = cx, cropY = cy, cropW = cw, cropH = ch, centreY = centreY };
    }

    /// <summary>Paints a texture upright, one texel on one screen pixel, its top left corner at (x, y), colours times <paramref name="tint"/>.</summary>
    private static void PaintUpright(Texture2D texture, float x, float y, int w, int h, Color tint)
    {
        var c = ToRaylib(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the sprite from its code into a texture of <paramref name="w"/> × <paramref name="h"/> pixels plus padding.</summary>
    private SpriteCache.Entry Capture(Sprite sprite, RectF rect, int w, int h, bool gray)
    {
        // Room for art that reaches a little outside its rectangle (outlines, shadows).
        int pad = (int)MathF.Ceiling(2 + 0.1f * Math.Max(w, h));
        int tw = w + 2 * pad, th = h + 2 * pad;
        float kx = w / rect.width, ky = h / rect.height;
        // Local units to a "world" whose mapping below lands on texture pixels (x right, y down from the top).
        var toTexture = new Matrix3x2(kx, 0, 0, ky, pad - rect.x * kx, -pad - rect.yMax * ky);
        var image = DrawToImage(tw, th, toTexture, gray, () => sprite.DrawUncached(this, rect));
        var (texture, cx, cy, cw, ch, solid) = CroppedTexture(image, wantSolid: true);
        return new SpriteCache.Entry { texture = texture, pad = pad, cropX = cx, cropY = cy, cropW = cw, cropH = ch, solid = solid };
    }

    /// <summary>
    /// Turns a drawn copy into a texture of only the part that shows, with a clear pixel around it so that a turned
    /// copy's edge still blends out; frees the image. Returns the texture and where its crop lay in the image. It is
    /// sampled texel by texel (an upright copy lands one texel on one pixel, where filtering would give the same
    /// colours at about four times the cost in software GL) until it is first drawn turned. Whether the copy is solid
    /// inside is looked at only when <paramref name="wantSolid"/> asks (it scans every pixel).
    /// </summary>
    private static (Texture2D texture, int x, int y, int w, int h, bool solid) CroppedTexture(Raylib_cs.Image image, bool wantSolid)
    {
        var (cx, cy, cw, ch) = SpriteCache.OpaqueBounds(image, 1);
        if (cw != image.Width || ch != image.Height) Raylib.ImageCrop(ref image, new Raylib_cs.Rectangle(cx, cy, cw, ch));
        bool solid = wantSolid && SpriteCache.SolidInside(image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return (texture, cx, cy, cw, ch, solid);
    }

    /// <summary>
    /// Draws into a transparent <paramref name="tw"/> × <paramref name="th"/> texture and returns its pixels as an
    /// RGBA image, top row first, colours not premultiplied. <paramref name="toTexture"/> maps the drawing's local
    /// units to texture pixels (x right, y down from the top, as negative y).
    /// </summary>
    public Raylib_cs.Image DrawToImage(int tw, int th, Matrix3x2 toTexture, bool gray, Action draw)
    {
        var capture = new ViewMapping(new RectF(0, -th, tw, th), new Vector2(tw, th));
        Rlgl.DrawRenderBatchActive();
        var target = Raylib.LoadRenderTexture(tw, th);
        var screenMap = _map;
        // The screen's scissor would cut the clear and the drawing; it is set again for the screen afterwards.
        if (_scissor) SetClipWorld(null);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as usual; alpha adds up, so the copy ends with colour premultiplied by its coverage.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _capturing = true;
        _map = capture;
        try { DrawIsolated(toTexture, gray, draw); }
        finally
        {
            _map = screenMap;
            _capturing = false;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // The clip put back while drawing into the copy was worked out for the copy: the screen's again.
            SetClipWorld(CurrentClip);
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SpriteCache.Unpremultiply(image);
        // Texture rows run bottom-up; the copy is kept top row first.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    private void DrawQuad(SpriteCache.Entry e, RectF rect, int w, int h, Color tint)
    {
        if (tint.a <= 0) return;
        // Local units per copy pixel; the full copy's top left corner lies at (xMin - pad, yMax + pad) pixels.
        float ux = rect.width / w, uy = rect.height / h;
        float left = rect.xMin - e.pad * ux, top = rect.yMax + e.pad * uy;
        float x0 = left + e.cropX * ux, x1 = x0 + e.cropW * ux;
        float y0 = top - e.cropY * uy, y1 = y0 - e.cropH * uy;
        var m = Transform;
        var c = ToRaylib(tint);
        bool plain = false;
        Span<Vector2> uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        Span<Vector2> corners =
        [
            _map.ToScreen(Vector2.Transform(new Vector2(x0, y0), m)),
            _map.ToScreen(Vector2.Transform(new Vector2(x0, y1), m)),
            _map.ToScreen(Vector2.Transform(new Vector2(x1, y1), m)),
            _map.ToScreen(Vector2.Transform(new Vector2(x1, y0), m)),
        ];
        if (MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f)
        {
            // Upright: one copy pixel on one screen pixel, so the copy looks as sharp as the polygons did. The full
            // copy's corner is rounded to a pixel, and the kept part placed whole pixels from it.
            float sx = MathF.CopySign(1, corners[3].X - corners[0].X), sy = MathF.CopySign(1, corners[1].Y - corners[0].Y);
            var full = _map.ToScreen(Vector2.Transform(new Vector2(left, top), m));
            var o = new Vector2(MathF.Round(full.X) + sx * e.cropX, MathF.Round(full.Y) + sy * e.cropY);
            float dx = sx * e.cropW, dy = sy * e.cropH;
            corners[0] = o;
            corners[1] = o + new Vector2(0, dy);
            corners[2] = o + new Vector2(dx, dy);
            corners[3] = o + new Vector2(dx, 0);
            if (e.solid && c.A == 255 && e.cropW * e.cropH >= PlainCopyArea)
            {
                // Opaque inside a clear pixel: only the inside is painted, as a plain copy without blending.
                plain = true;
                corners[0] = o + new Vector2(sx, sy);
                corners[1] = o + new Vector2(sx, dy - sy);
                corners[2] = o + new Vector2(dx - sx, dy - sy);
                corners[3] = o + new Vector2(dx - sx, sy);
                float u0 = 1f / e.cropW, v0 = 1f / e.cropH;
                uv[0] = new(u0, v0); uv[1] = new(u0, 1 - v0); uv[2] = new(1 - u0, 1 - v0); uv[3] = new(1 - u0, v0);
            }
        }
        else if (!e.smooth)
        {
            // Turned: from now on filtered. Upright quads already in the batch look the same either way.
            Raylib.SetTextureFilter(e.texture, TextureFilter.Bilinear);
            e.smooth = true;
        }
        // Same turning sense as a plain picture on screen, or the quad would be culled (a mirrored node flips it).
        float cross = (corners[1].X - corners[0].X) * (corners[2].Y - corners[0].Y) - (corners[1].Y - corners[0].Y) * (corners[2].X - corners[0].X);
        bool reverse = cross > 0;
        var boxLo = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var boxHi = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        if (OutOfReach(boxLo.X, boxLo.Y, boxHi.X, boxHi.Y)) return;
        if (plain)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int k = 0; k < 4; k++)
        {
            int i = reverse ? 3 - k : k;
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (plain)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    public void EndFrame() => SetClipWorld(null);

    internal static RlColor ToRaylib(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void SetReach(float x0, float y0, float x1, float y1) => (_reachX0, _reachY0, _reachX1, _reachY1) = (x0, y0, x1, y1);

    /// <summary>
    /// Whether a screen box lies wholly outside the pixels drawing can reach (the window or the scissor's box):
    /// nothing of it would be filled, so it need not reach the GL at all.
    /// </summary>
    private bool OutOfReach(float x0, float y0, float x1, float y1) =>
        !_capturing && (x1 <= _reachX0 || y1 <= _reachY0 || x0 >= _reachX1 || y0 >= _reachY1);

    protected override void FillConvexWorld(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors)
    {
        int n = points.Length;
        // Raylib culls clockwise triangles. The y flip to screen keeps the visual turning sense, so a polygon that
        // is counter-clockwise in world space (positive area, y up) is emitted as it is; otherwise reversed.
        float area2 = 0;
        for (int i = 0, j = n - 1; i < n; j = i++) area2 += points[j].X * points[i].Y - points[i].X * points[j].Y;
        if (MathF.Abs(area2) < 1e-6f) return;
        bool reverse = area2 < 0;
        if (!_capturing)
        {
            var lo = _map.ToScreen(points[0]);
            var hi = lo;
            for (int i = 1; i < n; i++)
            {
                var p = _map.ToScreen(points[i]);
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
            if (OutOfReach(lo.X, lo.Y, hi.X, hi.Y)) return;
        }

        Rlgl.CheckRenderBatchLimit(3 * (n - 2));
        Rlgl.Begin((int)DrawMode.Triangles);
        // The batch keeps the current colour, so a one-colour polygon sets it once rather than per vertex.
        bool flat = colors.Length == 1;
        if (flat)
        {
            var c = ToRaylib(colors[0]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(points, colors, 0, flat);
            if (reverse) { Vertex(points, colors, i + 1, flat); Vertex(points, colors, i, flat); }
            else { Vertex(points, colors, i, flat); Vertex(points, colors, i + 1, flat); }
        }
        Rlgl.End();
    }

    private void Vertex(ReadOnlySpan<Vector2> points, ReadOnlySpan<Color> colors, int i, bool flat)
    {
        if (!flat)
        {
            var c = ToRaylib(colors[i]);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        var p = _map.ToScreen(points[i]);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    protected override void TextWorld(string text, Vector2 leftCenter, float size, float rotationDeg, Color c)
    {
        var px = size * _map.scale;
        if (px < 1f) return;
        var at = _map.ToScreen(leftCenter);
        // A level line starts at its left edge and stays within a size of its centre line (outlines and accents included).
        if (rotationDeg == 0 && OutOfReach(at.X, at.Y - px, float.MaxValue, at.Y + px)) return;
        // Counter-clockwise in world space is clockwise-negative on the y-down screen.
        fonts.Draw(text, at, px, -rotationDeg, ToRaylib(c));
    }

    protected override Vector2 MeasureWorld(string text, float size) => fonts.Measure(text, size);

    protected override void SetClipWorld(RectF? worldRect)
    {
        if (worldRect is not { } r)
        {
            if (_scissor) Raylib.EndScissorMode();
            _scissor = false;
            SetReach(0, 0, _map.pixelSize.X, _map.pixelSize.Y);
            return;
        }
        var topLeft = _map.ToScreen(new Vector2(r.xMin, r.yMax));
        var bottomRight = _map.ToScreen(new Vector2(r.xMax, r.yMin));
        int x0 = (int)MathF.Floor(topLeft.X), y0 = (int)MathF.Floor(topLeft.Y);
        int x1 = (int)MathF.Ceiling(bottomRight.X), y1 = (int)MathF.Ceiling(bottomRight.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        SetReach(MathF.Max(0, x0), MathF.Max(0, y0), MathF.Min(_map.pixelSize.X, x1), MathF.Min(_map.pixelSize.Y, y1));
    }
}
