/*
 * Checks layout arithmetic against rectangles worked out by hand, with y running downwards from
 * the top left corner. The tests share one path: build elements on a UiTestBed canvas, call
 * UpdateLayout, then compare ScreenRect through AssertRect. Elements have to be complete before
 * UpdateLayout runs. One theory covers anchors and pivots across window shapes, and the others
 * cover scaled parents and the row, column and grid groups.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Pairs an anchoring case with a window size. Besides 16:9 windows there are a wider one
    /// (2560×1080) and a narrower one (1600×1080), where the viewport does not fill the window.
    /// </summary>
    public static TheoryData<string, float, float> Windows => new()
    {
        { "top-right", 1920, 1080 },
        { "top-right", 1280, 720 },
        { "top-right", 2560, 1080 },
        { "stretch", 1920, 1080 },
        { "stretch", 1280, 720 },
        { "stretch", 1600, 1080 },
        { "centre-bottom-left-pivot", 1280, 720 },
        { "centre-bottom-left-pivot", 2560, 1080 },
        { "bottom-stretch-x", 1920, 1080 },
        { "bottom-stretch-x", 1280, 720 },
    };

    // Each case: how the element is anchored, and the rectangle it must get on the 1920×1080 reference.
    private static (Action<RectTransform> Setup, RectF Expected) Case(string name) => name switch
    {
        "top-right" => (r => r.Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-20, 20)), new RectF(1700, 20, 200, 100)),
        "stretch" => (r => r.Stretch(10, 20, 30, 40), new RectF(10, 20, 1880, 1020)),
        "centre-bottom-left-pivot" => (r =>
        {
            // The anchor point is (960, 540). Pivot (0, 1) is the bottom left corner, so the box
            // starts at 960 + 10 = 970 and its top is 540 - 50 = 490.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0, 1);
            r.SizeDelta = new Vector2(100, 50);
            r.AnchoredPosition = new Vector2(10, 0);
        }, new RectF(970, 490, 100, 50)),
        "bottom-stretch-x" => (r =>
        {
            // With anchors spread along x, the size delta is added to the parent's width: 1920 -
            // 100 = 1820, centred from x 50. The bottom edge lies at 1080 - 10 = 1070, which puts
            // the top at 990.
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-100, 80);
            r.AnchoredPosition = new Vector2(0, -10);
        }, new RectF(50, 990, 1820, 80)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchors_and_pivot_map_the_reference_into_the_letterboxed_window(string name, float w, float h)
    {
        var bed = new UiTestBed(w, h);
        var rt = bed.Kit.Element("e", bed.Canvas);
        var (setup, expected) = Case(name);
        setup(rt);
        bed.Ui.UpdateLayout();

        // One scale serves both axes, and the viewport's corner is added as the offset. At
        // 1280×720 the scale is 2/3, so the top-right case's x of 1700 becomes 1133.33.
        var vp = Camera.Viewport(new Vector2(w, h));
        var s = vp.Height / 1080f;
        AssertRect(new RectF(vp.X + (expected.X * s), vp.Y + (expected.Y * s), expected.Width * s, expected.Height * s), rt.ScreenRect);
    }

    /// <summary>
    /// The parent's centre stays at (960, 540) while its 200 units double to 400, giving a corner
    /// at (760, 340). The child's offset of 10 and size of 50 double too, so it starts 20 further
    /// in and is 100 wide.
    /// </summary>
    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        var bed = new UiTestBed();
        var parent = bed.Kit.Element("p", bed.Canvas, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = bed.Kit.Element("c", parent, Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10));
        bed.Ui.UpdateLayout();
        AssertRect(new RectF(760, 340, 400, 400), parent.ScreenRect);
        AssertRect(new RectF(780, 360, 100, 100), child.ScreenRect);
    }

    [Fact]
    public void Horizontal_layout_places_children_after_padding_with_spacing_and_alignment()
    {
        var bed = new UiTestBed();
        var row = bed.Kit.Element("row", bed.Canvas, Vector2.Zero, new Vector2(600, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new UiPadding(10, 5, 10, 5);
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        var a = bed.Kit.Element("a", row, Vector2.Zero, new Vector2(100, 50));
        var b = bed.Kit.Element("b", row, Vector2.Zero, new Vector2(150, 90));
        // Its width of 999 would push c far to the right if an inactive child took part; c at 300
        // shows that neither its width nor a second gap is counted.
        var hidden = bed.Kit.Element("hidden", row, Vector2.Zero, new Vector2(999, 10));
        hidden.SceneObject.SetActive(false);
        var c = bed.Kit.Element("c", row, Vector2.Zero, new Vector2(50, 50));
        bed.Ui.UpdateLayout();
        // The padding leaves 90 of the 100 height, so a 50 tall child is centred at 5 + (90 - 50)
        // / 2 = 25. Along x, b starts at 10 + 100 + 20 = 130.
        AssertRect(new RectF(10, 25, 100, 50), a.ScreenRect);
        AssertRect(new RectF(130, 5, 150, 90), b.ScreenRect);
        AssertRect(new RectF(300, 25, 50, 50), c.ScreenRect);
    }

    [Fact]
    public void Vertical_layout_with_a_fitter_grows_its_container_and_stretches_widths()
    {
        var bed = new UiTestBed();
        var col = bed.Kit.Element("col", bed.Canvas, Vector2.Zero, new Vector2(300, 10));
        var group = col.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = UiPadding.All(8);
        group.ControlCrossSize = true;
        col.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // ToList matters: without it the elements would not be created until the list was read,
        // after the layout had run.
        var items = Enumerable.Range(0, 3).Select(i => bed.Kit.Element($"i{i}", col, Vector2.Zero, new Vector2(40, 60))).ToList();
        bed.Ui.UpdateLayout();
        Assert.Equal(8 + 60 + 10 + 60 + 10 + 60 + 8, col.ScreenRect.Height, 2);
        // Two steps of 60 + 10 below the padding give y 148, and the controlled width is 300 - 2 ×
        // 8 = 284 in place of the 40 asked for.
        AssertRect(new RectF(8, 8 + 70 + 70, 284, 60), items[2].ScreenRect);
    }

    [Fact]
    public void Grid_layout_wraps_rows_at_the_column_count()
    {
        var bed = new UiTestBed();
        var grid = bed.Kit.Element("grid", bed.Canvas, Vector2.Zero, new Vector2(1000, 1000));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 20);
        g.ColumnCount = 3;
        var cells = Enumerable.Range(0, 5).Select(i => bed.Kit.Element($"c{i}", grid)).ToList();
        bed.Ui.UpdateLayout();
        // Column steps are 100 + 10 and row steps 80 + 20. Index 2 ends the first row at x 220;
        // index 4 is the second cell of the second row, at (110, 100).
        AssertRect(new RectF(220, 0, 100, 80), cells[2].ScreenRect);
        AssertRect(new RectF(110, 100, 100, 80), cells[4].ScreenRect);
    }

    /// <summary>
    /// Compares to two decimals, since scales such as 2/3 give results that floats cannot hold
    /// exactly.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
