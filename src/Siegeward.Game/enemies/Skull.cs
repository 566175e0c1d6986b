using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Enemies;

/// <summary>The giant skull whose hand carries a new enemy onto the field; its hand comes with the skull itself.</summary>
public abstract class Skull : Component
{
    public abstract void SetEnemy(Enemy enemy);
}
