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

    /// <summary>Ends a game: it quits as the desktop does, so nothing of it runs on.</summary>
    public static void End(HeadlessHost host) => host.World.NotifyQuit();
}
