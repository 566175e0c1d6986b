/*
 * Feeds simulated pointer and key input to the interface through UiTestBed and checks which
 * element receives it, which buttons click and what InputState.PointerOverUi reports to the world.
 * Pointer tests place buttons at known reference coordinates, then use Press, Move and Release,
 * each of which steps one frame, before reading a click log or counter. Hit tests skip the frames:
 * they change the tree, call UpdateLayout so the rectangles are current, and query the raycast
 * directly. Key tests send keys to the host and then step it, since the click is only expected
 * once frames have run.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

public class UiPointerTests
{
    /// <summary>Stands in for the world's collider pointer system: what did it see when the press came?</summary>
    private sealed class WorldPointerProbe : IWorldSystem
    {
        public int Order => 0;

        /// <summary>
        /// Holds one entry for each OnPointer call that saw a press, so comparing the whole list
        /// checks the number of presses as well as the flag at each.
        /// </summary>
        public List<bool> PressesSeenOverUi { get; } = [];

        public void OnPointer(InputState input)
        {
            if (input.PrimaryPressed)
            {
                PressesSeenOverUi.Add(input.PointerOverUi);
            }
        }
    }

    /// <summary>
    /// The button covers (100, 100) to (300, 200) in reference units, so (150, 150) is on it and
    /// (600, 600) and (900, 900) are off it. The click list is filled by the listener and shared
    /// with the caller.
    /// </summary>
    private static (UiTestBed Bed, Button Button, List<string> Clicks) ButtonBed()
    {
        // A window smaller than the reference makes the pixel conversion count: reference (150,
        // 150) arrives as pixel (100, 100).
        var bed = new UiTestBed(1280, 720);
        var button = bed.Kit.Button(bed.Canvas, ButtonKind.Primary, "Play");
        button.Rect.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (bed, button, clicks);
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_once()
    {
        var (bed, _, clicks) = ButtonBed();
        bed.Press(new Vector2(150, 150));
        // The press alone must not click; the click belongs to the release.
        Assert.Empty(clicks);
        // Released 10 units away from the press but still on the button, which counts as the same
        // click.
        bed.Release(new Vector2(160, 150));
        Assert.Equal(["click"], clicks);
    }

    [Theory]
    [InlineData(150, 150, 600, 600)] // begins on it, ends outside
    [InlineData(600, 600, 150, 150)] // begins outside, ends on it
    public void A_press_that_does_not_begin_and_end_on_the_button_does_not_click(float x0, float y0, float x1, float y1)
    {
        var (bed, _, clicks) = ButtonBed();
        bed.Press(new Vector2(x0, y0));
        // The pointer travels with the button held before the release, so the release happens on a
        // frame of its own, at a point the interface has already seen.
        bed.Move(new Vector2(x1, y1), true);
        bed.Release(new Vector2(x1, y1));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_disabled_button_or_one_under_a_non_interactable_group_does_not_click()
    {
        var (bed, button, clicks) = ButtonBed();
        button.Interactable = false;
        bed.Click(new Vector2(150, 150));
        Assert.Empty(clicks);
        // A call from code obeys the same rule as the pointer: it returns false and does not run
        // the listeners.
        Assert.False(button.Click());

        // The button is enabled again so that only the group on its canvas can stop the second
        // click.
        button.Interactable = true;
        bed.Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        bed.Click(new Vector2(150, 150));
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_pointer_over_a_button_sets_PointerOverUi_and_the_world_sees_it_on_the_press()
    {
        var (bed, _, _) = ButtonBed();
        var probe = bed.Host.World.AddSystem(new WorldPointerProbe());
        bed.Move(new Vector2(150, 150), false);
        Assert.True(bed.Host.World.Input.PointerOverUi);
        bed.Move(new Vector2(900, 900), false);
        Assert.False(bed.Host.World.Input.PointerOverUi);

        // The pointer was last at (900, 900), so it reaches the button on the same frame as the
        // press. PointerOverUi has to be refreshed before the world's systems run, or the first
        // entry would be false.
        bed.Click(new Vector2(150, 150));
        bed.Click(new Vector2(900, 900));
        Assert.Equal([true, false], probe.PressesSeenOverUi);
    }

    [Fact]
    public void Hit_testing_takes_the_topmost_sibling_and_the_higher_canvas()
    {
        var bed = new UiTestBed();
        // The boxes overlap between 100 and 200 on both axes: (150, 150) is in both, where the
        // later sibling wins, and (50, 50) is in the lower one only.
        var under = bed.Box(bed.Canvas, "under", new Vector2(0, 0), new Vector2(200, 200));
        var over = bed.Box(bed.Canvas, "over", new Vector2(100, 100), new Vector2(200, 200));
        bed.Ui.UpdateLayout();
        Assert.Same(over, bed.Ui.RaycastTop(new Vector2(150, 150)));
        Assert.Same(under, bed.Ui.RaycastTop(new Vector2(50, 50)));

        // The higher sort order puts this canvas in front of the whole first one, whatever the
        // sibling order there.
        var popup = bed.Kit.Canvas("Popup", sortOrder: 5);
        var top = bed.Box(popup, "top", new Vector2(0, 0), new Vector2(120, 120));
        bed.Ui.UpdateLayout();
        Assert.Same(top, bed.Ui.RaycastTop(new Vector2(50, 50)));

        var hits = new List<Graphic>();
        // The point (110, 110) is inside all three boxes, as the popup's reaches to 120 and the
        // second starts at 100. The list must come back front to back.
        bed.Ui.Raycast(new Vector2(110, 110), hits);
        Assert.Equal([top, over, under], hits);
    }

    [Fact]
    public void A_group_that_does_not_block_rays_and_a_non_target_graphic_let_the_pointer_through()
    {
        var bed = new UiTestBed();
        var under = bed.Box(bed.Canvas, "under", Vector2.Zero, new Vector2(400, 400));
        // Same rectangle as the box below it and added later, so it takes the pointer unless
        // something lets the ray through.
        var glass = bed.Box(bed.Canvas, "glass", Vector2.Zero, new Vector2(400, 400));
        var group = glass.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        bed.Ui.UpdateLayout();
        Assert.Same(under, bed.Ui.RaycastTop(new Vector2(10, 10)));

        // Blocking is turned back on so that RaycastTarget alone is what lets the pointer through
        // this time.
        group.BlocksRaycasts = true;
        glass.RaycastTarget = false;
        bed.Ui.UpdateLayout();
        Assert.Same(under, bed.Ui.RaycastTop(new Vector2(10, 10)));

        under.RaycastTarget = false;
        bed.Ui.UpdateLayout();
        // With no target left at the point, the pointer does not count as over the interface,
        // although two images still cover it.
        Assert.False(bed.Ui.IsPointerOverUi(new Vector2(10, 10)));
    }

    [Fact]
    public void A_mask_hides_the_part_of_its_children_outside_it_from_the_pointer()
    {
        var bed = new UiTestBed();
        var window = bed.Box(bed.Canvas, "window", new Vector2(100, 100), new Vector2(200, 200));
        window.SceneObject.AddComponent<Mask>();
        // The child starts at the window's corner and runs from x 100 to 900, while the mask ends
        // at 300. So (150, 150) hits it, and (500, 150), though inside its rectangle, hits
        // nothing.
        var wide = bed.Box(window, "wide", Vector2.Zero, new Vector2(800, 100));
        bed.Ui.UpdateLayout();
        Assert.Same(wide, bed.Ui.RaycastTop(new Vector2(150, 150)));
        Assert.Null(bed.Ui.RaycastTop(new Vector2(500, 150)));
    }

    [Fact]
    public void A_cutout_overlay_blocks_everywhere_but_its_hole()
    {
        var bed = new UiTestBed();
        var (_, target, clicks) = (0, bed.Kit.Button(bed.Canvas, ButtonKind.Secondary, "Fire"), new List<int>());
        target.Rect.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(800, 500));
        target.OnClick.AddListener(() => clicks.Add(1));
        var other = bed.Kit.Button(bed.Canvas, ButtonKind.Secondary, "Other");
        other.Rect.Place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        other.OnClick.AddListener(() => clicks.Add(2));
        // Created last on the same canvas, the overlay lies in front of both buttons and would
        // take either click without its hole.
        var overlay = bed.Kit.Element("overlay", bed.Canvas).Stretch().SceneObject.AddComponent<CutoutMask>();
        overlay.Hole = target.Rect;

        // The first click lands on the other button, under the solid part, and is swallowed. The
        // second lands in the hole and reaches the target, so only 1 is logged.
        bed.Click(new Vector2(150, 150));
        bed.Click(new Vector2(900, 550));
        Assert.Equal([1], clicks);
    }

    [Fact]
    public void Enter_clicks_the_default_button_and_Esc_the_cancel_button_of_the_shown_panel()
    {
        var bed = new UiTestBed();
        var log = new List<string>();
        var ok = bed.Kit.Button(bed.Canvas, ButtonKind.Primary, "OK");
        ok.IsDefault = true;
        ok.OnClick.AddListener(() => log.Add("ok"));
        var close = bed.Kit.Button(bed.Canvas, ButtonKind.Close);
        close.OnClick.AddListener(() => log.Add("close"));

        // Each key goes down and up with no step between, so a tap that short must still be
        // noticed, and the two clicks must come in the order the keys were sent.
        bed.Host.Key(Key.Enter, true);
        bed.Host.Key(Key.Enter, false);
        bed.Host.Key(Key.Escape, true);
        bed.Host.Key(Key.Escape, false);
        bed.Host.Step(4);
        Assert.Equal(["ok", "close"], log);

        // A faded-out panel's buttons do not answer keys.
        bed.Canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        bed.Host.Key(Key.Enter, true);
        bed.Host.Key(Key.Enter, false);
        bed.Host.Step(2);
        Assert.Equal(["ok", "close"], log);
    }

    [Fact]
    public void A_held_button_shrinks_by_its_press_scale_and_springs_back()
    {
        var (bed, button, _) = ButtonBed();
        bed.Press(new Vector2(150, 150));
        // The pointer stays still and held, and ten more frames give the scale time to reach
        // PressScale.
        bed.Move(new Vector2(150, 150), true);
        bed.Host.Step(10);
        Assert.Equal(button.PressScale, button.Rect.VisualScale, 3);
        bed.Release(new Vector2(150, 150));
        bed.Host.Step(10);
        Assert.Equal(1f, button.Rect.VisualScale, 3);
    }
}

/// <summary>
/// Checks that whoever gets the press keeps the pointer until the release, so a drag across the
/// edge of a button never changes hands halfway.
/// </summary>
public class UiPointerOwnershipTests
{
    [Fact]
    public void A_press_that_began_in_the_world_stays_the_worlds_over_a_button_and_clicks_nothing()
    {
        var bed = new UiTestBed();
        var button = bed.Kit.Button(bed.Canvas, ButtonKind.Primary, "Pause");
        button.Rect.Place(Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        bed.Press(new Vector2(900, 900));
        Assert.False(bed.Host.World.Input.PointerOverUi);
        // The pointer is now over the button, but the press began outside it, so the flag has to
        // stay false for the world to finish its drag.
        bed.Move(new Vector2(100, 50), true);
        Assert.False(bed.Host.World.Input.PointerOverUi);
        bed.Release(new Vector2(100, 50));
        Assert.False(bed.Host.World.Input.PointerOverUi);
        Assert.Equal(0, clicks);

        // A press that began on the button keeps the world out even when dragged off it.
        bed.Press(new Vector2(100, 50));
        bed.Move(new Vector2(900, 900), true);
        Assert.True(bed.Host.World.Input.PointerOverUi);
        bed.Release(new Vector2(900, 900));
        // The release frame still belongs to the interface; otherwise the world would see the end
        // of a press it never got. The flag clears on the next frame, with the button up.
        Assert.True(bed.Host.World.Input.PointerOverUi);
        bed.Move(new Vector2(900, 900), false);
        Assert.False(bed.Host.World.Input.PointerOverUi);
    }
}

/// <summary>
/// Checks which button Enter reaches when a focused one and a default one compete.
/// </summary>
public class UiKeyTests
{
    [Fact]
    public void Enter_goes_to_a_pop_ups_default_over_a_focused_button_beneath_it()
    {
        var bed = new UiTestBed();
        var log = new List<string>();
        var map = bed.Kit.Element("Map", bed.Canvas).Stretch();
        map.SceneObject.AddComponent<CanvasGroup>();
        var play = bed.Kit.Button(map, ButtonKind.Primary, "Play");
        play.Rect.Place(Vector2.Zero, new Vector2(200, 100));
        play.OnClick.AddListener(() => log.Add("play"));
        // This click does two jobs: it logs the first "play" and gives the button the focus that
        // Enter relies on below.
        bed.Click(new Vector2(100, 50));
        Assert.Same(play, bed.Ui.Focused);

        void Enter()
        {
            bed.Host.Key(Siegeward.Engine.Input.Key.Enter, true);
            bed.Host.Key(Siegeward.Engine.Input.Key.Enter, false);
            bed.Host.Step(2);
        }

        Enter();
        Assert.Equal(["play", "play"], log);

        // Added to the canvas after the map, so the panel lies above it. The test does not move
        // the focus, yet Enter must now go to the panel's default button.
        var popup = bed.Kit.Panel(bed.Canvas, "Offer");
        popup.SceneObject.AddComponent<CanvasGroup>();
        var buy = bed.Kit.Button(popup, ButtonKind.Primary, "Buy");
        buy.IsDefault = true;
        buy.OnClick.AddListener(() => log.Add("buy"));
        Enter();
        Assert.Equal(["play", "play", "buy"], log);
    }
}
