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
    /// <param name="art">The pictures to draw with; the art already set as current, else plain placeholders (headless).</param>
    public static GameServices Start(World world, SoundBank? sounds = null, bool withSceneCard = true, DesignData? design = null, bool resetSaves = false, GameArt? art = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        sounds ??= SoundSynth.CreateBank();
        design ??= DesignDataLoader.LoadDefault();

        // The order matters where one singleton reads another in its creation hook:
        // the asset registry comes before the save system, which loads the save with it.
        AssetsHolder.Create(world, design);
        SaveLoadSystem.Create(world, resetSaves: resetSaves);
        var game = CreateGame(world, sounds);
        var audio = CreateAudio(world, sounds);
        if (art != null)
        {
            GameArt.Current = art;
        }

        // Both scenes draw sprites and interface, and clouds and the ground need physics.
        GameLayers.Define(PhysicsWorld.Install(world));
        WorldRenderer.For(world);
        UiSystem.For(world);
        GameTemplates.Register(world, sounds: sounds);
        LevelScene.RegisterCloudTemplate(world);
        LoadingScreen.Create(world);
        AdsInitializer.Create(world, new HouseAdvertProvider(world, name => GameArt.Resolve().UiSprite(name)));
        // Units show their drawn pictures where the art has them, and plain shapes elsewhere.
        GameTemplates.Register(world, new RigLibrary(sprites: name => GameArt.Current?.Find(name)), sounds);
        LevelScene.RegisterCloudTemplate(world);
        LoadingScreen.Create(world);

        TutorialPages.Create(world, name => GameArt.Resolve().UiSprite(name));
        FacebookServices.Create(world);
        GPServices.Create(world);
        MenuScene.Media = new Ui.Menus.MenuArtAndSound { ButtonClip = sounds.Click, TapClip = sounds.Click };

        // (daily quests, tutorial and purchase listeners: added with their parts)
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

    /// <summary>Forgets every static singleton and event subscriber of the game (tests only).</summary>
    internal static void ResetStatics()
    {
        Level.Game.ResetStatics();
        SaveLoadSystem.ResetForTests();
        AssetsHolder.ResetForTests();
        SlowingModifierConfig.ResetForTests();
        AudioController.ResetStatics();
        SceneLoader.ResetStatics();
        Ui.Menus.MenuSwitcher.ResetStatics();
        Ui.Menus.MenuLinks.ResetStatics();
        FacebookServices.ResetStatics();
        GPServices.ResetStatics();
        MenuScene.Media = new Ui.Menus.MenuArtAndSound();
        Scenery.Wind.ResetStatics();
        LoadingScreen.ResetStatics();
        TowerInitializator.ResetStatics();
        GameArt.Current = null;
        AdsInitializer.ResetStatics();
        Ui.Level.GameplayUI.ResetStatics();
        Ui.Level.ProjectilesShortageUI.ResetStatics();
        EnemySpawner.ResetStatics();
        GeneralEnemyFactory.ResetStatics();
        DailyQuestsHandler.ResetStatics();
        Tower.TowerDefender.ResetStatics();
        Enemies.SkullRandomizer.ResetStatics();
        Tower.Ballistik.Gravity = new System.Numerics.Vector3(0f, -9.81f, 0f);
        Ui.Level.CanvasGroupUI.ResetShared();
    }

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
