using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>A live bone of a <see cref="Skeleton"/>: its pose relative to its parent and its place in the world.</summary>
public sealed class Bone
{
    private readonly Skeleton _skeleton;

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

    public Vector2 LocalPosition { get; set; }

    /// <summary>Degrees relative to the parent bone.</summary>
    public float LocalRotation { get; set; }

    public Vector2 LocalScale { get; set; }

    /// <summary>Bone space to world space, through the skeleton object's transform.</summary>
    public Matrix3x2 WorldMatrix => LocalMatrix * (Parent?.WorldMatrix ?? _skeleton.Transform.LocalToWorld);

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

    internal Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(LocalPosition);

    public void SetToSetupPose()
    {
        LocalPosition = Data.Position;
        LocalRotation = Data.Rotation;
        LocalScale = Data.Scale;
    }

    public override string ToString() => Name;
}
