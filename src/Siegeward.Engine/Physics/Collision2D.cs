using System.Numerics;

namespace Siegeward.Engine.Physics;

/// <summary>
/// One side's view of a collision between two solid colliders. The physics world reuses these objects between
/// calls: read what you need inside the hook, do not keep the instance.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _p0;
    private ContactPoint2D _p1;

    /// <summary>This side's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The collider touched.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Scenes.SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>This body's velocity minus the other's, from just before the step that found the contact.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>0 on exit events; 1 or 2 while touching.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Normal of the first contact point (zero on exit), pointing from the other collider towards this one.</summary>
    public Vector2 Normal => ContactCount > 0 ? _p0.Normal : Vector2.Zero;

    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _p0,
        1 when ContactCount > 1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    internal void Set(Collider2D self, Collider2D other, Vector2 relativeVelocity, int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        Collider = self;
        OtherCollider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _p0 = p0;
        _p1 = p1;
    }
}
