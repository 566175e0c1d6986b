/*
 * Draws a full-screen card and switches between the menu and level scenes from its one button.
 * OnPointer and OnDraw both derive the button and the current scene afresh from the world, so the
 * clickable area, picture and label follow window size and active scene without stored state.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Level;

namespace Siegeward.Game.Scenes;

/// <summary>
/// Temporary stand-in for the interface until the toolkit lands: paints the screen in the scene's colour,
/// names the scene, and offers one button ("Go to level" / "Back to menu"; Enter works too).
/// </summary>
public sealed class SceneSwitchCard(World world) : IWorldSystem
{
    public const string ToLevelLabel = "Go to level";
    public const string ToMenuLabel = "Back to menu";

    private static readonly Color _menuBackground = new(46, 64, 87);
    private static readonly Color _levelBackground = new(84, 110, 62);
    private static readonly Color _buttonColor = new(196, 150, 74);
    private static readonly Color _buttonHover = new(222, 178, 98);
    private static readonly Color _textColor = new(250, 244, 228);

    private readonly World _world = world;

    /// <summary>Drawn before anything else: it is the background.</summary>
    public int Order => -1000;

    /// <summary>
    /// Compares build indices, so no active scene, or any scene other than the level, counts as not
    /// in the level and gets the menu colour and the button to the level.
    /// </summary>
    public bool InLevel => _world.Scenes.ActiveScene?.BuildIndex == SceneLoader.LevelSceneIndex;

    public string ButtonLabel => InLevel ? ToMenuLabel : ToLevelLabel;

    /// <summary>The button in screen pixels, centred under the title.</summary>
    public RectF ButtonRect
    {
        get
        {
            var size = _world.ScreenSize;
            // Sizes scale with the window but have floors to stay usable when it is small:
            // 1920x1080 gives about 422 by 97 pixels at (749, 599), while 800x600 falls back to
            // 200 by 56.
            var w = MathF.Max(200f, size.X * 0.22f);
            var h = MathF.Max(56f, size.Y * 0.09f);
            return new RectF((size.X - w) / 2f, (size.Y * 0.6f) - (h / 2f), w, h);
        }
    }

    public void OnPointer(InputState input)
    {
        // Input is ignored while a load is running, so a repeated press cannot request another
        // scene change.
        if (_world.Scenes.IsLoading || _world.Scenes.ActiveScene == null)
        {
            return;
        }

        // A click over other interface does not count, but Enter works wherever the pointer is.
        var clicked = input.PrimaryPressed && !input.PointerOverUi && ButtonRect.Contains(input.PointerPosition);
        if (!clicked && !input.WasKeyPressed(Key.Enter))
        {
            return;
        }

        if (InLevel)
        {
            SceneLoader.LoadMenu();
        }
        else
        {
            SceneLoader.LoadLevel();
        }
    }

    public void OnDraw(DrawList list)
    {
        var scene = _world.Scenes.ActiveScene;
        if (scene == null)
        {
            return;
        }

        var size = _world.ScreenSize;
        var background = InLevel ? _levelBackground : _menuBackground;
        list.ClearColor = background;
        list.AddRect(new RectF(0f, 0f, size.X, size.Y), background);

        var measurer = _world.TextMeasurer;
        var titleSize = MathF.Max(32f, size.Y * 0.12f);
        var title = scene.Name;
        // The measured width is needed to centre the title, as text is placed by its left edge.
        var titleExtent = measurer.Measure(title, 0, title.Length, titleSize, true);
        list.AddText(title, new Vector2((size.X - titleExtent.X) / 2f, size.Y * 0.25f), titleSize, _textColor, bold: true);

        var button = ButtonRect;
        var hover = button.Contains(_world.Input.PointerPosition);
        list.AddRect(button, hover ? _buttonHover : _buttonColor);
        var label = ButtonLabel;
        // Tied to the button's height, so the label grows and shrinks with it.
        var labelSize = button.Height * 0.45f;
        var labelExtent = measurer.Measure(label, 0, label.Length, labelSize, false);
        list.AddText(label, new Vector2(button.X + ((button.Width - labelExtent.X) / 2f), button.Y + ((button.Height - labelExtent.Y) / 2f)), labelSize, _textColor);
    }
}
