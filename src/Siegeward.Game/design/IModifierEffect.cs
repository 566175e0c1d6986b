using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Design;

/// <summary>
/// The running side of a modifier (a component on the enemy). Enemy code registers it, so the design
/// records need not know the enemy components.
/// </summary>
public interface IModifierEffect
{
    void Apply(SceneObject target, float duration, float value);

    bool Has(SceneObject target);
}
