/*
 * Steps a headless host and compares the hook calls that small components write to a shared Log,
 * as "object name:hook" lines in call order. The tests arrange objects, step once or more, often
 * clear the log to drop the start-up lines, then make a change and step again. Together they cover
 * the order of the phases, activity passed down from parents, the frame in which a woken component
 * starts, and the component lists after objects are destroyed or retired.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The world walks only the components whose class overrides a per-frame hook, and keeps each object's activity
/// instead of walking up its parents: these pin that nothing is skipped or run that ran before.
/// </summary>
public class FrameWalkTests
{
    /// <summary>
    /// One instance is handed to several components, so its lines show the order of calls across
    /// objects.
    /// </summary>
    private sealed class Log
    {
        public List<string> Lines { get; } = [];
    }

    /// <summary>
    /// Overrides all the per-frame hooks tested here. Each writes its line before running its
    /// action, so whatever the action causes is logged after it. Log may stay null in tests that
    /// look only at component lists.
    /// </summary>
    private class Full : Component
    {
        public Log? Log { get; set; }

        public Action? AtFirstFrame { get; set; }

        public Action? AtFrame { get; set; }

        public Action? AtLateFrame { get; set; }

        protected internal override void OnFirstFrame()
        {
            Log?.Lines.Add($"{Name}:first");
            AtFirstFrame?.Invoke();
        }

        protected internal override void OnPhysicsStep() => Log?.Lines.Add($"{Name}:physics");

        protected internal override void OnFrame()
        {
            Log?.Lines.Add($"{Name}:frame");
            AtFrame?.Invoke();
        }

        protected internal override void OnLateFrame()
        {
            Log?.Lines.Add($"{Name}:late");
            AtLateFrame?.Invoke();
        }
    }

    // Inherits every hook of its base and overrides none itself.
    private sealed class Inheriting : Full
    {
    }

    /// <summary>
    /// Its object is created first in the phase test, yet its line must wait for the late phase.
    /// </summary>
    private sealed class LateOnly : Component
    {
        public Log? Log { get; set; }

        protected internal override void OnLateFrame() => Log?.Lines.Add($"{Name}:late");
    }

    private sealed class PhysicsOnly : Component
    {
        public Log? Log { get; set; }

        protected internal override void OnPhysicsStep() => Log?.Lines.Add($"{Name}:physics");
    }

    /// <summary>
    /// Must add no line to the log, and must not turn up in a search for Full.
    /// </summary>
    private sealed class NoHooks : Component
    {
    }

    // While it goes, destroys another object, makes a new one and looks for a Full component.
    private sealed class GoesLoudly : Component
    {
        public SceneObject? Also { get; set; }

        public Log? Log { get; set; }

        /// <summary>
        /// Stays null until the destruction hook has run.
        /// </summary>
        public Full? FoundWhileGoing { get; private set; }

        /// <summary>
        /// Runs inside the frame's end, so it asks for a destruction, a creation and a search while
        /// the world is still removing objects. The search comes last, when the newcomer already
        /// exists.
        /// </summary>
        protected internal override void OnDestroyed()
        {
            Also?.Destroy();
            World.CreateObject("newcomer").AddComponent(new Full { Log = Log });
            FoundWhileGoing = World.FindComponent<Full>();
        }
    }

    private sealed class WatchesChild : Component
    {
        public SceneObject? Child { get; set; }

        public bool? ChildActiveWhenDisabled { get; private set; }

        /// <summary>
        /// Child must be set before the object is deactivated. The result stays null if this hook
        /// never runs, and Assert.False fails on null as well as on true.
        /// </summary>
        protected internal override void OnDisabled() => ChildActiveWhenDisabled = Child!.ActiveInHierarchy;
    }

    [Fact]
    public void Each_phase_calls_the_hooks_a_class_overrides_or_inherits_in_creation_order()
    {
        // One physics step a frame: the fixed step equals the frame.
        var host = new HeadlessHost(frameDelta: 1f / 50f);
        var log = new Log();
        var world = host.World;
        world.Time.FixedDeltaTime = 1f / 50f;
        world.CreateObject("late").AddComponent(new LateOnly { Log = log });
        world.CreateObject("none").AddComponent<NoHooks>();
        world.CreateObject("full").AddComponent(new Full { Log = log });
        world.CreateObject("physics").AddComponent(new PhysicsOnly { Log = log });
        world.CreateObject("inheriting").AddComponent(new Inheriting { Log = log });
        host.Step();
        // Drops the lines of the starting frame, first-frame hooks included, so the comparison
        // sees one ordinary frame.
        log.Lines.Clear();
        host.Step();
        Assert.Equal(
            ["full:physics", "physics:physics", "inheriting:physics", "full:frame", "inheriting:frame", "late:late", "full:late", "inheriting:late"],
            log.Lines);
    }

    /// <summary>
    /// The ways a leaf two levels below the root can gain or lose activity; in all but the last,
    /// the leaf itself is not touched.
    /// </summary>
    public enum Change
    {
        DeactivateGrandparent,
        ReactivateGrandparent,
        MoveUnderInactive,
        MoveFromInactiveToActive,
        DeactivateLeafItself,
    }

    [Theory]
    [InlineData(Change.DeactivateGrandparent, false)]
    [InlineData(Change.ReactivateGrandparent, true)]
    [InlineData(Change.MoveUnderInactive, false)]
    [InlineData(Change.MoveFromInactiveToActive, true)]
    [InlineData(Change.DeactivateLeafItself, false)]
    public void A_change_above_an_object_reaches_its_activity_and_its_hooks_at_once(Change change, bool runs)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var log = new Log();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root);
        var leaf = world.CreateObject("leaf", mid);
        var other = world.CreateObject("other");
        var full = leaf.AddComponent(new Full { Log = log });
        // The two cases that end active must start inactive, so their setup happens before the
        // first step.
        if (change is Change.ReactivateGrandparent)
        {
            root.SetActive(false);
        }

        if (change is Change.MoveFromInactiveToActive)
        {
            // Moved while other is still active, then switched off with it, so the leaf is already
            // inactive when the host first steps.
            mid.SetParent(other);
            other.SetActive(false);
        }

        host.Step();
        switch (change)
        {
            case Change.DeactivateGrandparent:
                root.SetActive(false);
                break;
            case Change.ReactivateGrandparent:
                root.SetActive(true);
                break;
            case Change.MoveUnderInactive:
                // The new parent is inactive before the move, so SetParent alone has to turn the
                // leaf off.
                other.SetActive(false);
                mid.SetParent(other);
                break;
            case Change.MoveFromInactiveToActive:
                mid.SetParent(root);
                break;
            default:
                leaf.SetActive(false);
                break;
        }

        // Read before the next step: the change must show at once, not at the next frame.
        Assert.Equal(runs, leaf.ActiveInHierarchy);
        Assert.Equal(runs, full.IsActiveAndEnabled);
        // In the cases that began active, the first step has already logged "leaf:frame", which
        // would hide a failure here.
        log.Lines.Clear();
        host.Step();
        Assert.Equal(runs, log.Lines.Contains("leaf:frame"));
        Assert.Equal(runs, log.Lines.Contains("leaf:late"));
    }

    [Fact]
    public void A_parent_hook_that_runs_while_it_is_deactivated_sees_its_children_inactive()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent);
        var watcher = parent.AddComponent(new WatchesChild { Child = child });
        host.Step();
        // The child's activity must be updated before the parent's OnDisabled runs, because the
        // watcher reads it from inside that hook.
        parent.SetActive(false);
        Assert.False(watcher.ChildActiveWhenDisabled);
    }

    /// <summary>
    /// Names the hook that does the waking and, for first frames, whether the waker was created
    /// earlier or later than the sleeper.
    /// </summary>
    public enum Waker
    {
        EarlierFirstFrame,
        LaterFirstFrame,
        Frame,
        LateFrame,
        EnabledFromFrame,
    }

    // The frame (0 the frame the waker starts in) in which the woken component gets its first frame, and the order
    // of the first frames and frames around it.
    [Theory]
    [InlineData(Waker.EarlierFirstFrame, 0)]
    [InlineData(Waker.LaterFirstFrame, 1)]
    [InlineData(Waker.Frame, 1)]
    [InlineData(Waker.LateFrame, 1)]
    [InlineData(Waker.EnabledFromFrame, 1)]
    public void A_component_woken_by_another_starts_in_the_same_frame_as_before(Waker waker, int startsIn)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var log = new Log();
        // Creation order decides whether the walk over first frames has yet to reach the sleeper.
        // With the waker earlier, the sleeper's turn is still to come and it starts in frame 0;
        // with the waker later, its turn has passed and it starts in frame 1.
        var sleeperFirst = waker is not Waker.EarlierFirstFrame;
        SceneObject? sleeperObject = null;
        Full? sleeper = null;
        void MakeSleeper()
        {
            sleeperObject = world.CreateObject("sleeper");
            // There are two ways to sleep: for EnabledFromFrame the component is disabled on an
            // active object, otherwise an enabled component sits on an object that is deactivated
            // before the first step.
            sleeper = sleeperObject.AddComponent(new Full { Log = log, Enabled = waker is not Waker.EnabledFromFrame });
            if (waker is not Waker.EnabledFromFrame)
            {
                sleeperObject.SetActive(false);
            }
        }

        if (sleeperFirst)
        {
            MakeSleeper();
        }

        // Reads the sleeper variables when it is called, not when it is made, because in the
        // EarlierFirstFrame case the sleeper is created after the waker.
        var wake = () =>
        {
            if (waker is Waker.EnabledFromFrame)
            {
                sleeper!.Enabled = true;
            }
            else
            {
                sleeperObject!.SetActive(true);
            }
        };
        var full = new Full { Log = log };
        switch (waker)
        {
            case Waker.EarlierFirstFrame or Waker.LaterFirstFrame:
                full.AtFirstFrame = wake;
                break;
            case Waker.LateFrame:
                // Late and ordinary frames come round every step, so the action removes itself
                // after waking once. The first-frame action needs no such step.
                full.AtLateFrame = () =>
                {
                    wake();
                    full.AtLateFrame = null;
                };
                break;
            default:
                full.AtFrame = () =>
                {
                    wake();
                    full.AtFrame = null;
                };
                break;
        }

        world.CreateObject("waker").AddComponent(full);
        if (!sleeperFirst)
        {
            MakeSleeper();
        }

        for (var frame = 0; frame < 3; frame++)
        {
            // Marks the start of each frame, so a line's frame can be read from the last marker
            // before it.
            log.Lines.Add($"-- {frame}");
            host.Step();
        }

        var at = log.Lines.IndexOf("sleeper:first");
        // Index 0 holds the marker "-- 0" and a missing line gives -1, so a real find is above 0.
        Assert.True(at > 0, string.Join(", ", log.Lines));
        // Given "-- 0", "waker:first", "sleeper:first", the last marker before the sleeper's line
        // is "-- 0", so it started in frame 0.
        Assert.Equal($"-- {startsIn}", log.Lines.Take(at).Last(l => l.StartsWith("--", StringComparison.Ordinal)));
        // The sleeper's next line must be its ordinary frame, with no physics or late line in
        // between.
        Assert.Equal("sleeper:frame", log.Lines.Skip(at + 1).First(l => l.StartsWith("sleeper:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_kept_list_of_a_type_matches_a_fresh_search_as_components_come_renew_and_go()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var a = world.CreateObject("a").AddComponent<Full>();
        // Fetched once, while a is the only Full, and never fetched again: the same list has to
        // follow the changes below.
        var kept = world.ComponentsOf<Full>();
        var b = world.CreateObject("b").AddComponent<Inheriting>();
        world.CreateObject("c").AddComponent<NoHooks>();
        var d = world.CreateObject("d").AddComponent<Full>();

        // Compares order as well as content. The Inheriting component counts as a Full, and the
        // NoHooks one does not.
        void Same()
        {
            var found = new List<Full>();
            world.FindComponents(found);
            Assert.Equal(found, kept);
        }

        Same();
        SceneObject? retired = null;
        // Retiring waits for the frame's end, as destroying does, so retired is set only by the
        // step below.
        world.Retire(a.SceneObject, o => retired = o);
        b.SceneObject.Destroy();
        host.Step();
        Same();
        world.Renew(retired!);
        retired!.SetActive(true);
        Same();
        // A renewed component joins at the end instead of taking back its old place, so a now
        // follows d although it was created first.
        Assert.Equal([d, a], kept);
        // Destroys the component alone; it leaves the list when the frame ends.
        d.DestroySelf();
        host.Step();
        Same();
        Assert.Equal([a], kept);
    }

    [Fact]
    public void After_a_frame_that_destroys_much_the_survivors_keep_their_order_and_the_dead_are_gone_everywhere()
    {
        var host = new HeadlessHost(frameDelta: 1f / 50f);
        var world = host.World;
        world.Time.FixedDeltaTime = 1f / 50f;
        var log = new Log();
        var first = world.CreateObject("first");
        first.AddComponent(new Full { Log = log });
        var parent = world.CreateObject("parent");
        parent.AddComponent(new Full { Log = log });
        world.CreateObject("child", parent).AddComponent(new Full { Log = log });
        var middle = world.CreateObject("middle").AddComponent(new Full { Log = log });
        var victim = world.CreateObject("victim");
        victim.AddComponent(new Full { Log = log });
        var loud = world.CreateObject("loud").AddComponent(new GoesLoudly { Also = victim, Log = log });
        var last = world.CreateObject("last");
        last.AddComponent(new Full { Log = log });
        host.Step();

        // The ones gone before it in this frame's flush are not found by its hook.
        parent.Destroy();
        // Asked for after parent although it was created earlier, so requests and creation run in
        // different orders. Both come before loud, whose hook must already find them gone.
        first.Destroy();
        loud.SceneObject.Destroy();
        host.Step();
        // Of the Full components, those on first, parent and child are gone by then, which leaves
        // middle as the earliest.
        Assert.Same(middle, loud.FoundWhileGoing);
        Assert.DoesNotContain(world.Objects, o => !o.IsAlive);
        // The filter leaves out an object that this test does not create. Victim is missing
        // because loud's hook destroyed it within the same frame's end.
        Assert.Equal(["middle", "last", "newcomer"], world.Objects.Where(o => o.Name != "Delayed destroyer").Select(o => o.Name));
        var found = new List<Full>();
        world.FindComponents(found);
        Assert.Equal(found, world.ComponentsOf<Full>());

        log.Lines.Clear();
        host.Step();
        // Newcomer was made at the end of the previous step and has not started yet. Physics runs
        // before first frames, so it gets no physics line here, but it does get its first,
        // ordinary and late frames, after the older survivors.
        Assert.Equal(
            ["middle:physics", "last:physics", "newcomer:first", "middle:frame", "last:frame", "newcomer:frame", "middle:late", "last:late", "newcomer:late"],
            log.Lines);
    }
}
