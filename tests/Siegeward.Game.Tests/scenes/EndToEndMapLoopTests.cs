/*
 * Walks a new player from the start menu to the map, through a scripted win of level 0:0 and back
 * to the map, where 0:1 must now be open. Level states are checked twice: on the map buttons while
 * the game runs, and in the save that a second fixture loads from disk. The quit notice and the
 * store's save stand between the two. MapButtons reads whichever map Menus holds at that moment,
 * so it is called again after the level.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>A new player's first loop, played through the menus as a player would, checked in the save on disk.</summary>
public sealed class EndToEndMapLoopTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static List<Level.Level> MapButtons()
    {
        // The list follows the order in which the map's children are found, and the test relies on
        // index 0 being level 0:0 and index 1 being 0:1.
        var buttons = new List<Level.Level>();
        Menus.MapUI!.SceneObject.GetComponentsInChildren(buttons);
        return buttons;
    }

    [Fact]
    public void New_player_goes_from_the_map_through_level_0_0_won_back_to_the_map_with_0_1_open_and_the_save_on_disk_agrees()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        using (var f = new GameFixture(store))
        {
            var host = f.Host;
            host.Step(20);
            Assert.True(IsOpen(Menus.StartUI));
            Click(host, ((StartMenuUI)Menus.StartUI!).PlayBtn!);
            Assert.True(IsOpen(Menus.MapUI));

            var first = MapButtons()[0];
            Assert.Equal((0, 0, LevelStatus.Opened), (first.Config!.StageIndex, first.Config.Number, first.Config.Status));
            Click(host, first.Button!, settle: 0);
            // Both conditions matter: the level must be the active scene and no load may still be
            // running before its objects are looked up.
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !host.World.Scenes.IsLoading, 60));
            // Same compares references, so the spawner must hold the very config behind the
            // clicked button, not an equal copy.
            Assert.Same(first.Config, EnemySpawner.LevelConfig);
            host.Step(2);

            // The map shown before the level keeps no hold on the level's weapon.
            Assert.False(CanvasGroupUI.OnEnableUI);

            Assert.NotNull(host.World.FindComponent<Tower.Tower>());

            ScriptedWin.WinAndExit(f);

            Assert.True(IsOpen(Menus.MapUI));
            Assert.False(IsOpen(Menus.StartUI));
            var buttons = MapButtons();
            Assert.Equal(LevelStatus.Completed, buttons[0].Config!.Status);
            Assert.True(buttons[0].CompletedMark!.ActiveSelf);
            Assert.Equal(LevelStatus.Opened, buttons[1].Config!.Status);
            Assert.True(buttons[1].Button!.IsInteractable);
            // The win opens one level only; the third button must stay locked.
            Assert.False(buttons[2].Button!.IsInteractable);

            // Quitting as the desktop does: the game hears of it, then the settings file is written.
            host.World.NotifyQuit();
            Assert.True(store.Save());
        }

        // The next launch reads what is on disk.
        Assert.Contains("\"Data\"", File.ReadAllText(path), StringComparison.Ordinal);
        using var next = new GameFixture(SettingsStore.Open(path));
        var written = SLS.Data.Game;
        var stage0 = written.Levels.Value[0]!;
        Assert.Equal([LevelStatus.Completed, LevelStatus.Opened], stage0.Take(2).Select(l => l.Status));
        // With the first two skipped, every remaining level of the stage must still be closed.
        Assert.All(stage0.Skip(2), l => Assert.Equal(LevelStatus.Closed, l.Status));
        // Winning does not move LastLevel on to 0:1; it still names the level that was played.
        Assert.Equal((0, 0), (written.LastLevel.Value!.StageIndex, written.LastLevel.Value.Number));
        Assert.Equal(GameFixture.Design.Stages.Length, written.Levels.Value.Count);
    }
}
