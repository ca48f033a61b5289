namespace WheelWorks.Engine.Skeletal;

/// <summary>Draws a slot's picture in its bone's local space (the canvas transform is already the bone's); <paramref name="tint"/> is skeleton colour times slot colour.</summary>
public delegate void SlotDrawer(ICanvas canvas, Bone bone, Color tint);

/// <summary>The setup pose of a bone: position, rotation (degrees) and scale relative to its parent.</summary>
public sealed class BoneData
{
    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x, y, rotation, scaleX = 1, scaleY = 1, length;

    internal BoneData(int index, string name, BoneData? parent)
    {
        this.index = index; this.name = name; this.parent = parent;
    }

    public override string ToString() => $"BoneData({name})";
}

/// <summary>What a slot shows: a drawer of the game's own, or a sprite in a bone-local rectangle.</summary>
public sealed class Attachment
{
    private readonly SlotDrawer? _drawer;
    private readonly Sprite? _sprite;
    private readonly RectF _rect;

    public string name { get; }

    public Attachment(string name, SlotDrawer drawer)
    {
        this.name = name;
        _drawer = drawer;
    }

    public Attachment(Sprite sprite, RectF rect, string? name = null)
    {
        this.name = name ?? sprite.name;
        _sprite = sprite;
        _rect = rect;
    }

    /// <summary>A sprite at its natural size centred on the bone.</summary>
    public Attachment(Sprite sprite) : this(sprite, RectF.FromCenter(Vector2.Zero, sprite.size)) { }

    public void Draw(ICanvas canvas, Bone bone, Color tint)
    {
        if (_drawer != null) { _drawer(canvas, bone, tint); return; }
        canvas.PushTint(tint);
        _sprite!.Draw(canvas, _rect);
        canvas.PopTint();
    }

    public override string ToString() => $"Attachment({name})";
}

public sealed class SlotData
{
    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    public Attachment? attachment;
    public Color color = Color.White;
    public bool visible = true;

    internal SlotData(int index, string name, BoneData bone)
    {
        this.index = index; this.name = name; this.bone = bone;
    }

    public override string ToString() => $"SlotData({name})";
}

/// <summary>
/// Bones (parents before children), slots in draw order and named animations: the shared, immutable-by-convention
/// description that <see cref="Skeleton"/> instances are made from. Build one with <see cref="SkeletonBuilder"/>.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletalAnimation> _animations = new(StringComparer.Ordinal);

    public string name { get; }
    public IReadOnlyList<BoneData> bones { get; }
    public IReadOnlyList<SlotData> slots { get; }
    public IReadOnlyDictionary<string, SkeletalAnimation> animations => _animations;

    internal SkeletonData(string name, List<BoneData> bones, List<SlotData> slots, IEnumerable<SkeletalAnimation> animations)
    {
        this.name = name;
        this.bones = bones;
        this.slots = slots;
        foreach (var a in animations) _animations[a.name] = a;
    }

    public BoneData? FindBone(string boneName)
    {
        foreach (var b in bones) if (b.name == boneName) return b;
        return null;
    }

    public SlotData? FindSlot(string slotName)
    {
        foreach (var s in slots) if (s.name == slotName) return s;
        return null;
    }

    public SkeletalAnimation? FindAnimation(string animationName) => _animations.GetValueOrDefault(animationName);

    public override string ToString() => $"SkeletonData({name})";
}

/// <summary>A named skeletal animation: timelines of bone and slot values. Its duration is its last key.</summary>
public sealed class SkeletalAnimation
{
    public string name { get; }
    public IReadOnlyList<Timeline> timelines { get; }
    public float duration { get; }

    public SkeletalAnimation(string name, IReadOnlyList<Timeline> timelines, float? duration = null)
    {
        this.name = name;
        this.timelines = timelines;
        float d = 0;
        foreach (var t in timelines) d = MathF.Max(d, t.duration);
        this.duration = duration ?? d;
    }

    /// <summary>Poses the skeleton at <paramref name="time"/>, mixed over its current pose by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        var list = timelines;
        for (int i = 0; i < list.Count; i++) list[i].Apply(skeleton, time, alpha);
    }

    public override string ToString() => $"SkeletalAnimation({name}, {duration:0.###}s)";
}

/// <summary>A key of a bone timeline; <see cref="curve"/> shapes the way to the next key.</summary>
public readonly record struct BoneKey(float time, float a, float b = 0, KeyCurve curve = KeyCurve.Linear);

/// <summary>Keys in time order, each carrying a curve for the segment that follows it.</summary>
public abstract class Timeline
{
    public abstract float duration { get; }
    /// <summary>Writes the timeline's value at <paramref name="time"/> into the skeleton, mixed by <paramref name="alpha"/>.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    protected static float Mix(float from, float to, float alpha) => alpha >= 1 ? to : from + (to - from) * alpha;

    /// <summary>Finds the segment for <paramref name="time"/>: the key index and the shaped fraction towards the next key.</summary>
    internal static (int index, float u) Locate(BoneKey[] keys, float time)
    {
        int i = KeyCurves.Search<BoneKey>(keys, time, k => k.time);
        if (i < 0) return (0, 0);
        if (i >= keys.Length - 1) return (keys.Length - 1, 0);
        var k0 = keys[i];
        var span = keys[i + 1].time - k0.time;
        if (span <= 0) return (i + 1, 0);
        var u = (time - k0.time) / span;
        // On bone keys Smooth eases out of and into every key (no tangents from the neighbours).
        return (i, k0.curve == KeyCurve.Smooth ? u * u * (3 - 2 * u) : KeyCurves.Shape(k0.curve, u));
    }

    internal static (float a, float b) Value(BoneKey[] keys, float time)
    {
        var (i, u) = Locate(keys, time);
        var k = keys[i];
        if (u == 0 || i >= keys.Length - 1) return (k.a, k.b);
        var n = keys[i + 1];
        return (k.a + (n.a - k.a) * u, k.b + (n.b - k.b) * u);
    }
}

/// <summary>Keys on one bone, in time order; the kinds differ in what the keys' values do to the bone.</summary>
public abstract class BoneTimeline(int boneIndex, BoneKey[] keys) : Timeline
{
    public int boneIndex { get; } = boneIndex;
    protected readonly BoneKey[] _keys = Sorted(keys);
    public IReadOnlyList<BoneKey> keys => _keys;

    public override float duration => _keys[^1].time;

    internal static BoneKey[] Sorted(BoneKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(keys));
        return keys.OrderBy(k => k.time).ToArray();
    }
}

/// <summary>Rotation in degrees added to the bone's setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, BoneKey[] keys) : BoneTimeline(boneIndex, keys)
{
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.bones[boneIndex];
        var target = bone.data.rotation + Value(_keys, time).a;
        if (alpha >= 1) { bone.rotation = target; return; }
        // Mix along the shorter way round.
        var d = target - bone.rotation;
        d -= 360 * MathF.Round(d / 360);
        bone.rotation += d * alpha;
    }
}

/// <summary>Offset (x, y) added to the bone's setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, BoneKey[] keys) : BoneTimeline(boneIndex, keys)
{
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.bones[boneIndex];
        var (x, y) = Value(_keys, time);
        bone.x = Mix(bone.x, bone.data.x + x, alpha);
        bone.y = Mix(bone.y, bone.data.y + y, alpha);
    }
}

/// <summary>Factors (x, y) on the bone's setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, BoneKey[] keys) : BoneTimeline(boneIndex, keys)
{
    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.bones[boneIndex];
        var (x, y) = Value(_keys, time);
        bone.scaleX = Mix(bone.scaleX, bone.data.scaleX * x, alpha);
        bone.scaleY = Mix(bone.scaleY, bone.data.scaleY * y, alpha);
    }
}

/// <summary>A slot's colour (linear between keys unless a key is stepped).</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly (float time, Color color, KeyCurve curve)[] _keys;

    public int slotIndex { get; }

    public ColorTimeline(int slotIndex, (float time, Color color, KeyCurve curve)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(keys));
        this.slotIndex = slotIndex;
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public override float duration => _keys[^1].time;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.slots[slotIndex];
        int i = KeyCurves.Search<(float time, Color color, KeyCurve curve)>(_keys, time, k => k.time);
        Color c;
        if (i < 0) c = _keys[0].color;
        else if (i >= _keys.Length - 1) c = _keys[^1].color;
        else
        {
            var (t0, c0, curve) = _keys[i];
            var span = _keys[i + 1].time - t0;
            c = span <= 0 ? _keys[i + 1].color : Color.Lerp(c0, _keys[i + 1].color, curve == KeyCurve.Smooth ? SmoothStep((time - t0) / span) : KeyCurves.Shape(curve, (time - t0) / span));
        }
        slot.color = alpha >= 1 ? c : Color.Lerp(slot.color, c, alpha);
    }

    private static float SmoothStep(float u) => u * u * (3 - 2 * u);
}

/// <summary>Shows or hides a slot's attachment; always stepped.</summary>
public sealed class VisibilityTimeline : Timeline
{
    private readonly (float time, bool visible)[] _keys;

    public int slotIndex { get; }

    public VisibilityTimeline(int slotIndex, (float time, bool visible)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(keys));
        this.slotIndex = slotIndex;
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public override float duration => _keys[^1].time;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        int i = KeyCurves.Search<(float time, bool visible)>(_keys, time, k => k.time);
        skeleton.slots[slotIndex].visible = _keys[Math.Max(0, i)].visible;
    }
}
