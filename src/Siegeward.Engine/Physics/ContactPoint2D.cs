using System.Numerics;

namespace Siegeward.Engine.Physics;

/// <summary>A touching point of a collision; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
