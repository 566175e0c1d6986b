using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Level;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Scenes;

/// <summary>The objects of the menu scene (build index 0): the dusk backdrop, and over it the menus with the start menu and the map.</summary>
public static class MenuScene
{
    public const string Title = "Siegeward";
    public const string Tagline = "Hold the tower. Break the siege.";

    /// <summary>Sounds of the menus, set by the bootstrap.</summary>
    public static MenuArtAndSound Media
    {
        get => WorldServices.Of<MenuArtAndSound>() ?? new MenuArtAndSound();
        set => WorldServices.For(World.Current).Set(value);
    }

    public static void Build(World world) => Build(world, withPlayButton: false);

    /// <param name="withPlayButton">Kept for the bootstrap's navigation flag: the start menu's Play button is always there now.</param>
    public static void Build(World world, bool withPlayButton)
    {
        SceneArt.MainCamera(world, new Color(44, 30, 70));
        var root = world.CreateObject("Menu");
        var backdrop = SceneArt.Sprite(world, "Backdrop", "scenery/menu_backdrop", Vector3.Zero, "Background", 0, root);
        DisplayTower(world, root);

        // Slightly larger than the view so a window of another shape never shows its edge.
        backdrop.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);

        var art = GameArt.Resolve();
        MenuBuilder.Build(world, new MenuArtAndSound
        {
            Sprites = name => Sprite(art, name),
            ButtonClip = Media.ButtonClip,
            TapClip = Media.TapClip,
            CraftClips = Media.CraftClips,
        }, root);
    }

    /// <summary>Interface art by its widget name ("panel"), other art by its path ("map/stage_fields"); null when absent.</summary>
    public static Sprite? Sprite(GameArt art, string name)
    {
        ArgumentNullException.ThrowIfNull(art);
        if (!name.Contains('/', StringComparison.Ordinal))
        {
            return art.UiSprite(name);
        }

        return art.Library is { } library && library.TryGet(name, out var sprite) ? sprite : null;
    }

    /// <summary>Where the selected tower stands in the menu: left of the character screen's panel.</summary>
    public static readonly Vector3 DisplayTowerPoint = new(-6.2f, -4.3f, 0f);

    /// <summary>The selected tower and defender, standing for display only; the character screen rebuilds them on a new selection.</summary>
    private static void DisplayTower(World world, SceneObject root)
    {
        if (!world.Templates.Has(TowerInitializator.TowerTemplate))
        {
            return;
        }

        var point = world.CreateObject("Display Tower Point", DisplayTowerPoint, root);
        world.CreateObject("Tower Initializator", root).AddComponent(new TowerInitializator
        {
            TowerPoint = point,
            InMenuInit = true,
        });
    }
}
