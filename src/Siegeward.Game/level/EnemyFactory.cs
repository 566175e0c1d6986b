using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Save;

namespace Siegeward.Game.Level;

/// <summary>Makes one enemy no stronger than a given power, from the kinds it knows.</summary>
public abstract class EnemyFactory : GameObjectFactory
{
    /// <summary>A new enemy from the drawn kind, initialised; null when no kind can be made.</summary>
    public Enemy? Get(int maxPower, LevelDifficulty difficulty, World? world = null)
    {
        world ??= World.Current;
        var config = GetConfig(maxPower, difficulty, world.Random);
        if (config == null)
        {
            return null;
        }

        var enemy = CreateGameObjectInstance<Enemy>(config.Prefab, world);
        enemy.Init(config);
        return enemy;
    }

    public abstract EnemyConfig? GetConfig(int maxPower, LevelDifficulty difficulty, Engine.Services.IRandom random);
}
