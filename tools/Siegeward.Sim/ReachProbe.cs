using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Sim.Players;

namespace Siegeward.Sim;

/// <summary>What the tower's weapon covers: where the shortest press and a full charge land, and how long the charge takes to sweep the field.</summary>
public sealed record Reach(string Weapon, float ShortestLanding, float FullLanding, float NearestThreat, float RightEdge, float SecondsToFull, float UsefulSeconds, bool ShortestReachesThreat, float ShootX, float ThreatRight);

/// <summary>
/// Holds the selected tower's weapon on an empty field from the first frame of the charge to full and reads
/// the arc's end every frame, as a player watching the arc would.
/// </summary>
public static class ReachProbe
{
    /// <summary>The body of the first enemy to strike the tower, where it stands to strike: nearer than this nothing threatens it.</summary>
    public static RectF NearestThreat(DesignData design, SoundBank sounds, int tower = 0, int seed = 1)
    {
        var host = SimGame.Start(design, sounds, seed, 1f / 30f);
        try
        {
            var game = SLS.Data.Game;
            game.SelectedTower.Value = game.Towers.Value[tower];
            var built = SimGame.EnterLevel(host, 0, 0);
            var spawner = host.World.FindComponent<EnemySpawner>()!;

            // Measured at the blow itself: the tower's answer kills the striker a moment later.
            RectF? body = null;
            built.OnTakeDamage += _ =>
            {
                var striker = spawner.Spawned.Where(e => e.IsAlive && !e.IsDead).MinBy(e => e.Transform.Position.X);
                body ??= striker?.GetComponent<Collider2D>()?.Bounds;
            };
            if (Game.Tower.TowerDefender.Instance is { } defender)
            {
                defender.Enabled = false;
            }

            host.RunUntil(() => body != null, 30 * 120);
            return body ?? throw new InvalidOperationException("No enemy reached the tower.");
        }
        finally
        {
            SimGame.End(host);
        }
    }

    public static Reach Measure(DesignData design, SoundBank sounds, RectF threat, int tower = 0, int seed = 1)
    {
        const float step = 1f / 60f;
        var host = SimGame.Start(design, sounds, seed, step);
        try
        {
            var world = host.World;
            var game = SLS.Data.Game;
            game.SelectedTower.Value = game.Towers.Value[tower];
            SimGame.EnterLevel(host, 0, 0);
            var spawner = world.FindComponent<EnemySpawner>();
            if (spawner != null)
            {
                world.Destroy(spawner.SceneObject);
            }

            // An empty field: nothing may catch the arc, not even the one enemy made as the spawner went.
            host.Step(2);
            var enemies = new List<Game.Enemies.Enemy>();
            world.FindComponents(enemies);
            foreach (var enemy in enemies)
            {
                world.Destroy(enemy.SceneObject);
            }

            host.Step(2);
            var field = new FieldView(world);
            var ends = new List<(float T, float X)>();
            var reachesThreat = false;
            var shootX = float.NaN;
            var t = 0f;
            host.Key(Key.Space, true);
            host.Step();
            field.Look();
            var weapon = field.Weapon ?? throw new InvalidOperationException("No weapon.");
            var max = weapon.Config!.Stats.MaxCharge;
            while (t < 30f)
            {
                if (field.ArcEnd is { } end)
                {
                    if (ends.Count == 0)
                    {
                        reachesThreat = Crosses(weapon.Line!.Line!.Positions, threat);
                        shootX = weapon.Line.Line.Positions[0].X;
                    }

                    ends.Add((t, end.X));
                }

                if (weapon.Charge >= max)
                {
                    break;
                }

                host.Key(Key.Space, true);
                host.Step();
                field.Look();
                t += step;
            }

            host.Key(Key.Space, false);
            host.Step();
            var shortest = ends.Count > 0 ? ends[0].X : float.NaN;
            var full = ends.Count > 0 ? ends[^1].X : float.NaN;
            var nearestThreat = threat.Center.X;
            var reachThreat = ends.FirstOrDefault(e => e.X >= nearestThreat, ends[^1]).T;
            var reachEdge = ends.FirstOrDefault(e => e.X >= FieldView.RightEdge, ends[^1]).T;
            return new Reach(weapon.Config.Id, shortest, full, nearestThreat, FieldView.RightEdge, t, MathF.Max(0f, reachEdge - reachThreat), reachesThreat, shootX, threat.Right);
        }
        finally
        {
            SimGame.End(host);
        }
    }

    // Whether the arc passes through the enemy's body (sampled finely along each segment).
    private static bool Crosses(ReadOnlySpan<Vector2> arc, RectF body)
    {
        for (var i = 0; i + 1 < arc.Length; i++)
        {
            for (var k = 0; k <= 8; k++)
            {
                var p = Vector2.Lerp(arc[i], arc[i + 1], k / 8f);
                if (p.X >= body.X && p.X <= body.Right && p.Y >= body.Y && p.Y <= body.Bottom)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
