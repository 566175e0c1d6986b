/*
 * Pins the order of a component's lifecycle hooks by having a recorder append a word in each hook
 * and comparing the whole list after three steps.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class HookOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnEnabled() => Calls.Add("enabled");

        protected internal override void OnFirstFrame() => Calls.Add("first");

        protected internal override void OnFrame() => Calls.Add("frame");

        protected internal override void OnLateFrame() => Calls.Add("late");

        protected internal override void OnDisabled() => Calls.Add("disabled");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_runs_once_at_frame_end()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("thing");
        var rec = obj.AddComponent<Recorder>();
        host.Step();
        // Asked for twice on purpose; "disabled" and "destroyed" must still appear once.
        obj.Destroy();
        obj.Destroy();
        Assert.True(obj.IsAlive);
        // The object is still alive in this step, so it gets one more "frame" and "late" before it
        // is torn down.
        host.Step();
        Assert.False(obj.IsAlive);
        // A step after the destruction must add nothing to the list.
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late", "frame", "late", "disabled", "destroyed"], rec.Calls);
    }
}
