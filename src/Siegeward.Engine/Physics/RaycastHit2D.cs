using System.Numerics;

namespace Siegeward.Engine.Physics;

/// <summary>
/// What a ray or segment hit. <see cref="Fraction"/> is the share of the cast length, <see cref="Distance"/> the
/// distance from the origin. A default value means no hit (<see cref="Collider"/> null); it converts to false.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider != null;

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Scenes.SceneObject? SceneObject => Collider?.SceneObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
