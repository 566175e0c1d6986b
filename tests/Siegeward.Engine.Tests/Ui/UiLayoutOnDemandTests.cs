/*
 * Checks that the engine's on-demand interface layout never shows stale results. The tests build a
 * private Bed scene, run frames through its headless host, alter something and compare what the
 * interface then reports with what it reports after InvalidateLayout and UpdateLayout have forced
 * a full pass. Bed.Snapshot turns rectangles, hit tests, draw commands and key order into text
 * lines, so two moments can be compared by value. Order matters throughout: the on-demand state
 * has to be read before the forced layout, which would hide a missed update. Other tests count
 * layout passes to show that idle frames and unread moves cost none.
 */
using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The interface is laid out only when something changed and something reads it. Each change of one kind of
/// layout input must reach the next reading: what the rectangles, the pointer's hits and the draw list show after
/// a few frames must be exactly what a full layout of every canvas gives at that moment.
/// </summary>
public class UiLayoutOnDemandTests
{
    /// <summary>
    /// Names passed to Apply, which turns them into one edit of the scene. Apply throws on a name
    /// it has no case for, so a name added here needs a case there, and that case must alter
    /// something a snapshot records.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored position", "anchors", "pivot", "size delta", "visual scale", "fit in parent", "keeps reference layout",
        "local scale", "text", "font size", "line spacing", "word wrap", "sprite", "pixels per unit", "fitter added", "graphic disabled",
        "deactivate child", "activate child", "layout element size", "ignore layout", "spacing", "padding", "alignment",
        "cross size", "cell size", "columns", "scroll position", "scroll content grows", "reparent in canvas",
        "reparent to other canvas", "destroy child", "new child", "screen size", "interface scale", "sort order",
        "disable canvas", "nest canvas", "deactivate panel", "unit moves", "camera moves", "camera zoom",
        "units per world unit", "blocks raycasts", "raycast target", "mask off", "text measurer", "flag moves",
        "nested canvas freed again", "group not interactable", "button added to a moving bar",
    };

    /// <summary>
    /// Takes a snapshot, applies the change, steps three frames and takes another, then forces a
    /// full layout and takes a third. The second must differ from the first and equal the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_any_layout_input_reaches_the_next_reading_as_a_full_layout_would(string change)
    {
        // Whether the host wants a draw list decides if frames themselves read the layout, so both
        // ways are run, with a new scene for each because Apply leaves its scene altered.
        foreach (var drawing in new[] { true, false })
        {
            var bed = new Bed(drawing);
            bed.Host.Step(3);
            // A snapshot reads rectangles and hits, so it also leaves the layout up to date; the
            // change below therefore starts from a settled scene.
            var before = bed.Snapshot();

            // The still pointer's test is kept from frame to frame: let it be the last one made before the change.
            bed.Host.Step(2);
            Apply(bed, change);
            bed.Host.Step(3);
            var lazy = bed.Snapshot();
            // Has to be taken before the forced layout, as it stands for what the frames alone
            // made of the still pointer.
            var hovered = bed.Ui.HoveredGraphic;

            // Discards what was kept, so the next snapshot comes from a complete pass and can
            // serve as the reference.
            bed.Ui.InvalidateLayout();
            bed.Ui.UpdateLayout();
            var full = bed.Snapshot();

            // Guards the comparison below: a change with no visible effect would make the two
            // later snapshots equal without proving anything.
            Assert.NotEqual(before, lazy);
            Assert.Equal(full, lazy);
            Assert.Same(bed.Ui.RaycastTop(bed.Pointer), hovered);
        }
    }

    [Fact]
    public void Frames_with_nothing_changed_lay_nothing_out_and_a_change_lays_out_only_its_canvas()
    {
        // Drawing is on, so there is a reader in the idle frames too; an unchanged count then
        // means that nothing was laid out again, not that nobody asked.
        var bed = new Bed(drawing: true);
        bed.Host.Step(5);
        var passes = bed.Ui.LayoutPasses;
        bed.Host.Step(10);
        Assert.Equal(passes, bed.Ui.LayoutPasses);

        // The top canvas's cover moves: the main canvas and the unit's bar keep their layout.
        var main = bed.Title.Rect.PlacedPass;
        // PlacedPass tells which pass last placed an element. If it is unchanged after the cover
        // moves, that element's canvas was left out of the new pass, although the overall pass
        // count went up.
        var bar = bed.BarFill.Rect.PlacedPass;
        bed.Cover.Rect.AnchoredPosition += new Vector2(5, 0);
        bed.Host.Step(3);
        Assert.NotEqual(passes, bed.Ui.LayoutPasses);
        Assert.Equal(main, bed.Title.Rect.PlacedPass);
        Assert.Equal(bar, bed.BarFill.Rect.PlacedPass);
    }

    /// <summary>
    /// Moves the unit ten times by 0.1, one world unit in total, with no draw list wanted. The pass
    /// count must stay put until ScreenRect is read, and that reading must give the final position.
    /// </summary>
    [Fact]
    public void Headless_with_no_reader_a_moving_unit_bar_is_not_laid_out_but_a_reading_sees_it_where_it_is()
    {
        var bed = new Bed(drawing: false);
        bed.Host.Step(3);
        var passes = bed.Ui.LayoutPasses;
        for (var i = 0; i < 10; i++)
        {
            bed.Unit.Transform.Position += new Vector3(0.1f, 0, 0);
            bed.Host.Step();
        }

        // The pointer lies far from the bar: its hit test needs no layout of it.
        Assert.Equal(passes, bed.Ui.LayoutPasses);
        // The bar's canvas hangs at offset (0, 1) from the unit, so its expected centre is that
        // world point projected by the camera. The pass count is checked first because reading the
        // rectangle may itself cause a layout.
        var centre = Camera.Main(bed.Host.World)!.WorldToScreen(bed.Unit.Transform.Position2D + new Vector2(0, 1));
        Assert.Equal(centre.X, bed.BarFill.Rect.ScreenRect.Center.X, 3);
    }

    public static TheoryData<string> StillPointerCases => new() { "bar moves under it", "panel opens under it", "panel closes under it" };

    // The pointer does not move; what lies under it does. Hover follows, as when every frame tested it again.
    [Theory]
    [MemberData(nameof(StillPointerCases))]
    public void A_still_pointer_sees_what_moves_or_appears_under_it(string name)
    {
        var bed = new Bed(drawing: false);
        var camera = Camera.Main(bed.Host.World)!;
        var barPoint = camera.WorldToScreen(bed.Unit.Transform.Position2D + new Vector2(0, 1));
        // The bar case puts the pointer 300 pixels to the right of the bar; the panel cases put it
        // on a spot covered by the panel alone.
        var at = name == "bar moves under it" ? barPoint + new Vector2(300, 0) : bed.PanelPoint;
        // Bed has already queued its own pointer position for the next frame. This one is queued
        // after it and has to be the one that holds.
        bed.Host.OnNextFrame(i => i.SetPointer(at, false));
        if (name == "panel opens under it")
        {
            // Hidden before the first frame, so the first hover is taken without the panel and its
            // opening is the only change.
            bed.Panel.SceneObject.SetActive(false);
        }

        bed.Host.Step(3);
        var first = bed.Ui.HoveredGraphic;
        switch (name)
        {
            case "bar moves under it":
                Assert.Null(first);
                // Dividing by PixelsPerUnit turns the 300 pixel gap into world units, so the bar's
                // centre lands right on the pointer.
                bed.Unit.Transform.Position += new Vector3(300 / camera.PixelsPerUnit, 0, 0);
                break;
            case "panel opens under it":
                bed.Panel.SceneObject.SetActive(true);
                break;
            default:
                Assert.NotNull(first);
                bed.Panel.SceneObject.SetActive(false);
                break;
        }

        // A single frame only: hover has to follow at once, not some frames later.
        bed.Host.Step();
        Assert.NotSame(first, bed.Ui.HoveredGraphic);
        // The hit is tested again on a full layout, so the hover is compared with a fresh answer
        // and not with the kept one it may have come from.
        bed.Ui.InvalidateLayout();
        Assert.Same(bed.Ui.RaycastTop(at), bed.Ui.HoveredGraphic);
    }

    /// <summary>
    /// Makes the named change on a running scene and leaves the stepping to the caller. A few cases
    /// step frames themselves, because the state they test only arises after an earlier change has
    /// been taken in.
    /// </summary>
    private static void Apply(Bed b, string change)
    {
        var world = b.Host.World;
        switch (change)
        {
            case "anchored position": b.Panel.Rect.AnchoredPosition += new Vector2(30, 10); break;
            case "anchors": b.Panel.Rect.AnchorMin = b.Panel.Rect.AnchorMax = new Vector2(0.5f, 0.5f); break;
            case "pivot": b.Panel.Rect.Pivot = new Vector2(1, 1); break;
            case "size delta": b.Panel.Rect.SizeDelta = new Vector2(700, 560); break;
            case "visual scale": b.Cover.Rect.VisualScale = 0.8f; break;
            // The element is 2400 units wide on a 1920 wide reference, so it overflows as soon as
            // fitting is turned off.
            case "fit in parent": b.Oversized.FitInParent = false; break;
            case "keeps reference layout": b.Panel.Rect.KeepsReferenceLayout = true; break;
            case "local scale": b.Grid.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); break;
            case "text": b.Title.Text = "A much longer title that wraps onto several lines of this panel and pushes the row down"; break;
            case "font size": b.Title.FontSize = 60; break;
            case "line spacing": b.Title.LineSpacing = 2f; break;
            // "Hello" would not wrap in the 400 wide title, so a long text is set and given three
            // frames first. Turning wrapping off then changes the number of lines.
            case "word wrap": b.Title.Text = "A much longer title that wraps onto several lines"; b.Host.Step(3); b.Title.WordWrap = false; break;
            // The icon's fitters take their size from the sprite, so going from 128×48 to 40×120
            // changes the rectangle as well as the picture.
            case "sprite": b.Icon.Sprite = Bed.MakeSprite("tall", 40, 120); break;
            case "pixels per unit": b.Icon.PixelsPerUnitMultiplier = 2f; break;
            case "fitter added": b.Note.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize; break;
            case "graphic disabled": b.Icon.Enabled = false; break;
            case "deactivate child": b.RowB.SceneObject.SetActive(false); break;
            case "activate child": b.RowHidden.SceneObject.SetActive(true); break;
            case "layout element size": b.RowB.SceneObject.GetComponent<LayoutElement>()!.PreferredWidth = 220; break;
            case "ignore layout": b.RowB.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true; break;
            case "spacing": b.Row.Spacing = 30; break;
            case "padding": b.Column.Padding = UiPadding.All(40); break;
            case "alignment": b.Row.ChildAlignment = TextAnchor.MiddleRight; break;
            case "cross size": b.Column.ControlCrossSize = true; break;
            case "cell size": b.GridGroup.CellSize = new Vector2(50, 50); break;
            case "columns": b.GridGroup.ColumnCount = 2; break;
            case "scroll position": b.Scroll.VerticalNormalizedPosition = 1f; break;
            // The entry is added and the list scrolled with no frame in between, so the position
            // has to be worked out from the grown content and not from its former length.
            case "scroll content grows": b.Kit.Element("Entry new", b.Scroll.Content!, Vector2.Zero, new Vector2(700, 60)).SceneObject.AddComponent<Image>(); b.Scroll.VerticalNormalizedPosition = 1f; break;
            // Touches two layouts at once: the row closes the gap while the grid gains a sixth
            // cell.
            case "reparent in canvas": b.RowC.SceneObject.SetParent(b.Grid.SceneObject, worldPositionStays: false); break;
            case "reparent to other canvas": b.Title.SceneObject.SetParent(b.Top.SceneObject, worldPositionStays: false); break;
            case "destroy child": b.RowA.SceneObject.Destroy(); break;
            case "new child": b.Kit.Element("Row new", b.Row, Vector2.Zero, new Vector2(90, 50)).SceneObject.AddComponent<Image>(); break;
            // Both sizes are 16:9, so the scale goes from 2/3 to 5/6. The cover's left edge moves
            // from about 133 to about 167 pixels, which leaves the still pointer at x 150 outside
            // it.
            case "screen size": world.ScreenSize = new Vector2(1600, 900); break;
            case "interface scale": b.Ui.InterfaceScale = 1.5f; break;
            case "sort order": b.Top.SortOrder = -1; break;
            case "disable canvas": b.Top.Enabled = false; break;
            case "nest canvas": b.Top.SceneObject.SetParent(b.Panel.SceneObject, worldPositionStays: false); break;
            case "deactivate panel": b.Panel.SceneObject.SetActive(false); break;
            case "unit moves": b.Unit.Transform.Position += new Vector3(1f, 0.5f, 0); break;
            case "camera moves": Camera.Main(world)!.Transform.Position += new Vector3(2f, 0, 0); break;
            case "camera zoom": Camera.Main(world)!.OrthographicSize = 3f; break;
            case "units per world unit": b.Bar.UnitsPerWorldUnit = 50f; break;
            case "blocks raycasts": b.Cover.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false; break;
            case "raycast target": b.Cover.RaycastTarget = false; break;
            case "mask off": b.Scroll.Viewport!.SceneObject.GetComponent<Mask>()!.Enabled = false; break;
            case "text measurer": world.TextMeasurer = new WideMeasurer(); break;
            // Going from x -6 to 6 takes the flag's button from the left of the centred "Go"
            // button to its right, which swaps them in the key order.
            case "flag moves": b.Flag.Transform.Position += new Vector3(12f, 0, 0); break;
            // Disabling the top canvas makes the canvas inside it a root, and enabling it nests
            // that canvas again. The box moves while nested, so when the inner canvas is freed a
            // second time, the layout from its first spell as root is out of date. The frames
            // between let each state take effect.
            case "nested canvas freed again":
                b.Top.Enabled = false;
                b.Host.Step(3);
                b.Top.Enabled = true;
                b.Host.Step(3);
                b.InnerBox.AnchoredPosition += new Vector2(40, 20);
                b.Host.Step(3);
                b.Top.Enabled = false;
                break;
            // The bar is already moving when the button arrives, and the second move and the new
            // child fall in the same frame. Shifting the bar's earlier rectangles would not be
            // enough, as the button has none yet.
            case "button added to a moving bar":
                b.Unit.Transform.Position += new Vector3(0.5f, 0, 0);
                b.Host.Step();
                b.Unit.Transform.Position += new Vector3(0.5f, 0, 0);
                b.Kit.Button(b.Bar, ButtonKind.Secondary, "Bar", name: "Bar button").Rect.Stretch();
                break;
            case "group not interactable": b.Cover.SceneObject.GetComponent<CanvasGroup>()!.Interactable = false; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// Measures by character count alone, so its results are easy to predict: five characters at
    /// size 20 give 90 by 30. It ignores the letters and the bold flag.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, int start, int length, float size, bool bold) => new(length * size * 0.9f, size * 1.5f);
    }

    /// <summary>
    /// Two overlay canvases (the top one overlapping the main one, with a canvas nested in it) and a unit's bar on a
    /// world canvas, holding every kind of layout: groups, fitters, a grid, a scroll list, scaled and oversized elements.
    /// </summary>
    private sealed class Bed
    {
        /// <summary>
        /// Builds the whole scene without stepping a frame, so nothing here relies on finished
        /// layout. The 1280×720 screen is 2/3 of the 1920×1080 reference, the factor between the
        /// sizes given below and screen pixels.
        /// </summary>
        public Bed(bool drawing)
        {
            Host = new HeadlessHost { WantsDrawList = drawing };
            var world = Host.World;
            world.ScreenSize = new Vector2(1280, 720);
            Kit = new UiKit(world);
            world.CreateObject("Camera").AddComponent<Camera>();

            Main = Kit.Canvas("Main");
            Panel = Kit.Panel(Main);
            Panel.Rect.Place(Vector2.Zero, new Vector2(620, 560), new Vector2(40, 40));
            Column = Panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            Column.Spacing = 10;
            Column.Padding = UiPadding.All(12);
            Column.ControlCrossSize = false;
            Title = Kit.Text(Panel, "Hello", name: "Title");
            Title.Rect.SizeDelta = new Vector2(400, 40);
            // The text's height sets the title's height, and through the column it also sets where
            // the row below starts; the text cases rely on that chain.
            Title.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var row = Kit.Element("Row", Panel, Vector2.Zero, new Vector2(560, 80));
            Row = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            Row.Spacing = 8;
            RowA = Box(row, "Row A", new Vector2(100, 60));
            RowB = Box(row, "Row B", new Vector2(100, 60));
            // Added without settings so that the layout element cases have a component to change.
            RowB.SceneObject.AddComponent<LayoutElement>();
            RowC = Box(row, "Row C", new Vector2(100, 60));
            RowHidden = Box(row, "Row hidden", new Vector2(120, 60));
            // Starts inactive and takes no room in the row until the "activate child" case turns
            // it on.
            RowHidden.SceneObject.SetActive(false);
            Icon = Kit.Element("Icon", Main, new Vector2(0, 1), new Vector2(10, 10), new Vector2(700, -300)).SceneObject.AddComponent<Image>();
            Icon.Sprite = MakeSprite("wide", 128, 48);
            var iconFit = Icon.SceneObject.AddComponent<ContentSizeFitter>();
            // With both fitters on, the sprite's size replaces the 10×10 given above.
            iconFit.HorizontalFit = FitMode.PreferredSize;
            iconFit.VerticalFit = FitMode.PreferredSize;

            Grid = Kit.Element("Grid", Main, new Vector2(1, 0), new Vector2(400, 300), new Vector2(-40, 40));
            GridGroup = Grid.SceneObject.AddComponent<GridLayoutGroup>();
            GridGroup.CellSize = new Vector2(90, 90);
            GridGroup.Spacing = new Vector2(6, 6);
            for (var i = 0; i < 5; i++)
            {
                Box(Grid, $"Cell {i}", new Vector2(10, 10));
            }

            Scroll = Kit.ScrollView(Main, horizontal: false);
            Scroll.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(800, 300), new Vector2(-40, -40));
            // Eight entries 60 tall come to 480 units before any spacing, more than the view's
            // height of 300, so there is something to scroll.
            for (var i = 0; i < 8; i++)
            {
                Box(Scroll.Content!, $"Entry {i}", new Vector2(700, 60));
            }

            Note = Kit.Text(Main, "A note", name: "Note");
            Note.Rect.Place(new Vector2(0.5f, 0), new Vector2(600, 50), new Vector2(0, 620));
            Oversized = Kit.Element("Oversized", Main, new Vector2(0, 1), new Vector2(2400, 200), new Vector2(0, -10));
            Oversized.FitInParent = true;
            Oversized.SceneObject.AddComponent<Image>();
            Kit.Button(Main, ButtonKind.Primary, "Go").Rect.Place(new Vector2(0.5f, 1), new Vector2(240, 80), new Vector2(0, -240));

            Top = Kit.Canvas("Top", sortOrder: 1);
            Cover = Box(Top, "Cover", new Vector2(300, 200)).SceneObject.GetComponent<Image>()!;
            // In pixels this spans about 133 to 333 across and 200 to 333 down, over part of the
            // main canvas's panel and under the resting pointer.
            Cover.Rect.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 300));
            Cover.SceneObject.AddComponent<CanvasGroup>();
            var inner = Kit.Element("Inner", Top, new Vector2(0.5f, 0.5f), new Vector2(200, 120));
            // A canvas within a canvas: it belongs to the top canvas's layout while that one is
            // enabled and becomes a root of its own when it is disabled.
            inner.SceneObject.AddComponent<Canvas>();
            InnerBox = Box(inner, "Inner box", new Vector2(100, 60));
            Kit.Button(Cover, ButtonKind.Secondary, "Back").Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 60));

            Unit = world.CreateObject("Unit", new Vector3(-3, -1, 0));
            Bar = Kit.WorldCanvas("Bar", Unit, new Vector2(120, 16), new Vector2(0, 1));
            BarFill = Kit.Element("Fill", Bar).SceneObject.AddComponent<Image>();
            BarFill.Rect.Stretch();

            // A button on a unit, on the row of the main canvas's button: moving the unit changes the keys' reading order.
            Flag = world.CreateObject("Flag", new Vector3(-6f, -2.6f, 0));
            var flagCanvas = Kit.WorldCanvas("Flag canvas", Flag, new Vector2(200, 60), Vector2.Zero);
            Kit.Button(flagCanvas, ButtonKind.Secondary, "Flag", name: "Flag button").Rect.Stretch();

            Ui = UiSystem.For(world);
            // Just inside the cover's upper left corner and clear of its "Back" button, which
            // starts near (193, 247), so the hit is the cover itself.
            Pointer = new Vector2(150, 210);
            PanelPoint = new Vector2(100, 60);
            // Only queued here: the pointer gets its place when the first frame is stepped.
            Host.OnNextFrame(i => i.SetPointer(Pointer, false));
        }

        public HeadlessHost Host { get; }

        public UiKit Kit { get; }

        public UiSystem Ui { get; }

        /// <summary>Where the pointer rests: over the top canvas's cover, with the main canvas's panel beneath.</summary>
        public Vector2 Pointer { get; }

        /// <summary>A point over the panel alone.</summary>
        public Vector2 PanelPoint { get; }

        public SceneObject Flag { get; }

        public RectTransform InnerBox { get; }

        public Canvas Main { get; }

        public Canvas Top { get; }

        public Canvas Bar { get; }

        public Image Panel { get; }

        public Image Cover { get; }

        public Image Icon { get; }

        public Image BarFill { get; }

        public Label Title { get; }

        public Label Note { get; }

        public VerticalLayoutGroup Column { get; }

        public HorizontalLayoutGroup Row { get; }

        public RectTransform RowA { get; }

        public RectTransform RowB { get; }

        public RectTransform RowC { get; }

        public RectTransform RowHidden { get; }

        public RectTransform Grid { get; }

        public GridLayoutGroup GridGroup { get; }

        public ScrollView Scroll { get; }

        public RectTransform Oversized { get; }

        public SceneObject Unit { get; }

        /// <summary>
        /// The sprite covers its whole texture with a centred pivot, so w and h are the size a
        /// fitter on the image sees.
        /// </summary>
        public static Sprite MakeSprite(string name, int w, int h) => new(name, new Texture(name, w, h), new RectF(0, 0, w, h), new Vector2(0.5f, 0.5f));

        /// <summary>Every element's rectangle as read by game code, the pointer's hit over a grid of points and the draw list.</summary>
        public List<string> Snapshot()
        {
            var lines = new List<string>();
            foreach (var obj in Host.World.Objects)
            {
                // Objects without a rectangle, such as the camera and the units, are passed over.
                if (obj.GetComponent<RectTransform>() is { } rt)
                {
                    // The invariant culture keeps the text the same on any machine. The draw index
                    // is written as 0 for an element that is off screen, since the number it keeps
                    // from an earlier pass means nothing and could differ between the two ways of
                    // laying out.
                    lines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{obj.Name}: {rt.ScreenRect} x{rt.ScreenScale} {rt.RectSize} {(OnScreen(rt) ? "shown" : "off")} {(OnScreen(rt) ? rt.DrawIndex : 0)}"));
                }
            }

            var size = Host.World.ScreenSize;
            // Samples the middle of 15 pixel steps, about: at 1280×720 that is 48 rows of 85
            // points. The range follows the screen size, so a resized screen also changes the
            // number of lines.
            for (var y = 5f; y < size.Y; y += 15f)
            {
                var row = new System.Text.StringBuilder("hits: ");
                for (var x = 5f; x < size.X; x += 15f)
                {
                    row.Append(Ui.RaycastTop(new Vector2(x, y))?.Name ?? "-").Append(',');
                }

                lines.Add(row.ToString());
            }

            // Drawn into a list of its own, so draw commands are compared even when the host wants
            // no draw list.
            var list = new DrawList();
            Ui.OnDraw(list);
            foreach (var c in list.Commands)
            {
                // A text command may cover just a stretch of its string, so only that stretch is
                // written; a command without text adds nothing.
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"draw {c.Kind} {c.P0} {c.P1} {c.P2} {c.P3} {c.Color} {c.Clip} {c.Size} {c.Text?.Substring(c.TextStart, c.TextLength)}"));
            }

            // Joined in the order given, so a change of order alone makes the snapshots differ.
            lines.Add($"keys: {string.Join(',', Ui.KeyReachable.Select(k => k.Name))}");
            return lines;
        }

        /// <summary>
        /// Tells whether an element was placed in its root canvas's latest pass, which separates
        /// current numbers from leftover ones.
        /// </summary>
        private static bool OnScreen(RectTransform rt)
        {
            Canvas? root = null;
            for (var t = rt.Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                {
                    // Overwritten on the way up, so the outermost enabled canvas wins. For the
                    // inner box that is the top canvas, or the inner one while the top is
                    // disabled.
                    root = c;
                }
            }

            // An element skipped by the last pass still carries an older pass number and so counts
            // as off, even if it is active.
            return root != null && root.IsPlaced && rt.SceneObject.ActiveInHierarchy && rt.PlacedPass == root.Rect.PlacedPass;
        }

        /// <summary>
        /// The image gives the element something to draw and to hit; a bare rectangle would show up
        /// only among the rectangles.
        /// </summary>
        private RectTransform Box(Component parent, string name, Vector2 size)
        {
            var rt = Kit.Element(name, parent, Vector2.Zero, size);
            rt.SceneObject.AddComponent<Image>();
            return rt;
        }
    }
}
