/*
 * Drives the tower's defensive weapons through a small battle without a spawner and checks how
 * they scale, fight, die, explode and leave the gate. A test builds its own BattleBed, puts units
 * in with Release and enemies with Standing, then steps the host and reads the units' state.
 * Release calls Init before any frame runs, so handlers can still be added ahead of the first
 * step. Configs come from the design shared through GameFixture, so a test that needs another
 * health works on a copy from Sturdy.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Templates;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests.Battle;

public sealed class DefensiveWeaponTests
{
    [Theory]
    [InlineData("knight", 0)]
    [InlineData("knight", 1)]
    [InlineData("knight", 3)]
    [InlineData("powder_keg", 2)]
    public void Health_at_ability_level_n_is_n_times_the_configured_health_and_nothing_else_scales(string id, int level)
    {
        // The rows cover no health, one share, several shares and a second kind of unit: at level
        // 3 the knight must hold three times its configured health.
        using var bed = new BattleBed(spawner: false);
        var config = GameFixture.Design.DefensiveWeapons.Single(d => d.Id == id);
        var unit = Release(bed, config, level, x: 0f);
        bed.Host.Step(2);

        Assert.Equal(level * config.Stats.Health, unit.Health);
        Assert.Equal(level * config.Stats.Health, unit.MaxHealth);
        Assert.Equal(config.Stats.MoveSpeed, unit.Stats.MoveSpeed);
        Assert.Equal(config.Stats.Damage, unit.Stats.Damage);
        // Looks the config up again because the design is shared: scaling must stay on the unit
        // and not be written back, or later tests would start from multiplied health.
        Assert.Equal(config.Stats.Health, GameFixture.Design.DefensiveWeapons.Single(d => d.Id == id).Stats.Health);

        // Level 0 gives no health: its fraction is 0, not 0 / 0, and the bar shows empty.
        var bar = unit.GetComponentInChildren<HealthBar>(includeInactive: true)!;
        Assert.Equal(level == 0 ? 0f : 1f, unit.HealthFraction);
        Assert.Equal(level == 0 ? 0f : 1f, bar.Slider!.Value);
    }

    [Fact]
    public void The_fighter_kills_each_enemy_it_meets_and_its_attack_speed_halves_with_each_kill()
    {
        using var bed = new BattleBed(spawner: false);
        // The sturdy copy has 100000 health, so the knight outlasts three fights and the IsDead
        // check below depends on its state, not on luck in the blows.
        var unit = (ActiveDefensiveWeapon)Release(bed, Sturdy("knight"), 1, x: -4f);
        // Select is lazy, so ToArray is what places the enemies now. Without it they would first
        // appear when Assert.All walks the query, after the fight.
        var enemies = new[] { -1f, 1f, 3f }.Select(x => Standing(bed, x)).ToArray();

        Assert.True(bed.Host.RunUntil(() => unit.Kills == 3, 60 * 30), $"killed {unit.Kills}");
        Assert.All(enemies, e => Assert.True(e.IsDead));
        // Three kills halve the speed three times: 1, 0.5, 0.25, 0.125.
        Assert.Equal(0.125f, unit.AttackSpeed, 4);
        Assert.False(unit.IsDead);

        // It walks on after its last blow.
        bed.Host.RunFor(1f);
        Assert.Equal(unit.Stats.MoveSpeed, unit.GetComponent<Rigidbody2D>()!.Velocity.X, 3);
    }

    [Fact]
    public void The_fighter_dies_once_and_its_stuck_arrows_fall_out()
    {
        using var bed = new BattleBed(spawner: false);
        var unit = (ActiveDefensiveWeapon)Release(bed, GameFixture.Design.DefensiveWeapons.Single(d => d.Id == "knight"), 1, x: 0f);
        var deaths = 0;
        unit.EventDead.Add(() => deaths++);
        bed.Host.Step();
        var arrow = bed.World.Templates.Create(GameTemplates.EnemyArrow, unit.Transform.Position + new Vector3(0f, 1f, 0f), unit.SceneObject).GetComponent<Arrow>()!;
        // TakeDamage returns whether the unit is dead after the hit. This hit leaves it alive, and
        // the arrow passed along is kept among the stuck ones until the death lets it go.
        Assert.False(unit.TakeDamage(1, arrow));
        Assert.Contains(arrow, unit.StuckProjectiles);

        var clip = GameFixture.Sounds.Battle.KnightFall;
        Assert.True(unit.TakeDamage(unit.Health));
        bed.Host.Step();
        // Counted before the extra hits, so the same number can be demanded after them.
        var sounds = bed.Fixture.OneShots(clip).Count;

        // Before, a hit on the fallen knight ran its death again: a second fall sound and eventDead twice.
        Assert.True(unit.TakeDamage(5));
        // Guards against wrap-around as well: had the hit of 5 left health at -5, taking
        // int.MaxValue off it would overflow to a large positive number.
        Assert.True(unit.TakeDamage(int.MaxValue));
        bed.Host.Step();

        Assert.Equal(1, deaths);
        Assert.Equal(1, sounds);
        Assert.Equal(sounds, bed.Fixture.OneShots(clip).Count);
        Assert.True(arrow.IsUnstucked);
        Assert.Empty(unit.StuckProjectiles);
        Assert.False(unit.GetComponent<Collider2D>()!.Enabled);
        // IsAlive concerns the object's place in the world, not its health: the fallen knight is
        // dead but has not been destroyed.
        Assert.True(unit.IsAlive);
    }

    [Fact]
    public void The_bomb_explodes_at_the_first_enemy_and_kills_every_enemy_within_its_radius_and_no_other()
    {
        using var bed = new BattleBed(spawner: false);
        var bomb = (PassiveDefensiveWeapon)Release(bed, GameFixture.Design.DefensiveWeapons.Single(d => d.Id == "powder_keg"), 1, x: -4f);
        var first = Standing(bed, -1f);
        // Both are placed by distance from the first enemy, where the blast is set off: 0.5 is 1.5
        // away and must die, 2.5 is 3.5 away and must live.
        var near = Standing(bed, -1f + 1.5f);
        var far = Standing(bed, -1f + 3.5f);

        // A unit of another layer inside the blast is spared: only the enemy layer is hit.
        var friend = Release(bed, Sturdy("knight"), 1, x: -0.6f);
        // With its body out of the simulation the knight holds its place at -0.6 instead of
        // walking on, so it is still beside the first enemy when the bomb arrives.
        friend.GetComponent<Rigidbody2D>()!.Simulated = false;
        friend.GetComponent<Collider2D>()!.Enabled = false;
        // No blast can report -1, so an event that never came is not mistaken for a blast that
        // reached nobody.
        var reached = -1;
        bomb.OnExploded += n => reached = n;
        bed.Host.Step();
        friend.GetComponent<Collider2D>()!.Enabled = true;

        Assert.True(bed.Host.RunUntil(() => bomb.Exploded, 60 * 5));
        bed.Host.Step();

        Assert.True(first.IsDead);
        Assert.True(near.IsDead);
        Assert.False(far.IsDead);
        Assert.Equal(2, reached);
        Assert.Equal(friend.MaxHealth, friend.Health);
        Assert.True(bomb.IsDead);
        Assert.Equal(0f, bomb.HealthFraction);
    }

    [Fact]
    public void Any_hit_destroys_the_bomb_without_a_blast()
    {
        using var bed = new BattleBed(spawner: false);
        // Level 5 gives at least 5 health, so dying from 1 damage proves that the bomb does not
        // survive on what is left.
        var bomb = (PassiveDefensiveWeapon)Release(bed, GameFixture.Design.DefensiveWeapons.Single(d => d.Id == "powder_keg"), 5, x: 0f);
        var fractions = new List<float>();
        bomb.HealthChanged += (_, f) => fractions.Add(f);
        bed.Host.Step();

        Assert.True(bomb.TakeDamage(1));
        Assert.True(bomb.IsDead);
        Assert.False(bomb.Exploded);
        Assert.Equal(0f, fractions[^1]);
    }

    [Fact]
    public void The_lever_lets_out_the_tower_unit_once()
    {
        using var bed = new BattleBed(spawner: false);
        var tower = bed.Battle.Tower;
        tower.Lever!.Click();
        bed.Host.RunFor(2f);
        // Tries both ways in again, the lever and the direct call, once the first unit has had two
        // seconds to come out. A second unit from either would fail Assert.Single.
        tower.Lever.Click();
        tower.OpenGate();
        bed.Host.RunFor(2f);

        var units = bed.World.Objects.Where(o => o.IsAlive && o.GetComponent<DefensiveWeapon>() != null).ToList();
        var unit = Assert.Single(units).GetComponent<DefensiveWeapon>()!;
        Assert.Equal(GameFixture.Design.Towers[0].DefensiveWeaponConfig!.Id, unit.Config!.Id);
        Assert.True(unit.Transform.Position.X > tower.Transform.Position.X + 1f);
    }

    /// <summary>
    /// Copies the config with 100000 health and the same damage and speed, so a unit behaves as
    /// usual but survives. The shared design stays as it was.
    /// </summary>
    private static DefensiveWeaponConfig Sturdy(string id)
    {
        var c = GameFixture.Design.DefensiveWeapons.Single(d => d.Id == id);
        return new DefensiveWeaponConfig
        {
            Id = c.Id + "_sturdy",
            Prefab = c.Prefab,
            Skeleton = c.Skeleton,
            AnimatorController = c.AnimatorController,
            Stats = new DefensiveWeaponStats(100000, c.Stats.Damage, c.Stats.MoveSpeed),
            DestroyClip = c.DestroyClip,
        };
    }

    /// <summary>
    /// Creates the unit on the ground and hands it its config and level. The result has the base
    /// type; callers cast it to the active or passive kind, which throws if the prefab carries the
    /// other one.
    /// </summary>
    private static DefensiveWeapon Release(BattleBed bed, DefensiveWeaponConfig config, int level, float x)
    {
        var obj = bed.World.Templates.Create(config.Prefab, new Vector3(x, GameLayers.GroundTop, 0f));
        var unit = obj.GetComponent<DefensiveWeapon>()!;
        unit.Init(config, level);
        return unit;
    }

    private static Enemy Standing(BattleBed bed, float x)
    {
        var enemy = bed.PlaceEnemy(BattleBed.Kind("dummy", 1, health: 50, speed: 1f), x);
        return enemy;
    }
}
