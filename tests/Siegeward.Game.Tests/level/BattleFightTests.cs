using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleFightTests
{
    [Fact]
    public void A_scripted_player_wins_the_first_level_of_stage_0_with_the_tower_standing()
    {
        using var bed = new BattleBed();
        var spawner = bed.Battle.Spawner;
        var tower = bed.Battle.Tower;
        var weapon = bed.Battle.Weapon!;
        var frame = bed.Host.FrameDelta;
        var full = tower.Health;
        var index = weapon.Config!.ProjectileConfig.Index;
        var stock = bed.Stock(index);
        var maxFrames = (int)(5 * 60 / frame);

        bool Finished() => spawner.IsDone && spawner.Spawned.Count > 0 && spawner.Spawned.All(e => e.IsDead);

        var player = new ScriptedPlayer(bed.Host, weapon);
        while (!Finished() && bed.World.Time.FrameCount < maxFrames)
        {
            player.Turn(spawner.Spawned);
        }

        var shots = player.Shots;
        Assert.True(Finished(), $"unfinished after {bed.World.Time.Time:0} s: {spawner.Spawned.Count(e => !e.IsDead)} alive, reserve left {spawner.PowerReserve}");
        Assert.Equal(bed.Level.Difficulty.PowerReserve, spawner.Spawned.Sum(e => e.Stats.Power));
        // Shot down before they reach the wall: no enemy got its blow in.
        Assert.Equal(full, tower.Health);
        Assert.False(bed.Game.IsLevelEnd);
        Assert.InRange(shots, spawner.Spawned.Count, stock);
        Assert.Equal(stock - shots, bed.Stock(index));
        Assert.Equal(0, bed.World.HookErrorCount);
    }
}
