/*
 * Checks the slowing effect that frost weapons leave on an enemy: its strength, duration, renewal
 * and end, and how it travels from the design data through a projectile to the target. The first
 * tests apply the config directly to an enemy made by Walker or Standing; the later ones load,
 * launch or let a defender fire real projectiles. The result is read mainly from the body's
 * velocity, which should be the enemy's own speed divided by the config's Value while the
 * SlowingModifier component is present.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Physics;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Tests.Battle;
using Siegeward.Game.Tower;
using System.Numerics;

namespace Siegeward.Game.Tests.Enemies;

public sealed class SlowingModifierTests
{
    /// <summary>
    /// Shared by the tests that apply the effect by hand. A Value of 2 is a divisor: a walker at
    /// speed 2 goes at 1 for three seconds.
    /// </summary>
    private static readonly SlowingModifierConfig _frost = new() { Id = "test_frost", Duration = 3f, Value = 2f };

    [Fact]
    public void A_hit_slows_a_walker_to_speed_over_value_for_the_duration_then_lets_it_go()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = Walker(bed, speed: 2f);

        _frost.ApplyToTarget(enemy.SceneObject);
        bed.Host.RunFor(0.5f);
        Assert.Equal(1f, Speed(enemy), 3);
        // The animation slows by the same factor: 0.5 is 1 / Value, not the velocity of 1.
        Assert.Equal(0.5f, enemy.GetComponent<Animator>()!.GetFloat("speed"), 2);
        Assert.Equal(SlowingModifier.FrostTint, enemy.GetComponent<Skeleton>()!.Tint);

        // Still slowed at 2.9 seconds and free at 3.1, which brackets the duration of 3. The
        // component and the tint must go along with the slowing.
        bed.Host.RunFor(2.4f);
        Assert.Equal(1f, Speed(enemy), 3);
        bed.Host.RunFor(0.2f);
        Assert.Equal(2f, Speed(enemy), 3);
        Assert.Null(enemy.GetComponent<SlowingModifier>());
        Assert.Equal(Engine.Rendering.Color.White, enemy.GetComponent<Skeleton>()!.Tint);
    }

    [Fact]
    public void A_second_hit_restarts_the_time_and_never_stacks_the_slowing()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = Walker(bed, speed: 2f);

        _frost.ApplyToTarget(enemy.SceneObject);
        bed.Host.RunFor(1f);
        _frost.ApplyToTarget(enemy.SceneObject);
        var speeds = new List<float>();
        // These 174 frames end 2.9 seconds after the second hit and 3.9 after the first, so the
        // first hit's time alone would have run out on the way. Stacked slowing would show as 0.5
        // instead of 1.
        for (var i = 0; i < (int)(2.9f * 60); i++)
        {
            bed.Host.Step();
            speeds.Add(Speed(enemy));
        }

        // Slowed to a half all along, never a quarter, and never let go between the two hits.
        Assert.All(speeds, s => Assert.Equal(1f, s, 3));
        var all = new List<SlowingModifier>();
        enemy.SceneObject.GetComponents(all);
        // The second hit renews the component already there; a second one would have its own
        // countdown.
        Assert.Single(all);
        bed.Host.RunFor(0.3f);
        Assert.Equal(2f, Speed(enemy), 3);
    }

    [Fact]
    public void The_countdown_stops_while_the_game_is_frozen()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = Walker(bed, speed: 2f);
        _frost.ApplyToTarget(enemy.SceneObject);
        bed.Host.RunFor(1f);
        var left = enemy.GetComponent<SlowingModifier>()!.Duration;

        bed.World.Time.TimeScale = 0f;
        // The host still runs its frames, but no game time passes, so the remaining duration must
        // be exactly equal, without a tolerance.
        bed.Host.RunFor(10f);
        Assert.Equal(left, enemy.GetComponent<SlowingModifier>()!.Duration);

        bed.World.Time.TimeScale = 1f;
        // Two of the three seconds of game time are now used, so the enemy is still slowed
        // although the host has run for twelve.
        bed.Host.RunFor(1f);
        Assert.Equal(1f, Speed(enemy), 3);
    }

    [Fact]
    public void A_standing_enemy_stays_standing_and_is_slowed_when_it_walks_on()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = Standing(bed);
        _frost.ApplyToTarget(enemy.SceneObject);
        bed.Host.RunFor(0.5f);
        Assert.Equal(0f, Speed(enemy), 3);

        // Called half a second into the effect, so the slowing must apply to a speed that is set
        // after the hit and not only to one already present.
        enemy.Move();
        bed.Host.Step();
        Assert.Equal(1f, Speed(enemy), 3);
    }

    [Fact]
    public void The_player_shot_keeps_its_kind_modifier_and_the_loaded_record_is_left_as_loaded()
    {
        using var bed = new BattleBed(spawner: false);
        var weapon = bed.Battle.Weapon!;
        var kind = weapon.Config!.ProjectileConfig;
        var loaded = kind.Stats;

        bed.HoldWeapon(3);
        bed.Host.Step(2);
        var shot = weapon.CurrentProjectile ?? throw new InvalidOperationException("no projectile loaded");

        // A loaded shot combines two sources: the damage comes from the tower's stats, the
        // modifier from the projectile's kind.
        Assert.Equal(bed.Battle.Tower.Stats.Damage, shot.Stats.Damage);
        Assert.Same(loaded.ModifierConfig, shot.Stats.ModifierConfig);
        Assert.Equal(loaded.Damage, kind.Stats.Damage);
        Assert.Equal(loaded.ModifierConfig, kind.Stats.ModifierConfig);

        // The frost bolt keeps the frost it was forged with.
        var frost = GameFixture.Design.Projectiles.Single(p => p.Id == "frost_bolt");
        Assert.NotNull(frost.Stats.ModifierConfig);
    }

    [Theory]
    [InlineData("frost_bolt", 2f)]
    [InlineData(null, 1f)]
    public void A_shot_that_hits_without_killing_slows_as_its_kind_says(string? projectile, float divisor)
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = Walker(bed, speed: 2f);
        // A null case stands for the plain arrow, whose divisor of 1 expects full speed and no
        // modifier. The divisor of 2 for frost_bolt must match the Value in the design data.
        var kind = GameFixture.Design.Projectiles.Single(p => p.Id == (projectile ?? "arrow"));
        // The aim point lies half a unit ahead of the enemy, which walks left towards the tower,
        // and above its feet.
        var target = enemy.Transform.Position + new Vector3(-0.5f, 0.8f, 0f);
        var from = target + new Vector3(-2.5f, 1.5f, 0f);
        var shot = bed.World.Templates.Create(kind.Prefab, from).GetComponent<Projectile>()!;
        // One point of damage against 100 health, so the enemy survives the hit and its speed can
        // be measured.
        shot.Init(new ProjectileStats(1, kind.Stats.ModifierConfig));
        var v = Ballistik.CalculateBestThrowSpeed(from, target, 0.4f);
        shot.Launch(new Vector2(v.X, v.Y));

        Assert.True(bed.Host.RunUntil(() => enemy.Health < enemy.MaxHealth, 120), "the shot missed");
        bed.Host.Step(2);
        Assert.Equal(2f / divisor, Speed(enemy), 3);
        Assert.Equal(projectile != null, enemy.GetComponent<SlowingModifier>() != null);
    }

    [Fact]
    public void The_frost_archer_on_the_tower_slows_what_it_hits()
    {
        using var bed = new BattleBed(spawner: false);
        var frost = GameFixture.Design.Defenders.Single(d => d.Id == "frost_archer");
        var defender = bed.Battle.Defender!;
        // The defender's saved data is looked up by the Index of its design record, so both must
        // belong to the same defender.
        defender.Init(frost, Siegeward.Game.Save.SLS.Data.Game.Defenders.Value[frost.Index], inMenu: false);
        // The high health keeps the walker alive through repeated arrows until one has slowed it.
        var enemy = bed.PlaceEnemy(BattleBed.Kind("walker", 1, health: 1000, speed: 1f), 4f);
        bed.Host.Step();
        enemy.Move();

        Assert.True(bed.Host.RunUntil(() => enemy.GetComponent<SlowingModifier>() != null, 60 * 10), "never slowed");
        bed.Host.Step(2);
        // The divisor is read from the design data here, so tuning the frost archer's Value
        // doesn't break this test.
        Assert.Equal(1f / frost.Modifier!.Value, Speed(enemy), 3);
        Assert.True(frost.Modifier.HasModifier(enemy.SceneObject));
    }

    /// <summary>
    /// The first step comes before Move so that the enemy has been through a frame; the second lets
    /// the velocity take effect before the caller applies anything.
    /// </summary>
    private static Enemy Walker(BattleBed bed, float speed)
    {
        var enemy = bed.PlaceEnemy(BattleBed.Kind("walker", 1, health: 100, speed: speed), 6f);
        bed.Host.Step();
        enemy.Move();
        bed.Host.Step();
        return enemy;
    }

    /// <summary>
    /// As Walker, but without Move, so the enemy stays at zero velocity until the test sends it
    /// off.
    /// </summary>
    private static Enemy Standing(BattleBed bed)
    {
        var enemy = bed.PlaceEnemy(BattleBed.Kind("stander", 1, health: 100, speed: 2f), 6f);
        bed.Host.Step();
        return enemy;
    }

    private static float Speed(Enemy enemy) => enemy.GetComponent<Rigidbody2D>()!.Velocity.Length();
}
