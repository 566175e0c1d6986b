/*
 * Tests scene loading and the frame clock through a HeadlessHost, whose Step runs whole frames
 * without a window. The scene tests register two tiny scenes with TwoScenes, whose builders log
 * their names, and then check what was built, what survived and when the load reported it. The
 * clock tests put a PhysicsCounter on an object and compare its count before and after a step,
 * under different frame times, time scales and play speeds.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;

namespace Siegeward.Engine.Tests;

public class SceneAndLoopTests
{
    /// <summary>
    /// Counts instead of setting a flag, so that a teardown running twice would be noticed.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Destroyed { get; private set; }

        protected internal override void OnDestroyed() => Destroyed++;
    }

    /// <summary>The usual singleton: the first keeps itself across loads, a later one removes itself.</summary>
    private sealed class Single : Component
    {
        /// <summary>
        /// Static, so it outlives a test's world. The test that uses it clears it before and after;
        /// otherwise an instance from another world could still be alive and make the first one
        /// here remove itself.
        /// </summary>
        public static Single? Instance { get; set; }

        protected internal override void OnCreate()
        {
            // A dead instance does not count, so a new one can take over after the old one was
            // destroyed.
            if (Instance != null && Instance != this && Instance.IsAlive)
            {
                DestroySelf();
                return;
            }

            Instance = this;
            World.KeepAcrossLoads(SceneObject);
        }
    }

    private sealed class PhysicsCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Only registers the scenes; nothing is built until a test loads one. The list receives a name
    /// for each run of a builder, which tells a scene built twice or not at all from one built
    /// once.
    /// </summary>
    private static HeadlessHost TwoScenes(List<string> built)
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(0, "Menu", w =>
        {
            built.Add("Menu");
            w.CreateObject("menu thing").AddComponent<Marker>();
        });
        host.World.Scenes.Register(1, "Level", w =>
        {
            built.Add("Level");
            var root = w.CreateObject("level root");
            w.CreateObject("level child", root).AddComponent<Marker>();
        });
        return host;
    }

    [Fact]
    public void Async_load_keeps_persistent_objects_removes_the_rest_and_reports_progress()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        var world = host.World;
        world.Scenes.LoadFrames = 3;
        // This load is immediate: the menu objects exist on the next line, and the keeper made
        // after it is not part of what the load replaced.
        world.Scenes.LoadScene(0);
        var keeper = world.CreateObject("keeper");
        var keeperChild = world.CreateObject("keeper child", keeper);
        // Only the child is marked, yet the test expects its parent to survive too: keeping an
        // object keeps the hierarchy it hangs in.
        world.KeepAcrossLoads(keeperChild);
        var menuMarker = world.FindObject("menu thing")!.GetComponent<Marker>()!;

        var starting = new List<int>();
        world.Scenes.LoadStarting += starting.Add;
        var loaded = new List<SceneInfo>();
        world.Scenes.SceneLoaded += loaded.Add;
        var op = world.Scenes.LoadSceneAsync(1);
        var completed = 0;
        var sawLevelOnComplete = false;
        // Looks at the world from inside the callback, since Completed must not fire before the
        // new scene is built and IsDone is true.
        op.Completed += o =>
        {
            completed++;
            sawLevelOnComplete = world.FindObject("level child") != null && o.IsDone;
        };
        // LoadStarting has already fired here, before any frame has run.
        Assert.Equal([1], starting);
        Assert.True(world.Scenes.IsLoading);

        var progress = new List<float>();
        while (!op.IsDone)
        {
            host.Step();
            progress.Add(op.Progress);
            // Ends the test with a failure if the load never finishes, instead of looping forever.
            Assert.True(progress.Count < 20);
        }

        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count >= 3);
        // Equal to its own sorted copy means the progress never went down.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.All(progress.SkipLast(1), p => Assert.True(p < 1f));
        Assert.Equal(1, completed);
        Assert.True(sawLevelOnComplete);
        Assert.Equal([new SceneInfo(1, "Level")], loaded);
        Assert.Equal(new SceneInfo(1, "Level"), world.Scenes.ActiveScene);
        Assert.True(keeper.IsAlive);
        Assert.True(keeperChild.IsAlive);
        Assert.Null(world.FindObject("menu thing"));
        Assert.Equal(1, menuMarker.Destroyed);
        Assert.Equal(["Menu", "Level"], built);
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_second_request_during_a_load_wins()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.Scenes.LoadScene(0);
        host.World.Scenes.LoadSceneAsync(1);
        var second = host.World.Scenes.LoadSceneAsync(0);
        Assert.True(host.RunUntil(() => second.IsDone, 10));
        // Level is missing from the list: the first request was dropped before its builder ran,
        // and the menu was built a second time for the second one.
        Assert.Equal(["Menu", "Menu"], built);
    }

    [Fact]
    public void A_load_waits_with_the_old_scene_up_while_the_host_is_not_ready_and_an_immediate_load_never_waits()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        var ready = false;
        // The load asks this function before replacing the scene, so changing the variable later
        // lets the waiting load go on.
        host.World.Scenes.ReadyToSwap = () => ready;
        host.World.Scenes.LoadScene(0);
        Assert.Equal(["Menu"], built);

        var op = host.World.Scenes.LoadSceneAsync(1);
        // Well beyond the frames a load normally takes, so only the missing readiness can be
        // holding it back.
        host.Step(host.World.Scenes.LoadFrames + 10);
        Assert.False(op.IsDone);
        Assert.True(host.World.Scenes.IsLoading);
        Assert.True(op.Progress < 1f);
        Assert.NotNull(host.World.FindObject("menu thing"));

        ready = true;
        Assert.True(host.RunUntil(() => op.IsDone, 2));
        Assert.Equal(["Menu", "Level"], built);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_before_tearing_anything_down()
    {
        var built = new List<string>();
        var host = TwoScenes(built);
        host.World.Scenes.LoadScene(0);
        // Index 7 is not registered. The error comes from the call itself, and the steps after it
        // show that no load was left queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadSceneAsync(7));
        host.Step(3);
        Assert.NotNull(host.World.FindObject("menu thing"));
    }

    [Fact]
    public void A_duplicate_singleton_removes_itself_and_the_first_survives_loads()
    {
        Single.Instance = null;
        var built = new List<string>();
        var host = TwoScenes(built);
        var world = host.World;
        world.Scenes.LoadScene(0);
        var first = world.CreateObject("single").AddComponent<Single>();
        host.Step();

        var duplicateObject = world.CreateObject("single again");
        // OnCreate finds the first instance alive, so this one removes itself and never replaces
        // Instance or asks to be kept.
        var duplicate = duplicateObject.AddComponent<Single>();
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.False(duplicate.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, Single.Instance);
        Assert.Single(world.Objects, o => o.GetComponent<Single>() != null);
        Single.Instance = null;
    }

    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.05f, 4f, 5)]
    [InlineData(5f, 1f, 5)]
    public void Fixed_steps_follow_scaled_time_and_are_capped_per_frame(float frame, float timeScale, int expectedSteps)
    {
        // The expected count is scaled frame time divided by 0.02, up to the cap: 0.05 s at scale
        // 4 is 0.2 s or 10 steps, cut to 5. 0.05 s at scale 1 is 2.5 steps, so single frames vary
        // with the remainder carried over, hence the margin of one.
        var host = new HeadlessHost(frameDelta: frame);
        host.World.Time.FixedDeltaTime = 0.02f;
        host.World.Time.TimeScale = timeScale;
        var counter = host.World.CreateObject("body").AddComponent<PhysicsCounter>();
        host.Step(); // components step physics from their first frame on
        var first = counter.Steps;
        host.Step();
        Assert.InRange(counter.Steps - first, expectedSteps - 1, Math.Min(expectedSteps + 1, host.World.Time.MaxStepsPerFrame));
    }

    [Theory]
    [InlineData(1f / 60f, 2f, 2)]
    [InlineData(1f / 60f, 4f, 3)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 4f, 20)]
    [InlineData(5f, 4f, 20)]
    public void The_play_speed_runs_more_fixed_steps_a_frame_and_raises_the_cap_with_it(float frame, float speed, int expectedSteps)
    {
        // Speed multiplies the cap as well as the time: 0.1 s at speed 4 needs 20 steps and gets
        // them, where the cap of 5 at normal speed would slow the play down. A frame of 5 s still
        // stops at 20.
        var host = new HeadlessHost(frameDelta: frame);
        var time = host.World.Time;
        time.FixedDeltaTime = 0.02f;
        time.SpeedFactor = speed;
        var counter = host.World.CreateObject("body").AddComponent<PhysicsCounter>();
        host.Step();
        var first = counter.Steps;
        host.Step();
        Assert.InRange(counter.Steps - first, expectedSteps - 1, expectedSteps + 1);
        Assert.True(counter.Steps - first <= time.MaxStepsPerFrame * speed);

        // A pause freezes play at any speed.
        time.TimeScale = 0f;
        var paused = counter.Steps;
        host.Step(3);
        Assert.Equal(paused, counter.Steps);
        Assert.Equal(0f, time.DeltaTime);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(100f, GameTime.MaxSpeedFactor)]
    [InlineData(2f, 2f)]
    public void The_play_speed_stays_between_normal_and_its_ceiling(float asked, float kept)
    {
        // Values below 1, NaN and infinity fall back to normal speed; a finite value that is too
        // high is cut to the ceiling. Infinity therefore gives 1, not the maximum.
        var time = new HeadlessHost().World.Time;
        time.SpeedFactor = asked;
        Assert.Equal(kept, time.SpeedFactor);
    }

    [Fact]
    public void A_stall_is_clamped_and_the_backlog_does_not_carry_over()
    {
        var host = new HeadlessHost(frameDelta: 3f);
        var time = host.World.Time;
        time.FixedDeltaTime = 0.02f;
        var counter = host.World.CreateObject("body").AddComponent<PhysicsCounter>();
        host.Step();
        // The 3 s frame is cut before it reaches either clock, so scaled time also moves by no
        // more than the maximum.
        Assert.Equal(time.MaximumDeltaTime, time.UnscaledDeltaTime, 5);
        Assert.Equal(time.MaximumDeltaTime, time.Time, 5);
        host.FrameDelta = 0.02f;
        var before = counter.Steps;
        host.Step();
        // A normal 0.02 s frame is worth about one step. More than two would mean that time left
        // over from the stall was still being caught up.
        Assert.InRange(counter.Steps - before, 0, 2);
        Assert.True(time.Accumulator < time.FixedDeltaTime * 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Nonsense_frame_times_do_not_move_the_clock_backwards_or_to_nan(float delta)
    {
        var host = new HeadlessHost();
        for (var i = 0; i < 3; i++)
        {
            // Feeds the raw value straight into the loop. Infinity may count as a full clamped
            // frame, which is why the range allows three times the maximum.
            host.Loop.Frame(delta);
        }

        Assert.True(float.IsFinite(host.World.Time.Time));
        Assert.InRange(host.World.Time.Time, 0f, 3 * host.World.Time.MaximumDeltaTime);
    }

    [Fact]
    public void No_physics_step_runs_at_time_scale_0_and_scaled_time_stands_still()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var time = host.World.Time;
        var counter = host.World.CreateObject("body").AddComponent<PhysicsCounter>();
        host.Step();
        time.TimeScale = 0f;
        var steps = counter.Steps;
        var gameTime = time.Time;
        host.Step(30);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(gameTime, time.Time);
        Assert.Equal(0f, time.DeltaTime);
        // Unscaled time must go on during a pause, while the scaled delta is 0.
        Assert.True(time.UnscaledDeltaTime > 0f);
        time.TimeScale = -3f;
        // A negative scale is stored as 0, so time cannot run backwards.
        Assert.Equal(0f, time.TimeScale);
    }
}
