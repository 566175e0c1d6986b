/*
 * Registers two scenes that hold only a camera and paints what the player sees from one world
 * system, not from scene objects. Install sets this up: scenes, a click sound kept across loads,
 * the view, then the load of scene 0. On each draw the view asks the world for the active scene
 * and picks colours, title and button label from it, so a scene switch needs no rebuilding.
 * OnPointer and OnDraw both take the button's rectangle from one method, which keeps the clickable
 * area and the painted one the same.
 */
using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game;

namespace Siegeward.Desktop;

/// <summary>
/// Two placeholder scenes so the window can be run and screenshotted before the game's own scenes exist.
/// Replaced by the game's bootstrap; nothing else depends on this file.
/// </summary>
public static class TemporaryScenes
{
    /// <summary>
    /// Run once per world: a second call would add another view and another click source.
    /// </summary>
    public static void Install(World world, LaunchOptions options)
    {
        // The view tests these indices to tell menu from level, so renumbering here means changing
        // OnPointer and OnDraw as well.
        world.Scenes.Register(0, "Menu", BuildScene);
        world.Scenes.Register(1, "Level", BuildScene);

        // The click sound outlives the scene it was pressed in.
        var sound = world.CreateObject("Click sound");
        world.KeepAcrossLoads(sound);
        var click = sound.AddComponent<AudioSource>();
        click.Clip = Blip();
        click.Volume = 0.5f;
        world.AddSystem(new TemporarySceneView(world, options, click));
        world.Scenes.LoadScene(0);
    }

    /// <summary>
    /// Computes 44100 / 6 = 7350 samples of a 660 Hz sine. The decay brings the last sample's
    /// envelope to about 0.6 × e^-4.2 ≈ 0.009, so the sound ends without a click, and the peak
    /// stays under 0.6.
    /// </summary>
    private static AudioClip Blip()
    {
        const int rate = 44100;
        var samples = new float[rate / 6];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            samples[i] = MathF.Sin(2f * MathF.PI * 660f * t) * MathF.Exp(-t * 25f) * 0.6f;
        }

        return new AudioClip("blip", samples, rate);
    }

    private static void BuildScene(World world)
    {
        world.CreateObject("Main Camera").AddComponent<Camera>();
    }
}

/// <summary>Draws the placeholder scene: a backdrop, its name, a sample of the drawing kinds and a button to the other scene.</summary>
internal sealed class TemporarySceneView : IWorldSystem
{
    /// <summary>
    /// Letters and signs beyond ASCII, so a glyph the font lacks shows up on screen.
    /// </summary>
    private const string Sample = "Café crème × 3 — €1,50… Ærø Łódź";

    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly AudioSource _click;
    private readonly Texture _checker;
    /// <summary>
    /// Reused by each draw to spare an allocation; OnDraw rewrites all the points before using
    /// them.
    /// </summary>
    private readonly Vector2[] _wave = new Vector2[48];
    /// <summary>
    /// The title is built again only when the scene's name differs from _titleFor, which saves a
    /// string per frame.
    /// </summary>
    private string _title = "";
    private string _titleFor = "";

    public TemporarySceneView(World world, LaunchOptions options, AudioSource click)
    {
        _world = world;
        _options = options;
        _click = click;
        _checker = MakeChecker();
    }

    public int Order => 1000;

    public void OnPointer(InputState input)
    {
        // The IsLoading test keeps a second press from starting another load while one is running.
        if (input.PrimaryPressed && Button().Contains(input.PointerPosition) && !_world.Scenes.IsLoading)
        {
            var other = _world.Scenes.ActiveScene?.BuildIndex == 0 ? 1 : 0;
            _click.Play();
            _world.Scenes.LoadSceneAsync(other);
        }
    }

    public void OnDraw(DrawList list)
    {
        var vp = Camera.Viewport(_world.ScreenSize);
        // Sizes below are written for a viewport 1080 high: at 720, s is 0.667 and the 96 title
        // becomes 64. Positions add vp.X and vp.Y because the viewport need not start at the
        // window's corner.
        var s = vp.Height / 1080f;
        var scene = _world.Scenes.ActiveScene;
        var isMenu = scene?.BuildIndex != 1;
        list.ClearColor = Color.Black;

        // Sky gradient as a quad per band keeps to the draw list's primitives.
        var top = isMenu ? new Color(52, 84, 140) : new Color(120, 170, 215);
        var bottom = isMenu ? new Color(20, 28, 52) : new Color(200, 225, 240);
        const int bands = 16;
        for (var i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 makes the first band exactly the top colour (0) and the last
            // exactly the bottom one (15 / 15).
            var c = Color.Lerp(top, bottom, i / (bands - 1f));
            // The extra unit of height overlaps the next band, so rounding leaves no gap between
            // them.
            list.AddRect(new RectF(vp.X, vp.Y + (vp.Height * i / bands), vp.Width, (vp.Height / bands) + 1), c);
        }

        list.AddRect(new RectF(vp.X, vp.Y + (vp.Height * 0.8f), vp.Width, vp.Height * 0.2f), isMenu ? new Color(34, 60, 40) : new Color(92, 140, 70));

        var name = scene?.Name ?? "(none)";
        if (_titleFor != name)
        {
            _titleFor = name;
            _title = "Siegeward — " + name;
        }

        var titleSize = 96f * s;
        // Measured with the same size and boldness as the draw below, or the title would sit off
        // centre.
        var titleWidth = _world.TextMeasurer.Measure(_title, 0, _title.Length, titleSize, true).X;
        list.AddText(_title, new Vector2(vp.X + ((vp.Width - titleWidth) / 2f), vp.Y + (80f * s)), titleSize, Color.White, bold: true);
        list.AddText(Sample, new Vector2(vp.X + (60f * s), vp.Y + (260f * s)), 36f * s, new Color(255, 230, 160));
        list.AddText("Desktop host stand-in", 0, 7, new Vector2(vp.X + (60f * s), vp.Y + (320f * s)), 24f * s, new Color(200, 210, 230));
        if (_options.StartLevel is LaunchLevel level)
        {
            list.AddText($"Asked to start at level {level}", new Vector2(vp.X + (60f * s), vp.Y + (360f * s)), 24f * s, Color.White);
        }

        // A rotated textured quad and a clipped one.
        var centre = new Vector2(vp.X + (vp.Width * 0.78f), vp.Y + (vp.Height * 0.5f));
        // Taken from the clock, not added up per frame, so the turn is 0.8 radians a second at any
        // frame rate.
        var angle = _world.Time.RealTimeSinceStartup * 0.8f;
        var half = 110f * s;
        list.AddQuad(
            centre + Rotate(new Vector2(-half, -half), angle),
            centre + Rotate(new Vector2(half, -half), angle),
            centre + Rotate(new Vector2(half, half), angle),
            centre + Rotate(new Vector2(-half, half), angle),
            Vector2.Zero, Vector2.One, Color.White, _checker);
        var clip = new RectF(vp.X + (60f * s), vp.Y + (420f * s), 300f * s, 120f * s);
        list.PushClip(clip);
        // Sticks out of the clip by 40 at the left, top and bottom and 60 at the right, so a clip
        // that does not work is plain to see.
        list.AddRect(new RectF(clip.X - (40f * s), clip.Y - (40f * s), 400f * s, 200f * s), Color.White, _checker);
        list.PopClip();

        // A moving wave line.
        for (var i = 0; i < _wave.Length; i++)
        {
            var t = i / (_wave.Length - 1f);
            _wave[i] = new Vector2(
                vp.X + (vp.Width * (0.05f + (0.6f * t))),
                vp.Y + (vp.Height * 0.7f) + (MathF.Sin((t * 12f) + (_world.Time.RealTimeSinceStartup * 3f)) * 30f * s));
        }

        list.AddPolyline(_wave, 8f * s, new Color(255, 200, 60));
        for (var i = 0; i < _wave.Length; i++)
        {
            // The same points, moved down by 90, serve the second, textured line.
            _wave[i].Y += 90f * s;
        }

        list.AddPolyline(_wave, 18f * s, Color.White, _checker, uvScroll: -_world.Time.RealTimeSinceStartup);

        // Mirrored quad (corners in the other order) must still show.
        var m0 = new Vector2(vp.X + (vp.Width * 0.5f), vp.Y + (vp.Height * 0.3f));
        var side = 120f * s;
        // Runs from top right to top left and on, the opposite way round from the turning quad, so
        // back-face culling would drop it.
        list.AddQuad(m0 + new Vector2(side, 0), m0, m0 + new Vector2(0, side), m0 + new Vector2(side, side), Vector2.Zero, Vector2.One, new Color(255, 255, 255, 160), _checker);

        var button = Button();
        var hover = button.Contains(_world.Input.PointerPosition);
        list.AddRect(button, hover ? new Color(250, 190, 80) : new Color(220, 150, 50));
        var label = isMenu ? "Go to Level" : "Back to Menu";
        var labelSize = 40f * s;
        var m = _world.TextMeasurer.Measure(label, 0, label.Length, labelSize, true);
        list.AddText(label, new Vector2(button.Center.X - (m.X / 2f), button.Center.Y - (m.Y / 2f)), labelSize, new Color(40, 24, 8), bold: true);
    }

    /// <summary>
    /// Turns v about the origin by a radians: (1, 0) at a quarter turn gives (0, 1), which is
    /// clockwise on screen as y points down.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float a) =>
        new((v.X * MathF.Cos(a)) - (v.Y * MathF.Sin(a)), (v.X * MathF.Sin(a)) + (v.Y * MathF.Cos(a)));

    private static Texture MakeChecker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Squares are 8 pixels wide and alternate by the parity of column plus row: x = 9,
                // y = 0 gives 1 + 0, odd, so the second colour.
                var on = ((x / 8) + (y / 8)) % 2 == 0;
                var i = ((y * n) + x) * 4;
                px[i] = on ? (byte)230 : (byte)60;
                px[i + 1] = on ? (byte)90 : (byte)160;
                px[i + 2] = on ? (byte)70 : (byte)220;
                px[i + 3] = 255;
            }
        }

        return new Texture("checker", n, n, px);
    }

    /// <summary>
    /// Worked out from the current screen size on each call, so a resized window moves the drawn
    /// button and its hit area together.
    /// </summary>
    private RectF Button()
    {
        var vp = Camera.Viewport(_world.ScreenSize);
        var s = vp.Height / 1080f;
        return new RectF(vp.X + ((vp.Width - (420f * s)) / 2f), vp.Y + (vp.Height * 0.84f), 420f * s, 110f * s);
    }
}
