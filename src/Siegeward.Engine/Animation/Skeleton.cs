using System.Numerics;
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

    // The posed world matrices and bounds are kept until a bone, an attachment or the object's transform changes:
    // culling, the visibility check and drawing all ask for them in one frame.
    private int _poseVersion;
    private int _worldPoseVersion = -1;
    private int _worldTransformVersion = -1;
    private bool _boundsMade;
    private RectF _bounds;

    /// <summary>The rig shown. Assigning one rebuilds bones and slots in their setup pose.</summary>
    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            Rebuild();
        }
    }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    public override bool HasContent
    {
        get
        {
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
        foreach (var s in _slots)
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
        var transform = Transform;
        if (_worldPoseVersion == _poseVersion && _worldTransformVersion == transform.Version)
        {
            return;
        }

        var root = transform.LocalToWorld;
        for (var i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            _world[i] = b.LocalMatrix * (b.Parent == null ? root : _world[b.Parent.Index]);
        }

        _worldPoseVersion = _poseVersion;
        _worldTransformVersion = transform.Version;
        _boundsMade = false;
    }

    /// <summary>A bone moved or a slot changed its picture: the kept matrices and bounds are stale.</summary>
    internal void PoseChanged() => _poseVersion++;

    internal Matrix3x2 BoneWorld(int index)
    {
        UpdateWorld();
        return _world[index];
    }

    private void Rebuild()
    {
        _bones.Clear();
        _slots.Clear();
        PoseChanged();
        if (_data == null)
        {
            _world = [];
            return;
        }

        foreach (var bd in _data.Bones)
        {
            var parent = bd.ParentIndex < 0 ? null : _bones[bd.ParentIndex];
            _bones.Add(new Bone(this, bd, _bones.Count, parent));
        }

        foreach (var sd in _data.Slots)
        {
            _slots.Add(new Slot(this, sd, _bones[sd.BoneIndex], _data.FindAttachment(sd.Attachment)));
        }

        _world = new Matrix3x2[_bones.Count];
        GetComponent<Animator>()?.OnSkeletonRebuilt();
    }
}
