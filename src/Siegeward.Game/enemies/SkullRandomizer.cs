using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Enemies;

/// <summary>
/// Decides whether the giant skull carries enemies in this level. Its draw comes with the skull; until a
/// randomizer sets <see cref="Instance"/>, no level has the skull.
/// </summary>
public abstract class SkullRandomizer : Component
{
    public static SkullRandomizer? Instance { get; protected set; }

    public abstract bool SkullEnabled { get; }

    internal static void ResetStatics() => Instance = null;
}
