using System.Numerics;
using System.Text;
using Raylib_cs;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Services;

namespace Siegeward.Desktop;

/// <summary>
/// The desktop window: input from raylib into the engine's <see cref="InputState"/>, the draw list onto the
/// screen inside a 16:9 letterbox, fullscreen toggling, remembered window size and screenshots.
/// </summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullscreenKey = DisplayOptions.FullscreenKey;

    /// <summary>A resize is remembered once the size has held this long, so dragging the edge does not write the file each frame.</summary>
    private const double ResizeSettleSeconds = 0.5;

    private static readonly (KeyboardKey Raylib, Key Engine)[] _keyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
    ];

    private readonly SettingsStore _settings;
    private readonly string _screenshotFolder;
    private readonly StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _queued = [];
    private readonly DrawListRenderer _renderer;
    private readonly ShaderMaterialBinder _shaders = new();
    private int _lastWidth;
    private int _lastHeight;
    private double _resizedAt = -1;
    private int _targetFps = int.MinValue;
    private string? _captureTo;
    private bool _focused;
    private bool _minimised;
    private bool _releaseAll;
    private bool _storedFullscreen;
    private bool? _vsync;

    private RaylibBackend(SettingsStore settings, string dataFolder, FontSet fonts, bool storedFullscreen)
    {
        _settings = settings;
        _screenshotFolder = Path.Combine(dataFolder, "screenshots");
        Fonts = fonts;
        _renderer = new DrawListRenderer(fonts);

        // Dissolving arrows and the glowing loading label need their shaders; one that fails to compile draws plain.
        _renderer.Materials = _shaders;
        _lastWidth = Raylib.GetScreenWidth();
        _lastHeight = Raylib.GetScreenHeight();
        _focused = Raylib.IsWindowFocused();
        _minimised = Raylib.IsWindowMinimized();
        _storedFullscreen = storedFullscreen;
    }

    public FontSet Fonts { get; }

    public DrawListRenderer Renderer => _renderer;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The last screenshot written, and whether it worked (for the command line's exit code).</summary>
    public string? LastScreenshot { get; private set; }

    public bool LastScreenshotFailed { get; private set; }

    /// <summary>
    /// Opens the window at the size asked for on the command line, else the remembered one, else 1280×720.
    /// Returns null (after logging why) when no window can be opened.
    /// </summary>
    /// <param name="fonts">The faces being rasterised on a worker since the start; rasterised here when not given.</param>
    /// <param name="displayFound">
    /// Called once a display is known to be there, just before the window opens: the caller may then start work that
    /// runs beside the opening (it must leave the settings alone until this returns). raylib's log then stays at
    /// errors only, for the caller to set back to warnings once that work is done.
    /// </param>
    public static RaylibBackend? Open(SettingsStore settings, string dataFolder, int? width, int? height, bool? fullscreen, StartupSteps? startup = null, Task<Rasterised>? fonts = null, Action? displayFound = null)
    {
        var (w, h) = WindowSize(settings, width, height);
        var opensFullscreen = OpensFullscreen(settings, fullscreen);
        var storedFullscreen = settings.GetInt(FullscreenKey, 0) != 0;

        using var probe = DisplayProbe.Open();
        if (probe.Problem is string why)
        {
            Log.Error($"No display to open the game window on ({why}). On a system without a screen, run it under xvfb-run.");
            return null;
        }

        // Errors only until the fonts are in: rasterising them warns about every tall accented capital, which is
        // expected and only noise. A window that fails to open is reported below in the game's own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        displayFound?.Invoke();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(w, h, "Siegeward");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window could not be opened (no display or no OpenGL 3.3).");
            return null;
        }

        Raylib.SetWindowMinSize(640, 360);
        WindowIcon.Apply(WindowIcon.DefaultPath);

        // Esc is the game's back key, not raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        startup?.Mark("window");
        var faces = fonts?.GetAwaiter().GetResult() ?? FontSet.Rasterise();
        if (displayFound == null)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        startup?.Mark("font glyphs");
        var fontSet = FontSet.Load(faces);
        startup?.Mark("font upload");
        var backend = new RaylibBackend(settings, dataFolder, fontSet, storedFullscreen);
        if (opensFullscreen)
        {
            backend.ToggleFullscreen(remember: fullscreen == null);
        }

        return backend;
    }

    /// <summary>The window size <see cref="Open"/> asks for: the command line's, else the remembered one, else 1280×720.</summary>
    public static (int Width, int Height) WindowSize(SettingsStore settings, int? width, int? height)
    {
        var w = width ?? settings.GetInt(WidthKey, DefaultWidth);
        var h = height ?? settings.GetInt(HeightKey, DefaultHeight);
        return w < 320 || h < 180 || w > 16384 || h > 16384 ? (DefaultWidth, DefaultHeight) : (w, h);
    }

    /// <summary>Whether the window opens fullscreen (its size is then the monitor's, known only once it is open).</summary>
    public static bool OpensFullscreen(SettingsStore settings, bool? fullscreen) => fullscreen ?? settings.GetInt(FullscreenKey, 0) != 0;

    public void PollInput(InputState input)
    {
        if (_releaseAll)
        {
            _releaseAll = false;
            input.ReleaseAll();
            while (Raylib.GetKeyPressed() != 0)
            {
            }

            return;
        }

        // raylib's press queue also holds taps that went down and up within one frame, which
        // IsKeyDown never sees; such a tap is pressed now and released on the next frame.
        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            _queued.Add((KeyboardKey)k);
        }

        var altDown = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (rl, key) in _keyMap)
        {
            var down = Raylib.IsKeyDown(rl);
            if (!down && _queued.Contains(rl) && !input.IsKeyDown(key))
            {
                down = true;
            }

            input.SetKey(key, down);
        }

        // Alt+Enter belongs to the window, so the game does not also see Enter.
        var enterDown = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)
            || (!input.IsKeyDown(Key.Enter) && (_queued.Contains(KeyboardKey.Enter) || _queued.Contains(KeyboardKey.KpEnter)));
        input.SetKey(Key.Enter, enterDown && !altDown);

        PollGamepad(input.Gamepad);

        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.WheelDelta = Raylib.GetMouseWheelMove();

        _typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp >= 32 && cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(cp));
            }
        }

        if (_typed.Length > 0)
        {
            input.TypedText = _typed.ToString();
        }

        if (Pressed(KeyboardKey.F11) || (altDown && (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen(remember: true);
        }

        if (Pressed(KeyboardKey.F12))
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            CaptureNextFrame(Path.Combine(_screenshotFolder, $"siegeward-{stamp}.png"));
        }
    }

    private static readonly (GamepadButton Raylib, PadButton Engine)[] _padMap =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    ];

    /// <summary>The first pad, checked every frame so one plugged in or pulled out mid-game is noticed.</summary>
    private static void PollGamepad(Gamepad pad)
    {
        var available = Raylib.IsGamepadAvailable(0);
        if (available != pad.Connected)
        {
            if (available)
            {
                var name = Raylib.GetGamepadName_(0);
                pad.Connect(name);
                Log.Message($"A gamepad is connected: {name}.");
            }
            else
            {
                pad.Disconnect();
                Log.Message("The gamepad was disconnected.");
            }
        }

        if (!available)
        {
            return;
        }

        foreach (var (rl, button) in _padMap)
        {
            pad.SetButton(button, Raylib.IsGamepadButtonDown(0, rl));
        }

        pad.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));

        // raylib reports a trigger from -1 (free) to 1 (pulled).
        pad.RightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f);
    }

    private bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queued.Contains(key);

    /// <summary>Called by the host before each frame: window size, frame rate and focus edges.</summary>
    public void BeforeFrame(World world)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        world.ScreenSize = new Vector2(w, h);
        if (w != _lastWidth || h != _lastHeight)
        {
            _lastWidth = w;
            _lastHeight = h;
            _resizedAt = Raylib.GetTime();
        }
        else if (_resizedAt >= 0 && Raylib.GetTime() - _resizedAt >= ResizeSettleSeconds)
        {
            _resizedAt = -1;
            RememberWindowSize();
        }

        ApplyDisplayChoices(world);
        var fps = world.Time.TargetFrameRate;
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(Math.Max(0, fps));
        }

        // Pause on the edges only: a window that never had focus (a bare X server) does not count as a loss.
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        var wasAway = !_focused || _minimised;
        var isAway = !focused || minimised;
        if ((focused != _focused || minimised != _minimised) && wasAway != isAway)
        {
            // No key or button stays held while the player is elsewhere; done in PollInput,
            // after the loop starts the frame, so the game sees the releases.
            _releaseAll |= isAway;

            Log.Message(isAway ? "The window went to the background." : "The window is back in front.");
            world.NotifyApplicationPause(isAway);
        }

        _focused = focused;
        _minimised = minimised;
    }

    /// <summary>
    /// The settings' display choices take effect as soon as they are stored. Only a change counts, so
    /// --windowed or --fullscreen holds for the run until the player picks otherwise.
    /// </summary>
    private void ApplyDisplayChoices(World world)
    {
        var full = DisplayOptions.Fullscreen(world);
        if (full != _storedFullscreen)
        {
            _storedFullscreen = full;
            if (full != IsFullscreen)
            {
                ToggleFullscreen(remember: false);
            }
        }

        var vsync = DisplayOptions.VSync(world);
        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>The frame being drawn next is also written to <paramref name="path"/> as a PNG.</summary>
    public void CaptureNextFrame(string path) => _captureTo = path;

    /// <summary>Draws the last frame's list once more and captures it (the loop ended before a capture was armed).</summary>
    public void CaptureNow(World world, string path)
    {
        CaptureNextFrame(path);
        Render(world);
    }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        DrawFrame(world);
        if (_captureTo != null)
        {
            var path = _captureTo;
            _captureTo = null;
            LastScreenshot = path;
            LastScreenshotFailed = !Screenshot.Capture(path);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Remembers the size at quit too, in case the last resize had not settled yet.</summary>
    public void BeforeQuit()
    {
        if (_resizedAt >= 0)
        {
            RememberWindowSize();
        }
    }

    /// <summary>Every GPU resource goes while the GL context still lives: unloading a shader after it crashes.</summary>
    public void Dispose()
    {
        _renderer.Materials = NullMaterialBinder.Instance;
        _shaders.Dispose();
        _renderer.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }

    private void DrawFrame(World world)
    {
        var list = world.DrawList;
        var clear = list.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        _renderer.Play(list);

        // Letterbox: whatever strayed outside the 16:9 picture is covered.
        var size = world.ScreenSize;
        var vp = Camera.Viewport(size);
        var black = Engine.Rendering.Color.Black;
        DrawListRenderer.FillRect(0, 0, size.X, vp.Y, black);
        DrawListRenderer.FillRect(0, vp.Bottom, size.X, size.Y - vp.Bottom, black);
        DrawListRenderer.FillRect(0, vp.Y, vp.X, vp.Height, black);
        DrawListRenderer.FillRect(vp.Right, vp.Y, size.X - vp.Right, vp.Height, black);
    }

    private void ToggleFullscreen(bool remember)
    {
        if (!IsFullscreen)
        {
            // Keep the windowed size: that is what the player gets back.
            RememberWindowSize();
        }

        Raylib.ToggleBorderlessWindowed();
        if (remember)
        {
            _storedFullscreen = IsFullscreen;
            _settings.SetInt(FullscreenKey, _storedFullscreen ? 1 : 0);
        }
    }

    private void RememberWindowSize()
    {
        if (IsFullscreen)
        {
            return;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return;
        }

        if (_settings.GetInt(WidthKey, -1) != w)
        {
            _settings.SetInt(WidthKey, w);
        }

        if (_settings.GetInt(HeightKey, -1) != h)
        {
            _settings.SetInt(HeightKey, h);
        }
    }
}
