using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The visibility check measures only renderers whose object has a component hearing it; any other renderer's
/// <see cref="Renderer.IsVisible"/> is worked out when asked. These pin what a listener hears and what is read.
/// </summary>
public class VisibilityTests
{
    private sealed class Listener : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnBecameInvisible() => Calls.Add("invisible");

        protected internal override void OnBecameVisible() => Calls.Add("visible");
    }

    // Overrides neither visibility hook: it must not make its object's renderers checked, nor hear anything.
    private sealed class Bystander : Component
    {
    }

    private static SpriteRenderer Sprite(HeadlessHost host, Vector3 at, SceneObject? parent = null)
    {
        var r = host.World.CreateObject("sprite", at, parent).AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite("s", new Texture("s", 10, 10, new byte[400]), new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        return r;
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(1280, 720);
        host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    public enum When
    {
        WithTheRenderer,
        AfterChecksInView,
        AfterChecksOutOfView,
    }

    // A listener added later hears what a new renderer's would: "visible" once if it is in view, nothing if not.
    [Theory]
    [InlineData(When.WithTheRenderer, true, "visible | invisible")]
    [InlineData(When.WithTheRenderer, false, "")]
    [InlineData(When.AfterChecksInView, true, "visible | invisible")]
    [InlineData(When.AfterChecksOutOfView, false, "")]
    public void A_listener_hears_entering_and_leaving_the_view_whenever_it_came(When when, bool startsInView, string expected)
    {
        var host = Host();
        var r = Sprite(host, startsInView ? Vector3.Zero : new Vector3(100, 0, 0));
        r.SceneObject.AddComponent<Bystander>();
        Listener? listener = null;
        if (when == When.WithTheRenderer)
        {
            listener = r.SceneObject.AddComponent<Listener>();
        }

        host.Step(3);
        listener ??= r.SceneObject.AddComponent<Listener>();
        host.Step(2);
        r.Transform.Position = new Vector3(-100, 0, 0);
        host.Step(2);
        Assert.Equal(expected, string.Join(" | ", listener.Calls));
    }

    [Fact]
    public void A_renderer_nobody_listens_to_reads_whether_it_is_in_view_now()
    {
        var host = Host();
        var holder = host.World.CreateObject("holder");
        var r = Sprite(host, Vector3.Zero, holder);

        // A listener on another object (here the parent) hears only that object's renderers.
        var parentListener = holder.AddComponent<Listener>();
        host.Step();
        Assert.True(r.IsVisible);
        holder.Transform.Position = new Vector3(100, 0, 0);
        Assert.False(r.IsVisible);
        host.Step();
        Assert.False(r.IsVisible);
        r.Enabled = false;
        holder.Transform.Position = Vector3.Zero;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        Assert.True(r.IsVisible);
        Assert.Empty(parentListener.Calls);
    }

    [Fact]
    public void A_listener_that_goes_leaves_the_renderer_read_when_asked_and_one_that_comes_back_hears_again()
    {
        var host = Host();
        var r = Sprite(host, Vector3.Zero);
        var first = r.SceneObject.AddComponent<Listener>();
        host.Step(2);
        first.DestroySelf();
        host.Step();
        r.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Equal(["visible"], first.Calls);
        Assert.False(r.IsVisible);

        var second = r.SceneObject.AddComponent<Listener>();
        r.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(["visible"], second.Calls);
        Assert.True(r.IsVisible);
    }
}
