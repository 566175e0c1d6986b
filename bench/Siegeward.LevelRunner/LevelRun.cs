using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Siegeward.Bench;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Tower;
using Siegeward.Game.Ui.Level;

namespace Siegeward.LevelRunner;

/// <summary>
/// Headless levels as fast as they run: the game started the way the desktop starts it (placeholder art, no draw
/// list) with a new player, each level launched as the map launches it and played to its end by a scripted player
/// that aims at the nearest enemy. Per level it prints the outcome and rewards (so a speed-up that changed play
/// shows), frames, game and wall seconds, their ratio, ms per frame by phase and bytes allocated per frame.
/// "S:N" plays one level; "campaign" plays every level of every stage in order in one process, as a player going
/// through the map would.
/// </summary>
public static class LevelRun
{
    private const float MaxGameSeconds = 900f;

    public static int Run(string configuration)
    {
        var wallStart = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(seed: 7) { WantsDrawList = false };
        var world = host.World;
        world.ScreenSize = new Vector2(1280, 720);
        GameBootstrap.Start(world, withSceneCard: false, resetSaves: true);

        // The scripted player has seen the one-time hints (set after the reset, which clears them): the first would freeze the level.
        foreach (var key in Game.Save.SaveLoadSystem.TutorialKeys)
        {
            world.Settings.SetInt(key, 1);
        }

        host.Step();

        var levels = new List<(int Stage, int Number)>();
        if (configuration == "campaign")
        {
            foreach (var stage in AssetsHolder.Instance!.Design.Stages.OrderBy(s => s.Index))
            {
                for (var n = 0; n < stage.LevelsCount; n++)
                {
                    levels.Add((stage.Index, n));
                }
            }
        }
        else if (configuration.Split(':') is [var s, var n] && int.TryParse(s, CultureInfo.InvariantCulture, out var stageIndex)
            && int.TryParse(n, CultureInfo.InvariantCulture, out var number))
        {
            levels.Add((stageIndex, number));
        }
        else
        {
            Console.Error.WriteLine($"level: \"{configuration}\" is neither S:N nor campaign");
            return 2;
        }

        var probe = new PhaseProbe();
        world.AddSystem(probe);
        Console.WriteLine($"level {configuration}: headless, no draw list, 60 fps fixed step, seed 7, new player, {RuntimeKind.Describe()}; start-up {Stopwatch.GetElapsedTime(wallStart).TotalSeconds:F2} s");
        Console.WriteLine("level | outcome | gold | tower hp | shots | frames | game s | wall s | game s/wall s | ms/frame: physics pointer update late flush | bytes/frame | load s (in wall s)");
        double gameTotal = 0, wallTotal = 0;
        var failed = 0;
        foreach (var (stage, number) in levels)
        {
            var r = PlayLevel(host, probe, stage, number);
            if (r == null)
            {
                failed++;
                continue;
            }

            gameTotal += r.GameSeconds;
            wallTotal += r.WallSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{stage}:{number,-3} | {r.Outcome,-7} | {r.Gold,4} | {r.TowerHealth,8:F0} | {r.Shots,5} | {r.Frames,6} | {r.GameSeconds,6:F1} | {r.WallSeconds,6:F3} | {r.GameSeconds / r.WallSeconds,13:F0} | {r.PhaseMs[0],7:F4} {r.PhaseMs[1],7:F4} {r.PhaseMs[2],6:F4} {r.PhaseMs[3],6:F4} {r.PhaseMs[4],6:F4} | {r.BytesPerFrame,11:F0} | {r.LoadSeconds,6:F3}"));
        }

        if (levels.Count > 1)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"all {levels.Count} levels: {gameTotal:F0} game s in {wallTotal:F2} wall s: {gameTotal / wallTotal:F0} game s per wall s"));
        }

        Console.WriteLine(RuntimeKind.JitLine());
        Console.WriteLine(RuntimeKind.NativeLine());
        return failed == 0 ? 0 : 1;
    }

    private sealed record Result(LevelOutcome Outcome, int Gold, float TowerHealth, int Shots, long Frames, double GameSeconds, double WallSeconds, double[] PhaseMs, double BytesPerFrame, double LoadSeconds);

    private static Result? PlayLevel(HeadlessHost host, PhaseProbe probe, int stage, int number)
    {
        var world = host.World;
        var wall = Stopwatch.GetTimestamp();
        if (!GameBootstrap.LaunchLevel(stage, number)
            || !host.RunUntil(() => world.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !world.Scenes.IsLoading && LevelSession.Of(world) is { IsTaken: true }, 600))
        {
            Console.Error.WriteLine($"level {stage}:{number}: the level scene did not load");
            return null;
        }

        var loadSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;

        // As the end screens' buttons do before the next level.
        world.Time.TimeScale = 1f;
        var session = LevelSession.Of(world)!;
        var player = new ScriptedPlayer(world, host);
        var gameStart = world.Time.Time;
        var frameStart = world.Time.FrameCount;
        var bytes = new long[PhaseProbe.Count + 1];
        var ticks = new long[PhaseProbe.Count + 1];
        while (session.Outcome == LevelOutcome.Playing && world.Time.Time - gameStart < MaxGameSeconds)
        {
            player.BeforeFrame();
            probe.BeginFrame();
            host.Step();
            probe.EndFrame();
            probe.AddTo(bytes, ticks);
        }

        var frames = world.Time.FrameCount - frameStart;
        var wallSeconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        var phases = new double[PhaseProbe.Count];
        for (var i = 0; i < phases.Length; i++)
        {
            phases[i] = ticks[i] * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);
        }

        var tower = world.FindComponent<Siegeward.Game.Tower.Tower>();
        return new Result(session.Outcome, session.Rewards.Gold, tower?.Health ?? 0, player.Shots, frames, world.Time.Time - gameStart, wallSeconds, phases,
            (double)bytes[PhaseProbe.Count] / Math.Max(1, frames), loadSeconds);
    }

    /// <summary>
    /// Aims by charge alone at the nearest living enemy, where it will be when the shot lands, and presses the
    /// weapon as a player's finger would; declines the offer of more ammunition. Its input delegates are made once.
    /// </summary>
    private sealed class ScriptedPlayer
    {
        private const float Gravity = 9.81f;

        private readonly World _world;
        private readonly HeadlessHost _host;
        private readonly Action<InputState> _press;
        private readonly Action<InputState> _release;
        private Weapon? _weapon;
        private EnemySpawner? _spawner;
        private Bone? _muzzle;
        private Vector2 _at;
        private int _hold;
        private int _rest;

        public ScriptedPlayer(World world, HeadlessHost host)
        {
            _world = world;
            _host = host;
            _press = input => input.SetPointer(_at, true);
            _release = input => input.SetPointer(_at, false);
        }

        public int Shots { get; private set; }

        public void BeforeFrame()
        {
            if (_world.Time.TimeScale == 0f && _world.FindComponent<ProjectilesShortageUI>() is { IsActiveAndEnabled: true } offer)
            {
                offer.Close();
                return;
            }

            if (_hold > 0)
            {
                _hold--;
                _host.OnNextFrame(_hold == 0 ? _release : _press);
                return;
            }

            if (_rest > 0)
            {
                _rest--;
                return;
            }

            // The tower and its weapon are set up a few frames into the level.
            if (_weapon == null && _world.FindComponent<Weapon>() is { Collider: { } collider } weapon)
            {
                _weapon = weapon;
                _muzzle = weapon.GetComponent<Skeleton>()?.FindBone("projectile_point");
                _at = Camera.Main(_world)!.WorldToScreen(collider.Bounds.Center);
            }

            _spawner ??= _world.FindComponent<EnemySpawner>();
            if (_weapon?.Config is not { } config || _muzzle == null || _spawner == null || _weapon.CurrentProjectile != null)
            {
                return;
            }

            Enemy? target = null;
            foreach (var e in _spawner.Spawned)
            {
                if (!e.IsDead && e.IsAlive && (target == null || e.Transform.Position.X < target.Transform.Position.X))
                {
                    target = e;
                }
            }

            if (target == null || target.Transform.Position.X > 9f)
            {
                return;
            }

            var stats = config.Stats;
            var from = _muzzle.WorldPosition;
            var angle = _muzzle.LocalRotation * MathF.PI / 180f;
            var speed = stats.MinCharge;
            var wait = 0f;
            for (var i = 0; i < 4; i++)
            {
                var x = target.Transform.Position.X - (target.MoveSpeed * wait);
                speed = LaunchSpeed(from, angle, new Vector2(x, GameLayers.GroundTop + 0.8f), stats.MinCharge, stats.MaxCharge);
                var held = (speed - stats.MinCharge) / stats.ChargeSpeed;
                wait = held + 0.1f + ((x - from.X) / (speed * MathF.Cos(angle)));
            }

            _hold = Math.Max(1, (int)MathF.Round((speed - stats.MinCharge) / (stats.ChargeSpeed * _host.FrameDelta))) + 1;
            _rest = 12;
            Shots++;
            _host.OnNextFrame(_press);
        }

        // The launch speed whose arc passes through the target, found by halving between the weapon's limits.
        private static float LaunchSpeed(Vector2 from, float angle, Vector2 target, float min, float max)
        {
            for (var i = 0; i < 40; i++)
            {
                var mid = (min + max) / 2f;
                var t = (target.X - from.X) / (mid * MathF.Cos(angle));
                var below = from.Y + (mid * MathF.Sin(angle) * t) - (Gravity * t * t / 2f) < target.Y;
                (min, max) = below ? (mid, max) : (min, mid);
            }

            return (min + max) / 2f;
        }
    }
}
