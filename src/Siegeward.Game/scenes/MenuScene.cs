using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;

namespace Siegeward.Game.Scenes;

/// <summary>The objects of the menu scene (build index 0): the dusk backdrop, the game's title and, until the map lands, a Play button.</summary>
public static class MenuScene
{
    public const string Title = "Siegeward";
    public const string Tagline = "Hold the tower. Break the siege.";
    public const string PlayButtonName = "Play";
    public const string TitleName = "Title";

    private static readonly Color _titleFace = new(255, 214, 102);
    private static readonly Color _titleRim = new(74, 38, 22);
    private static readonly Color _titleShadow = new(30, 12, 24, 150);

    public static void Build(World world) => Build(world, withPlayButton: true);

    public static void Build(World world, bool withPlayButton)
    {
        SceneArt.MainCamera(world, new Color(44, 30, 70));
        var root = world.CreateObject("Menu");
        var backdrop = SceneArt.Sprite(world, "Backdrop", "scenery/menu_backdrop", Vector3.Zero, "Background", 0, root);

        // Slightly larger than the view so a window of another shape never shows its edge.
        backdrop.Transform.LocalScale = new Vector3(1.02f, 1.02f, 1f);

        var kit = new UiKit(world, GameArt.Resolve().UiSprite);
        var canvas = kit.Canvas("Menu Canvas");
        BuildTitle(kit, canvas);
        if (withPlayButton)
        {
            BuildPlayButton(world, kit, canvas);
        }
    }

    /// <summary>The title: a bold gold word with a dark rim, drawn as copies around it, and a soft drop shadow.</summary>
    private static void BuildTitle(UiKit kit, Canvas canvas)
    {
        var block = kit.Element(TitleName, canvas, new Vector2(0.5f, 0f), new Vector2(1400f, 260f), new Vector2(0f, 150f));
        const float size = 184f;
        TitleCopy(kit, block, new Vector2(10f, 14f), _titleShadow, size, "Shadow");
        const float rim = 7f;
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            TitleCopy(kit, block, new Vector2(MathF.Cos(a) * rim, MathF.Sin(a) * rim), _titleRim, size, "Rim");
        }

        TitleCopy(kit, block, Vector2.Zero, _titleFace, size, "Face");

        var shade = kit.Text(canvas, Tagline, UiStyle.HeadingSize, _titleShadow, name: "Tagline Shadow");
        shade.Bold = true;
        shade.WordWrap = false;
        shade.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 70f), new Vector2(4f, 415f));
        var tagline = kit.Text(canvas, Tagline, UiStyle.HeadingSize, UiStyle.TextLight, name: "Tagline");
        tagline.Bold = true;
        tagline.WordWrap = false;
        tagline.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1400f, 70f), new Vector2(0f, 410f));
    }

    private static void TitleCopy(UiKit kit, Component parent, Vector2 offset, Color color, float size, string name)
    {
        var label = kit.Text(parent, Title, size, color, name: name);
        label.Bold = true;
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.Rect.Stretch(offset.X, offset.Y, -offset.X, -offset.Y);
    }

    private static void BuildPlayButton(World world, UiKit kit, Canvas canvas)
    {
        var play = kit.Button(canvas, ButtonKind.Primary, "Play", name: PlayButtonName);
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(420f, 112f), new Vector2(0f, -170f));
        play.IsDefault = true;
        if (play.GetComponentInChildren<Label>() is { } caption)
        {
            caption.FontSize = 56f;
        }
        play.OnClick.AddListener(() =>
        {
            if (world.Scenes.IsLoading)
            {
                return;
            }

            GameBootstrap.LaunchLevel(0, 0);
        });
    }
}
