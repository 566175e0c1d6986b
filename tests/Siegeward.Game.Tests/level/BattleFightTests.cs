using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleFightTests
{
    private const float Gravity = 9.81f;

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
        var stats = weapon.Config!.Stats;
        var bone = weapon.GetComponent<Skeleton>()!.FindBone("projectile_point")!;
        var shots = 0;
        var full = tower.Health;
        var index = weapon.Config.ProjectileConfig.Index;
        var stock = bed.Stock(index);
        var maxFrames = (int)(5 * 60 / frame);

        bool Finished() => spawner.IsDone && spawner.Spawned.Count > 0 && spawner.Spawned.All(e => e.IsDead);

        while (!Finished() && bed.World.Time.FrameCount < maxFrames)
        {
            var target = spawner.Spawned.Where(e => !e.IsDead).OrderBy(e => e.Transform.Position.X).FirstOrDefault();
            if (target == null || weapon.CurrentProjectile != null || target.Transform.Position.X > 9f)
            {
                bed.Host.Step();
                continue;
            }

            // Aim by charge only: find the launch speed that meets the enemy's middle where it will be.
            var from = bone.WorldPosition;
            var angle = bone.LocalRotation * MathF.PI / 180f;
            var speed = stats.MinCharge;
            var wait = 0f;
            for (var i = 0; i < 4; i++)
            {
                var x = target.Transform.Position.X - (target.MoveSpeed * wait);
                speed = SpeedToHit(from, angle, new Vector2(x, GameLayers.GroundTop + 0.8f), stats.MinCharge, stats.MaxCharge);
                var hold = (speed - stats.MinCharge) / stats.ChargeSpeed;
                var flight = (x - from.X) / (speed * MathF.Cos(angle));
                wait = hold + 0.1f + flight;
            }

            var frames = Math.Max(1, (int)MathF.Round((speed - stats.MinCharge) / (stats.ChargeSpeed * frame)));
            bed.HoldWeapon(frames);
            bed.Host.Step(frames + 12);
            shots++;
        }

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

    // The speed in [min, max] whose arc passes through the target; the height there grows with the speed.
    private static float SpeedToHit(Vector2 from, float angle, Vector2 target, float min, float max)
    {
        var lo = min;
        var hi = max;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2f;
            var t = (target.X - from.X) / (mid * MathF.Cos(angle));
            var y = from.Y + (mid * MathF.Sin(angle) * t) - (Gravity * t * t / 2f);
            if (y < target.Y)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) / 2f;
    }
}
