using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleFightTests
{
    [Fact]
    public void A_scripted_player_wins_the_first_level_of_stage_0_with_the_tower_standing_and_the_win_is_paid_once_on_disk()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-fight-");
        var path = Path.Combine(dir.FullName, "settings.json");
        try
        {
            Fight(path);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // No HUD in this fight: the level session alone must see the reserve dead, win, open the next level and pay.
    private static void Fight(string path)
    {
        using var bed = new BattleBed(settings: SettingsStore.Open(path));
        var session = Assert.IsType<LevelSession>(LevelSession.Of(bed.World));
        var coins = SLS.Data.Game.Coins.Value;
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
        Assert.InRange(shots, spawner.Spawned.Count, stock);
        Assert.Equal(stock - shots, bed.Stock(index));

        // The last death won the level: completed, the next one opened, at once.
        Assert.True(bed.Game.IsLevelEnd);
        Assert.Equal(LevelOutcome.Won, session.Outcome);
        var levels = SLS.Data.Game.Levels.Value[0]!;
        Assert.Equal(LevelStatus.Completed, levels[0].Status);
        Assert.Equal(LevelStatus.Opened, levels[1].Status);

        // When the end screen would come up, the rewards are paid once and already in the file on disk.
        bed.Host.RunFor(LevelSession.EndScreenDelay + 0.1f);
        var won = spawner.Spawned.Sum(e => e.Rewards.Gold);
        Assert.True(won > 0);
        Assert.True(session.IsCredited);
        Assert.Equal(coins + won, SLS.Data.Game.Coins.Value);
        var onDisk = SaveJsonReader.Read(SettingsStore.Open(path).GetString(SaveLoadSystem.DataKey, "")).Data.Game;
        Assert.Equal(coins + won, onDisk.Coins.Value);
        Assert.Equal(LevelStatus.Opened, onDisk.Levels.Value[0]![1].Status);

        session.Credit();
        bed.Host.Step(300);
        Assert.Equal(coins + won, SLS.Data.Game.Coins.Value);
        Assert.Equal(0, bed.World.HookErrorCount);
    }
}
