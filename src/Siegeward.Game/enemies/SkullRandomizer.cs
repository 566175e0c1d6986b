using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Enemies;

/// <summary>
/// Decides whether the giant skull carries enemies in this level. Its draw comes with the skull; until a
/// randomizer sets <see cref="Instance"/>, no level has the skull.
/// </summary>
public abstract class SkullRandomizer : Component
{
    public static SkullRandomizer? Instance
    {
        get => WorldServices.Of<SkullRandomizer>();
        protected set => WorldServices.For(World.Current).Set(value);
    }

    public abstract bool SkullEnabled { get; }
}
