using Siegeward.Engine.Audio;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Desktop;

/// <summary>Runs the game in a window: builds the world, hands it to the game, loops until the player quits.</summary>
public sealed class DesktopHost
{
    private readonly LaunchOptions _options;
    private readonly string _dataFolder;
    private readonly SettingsStore _settings;
    private readonly string? _screenshotPath;
    private readonly QuitSignals _signals;
    private readonly StartupSteps _startup;

    public DesktopHost(LaunchOptions options, string dataFolder, SettingsStore settings, QuitSignals signals, StartupSteps? startup = null)
    {
        _startup = startup ?? new StartupSteps();
        _options = options;
        _signals = signals;
        _dataFolder = dataFolder;
        _settings = settings;

        // Made absolute now: the working folder changes before the window opens.
        _screenshotPath = options.ScreenshotPath != null ? Path.GetFullPath(options.ScreenshotPath) : null;
    }

    /// <summary>Returns the process exit code: 0, or 1 when the window or a requested screenshot failed.</summary>
    public int Run()
    {
        using var scratch = RaylibScratchFolder.Enter(_dataFolder);

        // Work that needs no window runs on worker threads while this one opens the window and uploads the fonts.
        var fonts = Task.Run(FontSet.Rasterise);
        var sounds = Task.Run(SoundSynth.CreateBank);
        var design = Task.Run(DesignDataLoader.LoadDefault);
        var artFolder = Path.Combine(_dataFolder, "cache", "art");

        // The scale is read here: the settings belong to this thread.
        var earlyScale = ArtScale(RaylibBackend.WindowSize(_settings, _options.Width, _options.Height));
        var earlyArt = RaylibBackend.OpensFullscreen(_settings, _options.Fullscreen)
            ? null
            : Task.Run(() => GameArt.LoadForMenu(earlyScale, artFolder));
        var backend = RaylibBackend.Open(_settings, _dataFolder, _options.Width, _options.Height, _options.Fullscreen, _startup, fonts);
        if (backend == null)
        {
            return 1;
        }

        var audio = RaylibAudioDevice.OpenOrSilent();
        _startup.Mark("audio device");
        World? world = null;
        GameArt? startedArt = null;
        try
        {
            world = new World(new WorldOptions
            {
                Settings = _settings,
                DataFolder = _dataFolder,
                Random = _options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom(),
                AudioDevice = audio,
            });
            world.TextMeasurer = backend.Fonts;
            world.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

            // The art is drawn for the view's height and rebuilt when a resize changes its scale step.
            var windowHeight = (int)Camera.Viewport(world.ScreenSize).Height;
            var art = earlyArt?.GetAwaiter().GetResult() ?? GameArt.LoadForMenu(ArtLibrary.ScaleForWindow(windowHeight), artFolder);
            startedArt = art;
            art.EnsureWindowHeight(windowHeight);
            art.Retired += backend.Renderer.Unload;
            var trimDue = false;
            var uploadsLeft = true;
            art.Changed += () =>
            {
                Upload(backend, art);

                // On the next frame: the rebuild still holds its pages until it has returned.
                trimDue = true;
            };
            _startup.Mark("art");

            // One line per scene in the log: the CI smoke run reads it to know the published build reached the menu.
            world.Scenes.SceneLoaded += scene => Log.Message($"Scene \"{scene.Name}\" is up.");

            // The menu's art comes first; a level asked for before the rest is made waits behind the loading screen.
            world.Scenes.ReadyToSwap = () =>
            {
                uploadsLeft |= art.PublishReady();
                return art.IsComplete;
            };

            // The game's entry point: registers its scenes and loads the menu; --level goes straight on to a level.
            GameBootstrap.Start(world, sounds.GetAwaiter().GetResult(), design: design.GetAwaiter().GetResult(), art: art, options: _options);
            if (_options.StartLevel is LaunchLevel level)
            {
                GameBootstrap.LaunchLevel(level.Stage, level.Level);
            }
            else if (_options.Showcase)
            {
                world.Scenes.LoadScene(ShowcaseScene.BuildIndex);
            }

            _startup.Mark("game");
            var loop = new GameLoop(world, backend);
            var frames = 0;
            var screenshotDone = false;
            while (!backend.ShouldClose && !world.QuitRequested && _signals.Received == null)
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
                if (frames == 1)
                {
                    _startup.Mark("first frame");
                    _startup.Report();
                }

                // The first frame uploads only the pages it draws; the rest follow one a frame, then the memory their
                // decoded pixels held is given back, so neither the first picture nor the first level waits for them.
                // Pages made on the workers after the first frame join them as they come.
                uploadsLeft |= art.PublishReady();
                if (uploadsLeft)
                {
                    uploadsLeft = UploadNext(backend, art);
                    trimDue |= !uploadsLeft;
                }

                if (trimDue)
                {
                    trimDue = false;
                    MemoryTrim.AfterArtUpload();
                }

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
            Log.Message(_signals.Received is string signal
                ? $"Siegeward closed on {signal} after {frames} frames."
                : $"Siegeward closed after {frames} frames.");
            return _screenshotPath != null && backend.LastScreenshotFailed ? 1 : 0;
        }
        catch (Exception e)
        {
            // Whatever broke, what the player earned so far is written before the crash report: the save
            // record's held change first (through the quit hooks), then the store.
            try
            {
                if (world != null)
                {
                    world.NotifyQuit();
                }
                else
                {
                    _settings.SaveOnClose();
                }
            }
            finally
            {
                Log.Error($"Siegeward stopped on an unexpected error: {e}");
            }

            return 1;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();

            // The backend releases the shaders, textures and fonts while the window's GL context still exists.
            backend.Dispose();
            FinishArt(startedArt);
        }
    }

    // Art still being made on the workers at quit is finished, so the next start finds all of it in the cache.
    private static void FinishArt(GameArt? art)
    {
        try
        {
            art?.Library?.FinishLoading();
        }
        catch (Exception e)
        {
            Log.Error($"The art could not be finished at quit: {e}");
        }
    }

    private static float ArtScale((int Width, int Height) window) =>
        ArtLibrary.ScaleForWindow((int)Camera.Viewport(new System.Numerics.Vector2(window.Width, window.Height)).Height);

    // All at once after a rebuild at a new scale: the old pages are gone, so the next frame needs the new ones.
    private static void Upload(RaylibBackend backend, GameArt art)
    {
        foreach (var texture in art.Textures)
        {
            backend.Renderer.TryGetDeviceTexture(texture, out _);
        }
    }

    /// <summary>Uploads one page not yet on the GPU; false when none is left.</summary>
    private static bool UploadNext(RaylibBackend backend, GameArt art)
    {
        foreach (var texture in art.Textures)
        {
            if (texture.DeviceHandle == null)
            {
                backend.Renderer.TryGetDeviceTexture(texture, out _);
                return true;
            }
        }

        return false;
    }
}
