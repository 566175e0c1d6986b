/*
 * Measures what a steady fight allocates and how long its frames take, with and without draw
 * lists. Run without --draw acts as the parent: it starts this bench twice as a child, off then
 * on, and passes on their table rows. With --draw it measures in this process: RunOnce loads the
 * level, replaces its enemies, steps through warm-up and measured frames with a PhaseProbe around
 * each, and returns per-phase averages. MeasureShots then compares the cost of new and pooled
 * projectiles in the same world.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Templates;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Bench;

/// <summary>
/// Steady-state fight: the real game started headless and taken into level 1, 50 enemies on the field that
/// outlive the run (they walk, get shot and flinch), the defender shooting, the player's weapon drawn and
/// let go now and then by scripted presses. Reports managed bytes and milliseconds per frame, whole and by phase.
/// </summary>
public static class FightBench
{
    private const int EnemyCount = 50;

    public static int Run(string[] args)
    {
        var frames = 600;
        var warmup = 600;
        bool? draw = null;
        var types = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the flag, and ++i consumes it. A flag left last on
                // the line falls through to the usage message and exit code 2.
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--warmup" when i + 1 < args.Length:
                    warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--types":
                    types = true;
                    break;
                case "--draw" when i + 1 < args.Length && args[i + 1] is "on" or "off":
                    draw = args[++i] == "on";
                    break;
                default:
                    Console.Error.WriteLine("usage: Siegeward.Bench fight [--frames N] [--warmup N] [--draw on|off] [--types]");
                    return 2;
            }
        }

        // No --draw means this is the parent. The children always get --draw, so they skip this
        // branch and don't start children of their own.
        if (draw == null)
        {
            // The game keeps singletons in statics: each run gets a fresh process.
            Console.WriteLine($"fight: {EnemyCount} enemies, {frames} frames measured after {warmup} warm-up, 60 fps fixed step, headless");
            Console.WriteLine("draw list | phase            | bytes/frame | ms/frame");
            var off = RunChild(frames, warmup, "off", types);
            var on = RunChild(frames, warmup, "on", types);
            // The larger exit code wins, so a failure in either child (0 and 1 give 1) fails the
            // whole run.
            return Math.Max(off, on);
        }

        using var sampler = types ? new AllocationSampler() : null;
        var result = RunOnce(draw.Value, warmup, frames, sampler, out var allocating, out var largest, out var median);
        if (result == null)
        {
            return 1;
        }

        foreach (var (name, bytes, ms) in result)
        {
            // The label is padded to nine columns, so each row begins with spaces. RunChild relies
            // on that to tell table rows from other output, so a new row must start with a space
            // too.
            Console.WriteLine($"{(draw.Value ? "on " : "off"),9} | {name,-16} | {bytes,11:F1} | {ms,8:F3}");
        }

        // Shots, hits and sounds make objects when they happen; the rest of the frames should make nothing.
        Console.WriteLine($"{(draw.Value ? "on " : "off"),9} | frames that allocated: {allocating} of {frames}, median {median} B, largest {largest} B");
        foreach (var (type, samples) in sampler?.Top(15) ?? [])
        {
            Console.WriteLine($"{(draw.Value ? "on " : "off"),9} | sampled: {samples,5} x {type}");
        }
        return 0;
    }

    private static int RunChild(int frames, int warmup, string draw, bool types)
    {
        string[] args = ["fight", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--warmup", warmup.ToString(CultureInfo.InvariantCulture), "--draw", draw];
        var start = BenchProcess.Again(types ? [.. args, "--types"] : args);
        using var child = Process.Start(start)!;
        // Standard error is drained in the background while the loop reads standard output;
        // otherwise a child that filled the error pipe would block, and both processes would wait
        // for each other.
        var errors = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            // The game's own start-up notes are left out of the table.
            if (line.StartsWith(' '))
            {
                Console.WriteLine(line);
            }
        }

        child.WaitForExit();
        var err = errors.Result;
        if (err.Length > 0)
        {
            Console.Error.Write(err);
        }

        return child.ExitCode;
    }

    // One shot of each kind, fired into the ground: made straight from its template (as every shot was before the
    // pool) against taken from the pool with one kept. Take, aim and launch, as the weapon and the enemies do.
    private static void MeasureShots(HeadlessHost host, World world, string label)
    {
        var pool = Siegeward.Game.Tower.ProjectilePool.For(world);
        var at = new Vector3(-6f, 2f, 0f);
        var down = new Vector2(1f, -3f);

        // The fight may end paused (the tower falls to the axes); these shots need the clock running.
        var scale = world.Time.TimeScale;
        world.Time.TimeScale = 1f;
        foreach (var template in new[] { GameTemplates.Arrow, GameTemplates.EnemyArrow, GameTemplates.BossShot })
        {
            // The smallest of three rounds is kept, starting from the largest long, so one-time
            // costs of the first round, such as JIT work or growing collections, drop out of the
            // figure.
            long made = long.MaxValue;
            long taken = long.MaxValue;
            for (var round = 0; round < 3; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var fresh = world.Templates.Create(template, at).GetComponent<Siegeward.Game.Tower.Projectile>()!;
                fresh.Init(default);
                fresh.Launch(down);
                // Read before Destroy, so that only creating, initialising and launching the shot
                // are counted.
                made = Math.Min(made, GC.GetAllocatedBytesForCurrentThread() - before);
                fresh.SceneObject.Destroy();

                var first = pool.Take(world, template, at).GetComponent<Siegeward.Game.Tower.Projectile>()!;
                first.Init(default);
                first.Launch(down);
                // Steps the game until the first shot has come back to the pool, with a limit of
                // 60 * 12 = 720, so that the measured Take finds a free one to reuse.
                host.RunUntil(() => pool.FreeCount(template) > 0, 60 * 12);
                before = GC.GetAllocatedBytesForCurrentThread();
                var again = pool.Take(world, template, at).GetComponent<Siegeward.Game.Tower.Projectile>()!;
                again.Init(default);
                again.Launch(down);
                taken = Math.Min(taken, GC.GetAllocatedBytesForCurrentThread() - before);
                host.Step();
            }

            Console.WriteLine($"{label,9} | a shot of {template,-13}: made from its template {made,6} B, taken from the pool {taken,6} B");
        }

        world.Time.TimeScale = scale;
    }

    private static List<(string, double, double)>? RunOnce(bool draw, int warmup, int frames, AllocationSampler? sampler, out int allocating, out long largest, out long median)
    {
        // The out values are set first because the early returns below leave with null before
        // anything is measured.
        allocating = 0;
        largest = 0;
        median = 0;
        // Draw lists stay off while the level loads and the field is filled; the requested setting
        // is applied just before the frame loop.
        var host = new HeadlessHost(seed: 7) { WantsDrawList = false };
        var world = host.World;

        // A player who has seen the one-time hints: the first would freeze the fight.
        foreach (var key in Game.Save.SaveLoadSystem.TutorialKeys)
        {
            world.Settings.SetInt(key, 1);
        }

        world.ScreenSize = new Vector2(1280, 720);
        var art = GameArt.Load(ArtLibrary.ScaleForWindow(720), Path.Combine(Path.GetTempPath(), "siegeward-bench-art"));
        GameBootstrap.Start(world, withSceneCard: false, art: art);
        host.Step();
        EnsureLevels();
        if (!GameBootstrap.LaunchLevel(0, 0)
            || !host.RunUntil(() => world.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !world.Scenes.IsLoading, 120))
        {
            Console.Error.WriteLine("fight: the level scene did not load");
            return null;
        }

        host.Step(2);

        // The scene's own spawner would keep making enemies; the field is filled here instead.
        var spawner = world.FindComponent<EnemySpawner>();
        if (spawner != null)
        {
            foreach (var e in spawner.Spawned)
            {
                e.SceneObject.Destroy();
            }

            spawner.SceneObject.Destroy();
        }

        // Every projectile count is raised to a million, so the defender and the player don't run
        // out of shots during the run.
        var stock = SLS.Data.Game.ProjectilesCount.Value;
        for (var i = 0; i < stock.Length; i++)
        {
            stock[i] = 1_000_000;
        }

        var hud = GameplayUI.Instance;
        var kinds = AssetsHolder.Instance!.Design.Enemies;
        for (var i = 0; i < EnemyCount; i++)
        {
            // The index wraps around, so the enemies cycle through the design's kinds in order and
            // the mix is the same in each run.
            var kind = kinds[i % kinds.Length];
            // A new config is built per enemy rather than changing the stats of the design's own
            // entry, which the rest of the game shares.
            var tough = new EnemyConfig
            {
                Id = kind.Id,
                Name = kind.Name,
                Type = kind.Type,
                Prefab = kind.Prefab,
                Skeleton = kind.Skeleton,
                AnimatorController = kind.AnimatorController,
                // They outlive the run and walk slowly enough never to reach the tower (a blow there ends them).
                Stats = new EnemyStats { Damage = 0, Health = [int.MaxValue / 2], MoveSpeed = [0.02f], Power = 1 },
                Rewards = kind.Rewards,
            };
            // Spreads the enemies evenly, 8 / 50 = 0.16 apart: the first stands at 1, the 26th at
            // 5 and the last at 8.84.
            var x = 1f + (i * 8f / EnemyCount);
            var obj = world.Templates.Create(tough.Prefab, new Vector3(x, GameLayers.GroundTop, 0f));
            var enemy = obj.GetComponent<Enemy>()!;
            enemy.Init(tough);
            enemy.Spawned();
            hud?.OnEnemySpawned(enemy);
        }

        var weapon = world.FindComponent<Siegeward.Game.Tower.Weapon>();
        if (weapon?.Collider == null)
        {
            Console.Error.WriteLine("fight: the level has no weapon");
            return null;
        }

        // Scripted presses on the weapon: made once, so the script itself allocates nothing per frame.
        var at = Camera.Main(world)!.WorldToScreen(weapon.Collider.Bounds.Center);
        Action<InputState> press = input => input.SetPointer(at, true);
        Action<InputState> release = input => input.SetPointer(at, false);

        var probe = new PhaseProbe();
        world.AddSystem(probe);
        host.WantsDrawList = draw;
        var pool = Siegeward.Game.Tower.ProjectilePool.For(world);
        var shotsMade = 0;
        var shotsReused = 0;
        // One slot per phase plus a last one for the whole frame; the result loop at the end reads
        // them in that layout.
        var total = new long[PhaseProbe.Count + 1];
        var perFrame = new long[frames];
        var ticks = new long[PhaseProbe.Count + 1];
        for (var f = 0; f < warmup + frames; f++)
        {
            // Drops what the warm-up added to the totals, and only now lets the sampler count.
            // With the defaults, frames 0 to 599 warm up and 600 to 1199 are measured.
            if (f == warmup)
            {
                Array.Clear(total);
                Array.Clear(ticks);
                sampler?.On = true;
            }

            // A shot every two seconds: held 40 frames, then let go.
            var beat = f % 120;
            // Beats 0 to 39 press, 40 releases and 41 to 119 send nothing. The default warm-up of
            // 600 is a multiple of 120, so measuring starts on a fresh press and covers five whole
            // beats.
            if (beat < 40)
            {
                host.OnNextFrame(press);
            }
            else if (beat == 40)
            {
                host.OnNextFrame(release);
            }

            var madeBefore = pool.Made;
            var reusedBefore = pool.Reused;
            // The probe closes tightly around Step, so queueing the input and reading the pool's
            // counters stay outside the measured frame.
            probe.BeginFrame();
            host.Step();
            probe.EndFrame();
            // Runs in warm-up frames as well; those sums are cleared when measuring starts. The
            // returned bytes of this frame feed the median, the largest and the count of
            // allocating frames.
            var frameBytes = probe.AddTo(total, ticks);
            if (f >= warmup)
            {
                // The pool's counters run on from the start, so the difference across this one
                // step is added.
                shotsMade += pool.Made - madeBefore;
                shotsReused += pool.Reused - reusedBefore;
            }
            if (f >= warmup)
            {
                perFrame[f - warmup] = frameBytes;
            }

            if (f >= warmup && frameBytes > 0)
            {
                allocating++;
                largest = Math.Max(largest, frameBytes);
            }
        }

        var alive = 0;
        var enemies = new List<Enemy>();
        world.FindComponents(enemies);
        foreach (var e in enemies)
        {
            alive += e.IsDead ? 0 : 1;
        }

        // Dead enemies make the load lighter than intended, so this warns on standard error, but
        // the figures are still returned and the exit code stays 0.
        if (alive < EnemyCount)
        {
            Console.Error.WriteLine($"fight: only {alive} of {EnemyCount} enemies lived to the end");
        }

        var arrows = new List<Siegeward.Game.Tower.Projectile>();
        world.FindComponents(arrows);
        Console.WriteLine($"{(draw ? "on " : "off"),9} | at the end: {alive} enemies alive, {arrows.Count} projectiles, {(draw ? world.DrawList.Count : 0)} draw commands");
        Console.WriteLine($"{(draw ? "on " : "off"),9} | shots: {shotsMade} made, {shotsReused} taken from the pool");
        // Comes after the frame loop and the shot counts are printed, because it fires shots and
        // steps the world itself, which would otherwise disturb both.
        MeasureShots(host, world, draw ? "on " : "off");

        // Sorting in place loses the frame order, which nothing needs any more. For an even count
        // the median is the upper of the middle two: index 300 of 600. At least one frame is
        // needed.
        Array.Sort(perFrame);
        median = perFrame[frames / 2];
        var result = new List<(string, double, double)>();
        for (var i = 0; i <= PhaseProbe.Count; i++)
        {
            var name = i == PhaseProbe.Count ? "whole frame" : PhaseProbe.Names[i];
            // Stopwatch ticks become milliseconds per frame: at a frequency of 1,000,000,000, a
            // total of 1,200,000,000 ticks over 600 frames gives 2 ms.
            result.Add((name, (double)total[i] / frames, ticks[i] * 1000.0 / Stopwatch.Frequency / frames));
        }

        return result;
    }

    /// <summary>
    /// Gives the save a level list when it has none, so that LaunchLevel(0, 0) has an opened level
    /// to start; a list that already has entries is left alone. It reads the design through
    /// AssetsHolder.Instance, so callers run it after GameBootstrap.Start and before launching.
    /// </summary>
    internal static void EnsureLevels()
    {
        var levels = SLS.Data.Game.Levels.Value;
        if (levels.Count > 0)
        {
            return;
        }

        var stage = AssetsHolder.Instance!.Design.Stages[0];
        levels.Add([
            new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(stage.MinEnemyPower, stage.MinPowerReserve, false)),
            new LevelConfig(0, 1, LevelStatus.Closed, new LevelDifficulty(stage.MinEnemyPower + 1, stage.MinPowerReserve + 4, false)),
        ]);
    }
}
