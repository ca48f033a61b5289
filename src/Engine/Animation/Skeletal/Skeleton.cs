namespace WheelWorks.Engine.Skeletal;

/// <summary>A bone of a skeleton instance: its current local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>, its matrix in skeleton space.</summary>
public sealed class Bone
{
    public BoneData data { get; }
    public Skeleton skeleton { get; }
    public Bone? parent { get; }
    public string name => data.name;

    public float x, y, rotation, scaleX, scaleY;

    /// <summary>Bone space to skeleton space (the owning node's local space), valid after the last world update.</summary>
    public Matrix3x2 worldMatrix { get; internal set; } = Matrix3x2.Identity;

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        this.data = data; this.skeleton = skeleton; this.parent = parent;
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }

    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);

    public float worldX => worldMatrix.M31;
    public float worldY => worldMatrix.M32;
    public Vector2 worldPosition => worldMatrix.Translation;
    /// <summary>Rotation in skeleton space, degrees.</summary>
    public float worldRotation => MathF.Atan2(worldMatrix.M12, worldMatrix.M11) * 180f / MathF.PI;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, worldMatrix);

    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(worldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>The bone's tip (its length along its x axis) in skeleton space.</summary>
    public Vector2 tip => LocalToWorld(new Vector2(data.length, 0));

    public override string ToString() => $"Bone({name})";
}

/// <summary>A slot of a skeleton instance: what it shows, its colour and visibility.</summary>
public sealed class Slot
{
    public SlotData data { get; }
    public Bone bone { get; }
    public string name => data.name;
    public Attachment? attachment;
    public Color color;
    public bool visible;

    internal Slot(SlotData data, Bone bone)
    {
        this.data = data; this.bone = bone;
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        attachment = data.attachment; color = data.color; visible = data.visible;
    }

    public override string ToString() => $"Slot({name})";
}

/// <summary>An instance of a <see cref="SkeletonData"/>: bones with a current pose and slots in draw order.</summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones => _bones;
    public IReadOnlyList<Slot> slots => _slots;
    /// <summary>The slots in the order they are drawn (the setup order unless rearranged).</summary>
    public List<Slot> drawOrder { get; }
    /// <summary>Mirrors the skeleton about its vertical axis.</summary>
    public bool flipX;
    public bool flipY;
    /// <summary>Multiplies every slot's colour.</summary>
    public Color color = Color.White;

    public Skeleton(SkeletonData data)
    {
        this.data = data;
        _bones = new Bone[data.bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.bones[i];
            _bones[i] = new Bone(bd, this, bd.parent == null ? null : _bones[bd.parent.index]);
        }
        _slots = new Slot[data.slots.Count];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot(data.slots[i], _bones[data.slots[i].bone.index]);
        drawOrder = new List<Slot>(_slots);
        UpdateWorldTransform();
    }

    public Bone? rootBone => _bones.Length > 0 ? _bones[0] : null;

    public Bone? FindBone(string name)
    {
        foreach (var b in _bones) if (b.name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in _slots) if (s.name == name) return s;
        return null;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.SetToSetupPose();
        drawOrder.Clear();
        drawOrder.AddRange(_slots);
    }

    /// <summary>Computes every bone's matrix from the local poses; parents come before children.</summary>
    public void UpdateWorldTransform()
    {
        var root = flipX || flipY ? Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) : Matrix3x2.Identity;
        foreach (var b in _bones)
            b.worldMatrix = b.localMatrix * (b.parent?.worldMatrix ?? root);
    }

    /// <summary>Paints the visible slots in draw order, in the canvas's current space.</summary>
    public void Draw(ICanvas canvas)
    {
        var space = canvas.Transform;
        var order = drawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            if (!slot.visible || slot.attachment == null) continue;
            var tint = color * slot.color;
            if (tint.a <= 0) continue;
            canvas.Transform = slot.bone.worldMatrix * space;
            slot.attachment.Draw(canvas, slot.bone, tint);
        }
        canvas.Transform = space;
    }

    public override string ToString() => $"Skeleton({data.name})";
}
