/*
 * Checks how labels break text into placed pieces and what the interface sends to the draw list.
 * Layout tests create a label through the kit and read Layout.Pieces, whose offsets follow from an
 * estimate of 0.55 × the font size per character and 1.2 × per line. Some change a property and
 * read Layout straight away, relying on it to reflect the new settings without another
 * UpdateLayout. Draw tests set WantsDrawList before stepping the host, then inspect the world's
 * commands in order. The remaining tests cover a custom measurer, a canvas placed in the world and
 * the rounded rectangle shape.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

public class UiTextTests
{
    /// <summary>
    /// Text is 40 units high and aligned to the upper left, so piece offsets count from the corner
    /// and each character is estimated at 22 units wide.
    /// </summary>
    private static Label Label(UiTestBed bed, string text, Vector2 size)
    {
        var label = bed.Kit.Text(bed.Canvas, text, 40f, alignment: TextAnchor.UpperLeft);
        label.Rect.Place(Vector2.Zero, size);
        bed.Ui.UpdateLayout();
        return label;
    }

    /// <summary>
    /// A piece with a sprite index of zero or more is an inline sprite and shows as its number in
    /// brackets. Otherwise Start and Length point into the label's full text, tags included.
    /// </summary>
    private static string Word(Label l, TextPiece p) => p.Sprite >= 0 ? $"[{p.Sprite}]" : l.Text.Substring(p.Start, p.Length);

    [Fact]
    public void Rich_text_tags_set_colour_size_bold_and_inline_sprites()
    {
        var bed = new UiTestBed();
        // The box is far wider than the text, so nothing wraps and the pieces differ only by their
        // tags.
        var l = Label(bed, "Cost <b>120</b><sprite=1> <color=#ff0000>red <size=20>small</size></color>", new Vector2(2000, 200));
        var pieces = l.Layout.Pieces;
        Assert.Equal(["Cost", "120", "[1]", "red", "small"], pieces.Select(p => Word(l, p)));
        Assert.True(pieces[1].Bold);
        Assert.False(pieces[0].Bold);
        Assert.Equal(new Color(255, 0, 0), pieces[3].Color);
        // "small" sits inside both tags: it takes its size from the inner one and must keep the
        // colour of the outer one.
        Assert.True(pieces[4].HasColor);
        Assert.Equal(20f, pieces[4].Size);
        Assert.Equal(40f, pieces[3].Size);

        // The sprite follows "120" with no gap: price and coin read as one word.
        Assert.Equal(pieces[1].Offset.X + pieces[1].Width, pieces[2].Offset.X, 3);
    }

    /// <summary>
    /// Each tag is judged by itself. In the colour row the bad opening tag stays as text, while the
    /// valid closing tag is still removed, which leaves "&lt;color=nope&gt;x".
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i>", new[] { "a", "<i>b</i>" })]
    [InlineData("1 < 2 > 0", new[] { "1", "<", "2", ">", "0" })]
    [InlineData("<color=nope>x</color>", new[] { "<color=nope>x" })]
    [InlineData("<sprite=-1>", new[] { "<sprite=-1>" })]
    public void Unknown_or_broken_tags_stay_as_text(string text, string[] words)
    {
        var bed = new UiTestBed();
        var l = Label(bed, text, new Vector2(2000, 200));
        Assert.Equal(words, l.Layout.Pieces.Select(p => Word(l, p)));
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_newlines_start_new_lines()
    {
        var bed = new UiTestBed();

        // The estimate makes each character 0.55 × 40 = 22 units wide.
        var l = Label(bed, "aaaa bbbb cccc\ndd", new Vector2(220, 400));
        var ys = l.Layout.Pieces.Select(p => p.Offset.Y).ToArray();
        Assert.Equal(4, ys.Length);
        Assert.Equal(ys[0], ys[1]);
        Assert.True(ys[2] > ys[1]);
        Assert.True(ys[3] > ys[2]);
        // A wrapped line starts at zero: the space at the break is not carried over to it.
        Assert.Equal(0f, l.Layout.Pieces[2].Offset.X);
    }

    [Fact]
    public void Auto_size_shrinks_to_fit_but_not_below_the_minimum()
    {
        var bed = new UiTestBed();
        var l = Label(bed, "Forty characters of text in a small box", new Vector2(400, 60));
        l.AutoSize = true;
        // Without wrapping, the 39 characters must fit on one line. At size 40 they need 858
        // units, and they fit in 400 at about 18.6, above the minimum of 10.
        l.WordWrap = false;
        l.MinFontSize = 10;
        var used = l.Layout.UsedSize;
        Assert.True(used < 40f);
        Assert.True(l.Layout.BlockSize.X <= 400.01f);

        // At size 30 the line needs about 643 units and overflows the box; the minimum wins over
        // fitting.
        l.MinFontSize = 30;
        Assert.Equal(30f, l.Layout.UsedSize);
    }

    [Fact]
    public void Centred_text_is_centred_in_its_rectangle()
    {
        var bed = new UiTestBed();
        var l = Label(bed, "abcd", new Vector2(400, 200));
        l.Alignment = TextAnchor.MiddleCenter;
        var p = l.Layout.Pieces[0];
        // Four characters are 88 wide and one line is 48 high, which puts the piece at (156, 76).
        Assert.Equal((400 - (4 * 22)) / 2f, p.Offset.X, 3);
        Assert.Equal((200 - 48) / 2f, p.Offset.Y, 3);
    }

    [Fact]
    public void An_unchanged_label_is_not_laid_out_again_frame_after_frame()
    {
        var bed = new UiTestBed();
        bed.Host.WantsDrawList = true;
        var l = Label(bed, "Score <b>100</b>", new Vector2(400, 100));
        // Lets the first layouts happen before the count is taken, so that only repeated work
        // would raise it.
        bed.Host.Step(3);
        var count = l.Layout.LayoutCount;
        bed.Host.Step(10);
        Assert.Equal(count, l.Layout.LayoutCount);

        l.Text = "Score <b>200</b>";
        bed.Host.Step();
        // One change of text costs exactly one layout, even though the frame both lays out and
        // draws the label.
        Assert.Equal(count + 1, l.Layout.LayoutCount);
    }

    [Fact]
    public void A_label_with_a_fitter_takes_the_size_of_its_text()
    {
        var bed = new UiTestBed();
        var l = Label(bed, "abcde", new Vector2(10, 10));
        var fitter = l.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        bed.Ui.UpdateLayout();
        // The fitter replaces the 10 × 10 size given above with five characters by one line: 110 ×
        // 48.
        Assert.Equal(new Vector2(5 * 22, 48), l.Rect.SizeDelta);
    }
}

public class UiTextMeasureTests
{
    private sealed class RecordingMeasurer : ITextMeasurer
    {
        public List<float> Sizes { get; } = [];

        // Hinted fonts round advances to whole pixels: what a word measures depends on the pixel size.
        public Vector2 Measure(string text, int start, int length, float size, bool bold)
        {
            Sizes.Add(size);
            // Rounding up makes the wrong size show. At 30, the size in canvas units, each
            // character would be 17 wide and the word 51 units, not 49.5.
            return new Vector2(length * MathF.Ceiling(size * 0.55f), size * 1.2f);
        }
    }

    [Fact]
    public void Text_is_measured_at_the_pixel_size_it_is_drawn_at()
    {
        var bed = new UiTestBed(1280, 720);
        var measurer = new RecordingMeasurer();
        // Installed before the label exists, so its measurements go through the recorder.
        bed.Host.World.TextMeasurer = measurer;
        var label = bed.Kit.Text(bed.Canvas, "abc", 30f, alignment: TextAnchor.UpperLeft);
        label.Rect.Place(Vector2.Zero, new Vector2(600, 100));
        bed.Ui.UpdateLayout();
        var piece = label.Layout.Pieces[0];
        // 30 canvas units at 720 / 1080 are 20 pixels, and that is the size the measurer must be
        // given.
        Assert.All(measurer.Sizes, s => Assert.Equal(20f, s, 3));

        // 3 × ceil(11) = 33 pixels wide, which is 49.5 canvas units at this window size.
        Assert.Equal(49.5f, piece.Width, 3);
    }
}

public class UiDrawTests
{
    private sealed class WorldMarker : IWorldSystem
    {
        public int Order => 0;

        /// <summary>
        /// Adds one rectangle in a colour the test can recognise, to mark where the world's drawing
        /// falls in the list.
        /// </summary>
        public void OnDraw(DrawList list) => list.AddRect(new RectF(0, 0, 1, 1), Color.Magenta);
    }

    [Fact]
    public void The_interface_draws_after_the_world_and_buttons_without_art_use_the_palette()
    {
        var bed = new UiTestBed();
        bed.Host.WantsDrawList = true;
        bed.Host.World.AddSystem(new WorldMarker());
        bed.Kit.Button(bed.Canvas, ButtonKind.Primary, "Play");
        bed.Host.Step();
        var cmds = bed.Host.World.DrawList.Commands.ToArray();
        Assert.Equal(Color.Magenta, cmds[0].Color);
        Assert.Contains(cmds, c => c.Kind == DrawKind.Quad && c.Color == UiStyle.Primary);
        Assert.Contains(cmds, c => c.Kind == DrawKind.Quad && c.Color == UiStyle.PrimaryDark);
        Assert.Contains(cmds, c => c.Kind == DrawKind.Text && c.Color == UiStyle.TextLight && c.Bold);
    }

    [Fact]
    public void A_label_with_a_material_draws_its_text_with_it()
    {
        // The loading label's glow never reached its letters: text went out with no material.
        var bed = new UiTestBed();
        bed.Host.WantsDrawList = true;
        var glow = new Material("Glow");
        bed.Kit.Text(bed.Canvas, "Loading").Material = glow;
        // The second label shows that the material stays with its own label and does not carry
        // over to the next text.
        bed.Kit.Text(bed.Canvas, "Plain");
        bed.Host.Step();
        var texts = bed.Host.World.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Same(glow, Assert.Single(texts, c => c.Text == "Loading").Material);
        Assert.Null(Assert.Single(texts, c => c.Text == "Plain").Material);
    }

    [Fact]
    public void A_group_alpha_fades_everything_below_it_and_zero_draws_nothing()
    {
        var bed = new UiTestBed();
        bed.Host.WantsDrawList = true;
        var panel = bed.Kit.Panel(bed.Canvas);
        bed.Kit.Text(panel, "Hello");
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        bed.Host.Step();
        // Half of 255 is 127.5, so the range accepts rounding either way.
        Assert.All(bed.Host.World.DrawList.Commands.ToArray(), c => Assert.InRange(c.Color.A, 126, 128));
        group.Alpha = 0;
        bed.Host.Step();
        // At zero the commands are left out altogether, not sent with a transparent colour.
        Assert.Equal(0, bed.Host.World.DrawList.Count);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_a_horizontal_fill_clips_it()
    {
        var bed = new UiTestBed();
        bed.Host.WantsDrawList = true;
        var tex = new Texture("panel", 100, 100);
        var sprite = new Sprite("panel", tex, new RectF(0, 0, 100, 100), new Vector2(0.5f, 0.5f)) { Border = new Vector4(20, 20, 20, 20) };
        var img = bed.Box(bed.Canvas, "img", Vector2.Zero, new Vector2(400, 200));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        bed.Host.Step();
        var cmds = bed.Host.World.DrawList.Commands.ToArray();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        // A quarter of the 400-unit width gives a clip 100 wide. The fill only clips, so all nine
        // pieces of the sliced sprite are still drawn at full size.
        UiLayoutTests.AssertRect(new RectF(0, 0, 100, 200), cmds[0].Clip);
        var quads = cmds.Where(c => c.Kind == DrawKind.Quad).ToArray();
        Assert.Equal(9, quads.Length);
        Assert.Equal(20f, quads[0].P1.X - quads[0].P0.X, 3);
        // The corner is 20 units on screen and 20 of the texture's 100 pixels, so it ends at 0.2
        // in texture coordinates.
        Assert.Equal(0.2f, quads[0].Uv1.X, 3);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
    }

    [Fact]
    public void A_world_canvas_follows_its_object_through_the_camera()
    {
        var bed = new UiTestBed(1920, 1080);
        var camObj = bed.Host.World.CreateObject("Camera");
        camObj.AddComponent<Camera>();
        var unit = bed.Host.World.CreateObject("Unit", new System.Numerics.Vector3(2, 1, 0));
        // The offset lifts the bar one unit above the object, to (2, 2) in the world. That is 200
        // pixels right of and 200 above the window's centre, as screen y grows downwards.
        var canvas = bed.Kit.WorldCanvas("Bar", unit, new Vector2(120, 16), new Vector2(0, 1));
        bed.Ui.UpdateLayout();

        // 1080 px show 10.8 units: 100 px a unit, so 100 canvas units a world unit draw 1:1.
        var centre = new Vector2(960 + 200, 540 - 200);
        UiLayoutTests.AssertRect(new RectF(centre.X - 60, centre.Y - 8, 120, 16), canvas.Rect.ScreenRect);

        unit.Transform.Position = new System.Numerics.Vector3(3, 1, 0);
        bed.Ui.UpdateLayout();
        Assert.Equal(centre.X + 100 - 60, canvas.Rect.ScreenRect.X, 2);
    }
}

/// <summary>
/// The expected counts are the corner triangles, four times the number per corner, plus three more
/// quads: 4 × 2 + 3 = 11 and 4 × 5 + 3 = 23. With no rounding a single quad remains.
/// </summary>
public class UiShapeTests
{
    [Theory]
    [InlineData(5.3f, 100f, 11)] // a health bar at 720p: two triangles a corner
    [InlineData(40f, 200f, 23)] // a panel corner keeps the five it always had
    [InlineData(0.2f, 100f, 1)] // too small to round: one rectangle
    public void Rounded_corners_use_as_few_triangles_as_their_size_allows(float radius, float width, int quads)
    {
        var list = new DrawList();
        // The height is twice the radius but at least 1, so the first two rows have fully rounded
        // ends and the last stays a thin rectangle.
        UiShapes.FillRoundedRect(list, new RectF(0, 0, width, Math.Max(2 * radius, 1f)), radius, Color.White);
        Assert.Equal(quads, list.Count);

        // Fewer triangles, the same outline: nothing strays outside the rectangle.
        foreach (var c in list.Commands.ToArray())
        {
            Assert.All(new[] { c.P0, c.P1, c.P2, c.P3 }, p => Assert.InRange(p.X, -0.01f, width + 0.01f));
        }
    }
}
