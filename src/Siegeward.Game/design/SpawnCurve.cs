using System.Numerics;

namespace Siegeward.Game.Design;

/// <summary>The drawn path of a stage: its points, in order, place the stage's level buttons.</summary>
public sealed class SpawnCurve
{
    public string Name { get; init; } = "";

    /// <summary>In the stage's own space: x from its left edge, y up from its middle, in stage pixels.</summary>
    public Vector2[] Points { get; init; } = [];
}
