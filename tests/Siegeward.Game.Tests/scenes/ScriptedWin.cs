using Siegeward.Game.Level;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>Plays the level that is loading to a win as a perfect archer would, then leaves through the win screen to the map.</summary>
internal static class ScriptedWin
{
    public static void PlayAndExit(GameFixture f)
    {
        var host = f.Host;
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !host.World.Scenes.IsLoading, 60));
        host.Step(2);
        WinAndExit(f);
    }

    /// <summary>Plays the level already running to a win as a perfect archer would, then leaves through the win screen to the map.</summary>
    public static void WinAndExit(GameFixture f)
    {
        var host = f.Host;

        // Every enemy that comes into view dies at once.
        var spawner = host.World.FindComponent<EnemySpawner>()!;
        for (var i = 0; i < 60 * 300 && !f.Game.IsLevelEnd; i++)
        {
            foreach (var enemy in spawner.Spawned.Where(e => e.IsAlive && !e.IsDead && e.Transform.Position.X < 9f))
            {
                enemy.TakeDamage(int.MaxValue);
            }

            host.Step();
        }

        Assert.True(f.Game.IsLevelEnd);
        var hud = GameplayUI.Instance!;
        Assert.True(host.RunUntil(() => hud.WinUI.SceneObject.ActiveSelf && host.World.Time.TimeScale == 0f, 60 * 5));
        host.Step(20);
        Click(host, HudBed.ButtonIn(hud.WinUI, "Exit"), settle: 0);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !host.World.Scenes.IsLoading && MenuSwitcher.Instance != null, 60));
        host.Step(20);
    }
}
