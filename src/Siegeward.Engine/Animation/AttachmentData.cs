using System.Numerics;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Animation;

/// <summary>
/// A picture a slot can show, placed relative to its bone. With no sprite (a missing picture) it draws a
/// plain box of <see cref="Size"/> so a broken rig stays visible.
/// </summary>
public sealed class AttachmentData
{
    private Matrix3x2 _local;
    private bool _made;

    public required string Name { get; init; }

    /// <summary>Replaced (by name) when the art is rebuilt at another scale; the world size stays in <see cref="Size"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Offset from the bone in the bone's frame.</summary>
    public Vector2 Offset { get; init; }

    public float Rotation { get; init; }

    public Vector2 Scale { get; init; } = Vector2.One;

    /// <summary>0..1 of the picture, y up; the sprite's own pivot unless the rig gives one.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>World size at scale 1: the sprite's size unless the rig gives one.</summary>
    public Vector2 Size { get; init; } = Vector2.One;

    /// <summary>Attachment space to bone space; made once, as the fields above never change after loading.</summary>
    internal Matrix3x2 LocalMatrix
    {
        get
        {
            if (!_made)
            {
                _local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(Offset);
                _made = true;
            }

            return _local;
        }
    }
}
