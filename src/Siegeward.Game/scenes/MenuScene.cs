using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Scenes;

/// <summary>The objects of the menu scene (build index 0).</summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        // The menu navigator and its panels come with the menus; for now the scene is its root alone.
        world.CreateObject("Menu");
    }
}
