/*
 * Checks what a World puts in its draw list and when renderers report being in view, using a
 * headless host, and in a second class the pixels of the generated noise texture. Most rendering
 * tests take a host and camera from NewHost, add sprites through AddSprite, then call
 * BuildDrawList and read DrawList.Commands; DrawnTextureNames does those last two in one call. The
 * tests of the visibility hooks and of a missing camera advance the host with Step instead. Each
 * rendering test builds its own host, so no state passes between them.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// The screen is 1280 by 720 and the camera starts at the origin, seeing 10.8 world units from
    /// top to bottom. One unit is therefore 720 / 10.8 = 66.67 pixels, and the view spans x from
    /// -9.6 to 9.6 and y from -5.4 to 5.4. Sprite positions in the tests are to be read against
    /// these edges.
    /// </summary>
    private static HeadlessHost NewHost(out Camera camera)
    {
        var host = new HeadlessHost { WantsDrawList = true };
        host.World.ScreenSize = new Vector2(1280, 720);
        camera = host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// Sprite and texture get the same name, so a draw command can be traced back to its sprite.
    /// The buffer holds four bytes a pixel. At 100 pixels to a unit the default 100 × 50 picture
    /// measures 1 × 0.5 units.
    /// </summary>
    private static Sprite MakeSprite(string name, int w = 100, int h = 50, Vector2? pivot = null) =>
        new(name, new Texture(name, w, h, new byte[w * h * 4]), new RectF(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Creation order breaks ties in sorting, so the order of calls to this helper matters wherever
    /// a test indexes or compares commands.
    /// </summary>
    private static SpriteRenderer AddSprite(World world, string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var r = world.CreateObject(name, position).AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite(name);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Rebuilds the draw list first, so changes made since the last call show without stepping the
    /// host. Names come in draw order, and a command without a texture gives "(plain)".
    /// </summary>
    private static List<string> DrawnTextureNames(World world)
    {
        world.BuildDrawList();
        var names = new List<string>();
        foreach (var c in world.DrawList.Commands)
        {
            names.Add(c.Texture?.Name ?? "(plain)");
        }

        return names;
    }

    [Fact]
    public void Sprites_draw_by_layer_then_order_then_creation()
    {
        var host = NewHost(out _);
        var w = host.World;
        // Layer outranks order: fx with -5 still comes last and bg with 100 comes first. Within
        // Units the orders run -3, 2, 2, 3, and unitB precedes unitA because it was created first.
        AddSprite(w, "fx", Vector3.Zero, "Effects", -5);
        AddSprite(w, "unitB", Vector3.Zero, "Units", 2);
        AddSprite(w, "unitA", Vector3.Zero, "Units", 2);
        AddSprite(w, "bg", Vector3.Zero, "Background", 100);
        AddSprite(w, "unitFront", Vector3.Zero, "Units", 3);
        AddSprite(w, "unitBack", Vector3.Zero, "Units", -3);
        AddSprite(w, "typo", Vector3.Zero, "Unitz", 0);
        AddSprite(w, "default", Vector3.Zero, "Default", 0);

        // Ties keep creation order; an unknown layer draws in "Default".
        Assert.Equal(["bg", "typo", "default", "unitBack", "unitB", "unitA", "unitFront", "fx"], DrawnTextureNames(w));

        // Changing an order re-sorts on the next frame.
        w.FindObject("unitA")!.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        // At order 1 unitA now falls between unitBack at -3 and unitB at 2.
        Assert.Equal(["bg", "typo", "default", "unitBack", "unitA", "unitB", "unitFront", "fx"], DrawnTextureNames(w));
    }

    [Fact]
    public void Sprites_outside_the_view_disabled_or_inactive_are_not_drawn()
    {
        var host = NewHost(out _);
        var w = host.World;
        // The sprite is 1 unit wide around its centre, so this one covers x from 8.5 to 9.5,
        // within the edge at 9.6. The next covers 10.5 to 11.5 and misses the view entirely.
        AddSprite(w, "inside", new Vector3(9, 5, 0));
        AddSprite(w, "outside", new Vector3(11, 0, 0));
        AddSprite(w, "disabled", Vector3.Zero).Enabled = false;
        AddSprite(w, "inactive", Vector3.Zero).SceneObject.SetActive(false);
        // This renderer is enabled and in view; its Color.Clear tint alone keeps it out of the
        // list.
        AddSprite(w, "clear", Vector3.Zero).Color = Color.Clear;

        Assert.Equal(["inside"], DrawnTextureNames(w));
    }

    /// <summary>
    /// Keeps the hook calls in order, so a hook called twice shows up as an extra entry.
    /// </summary>
    private sealed class VisibilityProbe : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnBecameInvisible() => Calls.Add("invisible");

        protected internal override void OnBecameVisible() => Calls.Add("visible");
    }

    [Fact]
    public void Leaving_the_view_is_reported_once_and_coming_back_once()
    {
        var host = NewHost(out _);
        var sprite = AddSprite(host.World, "walker", Vector3.Zero);
        var probe = sprite.SceneObject.AddComponent<VisibilityProbe>();
        var late = AddSprite(host.World, "starts outside", new Vector3(50, 0, 0)).SceneObject.AddComponent<VisibilityProbe>();

        // Three steps in view must give a single "visible": the hook marks a change, not a state
        // repeated every frame.
        host.Step(3);
        Assert.Equal(["visible"], probe.Calls);
        Assert.True(sprite.IsVisible);

        sprite.Transform.Position = new Vector3(-20, 0, 0);
        host.Step(5);
        Assert.Equal(["visible", "invisible"], probe.Calls);
        Assert.False(sprite.IsVisible);

        sprite.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(["visible", "invisible", "visible"], probe.Calls);

        // A renderer that starts out of view is not "becoming" invisible.
        Assert.Empty(late.Calls);
    }

    /// <summary>
    /// The expected corner is given before rotation and scale, which the test applies through
    /// LocalToWorld. From the centre pivot, the top-left of a 1 × 0.5 sprite is (-0.5, 0.25); flipX
    /// negates x and flipY negates y, so both together give (0.5, -0.25).
    /// </summary>
    public static TheoryData<float, bool, bool, float, float> Corners => new()
    {
        // rotation, flipX, flipY, expected local x/y of the picture's top-left corner
        { 0f, false, false, -0.5f, 0.25f },
        { 90f, false, false, -0.5f, 0.25f },
        { 0f, true, false, 0.5f, 0.25f },
        { 30f, true, true, 0.5f, -0.25f },
        { -45f, false, true, -0.5f, -0.25f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Rotated_and_flipped_sprite_corners_map_through_the_camera(float rotation, bool flipX, bool flipY, float localX, float localY)
    {
        var host = NewHost(out var camera);
        // With the camera off the origin, a mapping that ignored its position would miss the
        // expected corner.
        camera.Transform.Position = new Vector3(1, -1, -10);
        var r = AddSprite(host.World, "box", new Vector3(2, 1, 0));
        r.Transform.LocalRotation = rotation;
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        r.FlipX = flipX;
        r.FlipY = flipY;
        host.World.BuildDrawList();

        var c = Assert.Single(host.World.DrawList.Commands.ToArray());
        var expectedWorld = Vector2.Transform(new Vector2(localX, localY), r.Transform.LocalToWorld);
        var expected = camera.WorldToScreen(expectedWorld);
        Vector2[] p = [c.P0, c.P1, c.P2, c.P3];
        Vector2[] uv = [c.Uv0, c.Uv1, c.Uv2, c.Uv3];
        // Uv (0, 0) marks the picture's top-left wherever a flip has put it among P0 to P3. If no
        // corner had that uv, IndexOf would give -1 and the indexing would throw.
        var corner = p[Array.IndexOf(uv, Vector2.Zero)];
        Assert.Equal(expected.X, corner.X, 2);
        Assert.Equal(expected.Y, corner.Y, 2);

        // 1 unit is 720 / 10.8 pixels; the sprite is 1 × 0.5 units at scale 2.
        var ppu = 720f / 10.8f;
        Assert.Equal(2f * ppu, Vector2.Distance(c.P0, c.P1), 1);
        Assert.Equal(1f * ppu, Vector2.Distance(c.P1, c.P2), 1);

        // Flips never reverse the winding the playback sees (clockwise on a y-down screen).
        var cross = ((c.P1.X - c.P0.X) * (c.P2.Y - c.P1.Y)) - ((c.P1.Y - c.P0.Y) * (c.P2.X - c.P1.X));
        // If P0 to P1 runs right by 133.3 pixels and P1 to P2 runs down by 66.7, the cross product
        // is their product, which is positive. Rotation leaves it unchanged, while mirroring the
        // points on one axis would turn it negative.
        Assert.True(cross > 0, $"winding {cross}");
    }

    [Fact]
    public void Tiled_sprite_repeats_and_cuts_the_last_tile()
    {
        var host = NewHost(out _);
        var r = host.World.CreateObject("wall").AddComponent<SpriteRenderer>();
        // A 100 × 100 picture makes a tile of 1 × 1 units, and the zero pivot puts the corner of
        // the bounds on the object's position.
        r.Sprite = MakeSprite("brick", 100, 100, Vector2.Zero);
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = new Vector2(2.5f, 1f);
        host.World.BuildDrawList();

        var cmds = host.World.DrawList.Commands.ToArray();
        // A width of 2.5 takes tiles of 1, 1 and 0.5 units. The last is cut, not squeezed, so its
        // right-hand uv stops at 0.5.
        Assert.Equal(3, cmds.Length);
        Assert.Equal(0.5f, cmds[2].Uv1.X, 4);
        Assert.Equal(new RectF(0, 0, 2.5f, 1f), r.Bounds);
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_and_reaches_the_draw_command()
    {
        var host = NewHost(out _);
        var shared = new Material("Dissolve");
        shared.SetFloat("_DissolveAmount", 0f);
        var a = AddSprite(host.World, "a", Vector3.Zero);
        var b = AddSprite(host.World, "b", Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, and later reads return that same
        // copy, so 0.75 is still there when the command is checked. Renderer b is only given
        // SharedMaterial, so its command holds the shared instance itself.
        a.Material!.SetFloat("_DissolveAmount", 0.75f);
        a.Material!.SetFloat("_GlowPower", 2f);
        // Written after the copy exists: Magenta must stay on the shared material and Black on the
        // copy.
        shared.SetColor("_EdgeColor", Color.Magenta);
        a.Material!.SetColor("_EdgeColor", Color.Black);
        host.World.BuildDrawList();

        // Both sprites tie on layer and order, so command 0 belongs to a and command 1 to b.
        var cmds = host.World.DrawList.Commands.ToArray();
        Assert.Equal(0.75f, cmds[0].Material!.GetFloat("_DissolveAmount"));
        Assert.Equal(2f, cmds[0].Material!.GetFloat("_GlowPower"));
        Assert.Same(shared, cmds[1].Material);
        Assert.Equal(0f, shared.GetFloat("_DissolveAmount"));
        Assert.False(shared.HasProperty("_GlowPower"));
        Assert.Equal(Color.Black, cmds[0].Material!.GetColor("_EdgeColor", Color.White));
        Assert.Equal(Color.Magenta, shared.GetColor("_EdgeColor", Color.White));
    }

    [Fact]
    public void Line_renderer_draws_world_points_with_widths_and_scroll()
    {
        var host = NewHost(out var camera);
        var line = host.World.CreateObject("line").AddComponent<LineRenderer>();
        line.StartWidth = 0.3f;
        line.EndWidth = 0.15f;
        line.Texture = new Texture("dash", 8, 8);
        line.Material = new Material("Unlit");
        line.Material.SetTextureOffset("_MainTex", new Vector2(-0.4f, 0));
        line.SetPositions([new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0)]);
        host.World.BuildDrawList();

        var c = Assert.Single(host.World.DrawList.Commands.ToArray());
        Assert.Equal(DrawKind.Polyline, c.Kind);
        // The command holds a start and a count into the draw list's Points, which are already in
        // screen pixels.
        var points = host.World.DrawList.Points.Slice(c.PointStart, c.PointCount).ToArray();
        Assert.Equal(camera.WorldToScreen(new Vector2(1, 1)), points[1]);
        var ppu = 720f / 10.8f;
        // Widths go from units to pixels: 0.3 × 66.67 = 20 at the start and 10 at the end. The
        // scroll is the x of the material's _MainTex offset, unscaled.
        Assert.Equal(0.3f * ppu, c.Size, 2);
        Assert.Equal(0.15f * ppu, c.EndSize, 2);
        Assert.Equal(-0.4f, c.UvScroll);

        // One point makes no segment, so the renderer adds no command.
        line.PositionCount = 1;
        host.World.BuildDrawList();
        Assert.Equal(0, host.World.DrawList.Count);
    }

    [Fact]
    public void No_camera_draws_nothing_and_logs_nothing()
    {
        // Capture starts before the host is made, so a message logged during setup would fail the
        // test too.
        using var log = Log.Capture();
        var host = new HeadlessHost { WantsDrawList = true };
        AddSprite(host.World, "x", Vector3.Zero);
        host.Step(2);
        Assert.Equal(0, host.World.DrawList.Count);
        Assert.Empty(log.Entries);
    }
}

public class NoiseTextureTests
{
    [Fact]
    public void Noise_is_repeatable_spread_and_tiles_without_a_seam()
    {
        var a = NoiseTexture.Create(64, seed: 3);
        var b = NoiseTexture.Create(64, seed: 3);
        var c = NoiseTexture.Create(64, seed: 4);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);

        var px = a.Pixels!;
        int min = 255, max = 0;
        // Pixels take four bytes, so a step of 4 reads the first channel of each one.
        for (var i = 0; i < px.Length; i += 4)
        {
            min = Math.Min(min, px[i]);
            max = Math.Max(max, px[i]);
        }

        // A dissolve needs most of the 0..1 range to burn away smoothly.
        Assert.True(max - min > 120, $"range {min}..{max}");

        // The last column continues into the first: neighbours across the wrap differ little.
        for (var y = 0; y < 64; y++)
        {
            // The byte index is (y × 64 + x) × 4: in row 1 the first column is at 256 and the last
            // at 508.
            var left = px[(y * 64) * 4];
            var right = px[((y * 64) + 63) * 4];
            Assert.True(Math.Abs(left - right) < 40, $"seam at row {y}: {left} vs {right}");
        }
    }
}
