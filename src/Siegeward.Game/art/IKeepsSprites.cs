using Siegeward.Engine.Rendering;

namespace Siegeward.Game.Art;

/// <summary>
/// A component that keeps sprites to show later (a level button's three status pictures). After the art is
/// rebuilt at a new scale it is handed the lookup that gives each kept sprite's replacement.
/// </summary>
public interface IKeepsSprites
{
    void RefreshSprites(Func<Sprite?, Sprite?> again);
}
