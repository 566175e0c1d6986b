using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>A live bone of a <see cref="Skeleton"/>: its pose relative to its parent and its place in the world.</summary>
public sealed class Bone
{
    private readonly Skeleton _skeleton;
    private Vector2 _position;
    private float _rotation;
    private Vector2 _scale;
    private Matrix3x2 _local;
    private Vector2 _madePosition;
    private float _madeRotation = float.NaN;
    private Vector2 _madeScale;

    internal Bone(Skeleton skeleton, BoneData data, int index, Bone? parent)
    {
        _skeleton = skeleton;
        Data = data;
        Index = index;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public int Index { get; }

    public Bone? Parent { get; }

    public Vector2 LocalPosition
    {
        get
        {
            _skeleton.Settle();
            return _position;
        }

        set
        {
            _skeleton.Settle();
            if (value != _position)
            {
                _position = value;
                _skeleton.PoseChanged();
            }
        }
    }

    /// <summary>Degrees relative to the parent bone.</summary>
    public float LocalRotation
    {
        get
        {
            _skeleton.Settle();
            return _rotation;
        }

        set
        {
            _skeleton.Settle();
            if (value != _rotation)
            {
                _rotation = value;
                _skeleton.PoseChanged();
            }
        }
    }

    public Vector2 LocalScale
    {
        get
        {
            _skeleton.Settle();
            return _scale;
        }

        set
        {
            _skeleton.Settle();
            if (value != _scale)
            {
                _scale = value;
                _skeleton.PoseChanged();
            }
        }
    }

    /// <summary>Bone space to world space, through the skeleton object's transform.</summary>
    public Matrix3x2 WorldMatrix => _skeleton.BoneWorld(Index);

    public Vector2 WorldPosition => WorldMatrix.Translation;

    /// <summary>
    /// World rotation in degrees, the way a child transform would have it: the object's rotation plus the
    /// chain of bone rotations, turning the other way under a mirrored object.
    /// </summary>
    public float WorldRotation
    {
        get
        {
            var sum = 0f;
            for (var b = this; b != null; b = b.Parent)
            {
                sum += b.LocalRotation;
            }

            var s = _skeleton.Transform.LossyScale;
            var mirrored = (s.X < 0) ^ (s.Y < 0);
            return _skeleton.Transform.Rotation + (mirrored ? -sum : sum);
        }
    }

    /// <summary>The local matrix as last made by <see cref="RefreshLocal"/>.</summary>
    internal Matrix3x2 MadeLocal => _local;

    /// <summary>
    /// Makes the local matrix again if the pose differs from the one it was made for; true if it did. The skeleton
    /// alone calls it, as it makes the world matrices: the animator puts every bone back in its setup pose each
    /// frame before a clip poses it, mostly to the values it had.
    /// </summary>
    internal bool RefreshLocal()
    {
        if (_position == _madePosition && _rotation == _madeRotation && _scale == _madeScale)
        {
            return false;
        }

        _local = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_position);
        (_madePosition, _madeRotation, _madeScale) = (_position, _rotation, _scale);
        return true;
    }

    public void SetToSetupPose()
    {
        LocalPosition = Data.Position;
        LocalRotation = Data.Rotation;
        LocalScale = Data.Scale;
    }

    public override string ToString() => Name;
}
