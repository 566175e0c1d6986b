/*
 * Checks how canvas units become window pixels under the interface scale, the KeepsReferenceLayout
 * opt-out, FitInParent and the smallest readable text size. The tests build elements in canvas
 * units on a UiTestBed, call UpdateLayout, and compare the resulting rectangles or font size with
 * values worked out from the window size.
 */
using System.Numerics;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

public class UiScaleTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void The_interface_scale_grows_corner_pieces_while_stretched_ones_still_fill_the_view(float scale)
    {
        var bed = new UiTestBed(1280, 720);
        bed.Ui.InterfaceScale = scale;
        var corner = bed.Kit.Element("Corner", bed.Canvas, new Vector2(1f, 0f), new Vector2(96f, 96f), new Vector2(-24f, 24f));
        var fill = bed.Kit.Element("Fill", bed.Canvas).Stretch();
        bed.Ui.UpdateLayout();

        // Pixels per canvas unit. At scale 1.5 this is 0.667 × 1.5 = 1, so the corner piece is 96
        // pixels wide and its right edge sits at 1256.
        var k = 720f / 1080f * scale;
        Assert.Equal(96f * k, corner.ScreenRect.Width, 2);
        Assert.Equal(1280f - (24f * k), corner.ScreenRect.Right, 2);
        Assert.Equal(1280f, fill.ScreenRect.Width, 2);
        // A larger scale leaves fewer units across the same window: at 1.25 the stretched element
        // measures 1536 × 864 units and still covers 1280 pixels.
        Assert.Equal(1920f / scale, fill.RectSize.X, 2);
        Assert.Equal(1080f / scale, fill.RectSize.Y, 2);
    }

    [Fact]
    public void A_screen_that_keeps_the_reference_layout_is_the_same_at_any_interface_scale()
    {
        var rects = new List<Rendering.RectF>();
        foreach (var scale in new[] { 1f, 1.5f })
        {
            var bed = new UiTestBed(1280, 720);
            bed.Ui.InterfaceScale = scale;
            var screen = bed.Kit.Element("Screen", bed.Canvas).Stretch();
            screen.KeepsReferenceLayout = true;
            // The button ends 40 units above the bottom of the 1080-unit screen, at about 693
            // pixels. Scaled by 1.5 it would end at 860, outside the 720-pixel window.
            var button = bed.Kit.Element("Button", screen, new Vector2(0.5f, 0.5f), new Vector2(400f, 100f), new Vector2(0f, 450f));
            bed.Ui.UpdateLayout();
            Assert.Equal(new Vector2(1920f, 1080f), screen.RectSize);
            rects.Add(button.ScreenRect);
        }

        Assert.Equal(rects[0], rects[1]);
        Assert.True(rects[1].Bottom <= 720f);
    }

    [Theory]
    [InlineData(false, 1200f, 300f)]
    [InlineData(true, 1000f, 250f)]
    public void A_fitting_element_shrinks_whole_to_stay_inside_its_parent(bool fit, float width, float height)
    {
        var bed = new UiTestBed();
        var parent = bed.Kit.Element("Parent", bed.Canvas, new Vector2(0.5f, 0.5f), new Vector2(1000f, 500f));
        var panel = bed.Kit.Element("Panel", parent, new Vector2(0.5f, 0.5f), new Vector2(1200f, 300f));
        // Fitting scales by the tighter axis, here 1000 / 1200, so the height goes from 300 to 250
        // and the child from 120 to 100 wide.
        panel.FitInParent = fit;
        var child = bed.Kit.Element("Child", panel, Vector2.Zero, new Vector2(120f, 30f));
        bed.Ui.UpdateLayout();

        Assert.Equal(width, panel.ScreenRect.Width, 2);
        Assert.Equal(height, panel.ScreenRect.Height, 2);
        Assert.Equal(parent.ScreenRect.Center.X, panel.ScreenRect.Center.X, 2);
        Assert.Equal(width / 10f, child.ScreenRect.Width, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void Shrink_to_fit_never_takes_text_below_the_readable_floor(float w, float h)
    {
        var bed = new UiTestBed(w, h);
        var label = bed.Kit.Text(bed.Canvas, "A long line of words that cannot fit in the small box given to it", 40f);
        label.AutoSize = true;
        label.MinFontSize = 4f;
        label.Rect.Place(Vector2.Zero, new Vector2(200f, 40f));
        bed.Ui.UpdateLayout();

        // UsedSize is in canvas units and ScreenScale turns it into pixels. At 640 × 360 the
        // label's own minimum of 4 units would be only 1.33 pixels, so the floor in pixels has to
        // override it.
        var onScreen = label.Layout.UsedSize * label.Rect.ScreenScale;
        Assert.True(onScreen >= UiStyle.MinScreenTextPixels - 0.01f, $"{onScreen} px");
    }
}
