/*
 * Compares what the world renderer draws after a change with what the same scene gives without any
 * kept work. Most tests step the host a few frames so that bounds, sort and quads are kept, make
 * one change, step again and read the world's draw list. The expected side is a list of names, a
 * sprite whose bounds were never read, or a new DrawList filled by calling Emit on the renderers
 * in the right order. Data strings pick the change, so a string and its switch case must be kept
 * in step.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The world renderer keeps work from frame to frame (sprite bounds, the last sort, quads made before the sort);
/// whatever changes in between must show in the next frame exactly as if nothing had been kept.
/// </summary>
public class DrawListReuseTests
{
    /// <summary>
    /// The draw list is asked for explicitly, and the camera and fixed screen size give the view
    /// that sprites are culled against and the matrix used for expected quads.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost { WantsDrawList = true };
        host.World.ScreenSize = new Vector2(1280, 720);
        host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// Makes a new texture on each call, named like the sprite, so that a draw command can be
    /// traced back to it. At the default 100 pixels per unit the picture is 1 × 0.5 world units.
    /// </summary>
    private static Sprite MakeSprite(string name, Vector2? pivot = null) =>
        new(name, new Texture(name, 100, 50, new byte[100 * 50 * 4]), new RectF(0, 0, 100, 50), pivot ?? new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Renderers with the same layer and order are drawn in creation order, so the order of calls
    /// to this helper matters to the expected results.
    /// </summary>
    private static SpriteRenderer AddSprite(World world, string name, int order, Vector3 position = default)
    {
        var r = world.CreateObject(name, position).AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite(name);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Gives one name per command in drawing order, so a culled or invisible sprite shows up as a
    /// missing name.
    /// </summary>
    private static List<string> Drawn(World world)
    {
        var names = new List<string>();
        foreach (var c in world.DrawList.Commands)
        {
            names.Add(c.Texture?.Name ?? "(plain)");
        }

        return names;
    }

    /// <summary>
    /// The renderers are created as a, b, c, d with orders 1, 0, 1, 1, which gives b, a, c, d. In
    /// the order case c drops to 0 and ties with b, which was created earlier, so c comes second.
    /// In the layer case a moves behind all the others in the list, whatever its order.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "nothing", ["b", "a", "c", "d"] },
        { "order", ["b", "c", "a", "d"] },
        { "layer", ["b", "c", "d", "a"] },
        { "moved out of view", ["a", "c", "d"] },
        { "disabled", ["b", "c", "d"] },
        { "clear colour", ["b", "c", "d"] },
        { "destroyed and a new one of the same order", ["b", "c", "d", "e"] },

        // The very sort keys of the frame before, with another picture: the copy of the sort must not draw the old one.
        { "picture", ["b", "a2", "c", "d"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_steady_frames_shows_in_the_next_frame(string change, string[] expected)
    {
        var host = NewHost();
        var w = host.World;
        var a = AddSprite(w, "a", 1);
        var b = AddSprite(w, "b", 0);
        var c = AddSprite(w, "c", 1);
        AddSprite(w, "d", 1);

        // Two steady frames: the second one reuses the first one's sort.
        host.Step(2);
        Assert.Equal(["b", "a", "c", "d"], Drawn(w));

        // The "nothing" case matches no label on purpose of the data: the scene stays as it is and
        // the kept sort must give the same list again.
        switch (change)
        {
            case "order":
                c.SortingOrder = 0;
                break;
            case "layer":
                a.SortingLayer = "Effects";
                break;
            case "moved out of view":
                b.Transform.Position = new Vector3(50, 0, 0);
                break;
            case "disabled":
                a.Enabled = false;
                break;
            case "clear colour":
                a.Color = Color.Clear;
                break;
            case "destroyed and a new one of the same order":
                // One sprite goes and one comes, so the number of renderers is the same as before;
                // only their identity tells the frames apart. The new one is created last and
                // therefore follows d.
                w.Destroy(a.SceneObject);
                AddSprite(w, "e", 1);
                break;
            case "picture":
                a.Sprite = MakeSprite("a2");
                break;
        }

        host.Step();
        Assert.Equal(expected, Drawn(w));
    }

    /// <summary>
    /// Most names are handled in Change; "picture rebound" is applied to the shared sprite in the
    /// test body, and "tiled size" also needs a different start in Make.
    /// </summary>
    public static TheoryData<string> BoundsChanges => new()
    {
        "moved", "turned", "scaled", "parent moved", "parent mirrored", "flipped x", "flipped y", "other picture",
        "picture rebound", "tiled", "tiled size",
    };

    /// <summary>
    /// Two renderers are built alike and changed alike, but only one has its bounds read
    /// beforehand. If a change failed to drop the kept bounds, the first would still answer with
    /// the old rectangle and differ from the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundsChanges))]
    public void Bounds_read_before_a_change_equal_those_of_a_sprite_never_read(string change)
    {
        var host = NewHost();
        var w = host.World;

        // An off-centre pivot, so flips and turns move the bounds.
        var sprite = MakeSprite("s", new Vector2(0.2f, 0.1f));
        var read = Make("read");
        var fresh = Make("fresh");
        _ = read.Bounds;
        Change(read);
        Change(fresh);
        if (change == "picture rebound")
        {
            // Done once outside Change because both renderers share this sprite. The picture goes
            // from 1 × 0.5 units to 40 / 50 by 200 / 50, that is 0.8 × 4, and the pivot moves too.
            sprite.Rebind(new Sprite("s", new Texture("s", 40, 200, new byte[40 * 200 * 4]), new RectF(0, 0, 40, 200), new Vector2(0.9f, 0.5f), 50f));
        }

        Assert.Equal(fresh.Bounds, read.Bounds);
        return;

        // Each renderer gets its own parent, so a change to one parent cannot reach the other
        // renderer. With worldPositionStays false the given position becomes the local one,
        // putting the sprite at (1.5, 0.75).
        SpriteRenderer Make(string name)
        {
            var parent = w.CreateObject(name + " parent", new Vector3(1, 1, 0));
            var r = w.CreateObject(name, new Vector3(0.5f, -0.25f, 0)).AddComponent<SpriteRenderer>();
            r.Transform.SetParent(parent.Transform, worldPositionStays: false);
            r.Sprite = sprite;
            // Already tiled before the first read, so that the later change touches nothing but
            // Size.
            if (change == "tiled size")
            {
                r.DrawMode = SpriteDrawMode.Tiled;
                r.Size = new Vector2(2, 2);
            }

            return r;
        }

        void Change(SpriteRenderer r)
        {
            switch (change)
            {
                case "moved":
                    r.Transform.LocalPosition = new Vector3(-3, 2, 0);
                    break;
                case "turned":
                    r.Transform.LocalRotation = 35f;
                    break;
                case "scaled":
                    r.Transform.LocalScale = new Vector3(2, 0.5f, 1);
                    break;
                case "parent moved":
                    r.Transform.Parent!.LocalPosition = new Vector3(-4, 0, 0);
                    break;
                case "parent mirrored":
                    r.Transform.Parent!.LocalScale = new Vector3(-1, 1, 1);
                    break;
                case "flipped x":
                    r.FlipX = true;
                    break;
                case "flipped y":
                    r.FlipY = true;
                    break;
                case "other picture":
                    r.Sprite = MakeSprite("t", new Vector2(1f, 1f));
                    break;
                case "tiled":
                    r.DrawMode = SpriteDrawMode.Tiled;
                    r.Size = new Vector2(3, 2);
                    break;
                case "tiled size":
                    r.Size = new Vector2(5, 1);
                    break;
            }
        }
    }

    /// <summary>
    /// Mixes tinted, rotated, tiled, flipped and line renderers, then checks that the frame's list
    /// equals the commands each renderer emits when called directly. Whole commands are compared,
    /// so colour, material and corner data count as well as order.
    /// </summary>
    [Fact]
    public void The_world_list_is_each_renderers_own_commands_in_sorted_order()
    {
        var host = NewHost();
        var w = host.World;

        // Equal keys all through, so creation order decides; plain sprites (made before the sort) between others.
        var tinted = AddSprite(w, "tinted", 0, new Vector3(-2, 1, 0));
        tinted.Color = new Color(200, 100, 50, 180);
        tinted.Material = new Material("Glow");
        tinted.Transform.LocalRotation = 20f;
        var line = w.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-1, -1), new Vector2(1, 1)]);
        var tiled = AddSprite(w, "tiled", 0, new Vector3(3, -1, 0));
        tiled.DrawMode = SpriteDrawMode.Tiled;
        tiled.Size = new Vector2(2.5f, 1);
        var flipped = AddSprite(w, "flipped", 0, new Vector3(1, 2, 0));
        flipped.FlipX = true;
        flipped.FlipY = true;
        flipped.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1);
        // Created last but drawn first, because its order of -1 comes before the 0 of the others.
        var behind = AddSprite(w, "behind", -1, new Vector3(0.3f, 0.3f, 0));

        host.Step(2);

        var expected = new DrawList();
        // Taken after the steps, so the direct calls project with the camera as it stood in the
        // last frame.
        var m = Camera.Main(w)!.WorldToScreenMatrix;
        foreach (Renderer r in new Renderer[] { behind, tinted, line, tiled, flipped })
        {
            r.Emit(expected, m);
        }

        Assert.Equal(expected.Commands.ToArray(), w.DrawList.Commands.ToArray());
        // Points are held in the list beside the commands, so they need a comparison of their own.
        Assert.Equal(expected.Points.ToArray(), w.DrawList.Points.ToArray());
    }

    /// <summary>
    /// Covers the sprite's own transform, every level above it, its picture and draw mode, and
    /// changes to its neighbours that shift or remove entries in the sorted list.
    /// </summary>
    public static TheoryData<string> QuadChanges => new()
    {
        "moved", "turned", "scaled", "mirrored", "parent moved", "parent turned", "parent scaled", "grandparent moved",
        "re-parented", "un-parented", "flipped x", "other picture", "picture rebound", "tiled and back", "bounds read, then moved",

        // This one turned, and the others changed: met after this one's quad was written where it stood the frame before.
        "last one drawn first", "last one cleared", "last one out of view", "one more after",
    };

    /// <summary>
    /// After steady frames (bounds, local rectangle and the sort kept), one change: the quad drawn in the next frame is
    /// the one the sprite makes from scratch, and it is drawn where its sort key puts it.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuadChanges))]
    public void A_kept_sprite_after_a_change_draws_the_quad_it_makes_from_scratch(string change)
    {
        var host = NewHost();
        var w = host.World;
        // Three levels deep: the offsets (-1, 0.5), (1, 1) and (0.5, -0.25) add up to (0.5, 1.25).
        // A change two levels up must still reach the sprite although its own local values stay
        // the same.
        var grandparent = w.CreateObject("grandparent", new Vector3(-1, 0.5f, 0));
        var parent = w.CreateObject("parent", new Vector3(1, 1, 0));
        parent.Transform.SetParent(grandparent.Transform, worldPositionStays: false);
        // The new parent for the re-parenting case; its turn and uneven scale change all corners,
        // not just the position.
        var other = w.CreateObject("other", new Vector3(2, -1, 0));
        other.Transform.LocalRotation = 60f;
        other.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1);

        // An off-centre pivot, so turns, flips and scales all move the corners.
        var sprite = MakeSprite("s", new Vector2(0.2f, 0.1f));
        var r = w.CreateObject("s", new Vector3(0.5f, -0.25f, 0)).AddComponent<SpriteRenderer>();
        r.Transform.SetParent(parent.Transform, worldPositionStays: false);
        r.Sprite = sprite;
        var before = AddSprite(w, "before", -1, new Vector3(-3, -2, 0));
        var after = AddSprite(w, "after", 1, new Vector3(3, 2, 0));
        after.Transform.LocalRotation = -30f;
        // The expected drawing order, by sorting orders -1, 0 and 1. Cases that reorder, hide or
        // add a sprite must replace this array as well.
        Renderer[] drawn = [before, r, after];
        host.Step(3);

        switch (change)
        {
            case "moved":
                r.Transform.LocalPosition = new Vector3(-2, 1.5f, 0);
                break;
            case "turned":
                r.Transform.LocalRotation = 35f;
                break;
            case "scaled":
                r.Transform.LocalScale = new Vector3(2, 0.5f, 1);
                break;
            case "mirrored":
                r.Transform.LocalScale = new Vector3(-1, 1, 1);
                break;
            case "parent moved":
                parent.Transform.LocalPosition = new Vector3(-4, 0, 0);
                break;
            case "parent turned":
                parent.Transform.LocalRotation = -80f;
                break;
            case "parent scaled":
                parent.Transform.LocalScale = new Vector3(1.5f, -2f, 1);
                break;
            case "grandparent moved":
                grandparent.Transform.LocalPosition = new Vector3(2, -1, 0);
                break;
            case "re-parented":
                r.Transform.SetParent(other.Transform, worldPositionStays: false);
                break;
            case "un-parented":
                r.Transform.SetParent(null, worldPositionStays: false);
                break;
            case "flipped x":
                r.FlipX = true;
                break;
            case "other picture":
                r.Sprite = MakeSprite("t", new Vector2(1f, 1f));
                break;
            case "picture rebound":
                sprite.Rebind(new Sprite("s", new Texture("s", 40, 200, new byte[40 * 200 * 4]), new RectF(0, 0, 40, 200), new Vector2(0.9f, 0.5f), 50f));
                break;
            case "tiled and back":
                r.DrawMode = SpriteDrawMode.Tiled;
                r.Size = new Vector2(3, 2);
                // A frame is drawn while tiled, so going back to Simple has to cope with whatever
                // that frame left behind.
                host.Step();
                r.DrawMode = SpriteDrawMode.Simple;
                break;
            // The second read brings the bounds up to date before the frame is drawn; the quad
            // must still notice the move.
            case "bounds read, then moved":
                _ = r.Bounds;
                r.Transform.LocalPosition = new Vector3(1, 2, 0);
                _ = r.Bounds;
                break;
            case "last one drawn first":
                r.Transform.LocalRotation = 15f;
                // Order -2 puts it ahead of the -1 of the first sprite, so every entry in the list
                // changes place.
                after.SortingOrder = -2;
                drawn = [after, before, r];
                break;
            case "last one cleared":
                r.Transform.LocalRotation = 15f;
                after.Color = Color.Clear;
                drawn = [before, r];
                break;
            case "last one out of view":
                r.Transform.LocalRotation = 15f;
                after.Transform.LocalPosition = new Vector3(80, 0, 0);
                drawn = [before, r];
                break;
            case "one more after":
                r.Transform.LocalRotation = 15f;
                // Ties with the tested sprite at order 0 and is created later, so it lands between
                // that one and the last.
                var more = AddSprite(w, "more", 0, new Vector3(-1, -1, 0));
                more.Transform.LocalRotation = 10f;
                drawn = [before, r, more, after];
                break;
        }

        host.Step();

        var expected = new DrawList();
        var m = Camera.Main(w)!.WorldToScreenMatrix;
        // Emits into an empty list outside the world renderer, which gives the quads to compare
        // with. The arrays are compared by position, so a right quad in the wrong place fails too.
        foreach (var each in drawn)
        {
            each.Emit(expected, m);
        }

        Assert.Equal(expected.Commands.ToArray(), w.DrawList.Commands.ToArray());
    }

    /// <summary>
    /// Draws the same kept scene into a list of the caller's, outside the normal step, and expects
    /// commands equal in full to those of the frame.
    /// </summary>
    [Fact]
    public void A_list_that_held_other_commands_gets_the_same_quads_as_the_frames_own()
    {
        var host = NewHost();
        var w = host.World;
        AddSprite(w, "a", 1);
        AddSprite(w, "b", 0, new Vector3(1, 1, 0)).Transform.LocalRotation = 30f;
        host.Step(3);

        // A list whose first slots last held text and a line: what the quads do not use must not show through.
        var other = new DrawList();
        other.AddText("left over", new Vector2(5, 5), 20f, Color.White, bold: true);
        other.AddPolyline([new Vector2(0, 0), new Vector2(9, 9)], 3f, Color.White, uvScroll: 0.5f);
        other.Clear();
        // Clear comes first, so the two sprite quads go into the slots that held the text and the
        // line; any field they leave unset would make the comparison fail.
        WorldRenderer.For(w).OnDraw(other);

        Assert.Equal(w.DrawList.Commands.ToArray(), other.Commands.ToArray());
    }

    /// <summary>
    /// Rebind changes the sprite object in place, and the renderer is never given a new one, so
    /// texture, coordinates, size and bounds must all follow from the same reference.
    /// </summary>
    [Fact]
    public void A_rebound_picture_draws_its_new_region_at_its_new_size()
    {
        var host = NewHost();
        var w = host.World;
        var sprite = new Sprite("s", new Texture("page", 200, 100, new byte[200 * 100 * 4]), new RectF(0, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var r = w.CreateObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        host.Step(2);

        // The same art at twice the scale: another page, another region, twice the pixels per unit.
        sprite.Rebind(new Sprite("s", new Texture("page2", 400, 400, new byte[400 * 400 * 4]), new RectF(200, 100, 200, 100), new Vector2(0.5f, 0.5f), 200f));
        host.Step();

        var c = Assert.Single(w.DrawList.Commands.ToArray());
        Assert.Equal("page2", c.Texture!.Name);
        // The region starts at (200, 100) on a 400×400 page, giving 200 / 400 and 100 / 400; its
        // far corner at (400, 200) gives (1, 0.5).
        Assert.Equal(new Vector2(0.5f, 0.25f), c.Uv0);
        Assert.Equal(new Vector2(1f, 0.5f), c.Uv2);
        // 200 / 200 by 100 / 200 is the same 1 × 0.5 units as before, so the sharper picture takes
        // up the same room in the world, centred on its pivot.
        Assert.Equal(new Vector2(1f, 0.5f), sprite.Size);
        Assert.Equal(new RectF(-0.5f, -0.25f, 1f, 0.5f), r.Bounds);
    }
}
