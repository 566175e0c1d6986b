/*
 * Checks the skull that carries enemies into some levels: when SkullRandomizer enables it, how its
 * hand delivers and drops enemies, and how it reacts to the end of a level. The battle tests pass
 * a skullChance of 1 to BattleBed, so chance plays no part in them, and then follow enemies
 * through the grabbed, falling and walking states. Only the last test uses the real odds, with a
 * fixed seed for each roll to keep its result repeatable.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Tests.Battle;

namespace Siegeward.Game.Tests.Enemies;

public sealed class SkullTests
{
    [Fact]
    public void In_a_skull_level_every_enemy_comes_in_the_hand_and_falls_to_the_walking_line()
    {
        using var bed = new BattleBed(skullChance: 1f);
        Assert.True(SkullRandomizer.Instance!.SkullEnabled);
        var spawner = bed.Battle.Spawner;
        var skull = spawner.Skull!;
        Assert.True(skull.SceneObject.ActiveInHierarchy);
        var hand = skull.Hand!;

        // An enemy moves from seen to fell to landed. Landed needs an earlier fall, so an enemy
        // that was never dropped can't pass as delivered.
        var seen = new HashSet<Enemy>();
        var fell = new HashSet<Enemy>();
        var landed = new HashSet<Enemy>();
        var atSpawn = 0;
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            bed.Host.Step();
            foreach (var e in spawner.Spawned)
            {
                if (seen.Add(e))
                {
                    // Handed to the skull the moment it is made: no walk in from the spawn point.
                    Assert.True(e.IsGrabbed || e.IsFalling);
                }

                if (Vector2.Distance(e.Transform.Position2D, new Vector2(GameLayers.SpawnX, GameLayers.GroundTop)) < 0.3f)
                {
                    // Counts frames, not enemies: one enemy near the spawn point for a single
                    // frame is enough to fail the test.
                    atSpawn++;
                }

                if (e.IsFalling)
                {
                    fell.Add(e);
                }
                else if (fell.Contains(e) && !e.IsGrabbed)
                {
                    landed.Add(e);
                    // Checked on every frame after the landing as well, so an enemy that sinks or
                    // is lifted off the line later is also caught.
                    Assert.Equal(GameLayers.GroundTop, e.Transform.Position.Y, 2);
                }
            }
        }

        // Without this minimum the Assert.All checks below would pass on an empty set.
        Assert.True(seen.Count >= 3, $"only {seen.Count} enemies came");
        // The enemy still in the hand at the end has not been dropped yet, so it is left out.
        var delivered = seen.Where(e => e != hand.Carried).ToList();
        Assert.All(delivered, e => Assert.Contains(e, fell));
        Assert.All(delivered.Where(e => !e.IsFalling), e => Assert.Contains(e, landed));
        Assert.Equal(0, atSpawn);

        // Once down they walk to the tower.
        var walker = delivered.First(e => !e.IsDead && !e.IsFalling);
        Assert.True(walker.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X < 0f);
        Assert.Equal(0, bed.World.HookErrorCount);
    }

    [Fact]
    public void A_boss_level_never_has_the_skull()
    {
        // The chance of 1 would enable the skull in an ordinary level, so this shows that the boss
        // level overrides the roll.
        using var bed = new BattleBed(new LevelConfig(0, 4, LevelStatus.Opened, new LevelDifficulty(1, 8, true)), skullChance: 1f);
        Assert.False(SkullRandomizer.Instance!.SkullEnabled);
        Assert.False(bed.Battle.Spawner.Skull!.SceneObject.ActiveInHierarchy);
        bed.Host.RunFor(1f);
        Assert.All(bed.Battle.Spawner.Spawned, e => Assert.False(e.IsGrabbed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_skull_level_plays_the_skull_victory_and_a_lost_one_does_not(bool won)
    {
        using var bed = new BattleBed(skullChance: 1f);
        var skull = bed.Battle.Spawner.Skull!;
        bed.Host.RunFor(0.5f);
        bed.Game.LevelEnd(won, false);
        bed.Host.RunFor(0.5f);
        // Compared with won itself, so the lost case also proves that neither the flag nor the
        // animation is set.
        Assert.Equal(won, skull.Victorious);
        Assert.Equal(won, skull.GetComponent<Animator>()!.CurrentStateName == "victory");
    }

    [Fact]
    public void A_hand_given_a_second_enemy_lets_the_first_fall_rather_than_leave_it_hanging()
    {
        using var bed = new BattleBed(spawner: false, skullChance: 1f);
        var skull = SkullSetupSkull(bed);
        var kind = BattleBed.Kind("carried", 1, health: 50);
        var first = bed.PlaceEnemy(kind, 3f);
        var second = bed.PlaceEnemy(kind, 4f);
        bed.Host.Step();

        skull.SetEnemy(first);
        bed.Host.Step(10);
        skull.SetEnemy(second);
        bed.Host.Step();

        // Before, the first stayed where it hung, without physics, for the rest of the level.
        Assert.False(first.IsGrabbed);
        // The first enemy may already have reached the ground within the one step, so either state
        // counts as let go.
        Assert.True(first.IsFalling || first.Transform.Position.Y <= GameLayers.GroundTop + 0.01f);
        Assert.Same(second, skull.Hand!.Carried);
        Assert.True(bed.Host.RunUntil(() => !first.IsFalling, 60 * 5));
        Assert.Equal(GameLayers.GroundTop, first.Transform.Position.Y, 2);
    }

    [Fact]
    public void About_one_level_in_ten_is_a_skull_level()
    {
        var haunted = 0;
        const int levels = 200;
        using var fixture = new GameFixture();
        var world = fixture.Host.World;
        for (var seed = 1; seed <= levels; seed++)
        {
            // Seeded before the component is added, since SkullEnabled is read straight after,
            // without a step.
            fixture.Host.Random.Reseed(seed);
            var obj = world.CreateObject("Randomizer");
            var randomizer = obj.AddComponent(new SkullRandomizer { Chance = 0.1f });
            Assert.Same(randomizer, SkullRandomizer.Instance);
            haunted += randomizer.SkullEnabled ? 1 : 0;
            // Destroyed and stepped before the next round, so that Instance can pass to the next
            // randomizer, as Assert.Same demands.
            obj.Destroy();
            fixture.Host.Step();
        }

        // The mean is 200 * 0.1 = 20 with a standard deviation of about 4.2, so the range allows
        // for ordinary scatter but not for a chance of, say, a quarter.
        Assert.InRange(haunted, 8, 36);
    }

    /// <summary>
    /// Searches the world's live objects, and First throws if none of them carries a Skull.
    /// </summary>
    private static Skull SkullSetupSkull(BattleBed bed) =>
        bed.World.Objects.First(o => o.IsAlive && o.GetComponent<Skull>() != null).GetComponent<Skull>()!;
}
