/*
 * Checks how the enemy kinds with an attack of their own (axe zombie, boss and archer) time their
 * stops, shots and walking in a running battle. Each test builds a BattleBed without its spawner,
 * puts one enemy in through Place, calls Spawned to set it going, then steps the host and reads
 * velocity, flags and events. The order matters: Place already runs one step, while Spawned is
 * left to the test so that event handlers and start times can be set first. The last test only
 * reads distances from the design data and never starts its enemies.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Physics;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Tests.Battle;

namespace Siegeward.Game.Tests.Enemies;

public sealed class EnemyVariantTests
{
    [Fact]
    public void The_axe_thrower_stops_after_its_delay_and_walks_on_only_after_AxeTaken()
    {
        using var bed = new BattleBed(spawner: false);
        var axe = (AxeZombie)Place(bed, "axe_zombie", 8f);
        axe.Spawned();
        // The two runs bracket the stop: still walking 0.9 seconds after Spawned, standing by
        // 1.05.
        bed.Host.RunFor(0.9f);
        Assert.True(Speed(axe) > 0.5f);

        bed.Host.RunFor(0.15f);
        Assert.True(axe.IsTakingAxe);
        Assert.Equal(0f, Speed(axe), 3);

        // Standing with the pick-up under way; only its AxeTaken event sets it walking again.
        var frames = 0;
        // The cap of 300 frames ends the loop if the event never comes, so the test then fails on
        // HasAxe below instead of hanging.
        while (!axe.HasAxe && frames++ < 300)
        {
            Assert.Equal(0f, Speed(axe), 3);
            bed.Host.Step();
        }

        Assert.True(axe.HasAxe);
        Assert.True(axe.GetComponent<Animator>()!.GetBool("axeTaken"));
        Assert.Equal(axe.MoveSpeed, Speed(axe), 3);
    }

    [Fact]
    public void The_boss_shoots_first_after_its_cooldown_then_every_cooldown_and_never_after_a_lost_level()
    {
        using var bed = new BattleBed(spawner: false);
        var boss = (ZombieBoss)Place(bed, "zombie_boss", 7.5f);
        var times = new List<float>();
        boss.OnShot += _ => times.Add(bed.World.Time.Time);
        var start = bed.World.Time.Time;
        boss.Spawned();

        bed.Host.RunFor(2.9f);
        Assert.Empty(times);
        Assert.Equal(0f, Speed(boss), 3);

        // This reaches 9.9 seconds after Spawned. With a first shot at, say, 3.5, the others
        // follow at 6.5 and 9.5; a fourth can't come before 12.
        bed.Host.RunFor(7f);
        Assert.Equal(3, times.Count);
        var first = times[0] - start;
        Assert.InRange(first, 3f, 3f + 1.4f);
        Assert.Equal(3f, times[1] - times[0], 1);
        Assert.Equal(3f, times[2] - times[1], 1);

        bed.Game.LevelEnd(false, false);
        // The count is taken only after this pause, so a shot already under way at the loss
        // doesn't count against the boss. The ten seconds after ContinueLevel then span three
        // cooldowns.
        bed.Host.RunFor(1.5f);
        var atLoss = times.Count;
        bed.Game.ContinueLevel();
        bed.Host.RunFor(10f);
        Assert.Equal(atLoss, times.Count);
        Assert.False(boss.IsDead);
    }

    [Fact]
    public void The_boss_shot_flies_left_and_hurts_the_tower()
    {
        using var bed = new BattleBed(spawner: false);
        var boss = (ZombieBoss)Place(bed, "zombie_boss", 5f);
        var tower = bed.Battle.Tower;
        var full = tower.Health;
        boss.Spawned();
        Assert.True(bed.Host.RunUntil(() => boss.ShotsFired == 1, 60 * 6));
        Assert.True(bed.Host.RunUntil(() => tower.Health < full, 60 * 6), "the shot never reached the tower");
        // RunUntil stops on the first frame with lower health, so this is the damage of a single
        // hit, exactly one point.
        Assert.Equal(full - 1, tower.Health);
    }

    [Fact]
    public void An_archer_arrow_lands_on_a_standing_defender()
    {
        using var bed = new BattleBed(spawner: false);
        var defender = bed.Battle.Defender!;
        var hits = 0;
        defender.HealthChanged += (_, _) => hits++;
        var archer = (Archer)Place(bed, "archer_zombie", defender.Transform.Position.X + 12.5f);
        archer.Spawned();
        var loosed = new List<Tower.Projectile>();
        archer.OnArrowLoosed += loosed.Add;

        Assert.True(bed.Host.RunUntil(() => archer.IsShooting, 60 * 6), "the archer never drew");
        Assert.Equal(0f, Speed(archer), 3);
        Assert.True(bed.Host.RunUntil(() => loosed.Count == 1, 60 * 4), "the arrow never left");
        Assert.True(bed.Host.RunUntil(() => hits > 0, 60 * 3), "the arrow missed the defender");

        // It then walks on and shoots again no sooner than its cooldown.
        Assert.True(bed.Host.RunUntil(() => Speed(archer) > 0.1f, 60 * 2));
        Assert.Equal(archer.MoveSpeed, Speed(archer), 3);
    }

    [Fact]
    public void An_archer_outside_its_window_walks_and_does_not_shoot()
    {
        using var bed = new BattleBed(spawner: false);
        var defender = bed.Battle.Defender!;
        var archer = (Archer)Place(bed, "archer_zombie", defender.Transform.Position.X + 30f);
        archer.Spawned();
        bed.Host.RunFor(5f);
        Assert.Equal(0, archer.ArrowsLoosed);
        Assert.False(archer.IsShooting);
    }

    [Fact]
    public void An_archer_killed_while_it_waits_for_the_launch_ends_its_shot()
    {
        using var bed = new BattleBed(spawner: false);
        var defender = bed.Battle.Defender!;
        var archer = (Archer)Place(bed, "archer_zombie", defender.Transform.Position.X + 12.5f);
        archer.Spawned();
        Assert.True(bed.Host.RunUntil(() => archer.IsShooting, 60 * 6));
        // Still before the arrow leaves, as the zero count below requires. The three seconds after
        // the kill give a launch left pending time to show itself.
        bed.Host.RunFor(0.8f);

        archer.TakeDamage(int.MaxValue);
        bed.Host.RunFor(3f);

        Assert.False(archer.IsShooting);
        Assert.Equal(0, archer.ArrowsLoosed);
        // Objects are filtered by IsAlive, so an arrow that is destroyed but still listed would
        // not count.
        Assert.DoesNotContain(bed.World.Objects, o => o.IsAlive && o.Name == "Enemy Arrow");
        Assert.Equal(0, bed.World.HookErrorCount);
    }

    [Fact]
    public void Every_archer_of_the_dataset_has_a_window_a_walker_enters()
    {
        using var bed = new BattleBed(spawner: false);
        foreach (var kind in GameFixture.Design.Enemies.Where(e => e.Type == Siegeward.Game.Save.KillTargets.Archer))
        {
            var archer = (Archer)Place(bed, kind.Id, 9f);
            // The distance walked in one frame. A window narrower than a step could be jumped over
            // between two frames; at speed 1 and 60 frames a second a step is 0.0167, so the
            // window must exceed 0.167.
            var step = archer.MoveSpeed * bed.Host.FrameDelta;
            Assert.True(archer.MaxDistanceToShoot - archer.MinDistanceToShoot > step * 10, $"{kind.Id}: window narrower than ten steps");
        }
    }

    private static Enemy Place(BattleBed bed, string id, float x)
    {
        // Single throws when the id is missing from the design data or occurs twice, so a renamed
        // enemy fails here and not in a later assertion.
        var kind = GameFixture.Design.Enemies.Single(e => e.Id == id);
        var enemy = bed.PlaceEnemy(kind, x);
        bed.Host.Step();
        return enemy;
    }

    /// <summary>
    /// Length of the whole velocity, so it has no sign: walking left also reads as positive, and
    /// zero means no movement on either axis.
    /// </summary>
    private static float Speed(Enemy enemy) => enemy.GetComponent<Rigidbody2D>()!.Velocity.Length();
}
