using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Sim.Players;

namespace Siegeward.Sim;

/// <summary>What the tower's weapon covers: where the shortest press and a full charge land, and how long the charge takes to sweep the field.</summary>
public sealed record Reach(string Weapon, float ShortestLanding, float FullLanding, float NearestThreat, float RightEdge, float SecondsToFull, float UsefulSeconds);

/// <summary>
/// Holds the selected tower's weapon on an empty field from the first frame of the charge to full and reads
/// the arc's end every frame, as a player watching the arc would.
/// </summary>
public static class ReachProbe
{
    /// <summary>World x where enemies stop to strike the tower: nearer than this nothing threatens it.</summary>
    public static float NearestThreat(DesignData design, SoundBank sounds, int seed)
    {
        var host = SimGame.Start(design, sounds, seed, 1f / 30f);
        try
        {
            GameBootstrap.LaunchLevel(0, 0);
            host.RunUntil(() => host.World.FindComponent<Game.Tower.Tower>() != null, 600);
            var tower = host.World.FindComponent<Game.Tower.Tower>()!;
            var struck = false;
            tower.OnTakeDamage += _ => struck = true;
            if (Game.Tower.TowerDefender.Instance is { } defender)
            {
                defender.Enabled = false;
            }

            host.RunUntil(() => struck, 30 * 120);
            var spawner = host.World.FindComponent<EnemySpawner>()!;
            return spawner.Spawned.Where(e => e.IsAlive && !e.IsDead).Select(e => e.Transform.Position.X).DefaultIfEmpty(float.NaN).Min();
        }
        finally
        {
            SimGame.End(host);
        }
    }

    public static Reach Measure(DesignData design, SoundBank sounds, float nearestThreat, int tower = 0, int seed = 1)
    {
        const float step = 1f / 60f;
        var host = SimGame.Start(design, sounds, seed, step);
        try
        {
            var world = host.World;
            var game = SLS.Data.Game;
            game.SelectedTower.Value = game.Towers.Value[tower];
            GameBootstrap.LaunchLevel(0, 0);
            host.RunUntil(() => world.FindComponent<Game.Tower.Tower>() != null, 600);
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
            var reachThreat = ends.FirstOrDefault(e => e.X >= nearestThreat, ends[^1]).T;
            var reachEdge = ends.FirstOrDefault(e => e.X >= FieldView.RightEdge, ends[^1]).T;
            return new Reach(weapon.Config.Id, shortest, full, nearestThreat, FieldView.RightEdge, t, MathF.Max(0f, reachEdge - reachThreat));
        }
        finally
        {
            SimGame.End(host);
        }
    }
}
