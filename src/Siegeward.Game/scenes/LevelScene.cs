using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Scenes;

/// <summary>The objects of the level scene (build index 1).</summary>
public static class LevelScene
{
    public static void Build(World world)
    {
        // Placeholder battlefield: the tower, spawner and HUD come with the level set-up.
        var root = world.CreateObject("Level");
        world.CreateObject("Ground", new Vector3(0f, -3f, 0f), root);
        world.CreateObject("Tower Spot", new Vector3(-7f, -2f, 0f), root);
    }
}
