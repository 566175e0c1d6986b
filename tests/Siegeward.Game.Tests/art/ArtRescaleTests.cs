using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Game.Art;
using Siegeward.Game.Level;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>
/// The window changes size while the menu is up, then a level starts: every picture the new scene draws must
/// come from the art as it is now. Before, the rigs kept pictures of the first scale, whose textures the
/// window had already unloaded, and the units were drawn as white shapes.
/// </summary>
public sealed class ArtRescaleTests
{
    [Fact]
    public void After_a_rescale_between_scene_loads_every_sprite_the_next_scenes_draw_has_pixels()
    {
        using var real = new RealArt();
        var art = real.Art;
        using var f = new GameFixture(art: art);
        var host = f.Host;
        var gpu = new FakeGpu(art);
        host.WantsDrawList = true;

        // Level 1, then out to the map and back to the start menu.
        Assert.True(GameBootstrap.LaunchLevel(0, 0));
        Settle(host, GameBootstrap.LevelSceneName);
        gpu.Draw(host.World);
        Assert.Empty(gpu.Blank);
        SceneLoader.LoadMenu();
        Settle(host, GameBootstrap.MenuSceneName);
        Menus.OpenStartMenu();
        host.Step(20);

        // Bigger and back, with no battle loaded.
        Assert.True(art.EnsureWindowHeight(540));
        host.Step();
        gpu.Draw(host.World);
        Assert.True(art.EnsureWindowHeight(270));
        host.Step();
        gpu.Draw(host.World);
        Menus.OpenMap();
        host.Step(20);
        gpu.Draw(host.World);
        Assert.Empty(gpu.Blank);

        Assert.True(GameBootstrap.LaunchLevel(0, 0));
        Settle(host, GameBootstrap.LevelSceneName);
        host.Step(120);
        gpu.Draw(host.World);
        Assert.Empty(gpu.Blank);
        Assert.Contains(gpu.Drawn, t => t.Name == "art/units/0");
        Assert.Contains(gpu.Drawn, t => t.Name == "art/enemies/0");

        // And once more in the battle, for the units already on the field.
        Assert.True(art.EnsureWindowHeight(540));
        host.Step(60);
        gpu.Draw(host.World);
        Assert.Empty(gpu.Blank);

        SceneLoader.LoadMenu();
        Settle(host, GameBootstrap.MenuSceneName);
        host.Step(20);
        gpu.Draw(host.World);
        Assert.Empty(gpu.Blank);
        Assert.Contains(gpu.Drawn, t => t.Name == "art/ui/0");
    }

    private static void Settle(HeadlessHost host, string scene)
    {
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == scene && !host.World.Scenes.IsLoading, 120));
        host.Step(30);
    }

    /// <summary>
    /// Keeps textures as the window does: uploaded when first drawn, their pixels made again when they were dropped
    /// (an art page read back from its cache) and dropped once uploaded, unloaded when retired.
    /// </summary>
    private sealed class FakeGpu
    {
        private static readonly object _onDevice = new();

        public FakeGpu(GameArt art)
        {
            art.Retired += retired =>
            {
                foreach (var t in retired)
                {
                    t.DeviceHandle = null;
                }
            };
        }

        public List<string> Blank { get; } = [];

        public HashSet<Texture> Drawn { get; } = [];

        public void Draw(Engine.Scenes.World world)
        {
            world.BuildDrawList();
            Drawn.Clear();
            foreach (var c in world.DrawList.Commands)
            {
                if (c.Texture is not { } t)
                {
                    continue;
                }

                Drawn.Add(t);
                if (t.DeviceHandle == null && t.EnsurePixels() == null)
                {
                    Blank.Add(t.Name);
                    continue;
                }

                t.DeviceHandle = _onDevice;
                t.Pixels = null;
            }
        }
    }
}
