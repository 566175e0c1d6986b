using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Ui;

namespace Siegeward.Game.Scenes;

/// <summary>
/// A scene holding one panel with every widget kind over the menu backdrop (--showcase): the place to check
/// that the interface style holds at any window size before a screen uses it.
/// </summary>
public static class ShowcaseScene
{
    public const int BuildIndex = 2;
    public const string Name = "Showcase";

    public static void Build(World world)
    {
        SceneArt.MainCamera(world, new Color(44, 30, 70));
        var backdrop = SceneArt.Sprite(world, "Backdrop", "scenery/menu_backdrop", Vector3.Zero, "Background", 0);
        backdrop.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);
        UiShowcase.Build(world, GameArt.Resolve().UiSprite);
    }
}
