/*
 * Tests the fighting units together: enemies, the tower, its defender, the weapon and the
 * projectiles. Each test builds a BattleBed without a spawner and places its own enemies, so what
 * moves or takes damage is known exactly. An enemy is usually given a frame after being placed,
 * and then Spawned is called where it has to walk. Events such as OnDead, HealthChanged and
 * OnLevelEnd are counted to show that things happen once, and RunUntil waits for an outcome within
 * a limited number of frames.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Save;
using Siegeward.Game.Templates;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleUnitTests
{
    [Fact]
    public void An_enemy_dies_once_under_simultaneous_hits_and_pays_once()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 20), 3f);
        var paid = 0;
        var ends = 0;
        bed.Game.OnLevelEnd += _ => ends++;

        // The payment ends the level as a win, whose sweep reaches this same enemy while it is still dying.
        enemy.OnDead += (_, power) =>
        {
            // Summed rather than counted, so a second payment would show as 2 instead of the
            // kind's power of 1.
            paid += power;
            bed.Game.LevelEnd(true, false);
        };
        bed.Host.Step();

        // 20 - 15 leaves 5, so the enemy lives; the second hit kills it. The third finds it dead
        // and still returns true, so true means "dead now" and not "killed by this hit".
        Assert.True(enemy.TakeDamage(15) is false);
        Assert.True(enemy.TakeDamage(15));
        Assert.True(enemy.TakeDamage(15));
        bed.Host.Step();

        Assert.Equal(1, paid);
        Assert.Equal(1, ends);
        Assert.True(enemy.IsDead);
        Assert.False(enemy.GetComponent<Engine.Physics.Collider2D>()!.Enabled);
        // The framework adds the parameter name in brackets to the message, so only the text
        // before " (" is compared.
        Assert.Equal("Attempt to deal negative damage", Assert.Throws<ArgumentOutOfRangeException>(() => enemy.TakeDamage(-1)).Message.Split(" (")[0]);
    }

    [Fact]
    public void A_hit_of_zero_announces_the_unchanged_fraction_and_an_overkill_a_negative_one()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 20), 3f);
        var fractions = new List<float>();
        enemy.HealthChanged += (_, f) => fractions.Add(f);

        Assert.False(enemy.TakeDamage(0));
        Assert.False(enemy.TakeDamage(10));
        Assert.True(enemy.TakeDamage(25));

        // The fractions are 20/20, 10/20 and -15/20: enemy health is not stopped at zero, so a
        // listener must cope with values below 0.
        Assert.Equal([1f, 0.5f, -0.75f], fractions);
    }

    [Fact]
    public void A_loss_stops_the_living_a_continue_walks_them_on_and_a_win_kills_them_all_once()
    {
        using var bed = new BattleBed(spawner: false);
        var quests = bed.World.CreateObject("quests").AddComponent(new QuestCounter());
        var enemies = new[] { bed.PlaceEnemy(BattleBed.Kind("a", 1), 2f), bed.PlaceEnemy(BattleBed.Kind("b", 1), 4f), bed.PlaceEnemy(BattleBed.Kind("c", 2), 6f) };
        var deaths = 0;
        foreach (var e in enemies)
        {
            e.OnDead += (_, _) => deaths++;
        }

        bed.Host.Step();
        foreach (var e in enemies)
        {
            e.Spawned();
        }

        // One enemy dies before the level is lost, so the later win must skip it; otherwise there
        // would be four deaths and not three.
        enemies[0].TakeDamage(1000);
        bed.Game.LevelEnd(false, false);
        Assert.All(enemies[1..], e => Assert.Equal(Vector2.Zero, e.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity));

        bed.Game.ContinueLevel();
        // Enemies walk to the left, towards the tower, hence the minus sign. The slice leaves out
        // the one already dead.
        Assert.All(enemies[1..], e => Assert.Equal(-e.MoveSpeed, e.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X));

        bed.Game.LevelEnd(true, false);
        Assert.All(enemies, e => Assert.True(e.IsDead));
        Assert.Equal(3, deaths);
        // The quest counter is fed by the same deaths, so it too must see each enemy once, whether
        // it was hit or swept away by the win.
        Assert.Equal(3, quests.Kills.Count);
    }

    [Fact]
    public void An_enemy_reaching_the_tower_strikes_once_and_dies_from_the_blow()
    {
        using var bed = new BattleBed(spawner: false);
        var tower = bed.Battle.Tower;
        var full = tower.Health;
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, speed: 3f, damage: 4), -4f);
        var healths = new List<int>();
        tower.OnTakeDamage += healths.Add;
        bed.Host.Step();
        enemy.Spawned();

        Assert.True(bed.Host.RunUntil(() => enemy.IsDead, 60 * 10));
        // A list with one entry shows both the damage of 4 and that no second blow fell before the
        // enemy died.
        Assert.Equal([full - 4], healths);
    }

    [Fact]
    public void The_tower_ends_the_level_lost_at_zero_exactly_once()
    {
        using var bed = new BattleBed(spawner: false);
        var tower = bed.Battle.Tower;
        var ends = new List<bool>();
        var healths = new List<int>();
        bed.Game.OnLevelEnd += ends.Add;
        tower.OnTakeDamage += healths.Add;

        tower.TakeDamage(null, tower.Health - 1);
        Assert.Empty(ends);
        tower.TakeDamage(null, 1000);
        // The level has already ended here. The hit is still announced, with health at 0, but must
        // not end the level again, which is why healths has three entries and ends has one.
        tower.TakeDamage(null, int.MaxValue);

        Assert.Equal([false], ends);
        Assert.Equal([1, 0, 0], healths);
        Assert.Equal(0, tower.Health);
    }

    [Fact]
    public void A_continued_level_restores_the_tower_and_the_defender()
    {
        using var bed = new BattleBed(spawner: false);
        var tower = bed.Battle.Tower;
        var defender = bed.Battle.Defender!;
        var full = tower.Health;
        var defenderFractions = new List<float>();
        defender.HealthChanged += (_, f) => defenderFractions.Add(f);

        Assert.True(defender.TakeDamage(1000));
        Assert.True(defender.IsDead);
        // A hit on the dead defender returns true but announces nothing, so the fractions go
        // straight from 0 to 1.
        Assert.True(defender.TakeDamage(5));
        tower.TakeDamage(null, 1000);
        Assert.True(bed.Game.IsLevelEnd);

        // Continuing after a loss refills the tower and revives the defender, which announces its
        // full health as 1.
        bed.Game.ContinueLevel();

        Assert.Equal(full, tower.Health);
        Assert.False(defender.IsDead);
        Assert.Equal(defender.Stats.Health, defender.Stats.BasicHealth + defender.Stats.ExtraHealth);
        // The killing hit of 1000 gives exactly 0 here, not a negative fraction as it would for an
        // enemy.
        Assert.Equal([0f, 1f], defenderFractions);
        Assert.False(bed.Game.IsLevelEnd);
    }

    [Fact]
    public void The_weapon_spends_one_projectile_per_shot_and_none_with_an_empty_stock()
    {
        using var bed = new BattleBed(spawner: false);
        var weapon = bed.Battle.Weapon!;
        var index = weapon.Config!.ProjectileConfig.Index;
        var stock = SLS.Data.Game.ProjectilesCount;
        // A changed copy is assigned back, so that the new stock goes through the setter of Value
        // and the old array is left as it was.
        var copy = (int[])stock.Value.Clone();
        copy[index] = 2;
        stock.Value = copy;
        var empties = 0;
        weapon.OnProjectilesEnd += () => empties++;

        bed.HoldWeapon(20);
        bed.Host.Step(40);
        // One shot from a stock of 2 leaves 1, although the weapon was held for 20 frames: the
        // cost is per shot, not per frame.
        Assert.Equal(1, bed.Stock(index));
        Assert.Null(weapon.CurrentProjectile);

        // Space does what holding the pointer on the weapon does.
        bed.Host.Key(Key.Space, true);
        bed.Host.Step(10);
        Assert.NotNull(weapon.CurrentProjectile);
        bed.Host.Key(Key.Space, false);
        bed.Host.Step(30);
        Assert.Equal(0, bed.Stock(index));

        // Counted before the press on an empty stock, so that an arrow created and merely not
        // fired would be noticed too.
        var projectiles = bed.World.Objects.Count(o => o.GetComponent<Projectile>() != null);
        bed.HoldWeapon(5);
        bed.Host.Step(20);
        Assert.Equal(0, bed.Stock(index));
        // Only a lower limit, since the test does not fix how often an empty weapon reports it
        // during one hold.
        Assert.True(empties >= 1);
        Assert.Equal(projectiles, bed.World.Objects.Count(o => o.IsAlive && o.GetComponent<Projectile>() != null));
    }

    [Fact]
    public void Holding_past_full_charge_fires_at_exactly_the_maximum()
    {
        using var bed = new BattleBed(spawner: false);
        var weapon = bed.Battle.Weapon!;
        Vector2? launched = null;
        bed.HoldWeapon(200);
        bed.Host.Step(100);
        // Halfway through the hold the charge already stands at its limit, and the remaining 100
        // frames must not push it further.
        Assert.Equal(weapon.Config!.Stats.MaxCharge, weapon.Charge);
        var arrow = weapon.CurrentProjectile!;
        // The speed is read in the event itself, before gravity has had a step to change it.
        arrow.OnShot += () => launched = arrow.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity;
        // 100 + 130 frames go past the 200 of the hold, so the release and the shot fall within
        // this stretch.
        bed.Host.Step(130);
        Assert.NotNull(launched);
        Assert.Equal(weapon.Config.Stats.MaxCharge, launched.Value.Length(), 3);
    }

    [Fact]
    public void An_explosion_damages_every_enemy_in_its_radius_and_none_outside()
    {
        using var bed = new BattleBed(spawner: false);
        var kind = BattleBed.Kind("z", 1, health: 100);
        // The shot goes off at x = 2 with a radius of 1.2: these enemies stand 0, 0.8 and 0.7
        // away, and the one outside stands 3 away.
        var inside = new[] { bed.PlaceEnemy(kind, 2f), bed.PlaceEnemy(kind, 2.8f), bed.PlaceEnemy(kind, 1.3f) };
        var outside = bed.PlaceEnemy(kind, 5f);
        bed.Host.Step();
        var shot = bed.World.Templates.Create(GameTemplates.ExplosiveShot, new Vector3(2f, -2.4f, 0f)).GetComponent<ExplosiveProjectile>()!;
        shot.Init(new ProjectileStats(30, null));
        shot.ExplosionRadius = 1.2f;

        shot.Explode();

        // Each loses the full 30 from 100, whatever its distance, so the damage does not fade
        // towards the edge.
        Assert.All(inside, e => Assert.Equal(70, e.Health));
        Assert.Equal(100, outside.Health);
        // The shot is checked for removal only after a frame, once its damage has been dealt.
        bed.Host.Step();
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void An_arrow_sticks_in_a_survivor_and_falls_off_when_it_dies()
    {
        using var bed = new BattleBed(spawner: false);
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 25), 0f);
        bed.Host.Step();
        var arrow = bed.World.Templates.Create(GameTemplates.Arrow, new Vector3(-3f, -2.2f, 0f)).GetComponent<Arrow>()!;
        arrow.Init(new ProjectileStats(10, null));
        arrow.Launch(new Vector2(12f, 1.5f));

        Assert.True(bed.Host.RunUntil(() => arrow.HasHit, 120));
        // Ten frames more, so that an arrow which kept hurting the body it sticks in would bring
        // the health below 25 - 10 = 15.
        bed.Host.Step(10);
        Assert.Equal(15, enemy.Health);
        Assert.Same(enemy.Transform, arrow.Transform.Parent);

        // In the body, not beside it: before, a fast arrow noticed late flew on past the body's middle.
        var middle = enemy.SceneObject.GetComponent<Engine.Physics.Collider2D>()!.Bounds.Center.X;
        // The arrow flies to the right, so its tip is half its length beyond its centre.
        var tip = arrow.Transform.Position.X + (arrow.SceneObject.GetComponent<Engine.Physics.BoxCollider2D>()!.Size.X / 2f);
        Assert.InRange(tip, middle - 0.05f, middle + 0.05f);

        enemy.TakeDamage(100);
        Assert.True(arrow.IsUnstucked);
        // Dropped at the moment of death, without a step, so the arrow no longer depends on the
        // enemy's object and can fall to the ground by itself.
        Assert.Null(arrow.Transform.Parent);
        Assert.True(bed.Host.RunUntil(() => arrow.InScenery, 300));
        Assert.True(bed.Host.RunUntil(() => !arrow.IsAlive, 60 * 5));
    }

    /// <summary>Before, the arrow templates had no material, so an arrow in the ground stayed whole for 3 s and vanished.</summary>
    [Theory]
    [InlineData(GameTemplates.Arrow)]
    [InlineData(GameTemplates.EnemyArrow)]
    public void An_arrow_in_the_ground_dissolves_from_whole_to_gone_before_it_is_removed(string template)
    {
        using var bed = new BattleBed(spawner: false);
        var arrow = bed.World.Templates.Create(template, new Vector3(-3f, 0f, 0f)).GetComponent<Arrow>()!;
        arrow.Init(new ProjectileStats(10, null));
        arrow.Launch(new Vector2(4f, -4f));
        Assert.True(bed.Host.RunUntil(() => arrow.InScenery, 300));
        // Taken while the arrow is still there, so the amount can be read on after the arrow has
        // been removed.
        var material = arrow.Renderer!.DrawMaterial!;
        Assert.Equal(GameTemplates.DissolveShader, material.ShaderName);
        Assert.Equal(1f, material.GetFloat(Arrow.DissolveProperty));

        var seen = new List<float>();
        // Stops after 600 frames, so an arrow that is never removed fails the assertion below
        // instead of hanging the test.
        while (arrow.IsAlive && seen.Count < 60 * 10)
        {
            bed.Host.Step();
            seen.Add(material.GetFloat(Arrow.DissolveProperty));
        }

        Assert.False(arrow.IsAlive);
        // A value from the middle shows a gradual fade; a jump from 1 to 0 would pass the other
        // checks.
        Assert.Contains(seen, a => a is > 0.3f and < 0.7f);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the amount only runs down");
        // The last reading is from the frame that removed the arrow, so the one before it shows
        // how faded it was when last alive.
        Assert.True(seen[^2] <= 0.05f);
    }

    /// <summary>
    /// The fade's timing, frame for frame: it starts on the first frame at or after the delay (never the frame of
    /// the strike), runs down over the duration and the arrow goes back to its pool the frame after it reached nothing.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void An_arrow_in_the_ground_waits_its_delay_then_fades_over_its_duration(float delay, float duration)
    {
        using var bed = new BattleBed(spawner: false);
        var time = bed.World.Time;
        var arrow = bed.World.Templates.Create(GameTemplates.Arrow, new Vector3(-3f, 0f, 0f)).GetComponent<Arrow>()!;
        // Set before the launch, so they are in place when the arrow strikes. The cases include no
        // delay and no duration.
        arrow.DissolveDelay = delay;
        arrow.DissolveDuration = duration;
        arrow.Init(new ProjectileStats(10, null));
        arrow.Launch(new Vector2(4f, -4f));
        Assert.True(bed.Host.RunUntil(() => arrow.InScenery, 300));
        var struck = time.Time;
        var material = arrow.Renderer!.DrawMaterial!;
        // Remembered so that the loop stops as soon as the arrow's Round changes, and readings
        // from a later use are not mixed in.
        var round = arrow.Round;

        var fading = new List<float>();
        float? firstFade = null;
        for (var f = 0; f < 600 && arrow.Round == round && !ReturnedToPool(arrow); f++)
        {
            bed.Host.Step();
            var amount = material.GetFloat(Arrow.DissolveProperty);
            if (amount < 1f)
            {
                // Keeps the first time only; later frames of the fade leave it alone.
                firstFade ??= time.Time - struck;
                fading.Add(amount);
            }
        }

        var dt = 1f / 60f;
        Assert.NotNull(firstFade);
        // A delay of 2 s must start the fade between 2 s and one frame later. With no delay the
        // lower limit is one frame, because the fade may not start in the frame of the strike.
        Assert.InRange(firstFade.Value, MathF.Max(delay, dt) - 1e-3f, MathF.Max(delay, dt) + dt + 1e-3f);
        Assert.True(ReturnedToPool(arrow), "back in its pool");

        // The steps of the fade, and one more frame after the last before the arrow is put away.
        var steps = Math.Max(1, (int)MathF.Ceiling((duration / dt) - 1e-3f));
        Assert.InRange(fading.Count, steps + 1, steps + 2);
        Assert.True(fading[^1] <= 0f);
        Assert.True(fading[^2] <= 0f, "a frame at nothing before it is put away");
    }

    /// <summary>
    /// Either sign will do: the arrow is gone, or its object has been switched off.
    /// </summary>
    private static bool ReturnedToPool(Arrow arrow) => !arrow.IsAlive || !arrow.SceneObject.ActiveSelf;

    [Fact]
    public void The_defender_shot_lands_on_a_walking_enemy()
    {
        using var bed = new BattleBed(spawner: false);
        var defender = bed.Battle.Defender!;
        // Health of 100 lets the enemy survive the shot, so the exact damage can be read from what
        // is left.
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 100, speed: 1f), 4f);
        bed.Host.Step();
        enemy.Spawned();

        Assert.True(bed.Host.RunUntil(() => enemy.Health < 100, 60 * 6));
        // RunUntil stops in the first frame with lost health, so the damage of one shot is
        // expected.
        Assert.Equal(100 - defender.Stats.Damage, enemy.Health);
        // Shows that the enemy had moved by the time it was hit, so the shot met a moving target
        // and not the place it started from.
        Assert.True(enemy.Transform.Position.X < 4f);
    }
}
