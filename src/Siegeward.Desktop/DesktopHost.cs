using Siegeward.Engine.Audio;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game;
using Siegeward.Game.Art;
using Siegeward.Game.Scenes;

namespace Siegeward.Desktop;

/// <summary>Runs the game in a window: builds the world, hands it to the game, loops until the player quits.</summary>
public sealed class DesktopHost
{
    private readonly LaunchOptions _options;
    private readonly string _dataFolder;
    private readonly SettingsStore _settings;
    private readonly string? _screenshotPath;

    public DesktopHost(LaunchOptions options, string dataFolder, SettingsStore settings)
    {
        _options = options;
        _dataFolder = dataFolder;
        _settings = settings;

        // Made absolute now: the working folder changes before the window opens.
        _screenshotPath = options.ScreenshotPath != null ? Path.GetFullPath(options.ScreenshotPath) : null;
    }

    /// <summary>Returns the process exit code: 0, or 1 when the window or a requested screenshot failed.</summary>
    public int Run()
    {
        using var scratch = RaylibScratchFolder.Enter(_dataFolder);
        var backend = RaylibBackend.Open(_settings, _dataFolder, _options.Width, _options.Height, _options.Fullscreen);
        if (backend == null)
        {
            return 1;
        }

        var audio = RaylibAudioDevice.OpenOrSilent();

        // Dissolving corpses and the glowing loading label need their shaders; one that fails to compile draws plain.
        using var shaders = new ShaderMaterialBinder();
        backend.Renderer.Materials = shaders;
        try
        {
            var world = new World(new WorldOptions
            {
                Settings = _settings,
                DataFolder = _dataFolder,
                Random = _options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom(),
                AudioDevice = audio,
            });
            world.TextMeasurer = backend.Fonts;
            world.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

            // The art is drawn for the view's height and rebuilt when a resize changes its scale step.
            var art = GameArt.Load(ArtLibrary.ScaleForWindow((int)Camera.Viewport(world.ScreenSize).Height), Path.Combine(_dataFolder, "cache", "art"));
            art.Retired += backend.Renderer.Unload;
            art.Changed += () => Upload(backend, art);
            Upload(backend, art);

            // The game's entry point: registers its scenes and loads the menu; --level goes straight on to a level.
            GameBootstrap.Start(world, art: art, options: _options);
            if (_options.StartLevel is LaunchLevel level)
            {
                GameBootstrap.LaunchLevel(level.Stage, level.Level);
            }
            else if (_options.Showcase)
            {
                world.Scenes.LoadScene(ShowcaseScene.BuildIndex);
            }

            var loop = new GameLoop(world, backend);
            var frames = 0;
            var screenshotDone = false;
            while (!backend.ShouldClose && !world.QuitRequested)
            {
                backend.BeforeFrame(world);
                art.EnsureWindowHeight((int)Camera.Viewport(world.ScreenSize).Height);
                var last = _options.Frames is int n && frames + 1 >= n;
                if (last && _screenshotPath != null)
                {
                    backend.CaptureNextFrame(_screenshotPath);
                    screenshotDone = true;
                }

                loop.Frame(Raylib_cs.Raylib.GetFrameTime());
                frames++;
                if (last)
                {
                    break;
                }
            }

            if (_screenshotPath != null && !screenshotDone)
            {
                backend.CaptureNow(world, _screenshotPath);
            }

            backend.BeforeQuit();
            world.NotifyQuit();
            Log.Message($"Siegeward closed after {frames} frames.");
            return _screenshotPath != null && backend.LastScreenshotFailed ? 1 : 0;
        }
        catch (Exception e)
        {
            // Whatever broke, what the player earned so far is written before the game goes down.
            Log.Error($"Siegeward stopped on an unexpected error: {e}");
            _settings.Save();
            return 1;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();

            // Shaders go while the window's GL context still exists; unloading them after it closed crashed the process.
            shaders.Dispose();
            backend.Dispose();
        }
    }

    // Up front, so the first frame that shows a picture does not stall on its upload.
    private static void Upload(RaylibBackend backend, GameArt art)
    {
        foreach (var texture in art.Textures)
        {
            backend.Renderer.TryGetDeviceTexture(texture, out _);
        }
    }
}
