/*
 * Checks what a fresh GameData holds and how it finds the next level. Registry puts an
 * AssetsHolder into a headless world, and GameData, which is handed no reference, takes its
 * starting records from there. Registry must therefore run before the constructor; without it the
 * members stay null. The log is captured for the whole test so that warnings can be checked.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public sealed class GameDataTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so captured warnings do
    /// not carry over from one test to another.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
    }

    /// <summary>
    /// Small design data with two projectiles, towers and defenders. The first number of TowerStats
    /// is the one read back as BasicHealth, so 30 and 45 tell the towers apart.
    /// </summary>
    private AssetsHolder Registry()
    {
        ResourceConfig[] resources = [new() { Type = ResourceTypes.Stone }, new() { Type = ResourceTypes.Wood }, new() { Type = ResourceTypes.Iron }];
        ProjectileConfig[] projectiles = [new() { Id = "b", Index = 1 }, new() { Id = "a", Index = 0 }];

        // Editor order 1, 0: the record must still be in index order.
        TowerConfig[] towers =
        [
            new() { Id = "t1", Index = 1, Stats = new TowerStats(45, 14, 1), PurchaseStats = new PurchaseStats { Cost = 3000 } },
            new() { Id = "t0", Index = 0, Stats = new TowerStats(30, 10, 1), PurchaseStats = new PurchaseStats { IsPurchased = true } },
        ];
        TowerDefenderConfig[] defenders =
        [
            new() { Id = "d0", Index = 0, Stats = new TowerDefenderStats(10, 4, 0), PurchaseStats = new PurchaseStats { IsPurchased = true } },
            new() { Id = "d1", Index = 1, Stats = new TowerDefenderStats(14, 6, 2) },
        ];
        return _host.World.CreateObject("assets").AddComponent(new AssetsHolder(resources, projectiles, towers, defenders));
    }

    [Fact]
    public void A_new_player_gets_the_starting_values_placed_by_index()
    {
        Registry();
        var g = new GameData();
        Assert.Equal(1000, g.Coins.Value);
        Assert.Equal(10, g.Diamonds.Value);
        Assert.Equal([new Resource(ResourceTypes.Stone, 10), new Resource(ResourceTypes.Wood, 10), new Resource(ResourceTypes.Iron, 10)], g.Resources.Value);
        // One entry of 50 for each of the two projectiles.
        Assert.Equal([50, 50], g.ProjectilesCount.Value);
        Assert.Equal([0, 1], g.Towers.Value.Select(t => t.Index));
        Assert.Equal([30, 45], g.Towers.Value.Select(t => t.Stats.BasicHealth));
        Assert.Equal([true, false], g.Towers.Value.Select(t => t.IsPurchased));
        // The selection is the list's own object, not a copy, so a change made through one is seen
        // through the other.
        Assert.Same(g.Towers.Value[0], g.SelectedTower.Value);
        Assert.Same(g.Defenders.Value[0], g.SelectedDefender.Value);
        Assert.Empty(g.Levels.Value);
        Assert.Null(g.LastLevel.Value);
    }

    [Fact]
    public void Without_a_registry_the_record_stays_empty()
    {
        // Registry is deliberately not called here.
        var g = new GameData();
        Assert.Null(g.Coins);
        Assert.Null(g.Towers);
    }

    [Fact]
    public void Next_level_walks_by_the_indices_of_the_last_level()
    {
        Registry();
        var g = new GameData();
        // The difficulty is left at its default because the walk goes by stage and number alone.
        LevelConfig L(int s, int n) => new(s, n, LevelStatus.Closed, default);
        g.Levels.Value.Add([L(0, 0), L(0, 1), L(0, 2)]);
        g.Levels.Value.Add([L(1, 0), L(1, 1)]);

        // With no last level, the walk begins at the first level of the first stage.
        Assert.Same(g.Levels.Value[0]![0], g.GetNextLevel());

        // A separate copy, as after a reload: found by its indices, not by identity.
        g.LastLevel.Value = L(0, 0);
        Assert.Same(g.Levels.Value[0]![1], g.GetNextLevel());
        // Level 2 ends the first stage of three, so the walk moves to level 0 of the next stage.
        // After (1, 1) there is no further stage, which gives null and a warning.
        g.LastLevel.Value = L(0, 2);
        Assert.Same(g.Levels.Value[1]![0], g.GetNextLevel());
        g.LastLevel.Value = L(1, 1);
        Assert.Null(g.GetNextLevel());
        Assert.Contains("This was the last level", _log.Warnings);
    }
}
