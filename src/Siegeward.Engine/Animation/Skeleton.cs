using System.Numerics;
using System.Runtime.InteropServices;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Animation;

/// <summary>
/// Draws a rig: bones posed by an <see cref="Animator"/> (or by hand), one attachment per slot drawn in
/// slot order with the renderer's sorting layer, order and material, tinted by <see cref="Tint"/>.
/// </summary>
public sealed class Skeleton : Renderer
{
    private readonly List<Bone> _bones = [];
    private readonly List<Slot> _slots = [];
    private Matrix3x2[] _world = [];
    private SkeletonData? _data;

    // The same as arrays, with each bone's parent index: the world matrices are made every frame of an animated rig.
    private Bone[] _boneArray = [];
    private int[] _parents = [];
    private Slot[] _slotArray = [];
    private bool[] _moved = [];

    // The posed world matrices and bounds are kept until a bone, an attachment or the object's transform changes:
    // culling, the visibility check and drawing all ask for them in one frame. The animator puts every bone back in
    // its setup pose and poses it again each frame, so a bone counts as changed only if its values differ from those
    // its matrix was made for; a standing rig (a tower, an archer between shots) keeps its matrices and bounds.
    private int _poseVersion;
    private int _worldPoseVersion = -1;
    private int _worldTransformVersion = -1;
    private bool _worldMade;
    private bool _attachmentsChanged;
    private Matrix3x2 _root;
    private bool _boundsMade;
    private RectF _bounds;

    // The pose an animator gave this frame, put on the bones only when something reads or changes the rig (logic
    // reading an attack point, the bounds, drawing): headless, most rigs are never looked at between two poses.
    private object? _owedBy;
    private OwedPose _owed;

    /// <summary>The rig shown. Assigning one rebuilds bones and slots in their setup pose.</summary>
    public SkeletonData? Data
    {
        get => _data;
        set
        {
            Settle();
            _data = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    internal Bone[] BoneArray => _boneArray;

    internal Slot[] SlotArray => _slotArray;

    public override bool HasContent
    {
        get
        {
            Settle();
            foreach (var s in _slots)
            {
                if (s.Attachment != null)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public override RectF Bounds
    {
        get
        {
            UpdateWorld();
            if (!_boundsMade)
            {
                _bounds = MeasureBounds();
                _boundsMade = true;
            }

            return _bounds;
        }
    }

    public Bone? FindBone(string name)
    {
        var i = _data?.FindBoneIndex(name) ?? -1;
        return i < 0 ? null : _bones[i];
    }

    public Slot? FindSlot(string name)
    {
        var i = _data?.FindSlotIndex(name) ?? -1;
        return i < 0 ? null : _slots[i];
    }

    /// <summary>Shows <paramref name="attachment"/> (null: nothing) in a slot; unknown names are logged and ignored.</summary>
    public void SetAttachment(string slot, string? attachment)
    {
        var s = FindSlot(slot);
        if (s == null)
        {
            Log.Warning($"Skeleton \"{_data?.Name}\" has no slot \"{slot}\".");
            return;
        }

        if (attachment == null)
        {
            s.Attachment = null;
            return;
        }

        var a = _data!.FindAttachment(attachment);
        if (a == null)
        {
            Log.Warning($"Skeleton \"{_data.Name}\" has no attachment \"{attachment}\".");
            return;
        }

        s.Attachment = a;
    }

    public void SetToSetupPose()
    {
        foreach (var b in _bones)
        {
            b.SetToSetupPose();
        }

        SetSlotsToSetupPose();
    }

    internal void SetSlotsToSetupPose()
    {
        foreach (var s in _slots)
        {
            s.Attachment = _data!.FindAttachment(s.Data.Attachment);
            s.Color = s.Data.Color;
        }
    }

    protected internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        if (Tint.A == 0)
        {
            return;
        }

        Settle();
        UpdateWorld();
        var material = DrawMaterial;
        foreach (var s in _slots)
        {
            var a = s.Attachment;
            if (a == null)
            {
                continue;
            }

            var m = a.LocalMatrix * _world[s.Bone.Index] * worldToScreen;
            Rect(a, out var x0, out var y0, out var x1, out var y1);
            var color = s.Color.Multiply(Tint);
            if (a.Sprite == null)
            {
                QuadEmitter.Emit(list, m, x0, y0, x1, y1, 0, 0, 1, 1, color.Multiply(Color.Magenta), null, material);
                continue;
            }

            QuadEmitter.RegionUv(a.Sprite, out var u0, out var v0, out var u1, out var v1);
            QuadEmitter.Emit(list, m, x0, y0, x1, y1, u0, v0, u1, v1, color, a.Sprite.Texture, material);
        }
    }

    private static void Rect(AttachmentData a, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = -a.Pivot.X * a.Size.X;
        y0 = -a.Pivot.Y * a.Size.Y;
        x1 = x0 + a.Size.X;
        y1 = y0 + a.Size.Y;
    }

    private RectF MeasureBounds()
    {
        var any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in _slotArray)
        {
            var a = s.Attachment;
            if (a == null)
            {
                continue;
            }

            var m = a.LocalMatrix * _world[s.Bone.Index];
            Rect(a, out var x0, out var y0, out var x1, out var y1);
            var b = BoundsOf(m, x0, y0, x1, y1);
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
            any = true;
        }

        if (!any)
        {
            var p = Transform.Position2D;
            return new RectF(p.X, p.Y, 0, 0);
        }

        return RectF.FromMinMax(min, max);
    }

    /// <summary>World matrices of all bones in one pass (parents come first in the rig).</summary>
    private void UpdateWorld()
    {
        Settle();
        var transform = Transform;
        var transformChanged = _worldTransformVersion != transform.Version;
        if (_worldPoseVersion == _poseVersion && !transformChanged)
        {
            return;
        }

        var root = transform.LocalToWorld;
        var rootMoved = !_worldMade || !SameBits(root, _root);
        _root = root;
        var anyMoved = rootMoved;
        var bones = _boneArray;
        var parents = _parents;
        var world = _world;
        var moved = _moved;
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var p = parents[i];

            // A bone whose pose and parent are as before keeps the matrix it has: made again it would come out the same.
            moved[i] = b.RefreshLocal() | (p < 0 ? rootMoved : moved[p]);
            if (moved[i])
            {
                world[i] = b.MadeLocal * (p < 0 ? root : world[p]);
                anyMoved = true;
            }
        }

        _worldPoseVersion = _poseVersion;
        _worldTransformVersion = transform.Version;
        _worldMade = true;
        if (anyMoved || transformChanged || _attachmentsChanged)
        {
            _boundsMade = false;
        }

        _attachmentsChanged = false;
    }

    private static bool SameBits(in Matrix3x2 a, in Matrix3x2 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix3x2>(in b)));

    /// <summary>
    /// Takes the pose of <paramref name="poser"/>'s frame, to be put on the bones when first needed. A pose that
    /// replaces one still owed makes the same rig on its own (every bone goes back to its setup pose first, and the
    /// same clip sets the same slots), so the owed one is dropped; in any other case it is put on first.
    /// </summary>
    internal void Owe(object poser, in OwedPose pose)
    {
        if (_owedBy != null && (_owedBy != poser || _owed.Fading || pose.Fading || _owed.Clip != pose.Clip))
        {
            Settle();
        }

        _owed = pose;
        _owedBy = poser;
    }

    /// <summary>Puts the owed pose on the bones; everything that reads or changes the rig calls this first.</summary>
    internal void Settle()
    {
        if (_owedBy == null)
        {
            return;
        }

        _owedBy = null;
        var pose = _owed;
        foreach (var bone in _boneArray)
        {
            bone.SetToSetupPose();
        }

        if (pose.Fading)
        {
            pose.FromClip?.Apply(this, pose.FromTime);
            pose.Clip?.Apply(this, pose.Time, pose.Weight);
            return;
        }

        pose.Clip?.Apply(this, pose.Time);
    }

    /// <summary>A bone's pose was set (maybe to what it was): the kept matrices are looked at again.</summary>
    internal void PoseChanged() => _poseVersion++;

    /// <summary>A slot changed its picture: the kept bounds are stale.</summary>
    internal void AttachmentChanged()
    {
        _attachmentsChanged = true;
        _poseVersion++;
    }

    internal Matrix3x2 BoneWorld(int index)
    {
        UpdateWorld();
        return _world[index];
    }

    private void Rebuild()
    {
        _bones.Clear();
        _slots.Clear();
        AttachmentChanged();
        _worldMade = false;
        if (_data == null)
        {
            _world = [];
            _boneArray = [];
            _parents = [];
            _slotArray = [];
            _moved = [];
            return;
        }

        var boneData = _data.Bones;
        var slotData = _data.Slots;
        _boneArray = new Bone[boneData.Count];
        _parents = new int[boneData.Count];
        _bones.Capacity = Math.Max(_bones.Capacity, boneData.Count);
        for (var i = 0; i < boneData.Count; i++)
        {
            var bd = boneData[i];
            _parents[i] = bd.ParentIndex < 0 ? -1 : bd.ParentIndex;
            _boneArray[i] = new Bone(this, bd, i, bd.ParentIndex < 0 ? null : _boneArray[bd.ParentIndex]);
            _bones.Add(_boneArray[i]);
        }

        _slotArray = new Slot[slotData.Count];
        _slots.Capacity = Math.Max(_slots.Capacity, slotData.Count);
        for (var i = 0; i < slotData.Count; i++)
        {
            var sd = slotData[i];
            _slotArray[i] = new Slot(this, sd, _boneArray[sd.BoneIndex], _data.FindAttachment(sd.Attachment));
            _slots.Add(_slotArray[i]);
        }

        _world = new Matrix3x2[boneData.Count];
        _moved = new bool[boneData.Count];
        GetComponent<Animator>()?.OnSkeletonRebuilt();
    }
}

/// <summary>One frame's pose of an animator: its clip at a time, or a crossfade from another clip by a weight.</summary>
internal readonly record struct OwedPose(AnimationClip? Clip, float Time, bool Fading, AnimationClip? FromClip, float FromTime, float Weight);
