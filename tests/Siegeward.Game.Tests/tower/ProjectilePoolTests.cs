/*
 * Checks that shots handed out again by a world's ProjectilePool carry nothing over from their
 * last flight, and that the right number is made ready with a level. FireAtEnemy records a whole
 * flight as a Flight, and record equality then compares a new shot with a reused one in a single
 * assert. The two flights run in separate BattleBeds so that the first leaves no trace in the
 * second. The tests on stuck shots use StickInEnemy and Fire, and read the arrow's parent and
 * state once its enemy is gone.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Templates;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests.Battle;

public sealed class ProjectilePoolTests
{
    /// <summary>
    /// Shared by the flights, since records can only match when start and throw do. From x -3 at 12
    /// units a second, an enemy at 0 is about a quarter of a second away.
    /// </summary>
    private static readonly Vector3 _from = new(-3f, -2.2f, 0f);
    private static readonly Vector2 _throw = new(12f, 1.5f);

    /// <summary>A kept shot that flew, hit and faded must fly and hit like the first one made from its template.</summary>
    [Theory]
    [InlineData(GameTemplates.Arrow)]
    [InlineData(GameTemplates.ExplosiveShot)]
    public void A_reused_shot_flies_and_hits_exactly_as_a_new_one(string template)
    {
        Flight fresh;
        using (var bed = new BattleBed(spawner: false))
        {
            // Nothing of this template has been fired or put back in this new world, so Take has
            // to make the shot and the flight can serve as the measure.
            fresh = FireAtEnemy(bed, ProjectilePool.For(bed.World), template, out _);
        }

        using (var bed = new BattleBed(spawner: false))
        {
            var pool = ProjectilePool.For(bed.World);

            // Several shots into the ground, each finished and kept, some stuck at an angle, the last fading.
            var made = new HashSet<SceneObject>();
            for (var i = 0; i < 4; i++)
            {
                var obj = pool.Take(bed.World, template, new Vector3(-6f + i, 1f, 0f));
                made.Add(obj);
                var shot = obj.GetComponent<Projectile>()!;
                shot.Init(new ProjectileStats(10, null));
                shot.Launch(new Vector2(2f + i, -3f));
                // Waits until the shot is back before the next Take. With one free shot each round
                // must get the same object, which is why the set ends with a single entry.
                Assert.True(bed.Host.RunUntil(() => pool.FreeCount(template) == 1, 60 * 12));
            }

            Assert.Single(made);
            var again = FireAtEnemy(bed, pool, template, out var reused);
            Assert.Contains(reused, made);
            // Compares the struck place, resting place, turn, enemy health and event text by
            // value.
            Assert.Equal(fresh, again);
        }
    }

    /// <summary>
    /// The defender's arrows are made with the level: kept out of play (not drawn, not in the physics world),
    /// and the first shots of the fight are those, flying as one made from its template flies.
    /// </summary>
    [Fact]
    public void The_defenders_arrows_made_with_the_level_wait_out_of_play_and_fly_like_new_ones()
    {
        const string template = "DefenderArrow";
        Flight fresh;
        using (var bed = new BattleBed(spawner: false))
        {
            // Made straight from the template, because the pool of this world may hand out an
            // arrow made with the level, and then nothing new would be measured.
            fresh = FireAtEnemy(bed, ProjectilePool.For(bed.World), template, out _, () => bed.World.Templates.Create(template, _from));
        }

        using (var bed = new BattleBed(spawner: false))
        {
            var pool = ProjectilePool.For(bed.World);
            bed.Host.Step();
            Assert.Equal(TowerDefender.WarmArrows, pool.FreeCount(template));
            var waiting = new List<Projectile>();
            bed.World.FindComponents(waiting);
            // The search also returns shots on inactive objects, which the kept arrows are;
            // PoolTemplate sorts out those of other templates.
            var kept = waiting.Where(p => p.PoolTemplate == template).ToList();
            Assert.Equal(TowerDefender.WarmArrows, kept.Count);
            Assert.All(kept, p => Assert.False(p.SceneObject.ActiveInHierarchy, "kept out of play"));

            var madeBefore = pool.Made;
            var again = FireAtEnemy(bed, pool, template, out var obj);
            // An unchanged Made shows that the shot was taken from stock; the next line ties it to
            // one of the arrows seen waiting.
            Assert.Equal(madeBefore, pool.Made);
            Assert.Contains(obj.GetComponent<Projectile>()!, kept);
            Assert.Equal(fresh, again);
        }
    }

    /// <summary>The archers' arrows are made with a level that can send archers, and only with one: a level without them makes none.</summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, false, EnemySpawner.WarmEnemyArrows)]
    [InlineData(5, false, EnemySpawner.WarmEnemyArrows)]
    [InlineData(5, true, 0)]
    public void The_archers_arrows_are_made_with_a_level_that_can_send_archers(int maxPower, bool boss, int ready)
    {
        var level = new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(maxPower, 10, boss));
        // The spawner is left on here, as these arrows are its own. Power 1 gives none, power 2 is
        // the lowest row that does, and a boss level gives none even at power 5.
        using var bed = new BattleBed(level);
        bed.Host.Step();
        Assert.Equal(ready, ProjectilePool.For(bed.World).FreeCount(GameTemplates.EnemyArrow));
    }

    /// <summary>
    /// The two ways an enemy goes differ for its arrow. A death knocks it loose, it finishes and
    /// returns to the pool, so the next shot is the same object. Destroying the enemy takes the
    /// attached arrow along as its child, so the next shot must be another one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_stuck_in_an_enemy_that_dies_or_is_destroyed_does_not_come_back_attached(bool dies)
    {
        using var bed = new BattleBed(spawner: false);
        var pool = ProjectilePool.For(bed.World);
        var (enemy, arrow) = StickInEnemy(bed, pool);
        Assert.Same(enemy.Transform, arrow.Transform.Parent);

        if (dies)
        {
            enemy.TakeDamage(100);
            Assert.True(bed.Host.RunUntil(() => pool.FreeCount(GameTemplates.Arrow) == 1, 60 * 12));
        }
        else
        {
            bed.World.Destroy(enemy.SceneObject);
            bed.Host.Step();
            Assert.False(arrow.IsAlive);
        }

        var next = Fire(bed, pool, GameTemplates.Arrow);
        Assert.Equal(dies, ReferenceEquals(next, arrow));
        Assert.Null(next.Transform.Parent);
        Assert.DoesNotContain(enemy.Transform.Children, c => c == next.Transform);
        // From here on the checks cover what sticking and fading change: the flags, the collider,
        // the body and the dissolve value, which is 1 on a shot that has not begun to fade.
        Assert.False(next.HasHit);
        Assert.False(next.IsUnstucked);
        Assert.True(next.SceneObject.GetComponent<Collider2D>()!.Enabled);
        var body = next.SceneObject.GetComponent<Rigidbody2D>()!;
        Assert.True(body.Simulated);
        // Holds exactly because no step has run since Launch, so gravity has not yet altered the
        // speed.
        Assert.Equal(_throw, body.Velocity);
        Assert.Equal(1f, next.Renderer!.DrawMaterial!.GetFloat(Arrow.DissolveProperty));
    }

    /// <summary>
    /// With putBack false the arrow is still in the enemy and must come loose. With true it has
    /// been released and fired again, so the old enemy must have forgotten it and may not disturb
    /// its flight.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_that_dies_knocks_loose_only_the_shots_still_in_it_not_one_gone_back_and_fired_again(bool putBack)
    {
        using var bed = new BattleBed(spawner: false);
        var pool = ProjectilePool.For(bed.World);
        var (enemy, arrow) = StickInEnemy(bed, pool);
        Assert.Contains(arrow, enemy.StuckProjectiles);

        if (putBack)
        {
            // Finished while the enemy lives on, then taken again and flying elsewhere.
            pool.Release(arrow);
            bed.Host.Step();
            // The case means something only if the very same arrow is in the air again, hence the
            // check on identity.
            Assert.Same(arrow, Fire(bed, pool, GameTemplates.Arrow));
            bed.Host.Step();
        }

        enemy.TakeDamage(100);
        // Read without a step in between: the arrows are knocked loose inside TakeDamage.
        Assert.Equal(!putBack, arrow.IsUnstucked);
        if (putBack)
        {
            Assert.False(arrow.HasHit);
            Assert.Null(arrow.Transform.Parent);
        }
    }

    /// <summary>An enemy that outlives one arrow, and an arrow fired into it that has struck and settled.</summary>
    private static (Enemy Enemy, Arrow Arrow) StickInEnemy(BattleBed bed, ProjectilePool pool)
    {
        // Of 25 health an arrow's 10 damage leaves 15, so the callers' later hit of 100 is sure to
        // kill.
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 25), 0f);
        bed.Host.Step();
        var arrow = Fire(bed, pool, GameTemplates.Arrow);
        Assert.True(bed.Host.RunUntil(() => arrow.HasHit, 120));
        bed.Host.Step(10);
        return (enemy, arrow);
    }

    /// <summary>
    /// Init has to give the shot its stats before Launch sends it off. No frame is stepped here, so
    /// callers can look at the shot before physics moves it.
    /// </summary>
    private static Arrow Fire(BattleBed bed, ProjectilePool pool, string template)
    {
        var arrow = pool.Take(bed.World, template, _from).GetComponent<Arrow>()!;
        arrow.Init(new ProjectileStats(10, null));
        arrow.Launch(_throw);
        return arrow;
    }

    /// <summary>
    /// Fires one shot at an enemy with 100 health and records the flight. When make is given it
    /// supplies the shot; otherwise the pool does.
    /// </summary>
    private static Flight FireAtEnemy(BattleBed bed, ProjectilePool pool, string template, out SceneObject obj, Func<SceneObject>? make = null)
    {
        var enemy = bed.PlaceEnemy(BattleBed.Kind("z", 1, health: 100), 0f);
        bed.Host.Step();
        var events = new List<string>();
        enemy.HealthChanged += (_, f) => events.Add($"health {f}");
        obj = make?.Invoke() ?? pool.Take(bed.World, template, _from);
        var shot = obj.GetComponent<Projectile>()!;
        shot.OnShot += () => events.Add("shot");
        shot.Init(new ProjectileStats(10, null));
        var body = obj.GetComponent<Rigidbody2D>()!;
        // Noted before Launch, so a turn, layer or body setting left from an earlier flight shows
        // up even if launching would overwrite it.
        events.Add($"made at {obj.Transform.Position} turned {obj.Transform.Rotation} kinematic {body.IsKinematic} layer {shot.Renderer!.SortingLayer}");
        shot.Launch(_throw);
        var frames = 0;
        Vector2? struck = null;
        while (frames++ < 240 && struck == null)
        {
            bed.Host.Step();
            // Either sign ends the wait, the shot's own flag or the enemy's loss of health. If
            // neither comes within 240 steps, struck stays null in the record.
            if (shot.HasHit || enemy.Health < 100)
            {
                struck = obj.Transform.Position2D;
            }
        }

        // Lets the shot settle, so that the record also covers where and at what angle it ends up
        // after the hit.
        bed.Host.Step(10);
        return new Flight(struck, obj.Transform.Position2D, obj.Transform.Rotation, enemy.Health, string.Join("; ", events));
    }

    // Frames are left out: the physics steps at its own rate, so after a warm-up a frame may fall between two steps.
    private sealed record Flight(Vector2? Struck, Vector2 After, float Turn, int EnemyHealth, string Events);
}
