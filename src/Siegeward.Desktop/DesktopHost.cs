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
    // This long after a scene comes up, the art pages not drawn for as long are unloaded (the last scene's); then, every
    // IdleCheckEvery frames, those not drawn for as long (a closed panel's), so that a scene's own pages seldom go.
    private const int IdleFrames = 120;
    private const int IdleCheckEvery = 600;

    // Frames without an upload after which the memory the uploads' decoded pixels held is given back.
    private const int UploadSettleFrames = 10;

    private readonly LaunchOptions _options;
    private readonly string _dataFolder;
    private readonly SettingsStore _settings;
    private readonly string? _screenshotPath;
    private readonly QuitSignals _signals;
    private readonly StartupSteps _startup;
    private readonly WindowlessWork? _windowless;

    // Done when the first frame is on screen: the art the menu does not draw waits for it.
    private readonly TaskCompletionSource _firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="windowless">The work started with the process; started here when not given.</param>
    public DesktopHost(LaunchOptions options, string dataFolder, SettingsStore settings, QuitSignals signals, StartupSteps? startup = null, WindowlessWork? windowless = null)
    {
        _windowless = windowless;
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
        var windowless = _windowless ?? WindowlessWork.Start();
        var fonts = windowless.Fonts;
        var sounds = windowless.Sounds;
        var design = windowless.Design;
        var artFolder = Path.Combine(_dataFolder, "cache", "art");

        // The size is read here: the settings belong to this thread. Opening fullscreen, the size is the monitor's,
        // known only once the window is open, so the art and the game wait for it.
        var requested = RaylibBackend.WindowSize(_settings, _options.Width, _options.Height);
        var early = !RaylibBackend.OpensFullscreen(_settings, _options.Fullscreen);
        var earlyScale = ArtScale(requested);
        var artSources = windowless.ArtSources;
        var earlyArt = early ? Task.Run(() => GameArt.LoadForMenu(earlyScale, artFolder, sources: artSources.GetAwaiter().GetResult(), restAfter: _firstFrameShown.Task)) : null;
        var start = new GameStart();
        Task? startTask = null;

        // The world and the game's start (design records, save, scenes, menu) need no window either: they run on a
        // worker while the window opens, for the size asked for; this thread sets the real size and the fonts after.
        void StartBesideWindow() => startTask = Task.Run(() =>
        {
            try
            {
                StartGame(start, new System.Numerics.Vector2(requested.Width, requested.Height), earlyArt, artFolder, artSources, sounds, design, besideWindow: true);
            }
            finally
            {
                World.LeaveCurrent();
            }
        });
        var backend = RaylibBackend.Open(_settings, _dataFolder, _options.Width, _options.Height, _options.Fullscreen, _startup, fonts, early ? StartBesideWindow : null);
        if (backend == null)
        {
            // Nothing of the game may stay half-started: its sound device is closed, and what it loaded is left as it was.
            FinishAside(startTask, start);
            return 1;
        }

        var trimDue = false;
        try
        {
            var screen = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            if (startTask != null)
            {
                startTask.GetAwaiter().GetResult();
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            }
            else
            {
                StartGame(start, screen, earlyArt, artFolder, artSources, sounds, design, besideWindow: false);
            }

            _startup.Mark("game");
            var world = start.World!;
            var art = start.Art!;
            world.MakeCurrent();
            world.TextMeasurer = backend.Fonts;
            world.ScreenSize = screen;

            // The art is drawn for the view's height and rebuilt when a resize changes its scale step.
            art.EnsureWindowHeight((int)Camera.Viewport(world.ScreenSize).Height);
            art.Retired += backend.Renderer.Unload;

            // The rebuilt pages upload as frames draw from them; the trim comes on the next frame, as the rebuild
            // still holds what it read until it has returned.
            art.Changed += () => trimDue = true;

            // The menu's art comes first; a level asked for before the rest is made waits behind the loading screen.
            world.Scenes.ReadyToSwap = () =>
            {
                trimDue |= art.PublishReady();
                return art.IsComplete;
            };

            // A while after a scene comes up, the pages it does not draw (the level's, back on the menu) are unloaded.
            var frames = 0;
            var idleCheckAt = IdleFrames;
            var idleFor = IdleFrames;
            var uploadsTrimmed = 0;
            var uploadsSettleAt = -1;
            world.Scenes.SceneLoaded += _ => (idleCheckAt, idleFor) = (frames + IdleFrames, IdleFrames);

            if (_options.StartLevel is LaunchLevel level)
            {
                GameBootstrap.LaunchLevel(level.Stage, level.Level);
            }
            else if (_options.Showcase)
            {
                world.Scenes.LoadScene(ShowcaseScene.BuildIndex);
            }

            _startup.Mark("level or showcase");
            var loop = new GameLoop(world, backend);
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

                    // The art the menu does not draw is made from now on, not on the cores the first frame needed.
                    _firstFrameShown.TrySetResult();
                }

                // An art page is uploaded when a frame first draws from it. After the first frame, as groups made on
                // the workers come in and after a rebuild, the pixels of pages not drawn are dropped (they come back
                // from the cache when drawn) and the memory given back; so is that of pages idle for a while.
                trimDue |= frames == 1;
                trimDue |= art.PublishReady();
                if (backend.Renderer.UploadCount != uploadsTrimmed)
                {
                    // Once the uploads have stopped for a few frames (a scene's pages come over its first frames).
                    uploadsTrimmed = backend.Renderer.UploadCount;
                    uploadsSettleAt = frames + UploadSettleFrames;
                }

                if (frames == uploadsSettleAt)
                {
                    trimDue = true;
                }

                if (frames >= idleCheckAt)
                {
                    trimDue |= backend.Renderer.UnloadIdle(idleFor) > 0;
                    (idleCheckAt, idleFor) = (frames + IdleCheckEvery, IdleCheckEvery);
                }

                if (trimDue)
                {
                    trimDue = false;
                    DropUndrawnPixels(art);
                    backend.Fonts.ReleaseUnusedAtlases();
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
                if (start.World is World world)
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
            (start.Audio as IDisposable)?.Dispose();

            // The backend releases the shaders, textures and fonts while the window's GL context still exists.
            backend.Dispose();
            FinishArt(start.Art);
        }
    }

    // The world and the game's entry point, which registers its scenes and loads the menu. On a worker beside the
    // window's opening (the world is then current on that thread until the window's thread takes it) or after it.
    private void StartGame(GameStart start, System.Numerics.Vector2 screen, Task<GameArt>? earlyArt, string artFolder, Task<ArtSources> artSources, Task<SoundBank> sounds, Task<DesignData> design, bool besideWindow)
    {
        start.Audio = RaylibAudioDevice.OpenOrSilent(quietAlready: besideWindow);
        var world = new World(new WorldOptions
        {
            Settings = _settings,
            DataFolder = _dataFolder,
            Random = _options.Seed is int seed ? new SeededRandom(seed) : new SeededRandom(),
            AudioDevice = start.Audio,
        });
        start.World = world;
        world.ScreenSize = screen;
        var windowHeight = (int)Camera.Viewport(screen).Height;
        start.Art = earlyArt?.GetAwaiter().GetResult() ?? GameArt.LoadForMenu(ArtLibrary.ScaleForWindow(windowHeight), artFolder, sources: artSources.GetAwaiter().GetResult(), restAfter: _firstFrameShown.Task);
        start.Art.EnsureWindowHeight(windowHeight);

        // One line per scene in the log: the CI smoke run reads it to know the published build reached the menu.
        world.Scenes.SceneLoaded += scene => Log.Message($"Scene \"{scene.Name}\" is up.");
        GameBootstrap.Start(world, sounds.GetAwaiter().GetResult(), design: design.GetAwaiter().GetResult(), art: start.Art, options: _options);
    }

    // The window did not open: the game started beside it is stopped without a frame.
    private static void FinishAside(Task? startTask, GameStart start)
    {
        try
        {
            startTask?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The game's start failed as well: {e}");
        }
        finally
        {
            (start.Audio as IDisposable)?.Dispose();
            FinishArt(start.Art);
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

    // What the game's start made, kept as it comes so that a start that fails halfway can still be closed.
    private sealed class GameStart
    {
        public IAudioDevice? Audio { get; set; }

        public World? World { get; set; }

        public GameArt? Art { get; set; }
    }

    private static float ArtScale((int Width, int Height) window) =>
        ArtLibrary.ScaleForWindow((int)Camera.Viewport(new System.Numerics.Vector2(window.Width, window.Height)).Height);

    // Pages no frame has drawn yet keep no pixels when they can be read again; the first draw reads them.
    private static void DropUndrawnPixels(GameArt art)
    {
        foreach (var texture in art.Textures)
        {
            if (texture.DeviceHandle == null && texture.CanReload)
            {
                texture.Pixels = null;
            }
        }
    }
}
