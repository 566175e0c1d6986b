using Siegeward.Engine.Scenes;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Scenes;

/// <summary>The objects of the menu scene (build index 0).</summary>
public static class MenuScene
{
    /// <summary>Art and sounds of the menus, set by the bootstrap.</summary>
    public static MenuArtAndSound Media { get; set; } = new();

    public static void Build(World world)
    {
        var root = world.CreateObject("Menu");
        MenuBuilder.Build(world, Media, root);
    }
}
