namespace WheelWorks.Engine.Skeletal;

/// <summary>
/// Builds a <see cref="SkeletonData"/> in code:
/// <code>
/// new SkeletonBuilder("hamster")
///     .Bone("body", null, 0, 0)
///     .Bone("head", "body", 0, 40, length: 30)
///     .Slot("body", "body", (c, bone, tint) => c.FillEllipse(Vector2.Zero, new(40, 30), cream * tint))
///     .Animation("Run", a => a.Rotate("head", (0, 0), (0.2f, 10), (0.4f, 0)))
///     .Build();
/// </code>
/// Bones must come after their parents; animations may name any bone or slot of the finished skeleton.
/// </summary>
public sealed class SkeletonBuilder
{
    private readonly string _name;
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<(string name, Action<AnimationBuilder> build, float? duration)> _animations = new();

    public SkeletonBuilder(string name = "skeleton") => _name = name;

    public SkeletonBuilder Bone(string name, string? parent, float x = 0, float y = 0, float rotation = 0,
        float scaleX = 1, float scaleY = 1, float length = 0)
    {
        if (_bones.Any(b => b.name == name)) throw new ArgumentException($"bone '{name}' is defined twice", nameof(name));
        BoneData? p = null;
        if (parent != null)
            p = _bones.FirstOrDefault(b => b.name == parent) ?? throw new ArgumentException($"bone '{name}': parent '{parent}' must be defined first", nameof(parent));
        _bones.Add(new BoneData(_bones.Count, name, p) { x = x, y = y, rotation = rotation, scaleX = scaleX, scaleY = scaleY, length = length });
        return this;
    }

    /// <summary>A slot drawn by code in the bone's space. Slots draw in the order they are added.</summary>
    public SkeletonBuilder Slot(string name, string bone, SlotDrawer? drawer, Color? color = null, bool visible = true) =>
        Slot(name, bone, drawer == null ? null : new Attachment(name, drawer), color, visible);

    /// <summary>A slot showing a sprite in a bone-space rectangle (its natural size centred on the bone when omitted).</summary>
    public SkeletonBuilder Slot(string name, string bone, Sprite sprite, RectF? rect = null, Color? color = null, bool visible = true) =>
        Slot(name, bone, rect is { } r ? new Attachment(sprite, r) : new Attachment(sprite), color, visible);

    public SkeletonBuilder Slot(string name, string bone, Attachment? attachment, Color? color = null, bool visible = true)
    {
        if (_slots.Any(s => s.name == name)) throw new ArgumentException($"slot '{name}' is defined twice", nameof(name));
        var b = _bones.FirstOrDefault(x => x.name == bone) ?? throw new ArgumentException($"slot '{name}': no bone '{bone}'", nameof(bone));
        _slots.Add(new SlotData(_slots.Count, name, b) { attachment = attachment, color = color ?? Color.White, visible = visible });
        return this;
    }

    /// <param name="duration">Overrides the duration taken from the last key.</param>
    public SkeletonBuilder Animation(string name, Action<AnimationBuilder> build, float? duration = null)
    {
        _animations.Add((name, build, duration));
        return this;
    }

    public SkeletonData Build()
    {
        var anims = new List<SkeletalAnimation>();
        foreach (var (name, build, duration) in _animations)
        {
            var ab = new AnimationBuilder(name, _bones, _slots);
            build(ab);
            anims.Add(new SkeletalAnimation(name, ab.timelines, duration));
        }
        return new SkeletonData(_name, [.. _bones], [.. _slots], anims);
    }
}

/// <summary>Adds timelines to one animation by bone and slot name. Values are relative to the setup pose (scale: a factor).</summary>
public sealed class AnimationBuilder
{
    private readonly string _name;
    private readonly List<BoneData> _bones;
    private readonly List<SlotData> _slots;
    internal readonly List<Timeline> timelines = new();

    internal AnimationBuilder(string name, List<BoneData> bones, List<SlotData> slots)
    {
        _name = name; _bones = bones; _slots = slots;
    }

    private int BoneIndex(string bone) =>
        _bones.FirstOrDefault(b => b.name == bone)?.index ?? throw new ArgumentException($"animation '{_name}': no bone '{bone}'", nameof(bone));

    private int SlotIndex(string slot) =>
        _slots.FirstOrDefault(s => s.name == slot)?.index ?? throw new ArgumentException($"animation '{_name}': no slot '{slot}'", nameof(slot));

    /// <summary>Rotation keys (time, degrees), linear.</summary>
    public AnimationBuilder Rotate(string bone, params (float time, float degrees)[] keys) => Rotate(bone, KeyCurve.Linear, keys);

    /// <summary>Rotation keys with one curve for every segment.</summary>
    public AnimationBuilder Rotate(string bone, KeyCurve curve, params (float time, float degrees)[] keys) =>
        Rotate(bone, keys.Select(k => new BoneKey(k.time, k.degrees, 0, curve)).ToArray());

    /// <summary>Rotation keys with a curve per key (shaping the way to the next key).</summary>
    public AnimationBuilder Rotate(string bone, params (float time, float degrees, KeyCurve curve)[] keys) =>
        Rotate(bone, keys.Select(k => new BoneKey(k.time, k.degrees, 0, k.curve)).ToArray());

    public AnimationBuilder Rotate(string bone, params BoneKey[] keys) => Add(new RotateTimeline(BoneIndex(bone), keys));

    /// <summary>Offset keys (time, x, y), linear.</summary>
    public AnimationBuilder Translate(string bone, params (float time, float x, float y)[] keys) => Translate(bone, KeyCurve.Linear, keys);

    public AnimationBuilder Translate(string bone, KeyCurve curve, params (float time, float x, float y)[] keys) =>
        Translate(bone, Keys(curve, keys));

    public AnimationBuilder Translate(string bone, params BoneKey[] keys) => Add(new TranslateTimeline(BoneIndex(bone), keys));

    /// <summary>Scale factor keys (time, x, y), linear.</summary>
    public AnimationBuilder Scale(string bone, params (float time, float x, float y)[] keys) => Scale(bone, KeyCurve.Linear, keys);

    public AnimationBuilder Scale(string bone, KeyCurve curve, params (float time, float x, float y)[] keys) =>
        Scale(bone, Keys(curve, keys));

    public AnimationBuilder Scale(string bone, params BoneKey[] keys) => Add(new ScaleTimeline(BoneIndex(bone), keys));

    private static BoneKey[] Keys(KeyCurve curve, (float time, float x, float y)[] keys) =>
        keys.Select(k => new BoneKey(k.time, k.x, k.y, curve)).ToArray();

    private AnimationBuilder Add(Timeline timeline)
    {
        timelines.Add(timeline);
        return this;
    }

    /// <summary>Slot colour keys, linear.</summary>
    public AnimationBuilder Color(string slot, params (float time, Color color)[] keys) => Color(slot, KeyCurve.Linear, keys);

    public AnimationBuilder Color(string slot, KeyCurve curve, params (float time, Color color)[] keys) =>
        Add(new ColorTimeline(SlotIndex(slot), keys.Select(k => (k.time, k.color, curve)).ToArray()));

    /// <summary>Slot visibility keys (stepped).</summary>
    public AnimationBuilder Visible(string slot, params (float time, bool visible)[] keys) =>
        Add(new VisibilityTimeline(SlotIndex(slot), keys));
}
