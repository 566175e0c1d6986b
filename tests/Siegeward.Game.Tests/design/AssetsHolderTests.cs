/*
 * Checks, in a headless world, that the registry of design records puts its arrays in order on the
 * first frame, and that a later registry gives way to the earlier one. Each test builds its
 * holders, steps the host and then reads them back, along with the static AssetsHolder.Instance.
 * xUnit makes a new instance of the class for each test, so each starts with its own host.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Tests.Save;

namespace Siegeward.Game.Tests.Design;

public sealed class AssetsHolderTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void After_its_first_frame_units_and_projectiles_sit_at_their_index_and_resources_keep_their_order()
    {
        TowerConfig[] towers = [new() { Id = "c", Index = 2 }, new() { Id = "a", Index = 0 }, new() { Id = "b", Index = 1 }];
        TowerDefenderConfig[] defenders = [new() { Id = "y", Index = 1 }, new() { Id = "x", Index = 0 }];

        // Equal indices break the data's rule but keep their editor order.
        ProjectileConfig[] projectiles = [new() { Id = "p1", Index = 1 }, new() { Id = "first0", Index = 0 }, new() { Id = "second0", Index = 0 }];
        ResourceConfig[] resources = [new() { Type = ResourceTypes.Stone }, new() { Type = ResourceTypes.Wood }];
        var holder = _host.World.CreateObject("assets").AddComponent(new AssetsHolder(resources, projectiles, towers, defenders));
        Assert.Same(holder, AssetsHolder.Instance);
        // Until a frame has run the towers keep the order they were given in, so a position in the
        // array does not yet match Index.
        Assert.Equal(["c", "a", "b"], holder.TowerConfigs.Select(t => t.Id));

        _host.Step();
        Assert.Equal(["a", "b", "c"], holder.TowerConfigs.Select(t => t.Id));
        Assert.Equal(["x", "y"], holder.DefenderConfigs.Select(t => t.Id));
        Assert.Equal(["first0", "second0", "p1"], holder.ProjectileConfigs.Select(t => t.Id));
        Assert.Equal([ResourceTypes.Stone, ResourceTypes.Wood], holder.ResourceConfigs.Select(r => r.Type));
    }

    [Fact]
    public void A_second_registry_removes_itself_and_the_first_survives_scene_loads()
    {
        var first = AssetsHolder.Create(_host.World, SaveTestWorld.SmallDesign());
        var second = AssetsHolder.Create(_host.World, SaveTestWorld.SmallDesign());
        // The scene's builder is empty, so a registry found after the load can only be one carried
        // over from before it.
        _host.World.Scenes.Register(0, "Menu", _ => { });
        _host.World.Scenes.LoadScene(0);
        _host.Step();
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Same(first, AssetsHolder.Instance);
    }
}
