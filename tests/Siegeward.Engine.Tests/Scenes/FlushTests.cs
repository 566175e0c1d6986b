using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The frame's end destroys and puts away what was asked for, and what their destruction hooks ask for in turn,
/// in the same pass, also when a hook clears the whole scene from inside the pass.
/// </summary>
public class FlushTests
{
    private sealed class Chain : Component
    {
        public Action? WhenDestroyed { get; set; }

        protected internal override void OnDestroyed() => WhenDestroyed?.Invoke();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_destruction_hooks_destroy_goes_in_the_same_frame_end(bool clearSceneInHook)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var first = world.CreateObject("first");
        var second = world.CreateObject("second");
        var third = world.CreateObject("third");
        var kept = world.CreateObject("kept");
        var lone = world.CreateObject("lone").AddComponent<Chain>();
        SceneObject? putAway = null;
        first.AddComponent<Chain>().WhenDestroyed = () =>
        {
            world.Destroy(second);
            world.Retire(kept, o => putAway = o);
            world.Destroy(lone);
        };
        second.AddComponent<Chain>().WhenDestroyed = () =>
        {
            if (clearSceneInHook)
            {
                world.DestroyAllExceptPersistent();
            }
            else
            {
                world.Destroy(third);
            }
        };
        host.Step();

        world.Destroy(first);
        host.Step();

        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.False(third.IsAlive);
        Assert.False(lone.IsAlive);
        Assert.Same(kept, putAway);
        Assert.True(kept.IsAlive);
        Assert.False(kept.ActiveSelf);

        // The next frame's requests go through as well: nothing was left in a list half done.
        var later = world.CreateObject("later");
        world.Destroy(later);
        host.Step();
        Assert.False(later.IsAlive);
    }
}
