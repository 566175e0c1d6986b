using Siegeward.Engine.Hosting;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Sim;

/// <summary>A fresh headless game as the desktop starts it, for a player who has seen the one-time hints.</summary>
public static class SimGame
{
    public static HeadlessHost Start(DesignData design, SoundBank sounds, int seed, float frameDelta)
    {
        var host = new HeadlessHost(seed, frameDelta);

        // Hints freeze play until tapped; these players have seen them.
        foreach (var key in SaveLoadSystem.TutorialKeys)
        {
            host.World.Settings.SetInt(key, 1);
        }

        GameBootstrap.Start(host.World, sounds, withSceneCard: false, design);
        host.Step(3);
        return host;
    }

    /// <summary>Loads level <paramref name="number"/> of <paramref name="stage"/> as the map does and returns its tower once it stands.</summary>
    public static Game.Tower.Tower EnterLevel(HeadlessHost host, int stage, int number)
    {
        var world = host.World;
        if (Game.Level.LevelLaunch.Choose(stage, number) == null)
        {
            throw new InvalidOperationException($"No level {stage}:{number}.");
        }

        Game.Level.SceneLoader.LoadLevel();

        // The menu scene has a display tower of its own: only the level scene's counts.
        if (!host.RunUntil(() => world.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !world.Scenes.IsLoading
            && Game.Ui.Level.GameplayUI.Instance != null && world.FindComponent<Game.Tower.Tower>() != null, 600))
        {
            throw new InvalidOperationException($"Level {stage}:{number} did not load.");
        }

        return world.FindComponent<Game.Tower.Tower>()!;
    }

    /// <summary>Ends a game: it quits as the desktop does, so nothing of it runs on.</summary>
    public static void End(HeadlessHost host) => host.World.NotifyQuit();
}
