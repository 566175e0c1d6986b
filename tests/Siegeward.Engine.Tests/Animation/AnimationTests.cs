/*
 * Checks animation playback from single key sampling up to whole frames run by the host. State
 * machine tests build a small controller with Controller and Clip, put it on an Animator through
 * NewAnimator, and step time by hand with Advance, so the expected states, event counts and angles
 * can be worked out on paper. Skeleton tests use the two-bone ArmData and read back bone
 * positions, bounds or draw commands after changing the pose. The crossfade test joins both
 * halves, with Animator and Skeleton on one object. The last test leaves stepping to
 * HeadlessHost.RunFor instead of calling Advance.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Gives the controllers here the same three parameters, so tests can name "attack", "isAim"
    /// and "attackSpeed" without declaring them; attackSpeed starts at 1. The order of states
    /// matters: the tests name no start state and expect play to begin in the first one listed.
    /// </summary>
    private static AnimatorController Controller(IReadOnlyList<AnimatorTransition> transitions, params AnimatorState[] states) =>
        new("test", [
            new AnimatorParameter("attack", AnimatorParameterType.Trigger),
            new AnimatorParameter("isAim", AnimatorParameterType.Bool),
            new AnimatorParameter("attackSpeed", AnimatorParameterType.Float, 1f),
        ], states, transitions);

    /// <summary>
    /// Makes a clip without bone timelines, enough for tests that look at states, time and events
    /// but not at a pose.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params AnimationEvent[] events) =>
        new(name, length, loop, events: events);

    private static Animator NewAnimator(AnimatorController controller, out HeadlessHost host)
    {
        host = new HeadlessHost();
        var a = host.World.CreateObject("rig").AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>
    /// Samples between 0 at 0 s, 10 at 0.5 s and 40 at 1 s. At 0.25 s the result is halfway, 5.
    /// Step belongs to the key that opens a span, so 0.75 s still gives 10 instead of 25, and times
    /// outside the keys take the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.75f, 10f)] // step key holds
    [InlineData(1.0f, 40f)]
    [InlineData(1.5f, 40f)] // after the last key
    [InlineData(-1f, 0f)] // before the first
    public void Rotation_keys_interpolate_linearly_or_step(float t, float expected)
    {
        FloatKey[] keys = [new(0f, 0f), new(0.5f, 10f, Step: true), new(1f, 40f)];
        Assert.Equal(expected, BoneTimeline.Sample(keys, t), 4);
    }

    [Fact]
    public void Vector_keys_interpolate_between_neighbours()
    {
        // Time 0.5 is a quarter of the 2 s span, so a quarter of (4, -2) is expected.
        Vector2Key[] keys = [new(0f, Vector2.Zero), new(2f, new Vector2(4, -2))];
        Assert.Equal(new Vector2(1, -0.5f), BoneTimeline.Sample(keys, 0.5f));
    }

    [Fact]
    public void Trigger_moves_the_state_once_and_is_spent()
    {
        var a = NewAnimator(
            Controller(
                [new AnimatorTransition { From = "idle", To = "attack", Conditions = [new("attack", AnimatorConditionMode.If)] },
                 new AnimatorTransition { From = "attack", To = "idle", HasExitTime = true, ExitTime = 1f }],
                new AnimatorState { Name = "idle", Clip = Clip("i", 1f, true) },
                new AnimatorState { Name = "attack", Clip = Clip("a", 0.5f, false) }),
            out _);

        a.Advance(0.1f);
        Assert.Equal("idle", a.CurrentStateName);
        // Sets the parameter by hash here and by name further down; both must reach the same
        // trigger.
        a.SetTrigger(Animator.StringToHash("attack"));
        a.Advance(0.1f);
        Assert.Equal("attack", a.CurrentStateName);
        // Reading the trigger as a bool shows that taking the transition has cleared it. Otherwise
        // the animator would attack again as soon as it was back in idle.
        Assert.False(a.GetBool("attack"));

        // Exit time: back to idle once the clip has played through, not before, and not again.
        a.Advance(0.3f);
        // At most 0.4 s of the 0.5 s clip has played, even if the step that entered the state
        // counted in full. The next 0.2 s brings it to at least 0.5 s, which meets exit time 1.
        Assert.Equal("attack", a.CurrentStateName);
        a.Advance(0.2f);
        Assert.Equal("idle", a.CurrentStateName);
        a.Advance(1f);
        Assert.Equal("idle", a.CurrentStateName);

        // A reset trigger does nothing.
        a.SetTrigger("attack");
        a.ResetTrigger("attack");
        a.Advance(0.1f);
        Assert.Equal("idle", a.CurrentStateName);
    }

    /// <summary>
    /// The transition to "slow" has no From, so it can leave any state. With isAim set, speed 1
    /// passes Greater 0.75 and gives "aim"; speed 0.5 fails it and passes Less 0.75, giving "slow".
    /// With isAim off and speed 1 no condition set holds, so idle stays.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, "aim")]
    [InlineData(false, 1.0f, "idle")]
    [InlineData(true, 0.5f, "slow")] // float condition checked first through the any-state transition
    public void Bool_and_float_conditions_choose_the_transition(bool aim, float speed, string expected)
    {
        var a = NewAnimator(
            Controller(
                [new AnimatorTransition { To = "slow", Conditions = [new("attackSpeed", AnimatorConditionMode.Less, 0.75f)] },
                 new AnimatorTransition { From = "idle", To = "aim", Conditions = [new("isAim", AnimatorConditionMode.If), new("attackSpeed", AnimatorConditionMode.Greater, 0.75f)] },
                 new AnimatorTransition { From = "aim", To = "idle", Conditions = [new("isAim", AnimatorConditionMode.IfNot)] }],
                new AnimatorState { Name = "idle", Clip = Clip("i", 1f, true) },
                new AnimatorState { Name = "aim", Clip = Clip("a", 1f, true) },
                new AnimatorState { Name = "slow", Clip = Clip("s", 1f, true) }),
            out _);

        a.SetBool("isAim", aim);
        a.SetFloat("attackSpeed", speed);
        a.Advance(0.1f);
        // The second step checks that the chosen state is stable and does not bounce back while
        // the parameters stay the same.
        a.Advance(0.1f);
        Assert.Equal(expected, a.CurrentStateName);
        Assert.Equal(aim, a.GetBool("isAim"));
    }

    /// <summary>
    /// Steps run from a sixtieth of a second to all 10 s at once. Those longer than the 1 s clip
    /// must fire the events of every loop they cross, so one Advance of 10 has to give ten shots.
    /// The event at time 0 must also fire on the very first step.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(2.5f)]
    [InlineData(10f)]
    public void Looping_event_fires_once_per_loop_whatever_the_step(float step)
    {
        var a = NewAnimator(Controller([], new AnimatorState { Name = "idle", Clip = Clip("loop", 1f, true, new AnimationEvent(0.5f, "Shoot"), new AnimationEvent(0f, "Start")) }), out _);
        var shots = 0;
        var starts = 0;
        a.AddEventHandler("Shoot", () => shots++);
        a.AddEventHandler("Start", () => starts++);

        var elapsed = 0f;
        // Stopping at 9.99 keeps rounding in the float sum from adding a sliver of a step at the
        // end. Nothing is lost by it, as the last expected event falls at 9.5 s. The Min trims the
        // final step, for example to about 0.2 s after fourteen steps of 0.7.
        while (elapsed < 9.99f)
        {
            var dt = MathF.Min(step, 10f - elapsed);
            a.Advance(dt);
            elapsed += dt;
        }

        // 10 s of a 1 s loop: moments 0.5 … 9.5 and 0 … 9.
        Assert.Equal(10, shots);
        Assert.Equal(10, starts);
    }

    [Fact]
    public void One_shot_clip_fires_its_events_once_even_when_a_step_jumps_past_the_end()
    {
        var a = NewAnimator(Controller([], new AnimatorState { Name = "open", Clip = Clip("gate", 1f, false, new AnimationEvent(0.4f, "GateOpened"), new AnimationEvent(1f, "Release")) }), out _);
        var calls = new List<string>();
        a.AddEventHandler("GateOpened", () => calls.Add("GateOpened"));
        a.AddEventHandler("Release", () => calls.Add("Release"));

        a.Advance(0.1f);
        // This step crosses both events, 0.4 and the one exactly at the clip's end, and they must
        // come in time order. The third Advance must add nothing.
        a.Advance(5f);
        a.Advance(5f);
        Assert.Equal(["GateOpened", "Release"], calls);
        // Normalized time is not held at 1 when a one-shot clip ends; it goes on counting.
        Assert.True(a.NormalizedTime > 1f);
    }

    [Fact]
    public void Speed_parameter_scales_state_time()
    {
        var a = NewAnimator(Controller([], new AnimatorState { Name = "attack", Clip = Clip("a", 1f, true), SpeedParameter = "attackSpeed" }), out _);
        a.SetFloat("attackSpeed", 0.5f);
        a.Advance(1f);
        // One second at speed 0.5 plays half of the 1 s clip.
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal("attack", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Handler_error_is_logged_and_play_goes_on()
    {
        using var log = Log.Capture();
        var a = NewAnimator(Controller([], new AnimatorState { Name = "idle", Clip = Clip("loop", 1f, true, new AnimationEvent(0.5f, "GiveDamage"), new AnimationEvent(0.6f, "Unheard")) }), out var host);
        var after = 0;
        a.AddEventHandler("GiveDamage", () => throw new InvalidOperationException("boom"));
        a.AddEventHandler("GiveDamage", () => after++);
        a.Advance(1f);
        a.Advance(1f);
        // Two loops give two throws, and the second handler must still run after each one. The
        // errors are counted by the world, while the event without a handler warns once although
        // it is passed twice.
        Assert.Equal(2, after);
        Assert.Equal(2, host.World.HookErrorCount);
        Assert.Single(log.Warnings, w => w.Contains("\"Unheard\""));
    }

    [Fact]
    public void Unknown_parameter_warns_once_and_changes_nothing()
    {
        using var log = Log.Capture();
        var a = NewAnimator(Controller([], new AnimatorState { Name = "idle" }), out _);
        a.SetTrigger("nope");
        a.SetTrigger("nope");
        // isAim is a Bool, so setting it as a float counts as a misuse of its own: one warning for
        // "nope", despite two calls, and one for this. The value must stay false.
        a.SetFloat("isAim", 3f);
        Assert.Equal(2, log.Warnings.Count());
        Assert.False(a.GetBool("isAim"));
    }

    /// <summary>
    /// A straight arm along +X: the root shoulder (parent -1) at the origin and the forearm 1 unit
    /// further on. Each attachment is 1 by 0.2 with its pivot at the middle of its left edge, so
    /// the arm covers X from 0 to 2. The lower slot is red so that tinting can be told apart per
    /// slot. Without a sprite the sizes still give bounds.
    /// </summary>
    private static SkeletonData ArmData(Sprite? sprite = null) => new(
        "arm",
        [new BoneData("shoulder", -1, Vector2.Zero, 0f, Vector2.One), new BoneData("forearm", 0, new Vector2(1, 0), 0f, Vector2.One)],
        [new SlotData("upper", 0, "u", Color.White), new SlotData("lower", 1, "l", new Color(255, 0, 0))],
        [new AttachmentData { Name = "u", Sprite = sprite, Size = new Vector2(1, 0.2f), Pivot = new Vector2(0, 0.5f) },
         new AttachmentData { Name = "l", Sprite = sprite, Size = new Vector2(1, 0.2f), Pivot = new Vector2(0, 0.5f) }]);

    [Fact]
    public void Bone_world_position_and_rotation_follow_the_chain_and_the_object()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("arm", new Vector3(2, 1, 0));
        var sk = obj.AddComponent<Skeleton>();
        sk.Data = ArmData();
        var shoulder = sk.FindBone("shoulder")!;
        var forearm = sk.FindBone("forearm")!;
        Assert.Null(sk.FindBone("hand"));

        shoulder.LocalRotation = 90f;
        forearm.LocalRotation = 10f;
        // Turned by 90°, the forearm's offset (1, 0) becomes (0, 1), which added to the object at
        // (2, 1) gives (2, 2). Rotations add up along the chain: 90 + 10.
        AssertNear(new Vector2(2, 2), forearm.WorldPosition);
        Assert.Equal(100f, forearm.WorldRotation, 3);

        // Mirrored object: positions mirror, rotations turn the other way, as child transforms do.
        obj.Transform.LocalScale = new Vector3(-1, 1, 1);
        shoulder.LocalRotation = 0f;
        AssertNear(new Vector2(1, 1), forearm.WorldPosition);
        Assert.Equal(-10f, forearm.WorldRotation, 3);
    }

    [Fact]
    public void Skeleton_bounds_kept_between_frames_follow_every_change_of_pose_picture_and_parent()
    {
        var host = new HeadlessHost();
        var holder = host.World.CreateObject("holder");
        var sk = host.World.CreateObject("arm", Vector3.Zero, holder).AddComponent<Skeleton>();
        sk.Data = ArmData();
        var straight = sk.Bounds;
        Assert.Equal(2f, straight.Width, 4);

        // Each change is read back after the bounds were asked for (and kept) once.
        sk.FindBone("forearm")!.LocalRotation = 90f;
        // The upright forearm is 0.2 thick and centred on X = 1, so it reaches 1.1 while the upper
        // arm still starts at 0.
        Assert.Equal(1.1f, sk.Bounds.Width, 4);
        sk.FindBone("forearm")!.LocalRotation = 0f;
        Assert.Equal(straight, sk.Bounds);

        sk.SetAttachment("lower", null);
        // With the lower slot empty, the upper arm alone counts, 1 unit wide.
        Assert.Equal(1f, sk.Bounds.Width, 4);
        sk.SetAttachment("lower", "l");

        holder.Transform.LocalPosition = new Vector3(5, 0, 0);
        // The holder is the parent of the skeleton's object, so kept bounds must also notice
        // changes made higher up in the hierarchy.
        Assert.Equal(straight.X + 5, sk.Bounds.X, 4);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(4f, sk.Bounds.Width, 4);
    }

    [Fact]
    public void Skeleton_draws_slots_in_order_tinted_within_its_sorting_layer()
    {
        var host = new HeadlessHost { WantsDrawList = true };
        host.World.CreateObject("camera").AddComponent<Camera>();
        var tex = new Texture("arm", 10, 10);
        var sprite = new Sprite("arm", tex, new RectF(0, 0, 10, 10), new Vector2(0, 0.5f));
        var sk = host.World.CreateObject("arm").AddComponent<Skeleton>();
        sk.Data = ArmData(sprite);
        sk.SortingLayer = "Units";
        sk.Tint = new Color(128, 128, 128);
        var front = host.World.CreateObject("front").AddComponent<SpriteRenderer>();
        front.Sprite = new Sprite("front", new Texture("front", 4, 4), new RectF(0, 0, 4, 4), Vector2.Zero);
        front.SortingLayer = "Foreground";
        var back = host.World.CreateObject("back").AddComponent<SpriteRenderer>();
        back.Sprite = new Sprite("back", new Texture("back", 4, 4), new RectF(0, 0, 4, 4), Vector2.Zero);

        host.World.BuildDrawList();
        var cmds = host.World.DrawList.Commands.ToArray();
        // The objects were created as arm, front, back, so this order has to come from the sorting
        // layers, not from creation. The two arm quads keep their slot order, upper before lower.
        Assert.Equal(["back", "arm", "arm", "front"], cmds.Select(c => c.Texture!.Name));
        Assert.Equal(new Color(128, 128, 128), cmds[1].Color);
        // Slot colour times tint, per channel: red 255 scaled by 128/255 gives 128, and the zero
        // channels stay zero.
        Assert.Equal(new Color(128, 0, 0), cmds[2].Color);

        // Swapping a slot to nothing drops its quad.
        sk.SetAttachment("lower", null);
        host.World.BuildDrawList();
        Assert.Equal(3, host.World.DrawList.Count);
    }

    [Fact]
    public void Animator_poses_the_skeleton_and_crossfades()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("arm");
        var sk = obj.AddComponent<Skeleton>();
        sk.Data = ArmData();
        var lift = new AnimationClip("lift", 1f, false, [new BoneTimeline("forearm") { Rotation = [new(0f, 0f), new(1f, 90f)] }]);
        // A single key holds -90° at any time, so the blended angle depends on the lift clip and
        // the fade weight, not on how far this clip has played.
        var drop = new AnimationClip("drop", 1f, true, [new BoneTimeline("forearm") { Rotation = [new(0f, -90f)] }]);
        var a = obj.AddComponent<Animator>();
        a.Controller = Controller(
            [new AnimatorTransition { From = "lift", To = "drop", Conditions = [new("attack", AnimatorConditionMode.If)], Duration = 0.5f }],
            new AnimatorState { Name = "lift", Clip = lift },
            new AnimatorState { Name = "drop", Clip = drop });

        a.Advance(0.5f);
        Assert.Equal(45f, sk.FindBone("forearm")!.LocalRotation, 3);

        a.SetTrigger("attack");
        a.Advance(0.25f);
        Assert.True(a.IsInTransition);

        // Halfway through the fade: lift at 0.75 s (67.5°) blended half-way to -90°.
        Assert.Equal(-11.25f, sk.FindBone("forearm")!.LocalRotation, 2);
        // The fade has now had 0.75 s of its 0.5 s, so the lift clip no longer has a share in the
        // pose.
        a.Advance(0.5f);
        Assert.False(a.IsInTransition);
        Assert.Equal(-90f, sk.FindBone("forearm")!.LocalRotation, 3);
    }

    [Fact]
    public void Animation_system_runs_animators_in_the_frame()
    {
        var a = NewAnimator(Controller([], new AnimatorState { Name = "idle", Clip = Clip("loop", 0.5f, true, new AnimationEvent(0.25f, "Shoot")) }), out var host);
        var shots = 0;
        a.AddEventHandler("Shoot", () => shots++);
        // One second covers two loops of the 0.5 s clip, with shots at 0.25 s and 0.75 s.
        host.RunFor(1.0f);
        Assert.Equal(2, shots);

        // Animators follow scaled time: with the scale at 0 another second of frames must fire
        // nothing.
        host.World.Time.TimeScale = 0f;
        host.RunFor(1.0f);
        Assert.Equal(2, shots);
    }

    /// <summary>
    /// Compares by distance because rotated positions go through sine and cosine and rarely hit
    /// whole numbers exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
