using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class HookOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        public Action<Recorder>? OnFrameAction { get; set; }

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnEnabled() => Calls.Add("enabled");

        protected internal override void OnFirstFrame() => Calls.Add("first");

        protected internal override void OnFrame()
        {
            Calls.Add("frame");
            OnFrameAction?.Invoke(this);
        }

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
        obj.Destroy();
        obj.Destroy();
        Assert.True(obj.IsAlive);
        host.Step();
        Assert.False(obj.IsAlive);
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late", "frame", "late", "disabled", "destroyed"], rec.Calls);
    }

    [Fact]
    public void A_component_added_disabled_gets_OnCreate_only_until_enabled()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("thing");
        var rec = obj.AddComponent(new Recorder { Enabled = false });
        host.Step(2);
        Assert.Equal(["create"], rec.Calls);

        rec.Enabled = true;
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late"], rec.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_gets_OnCreate_and_starts_when_activated()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.SetActive(false);
        var child = host.World.CreateObject("child", parent);
        var rec = child.AddComponent<Recorder>();
        host.Step();
        Assert.Equal(["create"], rec.Calls);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late"], rec.Calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame_with_first_frame_before_frame()
    {
        var host = new HeadlessHost();
        Recorder? late = null;
        var spawner = host.World.CreateObject("spawner").AddComponent<Recorder>();
        spawner.OnFrameAction = r =>
        {
            late ??= host.World.CreateObject("late").AddComponent<Recorder>();
        };
        host.Step();
        Assert.NotNull(late);
        Assert.Equal(["create", "enabled"], late!.Calls);
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late"], late.Calls);
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_and_a_child_alone_leaves_the_parent()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root);
        var grandchild = world.CreateObject("grandchild", child);
        var sibling = world.CreateObject("sibling", root);
        var recs = new[] { root, child, grandchild, sibling }.Select(o => o.AddComponent<Recorder>()).ToArray();
        host.Step();

        child.Destroy();
        host.Step();
        Assert.True(root.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(grandchild.IsAlive);
        Assert.Equal([sibling.Transform], root.Transform.Children);
        Assert.Equal(1, recs[2].Calls.Count(c => c == "destroyed"));

        root.Destroy();
        host.Step();
        Assert.False(sibling.IsAlive);
        Assert.DoesNotContain(root, world.Objects);
        Assert.DoesNotContain(sibling, world.Objects);
        Assert.All(recs, r => Assert.Equal(1, r.Calls.Count(c => c == "destroyed")));
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_its_object()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("thing");
        var a = obj.AddComponent<Recorder>();
        var b = obj.AddComponent<Recorder>();
        host.Step();
        a.DestroySelf();
        Assert.True(a.IsAlive);
        host.Step();
        Assert.False(a.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Same(b, obj.GetComponent<Recorder>());
        Assert.Equal(1, a.Calls.Count(c => c == "destroyed"));
    }

    [Fact]
    public void Delayed_destroy_counts_game_time_and_waits_while_paused()
    {
        var host = new HeadlessHost(frameDelta: 0.05f);
        var obj = host.World.CreateObject("corpse");
        obj.Destroy(0.5f);
        host.Step(5);
        Assert.True(obj.IsAlive);

        host.World.Time.TimeScale = 0f;
        host.Step(40);
        Assert.True(obj.IsAlive);

        host.World.Time.TimeScale = 1f;
        host.Step(4);
        Assert.True(obj.IsAlive);
        host.Step(2);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Deactivating_runs_OnDisabled_once_and_reactivating_OnEnabled_without_a_second_first_frame()
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject("thing");
        var rec = obj.AddComponent<Recorder>();
        host.Step();
        obj.SetActive(false);
        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        host.Step();
        Assert.Equal(["create", "enabled", "first", "frame", "late", "disabled", "enabled", "frame", "late"], rec.Calls);
    }
}
