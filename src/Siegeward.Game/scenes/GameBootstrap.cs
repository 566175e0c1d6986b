using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Templates;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Scenes;

/// <summary>
/// Starts the game in a world: the singletons that serve both scenes, the two scenes by build index,
/// then the menu scene. The desktop and the tests start the game the same way.
/// </summary>
public static class GameBootstrap
{
    public const string MenuSceneName = "Menu";
    public const string LevelSceneName = "Level";

    /// <summary>Creates the persistent singletons, registers the scenes and loads the menu scene.</summary>
    /// <param name="sounds">Synthesised sounds; made here when not given (tests share one bank).</param>
    /// <param name="withSceneCard">Passed on to the scenes' builders; the menus and the HUD navigate either way.</param>
    /// <param name="design">The designer dataset; loaded from the shipped files when not given.
    /// A broken file throws <see cref="DesignDataException"/> naming the file, record and field.</param>
    /// <param name="resetSaves">Start from a new player (the developer reset).</param>
    /// <param name="art">The pictures to draw with; plain placeholders (headless) when not given.</param>
    /// <param name="options">What the game was started with (the desktop's command line); the defaults when not given.</param>
    public static GameServices Start(World world, SoundBank? sounds = null, bool withSceneCard = true, DesignData? design = null, bool resetSaves = false, GameArt? art = null, LaunchOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        var services = WorldServices.For(world);
        if (options != null)
        {
            services.Set(options);
        }

        sounds ??= SoundSynth.CreateBank();
        services.Set(sounds);
        design ??= DesignDataLoader.LoadDefault();

        // The order matters where one singleton reads another in its creation hook:
        // the asset registry comes before the save system, which loads the save with it.
        AssetsHolder.Create(world, design);
        SaveLoadSystem.Create(world, resetSaves: resetSaves);
        var game = CreateGame(world, sounds);
        var audio = CreateAudio(world, sounds);
        if (art != null)
        {
            services.Set(art);
        }

        // Both scenes draw sprites and interface, and clouds and the ground need physics.
        GameLayers.Define(PhysicsWorld.Install(world));
        WorldRenderer.For(world);
        UiSystem.For(world);
        DisplayOptions.ApplyInterfaceScale(world);

        // Units show their drawn pictures where the art has them, and plain shapes elsewhere.
        var rigs = new RigLibrary(sprites: name => WorldServices.For(world).Get<GameArt>()?.Find(name));
        GameTemplates.Register(world, rigs, sounds);
        if (art != null)
        {
            // A rescale may come while no battle is loaded: the kept rigs take the new pictures too, not only what is on screen.
            art.Changed += () =>
            {
                art.RefreshWorld(world);
                rigs.RefreshSprites();

                // Sprites keep their identity across a rebuild: images sized by their sprite are laid out again.
                UiSystem.For(world).InvalidateLayout();
            };
        }
        LevelScene.RegisterCloudTemplate(world);
        LoadingScreen.Create(world);
        AdsInitializer.Create(world, new HouseAdvertProvider(world, name => GameArt.Resolve().UiSprite(name)));

        Ui.SaveStatusNotice.Create(world);
        TutorialPages.Create(world, name => GameArt.Resolve().UiSprite(name));
        FacebookServices.Create(world);
        GPServices.Create(world);
        DailyQuestsHandler.Create(world, design.QuestTemplates);
        StoreListener.Create(world, StoreFor(LaunchOptions.Current));
        services.Set(new Ui.Menus.MenuArtAndSound
        {
            ButtonClip = sounds.Click,
            TapClip = sounds.Click,
            CraftClips = [SoundSynth.AnvilStrike(0), SoundSynth.AnvilStrike(1)],
        });

        world.Scenes.Register(SceneLoader.MenuSceneIndex, MenuSceneName, w => MenuScene.Build(w, withSceneCard));
        world.Scenes.Register(SceneLoader.LevelSceneIndex, LevelSceneName, w => LevelScene.Build(w, withSceneCard));
        world.Scenes.Register(ShowcaseScene.BuildIndex, ShowcaseScene.Name, ShowcaseScene.Build);

        world.Scenes.LoadScene(SceneLoader.MenuSceneIndex);
        return new GameServices(game, audio, sounds);
    }

    /// <summary>
    /// Chooses level <paramref name="number"/> of <paramref name="stage"/> and loads the level scene, as the
    /// Play button and the map do (the desktop's --level option). False when there is no such level.
    /// </summary>
    public static bool LaunchLevel(int stage, int number)
    {
        if (LevelLaunch.Choose(stage, number) == null)
        {
            return false;
        }

        SceneLoader.LoadLevel();
        return true;
    }

    /// <summary>The store the launch options ask for: the sandbox, or by default none (this build takes no payment).</summary>
    public static Engine.Services.Store.IStoreService StoreFor(LaunchOptions options) =>
        options?.Store == LaunchOptions.SandboxStore ? new SandboxStore() : new NoStoreService();

    private static Level.Game CreateGame(World world, SoundBank sounds)
    {
        var obj = world.CreateObject("Game");
        return obj.AddComponent(new Level.Game { VictoryClip = sounds.Victory, DefeatClip = sounds.Defeat });
    }

    private static AudioController CreateAudio(World world, SoundBank sounds)
    {
        var mixer = AudioController.CreateDefaultMixer();
        var obj = world.CreateObject("Audio Controller");
        return obj.AddComponent(new AudioController
        {
            MusicMixer = mixer.FindGroup("Music"),
            SfxMixer = mixer.FindGroup("SFX"),
            MusicClips = [sounds.Music],
        });
    }
}
