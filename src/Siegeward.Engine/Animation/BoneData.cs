using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>A bone of a rig in its setup pose: local to its parent (or to the skeleton's object for a root).</summary>
public sealed class BoneData(string name, int parentIndex, Vector2 position, float rotation, Vector2 scale)
{
    public string Name { get; } = name;

    /// <summary>Index in <see cref="SkeletonData.Bones"/>, always lower than this bone's own; -1 for a root.</summary>
    public int ParentIndex { get; } = parentIndex;

    public Vector2 Position { get; } = position;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; } = rotation;

    public Vector2 Scale { get; } = scale;
}
