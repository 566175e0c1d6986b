using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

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
    /// <param name="withSceneCard">Draw the temporary scene card with its switch button.</param>
    /// <param name="design">The designer dataset; loaded from the shipped files when not given.
    /// A broken file throws <see cref="DesignDataException"/> naming the file, record and field.</param>
    /// <param name="resetSaves">Start from a new player (the developer reset).</param>
    public static GameServices Start(World world, SoundBank? sounds = null, bool withSceneCard = true, DesignData? design = null, bool resetSaves = false)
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

        FacebookServices.Create(world);
        GPServices.Create(world);
        MenuScene.Media = new Ui.Menus.MenuArtAndSound { Sprites = MenuScene.Media.Sprites, ButtonClip = sounds.Click, TapClip = sounds.Click };

        // (loading screen, daily quests, tutorial and purchase listeners: added with their parts)
        world.Scenes.Register(SceneLoader.MenuSceneIndex, MenuSceneName, MenuScene.Build);
        world.Scenes.Register(SceneLoader.LevelSceneIndex, LevelSceneName, LevelScene.Build);
        if (withSceneCard && world.GetSystem<SceneSwitchCard>() == null)
        {
            world.AddSystem(new SceneSwitchCard(world));
        }

        world.Scenes.LoadScene(SceneLoader.MenuSceneIndex);
        return new GameServices(game, audio, sounds);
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
