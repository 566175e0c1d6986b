using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class RetireRenewTests
{
    private sealed class Ticker : Component
    {
        public static List<string> Order { get; } = [];

        public List<string> Calls { get; } = [];

        protected internal override void OnFirstFrame() => Calls.Add("first");

        protected internal override void OnFrame() => Order.Add(Name);

        protected internal override void OnDisabled() => Calls.Add("disabled");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void A_retired_object_is_put_away_at_frame_end_and_a_renewed_one_runs_last_and_starts_again()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var parent = world.CreateObject("parent");
        var kept = world.CreateObject("kept", parent);
        var ticker = kept.AddComponent<Ticker>();
        world.CreateObject("later").AddComponent<Ticker>();
        var fired = 0;
        ticker.Invoke("late call", () => fired++, 0.5f);
        host.Step();

        SceneObject? putAway = null;
        world.Retire(kept, o => putAway = o);
        world.Destroy(kept);
        Assert.Null(putAway);
        host.Step();

        Assert.Same(kept, putAway);
        Assert.True(kept.IsAlive);
        Assert.False(kept.ActiveSelf);
        Assert.Null(kept.Transform.Parent);
        Assert.Equal(["first", "disabled"], ticker.Calls);
        host.RunFor(1f);
        Assert.Equal(0, fired);

        world.Renew(kept);
        kept.SetActive(true);
        Ticker.Order.Clear();
        host.Step();
        Assert.Equal(["later", "kept"], Ticker.Order);
        Assert.Equal(["first", "disabled", "first"], ticker.Calls);
        Assert.Throws<InvalidOperationException>(() => world.Renew(kept));
    }

    [Fact]
    public void Renewing_keeps_the_order_an_object_and_its_children_were_made_in()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("root");
        root.AddComponent<Ticker>();
        world.CreateObject("child", root).AddComponent<Ticker>();
        world.CreateObject("other").AddComponent<Ticker>();
        host.Step();
        world.Retire(root, _ => { });
        host.Step();

        world.Renew(root);
        root.SetActive(true);
        Ticker.Order.Clear();
        host.Step();
        Assert.Equal(["other", "root", "child"], Ticker.Order);
    }
}
