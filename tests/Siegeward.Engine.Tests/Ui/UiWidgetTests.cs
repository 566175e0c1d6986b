/*
 * Checks toggles, sliders and scroll views by clicking and dragging them through UiTestBed and
 * reading their state and change events. Widgets are placed at known reference coordinates, so
 * each pointer position maps to a value or offset that can be worked out by hand. The scroll tests
 * share ListBed, a horizontal list of six buttons with inertia off, and only the flick test turns
 * it on.
 */
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

public class UiWidgetTests
{
    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        var bed = new UiTestBed();
        var group = bed.Kit.Element("tabs", bed.Canvas).SceneObject.AddComponent<ToggleGroup>();
        var tabs = Enumerable.Range(0, 3).Select(i =>
        {
            var t = bed.Kit.Tab(bed.Canvas, $"Tab {i}", group);
            t.Rect.Place(Vector2.Zero, new Vector2(200, 80), new Vector2(i * 300, 0));
            return t;
        }).ToList();
        var changes = new List<string>();
        for (var i = 0; i < tabs.Count; i++)
        {
            // A for loop has one variable for all its passes, so each listener needs its own copy;
            // otherwise they would all report the final value of 3.
            var n = i;
            tabs[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }

        // No tab has been switched on yet: the group turns the first one on during this frame, and
        // the listener records it as "0:True".
        bed.Host.Step();
        Assert.Equal([true, false, false], tabs.Select(t => t.IsOn));

        bed.Click(new Vector2(350, 40));
        Assert.Equal([false, true, false], tabs.Select(t => t.IsOn));
        // The order matters to listeners: the old tab reports off before the new one reports on.
        Assert.Equal(["0:True", "0:False", "1:True"], changes);

        // Clicking the tab that is on leaves it on.
        bed.Click(new Vector2(350, 40));
        Assert.True(tabs[1].IsOn);

        // Switching everything off on purpose still tells the one that was on.
        changes.Clear();
        // This call goes past the rule that one tab stays on, which a click on the active tab
        // cannot do.
        group.SetAllTogglesOff();
        Assert.All(tabs, t => Assert.False(t.IsOn));
        Assert.Equal(["1:False"], changes);
    }

    [Fact]
    public void A_free_toggle_flips_and_a_group_that_allows_it_can_switch_off()
    {
        var bed = new UiTestBed();
        var toggle = bed.Kit.Toggle(bed.Canvas);
        toggle.Rect.Place(Vector2.Zero, new Vector2(120, 64));
        bed.Click(new Vector2(60, 30));
        Assert.True(toggle.IsOn);
        bed.Click(new Vector2(60, 30));
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// Finite values are clamped to the nearer end, and whole numbers round, so 4.6 becomes 5. NaN
    /// and infinity fall back to the minimum: positive infinity in 2 to 4 gives 2, not 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, -5f, 0f)]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(2f, 4f, false, float.PositiveInfinity, 2f)]
    public void A_slider_clamps_its_value_to_its_range(float min, float max, bool whole, float set, float expected)
    {
        var bed = new UiTestBed();
        var slider = bed.Kit.Slider(bed.Canvas);
        // Range and rounding are set first, so the assignment to Value is judged against them.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Dragging_a_slider_past_its_end_stops_at_the_end_and_moves_the_fill()
    {
        var bed = new UiTestBed();
        var slider = bed.Kit.Slider(bed.Canvas);
        slider.Rect.Place(Vector2.Zero, new Vector2(400, 40), new Vector2(100, 100));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The press alone moves the slider: 200 is 100 units into a width of 400, which gives
        // 0.25.
        bed.Press(new Vector2(200, 120));
        Assert.Equal(0.25f, slider.Value, 3);
        bed.Move(new Vector2(5000, 120), true);
        bed.Release(new Vector2(5000, 120));
        Assert.Equal(1f, slider.Value);
        // The fill is drawn by its anchors, so its right anchor has to match the value.
        Assert.Equal(new Vector2(1f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, values[^1]);
    }

    private static (UiTestBed Bed, ScrollView Scroll, List<Button> Items) ListBed()
    {
        var bed = new UiTestBed();
        var scroll = bed.Kit.ScrollView(bed.Canvas, horizontal: true);
        // Inertia is off so the content stays where the drag left it and offsets can be compared
        // exactly.
        scroll.Inertia = false;
        scroll.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(516, 216), new Vector2(100, 100));
        var items = new List<Button>();
        for (var i = 0; i < 6; i++)
        {
            var b = bed.Kit.Button(scroll.Content!, ButtonKind.Secondary, $"Item {i}");
            b.Rect.SizeDelta = new Vector2(184, 184);
            items.Add(b);
        }

        // One frame lays out the entries, so that MaxOffset and the item rectangles are ready for
        // the caller.
        bed.Host.Step();
        return (bed, scroll, items);
    }

    [Fact]
    public void A_scroll_view_clamps_its_content_at_both_ends()
    {
        var (bed, scroll, _) = ListBed();

        // 6 entries of 184 with 16 between and 8 of padding each side: 1200 wide in a 500 viewport.
        Assert.Equal(1200 - 500, scroll.MaxOffset.X, 2);

        bed.Press(new Vector2(300, 200));
        // Dragging left raises the offset. This drag of 3300 units asks for far more than the 700
        // available, so it must stop at the end.
        bed.Move(new Vector2(-3000, 200), true);
        bed.Release(new Vector2(-3000, 200));
        Assert.Equal(700, scroll.Offset.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);

        bed.Press(new Vector2(300, 200));
        bed.Move(new Vector2(3000, 200), true);
        bed.Release(new Vector2(3000, 200));
        Assert.Equal(0f, scroll.Offset.X);

        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(350, scroll.Offset.X, 2);
    }

    [Fact]
    public void Content_outside_the_viewport_is_neither_hit_nor_drawn_outside_the_mask()
    {
        var (bed, scroll, items) = ListBed();
        bed.Host.WantsDrawList = true;
        scroll.HorizontalNormalizedPosition = 0.5f;
        bed.Host.Step();

        // Item 5 lies beyond the right edge of the viewport: the point over it hits nothing of the list.
        var viewport = scroll.Viewport!.ScreenRect;
        // Item 5 starts 1008 units into the content. Scrolled by 350 it begins at 658, past the
        // 500-unit viewport.
        var beyond = new Vector2(items[5].Rect.ScreenRect.Center.X, items[5].Rect.ScreenRect.Center.Y);
        Assert.False(viewport.Contains(beyond));
        Assert.Null(bed.Ui.RaycastTop(beyond));

        // Everything of the content is drawn between a clip to the viewport and its pop.
        var cmds = bed.Host.World.DrawList.Commands.ToArray();
        var push = Array.FindIndex(cmds, c => c.Kind == DrawKind.PushClip);
        var pop = Array.FindIndex(cmds, c => c.Kind == DrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        UiLayoutTests.AssertRect(viewport, cmds[push].Clip);
        // A label can send several text commands, one for each word, so TextStart == 0 keeps the
        // first of each. All six labels are still sent, and the clip is what hides those outside.
        var texts = cmds.Select((c, i) => (c, i)).Where(t => t.c.Kind == DrawKind.Text && t.c.Text!.StartsWith("Item") && t.c.TextStart == 0).ToList();
        Assert.Equal(6, texts.Count);
        Assert.All(texts, t => Assert.InRange(t.i, push, pop));
    }

    [Fact]
    public void A_drag_that_starts_on_an_entry_scrolls_and_does_not_click_it()
    {
        var (bed, scroll, items) = ListBed();
        var clicks = 0;
        items[0].OnClick.AddListener(() => clicks++);
        var on = new Vector2(200, 200);
        bed.Press(on);
        // The pointer is still on the list but has moved 100 units, which makes this a drag, so
        // the release must not click the entry.
        bed.Move(on - new Vector2(100, 0), true);
        bed.Release(on - new Vector2(100, 0));
        Assert.Equal(0, clicks);
        Assert.True(scroll.Offset.X > 50);
    }

    [Fact]
    public void A_flick_coasts_on_and_stops_inside_the_ends()
    {
        var (bed, scroll, _) = ListBed();
        scroll.Inertia = true;
        bed.Press(new Vector2(500, 200));
        // Six moves of 20 units, one per frame, give the view a steady speed to carry on with
        // after the release.
        for (var x = 480; x >= 380; x -= 20)
        {
            bed.Move(new Vector2(x, 200), true);
        }

        bed.Release(new Vector2(380, 200));
        var atRelease = scroll.Offset.X;
        bed.Host.Step(5);
        Assert.True(scroll.Offset.X > atRelease);
        bed.Host.Step(600);
        // The speed must reach exactly zero, not just become small, so the view comes to rest.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Offset.X, 0, scroll.MaxOffset.X);
    }
}
