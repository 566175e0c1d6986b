using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// Lays out, routes the pointer to and draws every canvas of a world. It takes the pointer before the world
/// (a press on a button never reaches the weapon: <see cref="InputState.PointerOverUi"/>) and draws after it.
/// Added to the world by the first canvas or widget created.
/// </summary>
public sealed partial class UiSystem : IWorldSystem
{
    private float _interfaceScale = 1f;
    private const float DragThreshold = 10f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<Button> _buttons = [];
    private readonly PointerEvent _event = new();
    private long _pass;
    private long _drawIndex;
    private long _layoutVersion = 1;
    private long _stateVersion = 1;
    private long _hierarchyVersion;
    private long _slot;
    private long _keyLayoutVersion;
    private bool _orderDirty = true;
    private bool _layingOut;
    private Canvas? _layingOutCanvas;
    private bool _passChanged;
    private bool _passHoldsKeys;
    private Bounds _bounds;
    private int _worldCanvases;
    private Camera? _camera;
    private long _cameraSlot = -1;
    private ITextMeasurer? _measurer;
    private long _registrations;
    private IPointerPressHandler? _pressTarget;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private bool _pressOnUi;
    private Selectable? _hovered;
    private Vector2 _lastPointer;

    public UiSystem(World world)
    {
        _world = world;
    }

    public int Order => -100;

    public int PointerOrder => -100;

    public int DrawOrder => 1000;

    /// <summary>The button last clicked; Enter clicks it again while it stays interactable.</summary>
    public Selectable? Focused { get; set; }

    /// <summary>
    /// The player's interface size on top of the screen's scale (1, 1.25, 1.5): overlay canvases lay out in a
    /// smaller reference area drawn larger, so corner-anchored pieces grow and stretched ones still fill the
    /// view; panels marked <see cref="RectTransform.FitInParent"/> shrink back when they would overflow.
    /// </summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            var scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (scale != _interfaceScale)
            {
                _interfaceScale = scale;
                MarkAll();
            }
        }
    }

    /// <summary>Enter or Esc clicked a button this frame; game code should not act on that key again.</summary>
    public bool KeyHandled { get; private set; }

    /// <summary>The topmost graphic under the pointer at the last pointer phase.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Canvas layout passes run so far: a steady interface adds none.</summary>
    internal long LayoutPasses => _pass;

    /// <summary>The world's interface system, added on first use.</summary>
    public static UiSystem For(World world) => world.GetSystem<UiSystem>() ?? world.AddSystem(new UiSystem(world));

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Order = ++_registrations;
            _canvases.Add(canvas);
        }

        MarkOrder(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            canvas.WasInOrder = false;
        }

        // The canvases it held become roots of their own (laid out on entering the order).
        MarkOrder(canvas);
    }

    internal void RegisterButton(Button b)
    {
        if (!_buttons.Contains(b))
        {
            _buttons.Add(b);
            MarkState();
        }
    }

    internal void UnregisterButton(Button b)
    {
        if (_buttons.Remove(b))
        {
            MarkState();
        }
    }

    public void OnSceneUnloaded()
    {
        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
        _hovered = null;
        HoveredGraphic = null;
        Focused = null;
        MarkAll();
    }

    // ---- layout ----

    /// <summary>
    /// A layout input under <paramref name="source"/> changed (an element's rectangle, a text that sizes one,
    /// activation, a group's settings...): its canvas is laid out again when next read.
    /// </summary>
    internal void MarkLayout(Component source, bool parentChanged = false)
    {
        if (parentChanged)
        {
            // A moved element may change canvas: cached roots are looked up again, and canvases may nest.
            _hierarchyVersion++;
            _orderDirty = true;
        }

        var root = CanvasOf(source, out var rt);
        if (_layingOut && (root == null || ReferenceEquals(root, _layingOutCanvas)))
        {
            // Written by the layout itself (a group placing its children) or by a listener it called: one more pass, at the next reading.
            _passChanged = true;
            return;
        }

        _stateVersion++;
        if (root != null)
        {
            root.Stale = true;
        }

        if (rt?.PlacedCanvas is { } before && !ReferenceEquals(before, root))
        {
            before.Stale = true;
        }
    }

    internal void PassMovedItsInputs() => _passChanged = true;

    /// <summary>Something every canvas depends on changed (the interface scale, the text measurer): all are laid out again.</summary>
    internal void MarkAll()
    {
        _layoutVersion++;
        _stateVersion++;
        _orderDirty = true;
    }

    /// <summary>
    /// Lays out every canvas again at the next reading: for a change no element saw, such as the pictures of the
    /// sprites elements hold being rebuilt in place at a new scale.
    /// </summary>
    public void InvalidateLayout() => MarkAll();

    /// <summary>A canvas's place in the drawing order may have changed (sort order, render mode, enabled).</summary>
    internal void MarkOrder(Canvas canvas)
    {
        _orderDirty = true;
        _stateVersion++;
        canvas.Stale = true;
    }

    /// <summary>Something the keys see besides the layout changed (alpha, interactable, buttons and pop-ups).</summary>
    internal void MarkState() => _stateVersion++;

    /// <summary>Something the pointer's hits see besides the layout changed (ray targets, blocking, masks) under <paramref name="source"/>.</summary>
    internal void MarkHits(Component source)
    {
        _stateVersion++;
        var root = CanvasOf(source, out var rt);
        if (root == null)
        {
            // Not under a canvas being laid out: whichever canvas it joins tests again.
            foreach (var c in _canvases)
            {
                c.HitInputs++;
            }

            return;
        }

        root.HitInputs++;
        if (rt?.PlacedCanvas is { } before && !ReferenceEquals(before, root))
        {
            before.HitInputs++;
        }
    }

    // The canvas an element is laid out in: the one that last placed it, while no interface element has moved since.
    private Canvas? CanvasOf(Component source, out RectTransform? rt)
    {
        rt = source as RectTransform ?? source.SceneObject.GetComponent<RectTransform>();
        return rt is { PlacedCanvas: { } placed } && rt.PlacedHierarchy == _hierarchyVersion && placed.InOrder ? placed : RootOf(source.Transform);
    }

    internal static void LayoutChanged(Component c)
    {
        if (c.IsAttached && c.World.GetSystem<UiSystem>() is { } ui)
        {
            ui.MarkLayout(c);
        }
    }

    /// <summary>Sets a layout input, marking the layout when the value changed.</summary>
    internal static void SetLayout<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            LayoutChanged(c);
        }
    }

    /// <summary>Sets something the keys see, marking the interface state when the value changed.</summary>
    internal static void SetState<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            StateChanged(c);
        }
    }

    /// <summary>Sets something the pointer's hits see: the canvas it lies in tests the pointer again.</summary>
    internal static void SetHits<T>(Component c, ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            HitsChanged(c);
        }
    }

    internal static void HitsChanged(Component c)
    {
        if (c.IsAttached && c.World.GetSystem<UiSystem>() is { } ui)
        {
            ui.MarkHits(c);
        }
    }

    internal static void StateChanged(Component c)
    {
        if (c.IsAttached && c.World.GetSystem<UiSystem>() is { } ui)
        {
            ui.MarkState();
        }
    }

    // The topmost enabled canvas above an element: the tree it is laid out in.
    private static Canvas? RootOf(Transform t)
    {
        Canvas? root = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            {
                root = c;
            }
        }

        return root;
    }

    /// <summary>
    /// Places every canvas for the current screen size. Layout is on demand: canvases whose inputs have not changed
    /// keep their rectangles, and reading a rectangle, hit testing or drawing lays out what changed first.
    /// </summary>
    public void UpdateLayout()
    {
        BeginSlot();
        EnsureLayout();
    }

    // Where the whole interface used to be laid out every frame (the pointer phase, the draw): a pass that moved its
    // own inputs (a fitter's text wrapping to a new width) is followed by another one from here on, as it was then.
    private void BeginSlot()
    {
        _slot++;
        if (!ReferenceEquals(_measurer, _world.TextMeasurer))
        {
            _measurer = _world.TextMeasurer;
            MarkAll();
        }
    }

    /// <summary>Lays out every canvas whose inputs changed since it was last laid out.</summary>
    internal void EnsureLayout()
    {
        if (_layingOut)
        {
            return;
        }

        EnsureOrder();
        var camera = CameraNow();
        for (var i = 0; i < _ordered.Count; i++)
        {
            EnsureCanvas(_ordered[i], camera);
        }
    }

    private void EnsureOrder()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _cameraSlot = -1;
        foreach (var c in _ordered)
        {
            c.InOrder = false;
        }

        _ordered.Clear();
        _worldCanvases = 0;
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && !c.HasCanvasAncestor())
            {
                _ordered.Add(c);
                _worldCanvases += c.RenderMode == CanvasRenderMode.WorldSpace ? 1 : 0;
            }
        }

        // World canvases under overlay ones; then sort order; then the order they appeared.
        _ordered.Sort(static (a, b) =>
        {
            var ma = a.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
            var mb = b.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
            if (ma != mb)
            {
                return ma.CompareTo(mb);
            }

            return a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);
        });

        for (var i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!c.WasInOrder)
            {
                // A canvas that was nested, disabled or new has not been laid out as a root of its own.
                c.Stale = true;
            }

            c.InOrder = true;
            c.WasInOrder = true;
            c.Rank = i;
        }

        foreach (var c in _canvases)
        {
            c.WasInOrder = c.InOrder;
        }
    }

    // The camera world canvases follow; looked up once per reading, not once per canvas.
    private Camera? CameraNow()
    {
        if (_worldCanvases == 0)
        {
            return null;
        }

        if (_cameraSlot != _slot || _camera is { IsActiveAndEnabled: false })
        {
            _camera = Camera.Main(_world);
            _cameraSlot = _slot;
        }

        return _camera;
    }

    // Laid out at the current inputs and settled (or already laid out again since the frame it moved its own inputs).
    private bool InputsCurrent(Canvas c) =>
        !c.Stale && c.LaidOutAt == _layoutVersion && (!c.Unsettled || c.LaidOutSlot == _slot);

    private void EnsureCanvas(Canvas c, Camera? camera)
    {
        var root = c.ComputeRoot(camera, _interfaceScale);
        if (InputsCurrent(c) && root.Equals(c.LaidOutRoot))
        {
            return;
        }

        LayOut(c, root);
    }

    private void LayOut(Canvas c, CanvasRoot root)
    {
        _pass++;
        _drawIndex = 0;
        _passChanged = false;
        _passHoldsKeys = false;
        _layingOut = true;
        _layingOutCanvas = c;
        _bounds = new Bounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        try
        {
            Fit(c.Transform);
            c.PlaceRoot(root, _pass);
            NotePlaced(c.Rect);
            if (c.Placed)
            {
                PlaceChildren(c.Rect);
            }
        }
        finally
        {
            _layingOut = false;
            _layingOutCanvas = null;
        }

        c.Stale = false;
        c.LaidOutAt = _layoutVersion;
        c.LaidOutRoot = root;
        c.LaidOutSlot = _slot;
        c.Unsettled = _passChanged;
        c.PlacedBounds = _bounds;
        if (_passHoldsKeys || c.HoldsKeyTargets)
        {
            _keyLayoutVersion++;
        }

        c.HoldsKeyTargets = _passHoldsKeys;
    }

    // Each placed element knows its canvas and its place in the canvas's drawing order; the canvas learns what it covers.
    private void NotePlaced(RectTransform rt)
    {
        rt.PlacedCanvas = _layingOutCanvas;
        rt.PlacedHierarchy = _hierarchyVersion;
        rt.DrawOrder = ++_drawIndex;
        _passHoldsKeys |= rt.HoldsKeyTarget;
        var r = rt.PlacedRect;
        _bounds = new Bounds(MathF.Min(_bounds.MinX, r.X), MathF.Min(_bounds.MinY, r.Y), MathF.Max(_bounds.MaxX, r.Right), MathF.Max(_bounds.MaxY, r.Bottom));
    }

    // Bottom-up: children's sizes first, so a fitter or a group sees the final sizes of what it holds.
    private static void Fit(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.Children[i];
            if (child.SceneObject.ActiveSelf)
            {
                Fit(child);
            }
        }

        var obj = t.SceneObject;
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        if (obj.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } le)
        {
            var s = rt.SizeDelta;
            rt.SizeDelta = new Vector2(le.PreferredWidth >= 0 ? le.PreferredWidth : s.X, le.PreferredHeight >= 0 ? le.PreferredHeight : s.Y);
        }

        if (obj.GetComponent<ContentSizeFitter>() is not { IsActiveAndEnabled: true } fitter
            || (fitter.HorizontalFit == FitMode.Unconstrained && fitter.VerticalFit == FitMode.Unconstrained))
        {
            return;
        }

        Vector2? preferred = null;
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            preferred = group.PreferredSize(rt.SizeDelta);
        }
        else if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g)
        {
            preferred = g.PreferredSize(fitter.HorizontalFit == FitMode.Unconstrained ? rt.PlacedSize.X : null);
        }

        if (preferred is { } p)
        {
            var s = rt.SizeDelta;
            rt.SizeDelta = new Vector2(
                fitter.HorizontalFit == FitMode.PreferredSize ? p.X : s.X,
                fitter.VerticalFit == FitMode.PreferredSize ? p.Y : s.Y);
        }
    }

    private void PlaceChildren(RectTransform parent)
    {
        var obj = parent.SceneObject;
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            group.RunArrange(parent.PlacedSize);
        }

        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.Children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var rt = child.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }

            if (rt.ScrollOwner is { IsAlive: true } scroll)
            {
                scroll.PrepareContent(rt, parent.PlacedSize);
            }

            rt.Place(parent.PlacedRect, parent.PlacedScale, _pass);
            NotePlaced(rt);
            PlaceChildren(rt);
        }
    }

    // ---- drawing ----

    public void OnDraw(DrawList list)
    {
        UpdateLayout();
        PrepareRing();
        foreach (var c in _ordered)
        {
            if (c.Placed)
            {
                DrawNode(list, c.Transform, 1f);
            }
        }
    }

    private void DrawNode(DrawList list, Transform t, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        var mask = obj.GetComponent<Mask>() is { IsActiveAndEnabled: true } m ? m : null;
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true } && (mask == null || mask.ShowMaskGraphic))
        {
            graphic.Draw(list, alpha);
        }

        if (mask != null)
        {
            list.PushClip(obj.GetComponent<RectTransform>()?.PlacedRect ?? default);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            DrawNode(list, t.Children[i], alpha);
        }

        if (mask != null)
        {
            list.PopClip();
        }

        DrawRingAfter(list, obj, alpha);
    }

    // ---- ray queries ----

    /// <summary>True when a raycast-blocking element lies under the screen point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => RaycastTop(screen) != null;

    /// <summary>Every graphic under the screen point, topmost first, over all canvases.</summary>
    public void Raycast(Vector2 screen, List<Graphic> hits)
    {
        EnsureLayout();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            if (_ordered[i].Placed)
            {
                Collect(_ordered[i].Transform, screen, hits, firstOnly: false, _ordered[i].Rect.PlacedPass);
            }
        }
    }

    /// <summary>
    /// The topmost graphic under the screen point. Canvases are laid out from the top down only as far as the hit,
    /// and a canvas whose layout and interface state are as they were answers a still pointer from its last test.
    /// </summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        if (_layingOut)
        {
            return null;
        }

        EnsureOrder();
        var camera = CameraNow();
        for (var i = _ordered.Count - 1; i >= 0; i--)
        {
            var c = _ordered[i];
            var root = c.ComputeRoot(camera, _interfaceScale);
            if (!InputsCurrent(c) || !root.Equals(c.LaidOutRoot))
            {
                if (OnlyMovedAwayFrom(c, root, screen))
                {
                    continue;
                }

                LayOut(c, root);
            }

            if (!c.Placed)
            {
                continue;
            }

            var pass = c.Rect.PlacedPass;
            if (c.HitPass != pass || c.HitState != c.HitInputs || c.HitPoint != screen)
            {
                c.HitTop = Collect(c.Transform, screen, null, firstOnly: true, pass);
                c.HitPass = pass;
                c.HitState = c.HitInputs;
                c.HitPoint = screen;
            }

            if (c.HitTop is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    // A canvas that only moved (a unit's bar following it) moves everything in it by as much: a point outside what
    // it covered, moved the same way, hits nothing there, and the canvas need not be laid out for the test.
    private bool OnlyMovedAwayFrom(Canvas c, CanvasRoot root, Vector2 screen)
    {
        var before = c.LaidOutRoot;
        if (!InputsCurrent(c) || !c.Placed || !root.Placed || !root.Scale.Equals(before.Scale)
            || !root.Screen.Width.Equals(before.Screen.Width) || !root.Screen.Height.Equals(before.Screen.Height))
        {
            return false;
        }

        var shift = root.Screen.Min - before.Screen.Min;
        var b = c.PlacedBounds;
        var reach = MathF.Max(MathF.Max(MathF.Abs(b.MinX), MathF.Abs(b.MaxX)), MathF.Max(MathF.Abs(b.MinY), MathF.Abs(b.MaxY)));
        var margin = 1f + (1e-4f * (reach + MathF.Abs(shift.X) + MathF.Abs(shift.Y)));
        return !b.ContainsShifted(screen, shift, margin);
    }

    internal void RaycastCanvas(Canvas canvas, Vector2 screen, List<Graphic> hits)
    {
        EnsureLayout();
        if (canvas.Placed && canvas.InOrder)
        {
            Collect(canvas.Transform, screen, hits, firstOnly: false, canvas.Rect.PlacedPass);
        }
    }

    // Children are drawn after (above) their parent and later siblings above earlier ones: test in reverse.
    private static Graphic? Collect(Transform t, Vector2 p, List<Graphic>? hits, bool firstOnly, long pass)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        var rt = obj.GetComponent<RectTransform>();
        if (rt == null || rt.PlacedPass != pass)
        {
            return null;
        }

        if (obj.GetComponent<Mask>() is { IsActiveAndEnabled: true } && !rt.PlacedRect.Contains(p))
        {
            return null;
        }

        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = Collect(t.Children[i], p, hits, firstOnly, pass);
            if (hit != null && firstOnly)
            {
                return hit;
            }
        }

        if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true, RaycastTarget: true } g && g.IsRaycastHit(p))
        {
            hits?.Add(g);
            return g;
        }

        return null;
    }

    // ---- pointer and keys ----

    public void OnPointer(InputState input)
    {
        BeginSlot();
        KeyHandled = false;
        var pos = input.PointerPosition;
        var top = RaycastTop(pos);
        HoveredGraphic = top;
        _event.Hit = top;
        _event.Delta = pos - _lastPointer;
        _event.Position = pos;
        _lastPointer = pos;

        UpdateHover(top);

        if (input.PrimaryPressed)
        {
            BeginPress(top, pos);
        }
        else if (input.PrimaryDown && _pressOnUi)
        {
            MovePress(pos);
        }

        var pressWasOnUi = _pressOnUi;
        if (input.PrimaryReleased && _pressOnUi)
        {
            EndPress(top, pos, canceled: WasCanceled(input));
        }

        if (input.WheelDelta != 0 && top != null && Find<IScrollHandler>(top) is { } scroll)
        {
            scroll.OnScroll(input.WheelDelta);
        }

        // A press belongs to whoever it began on: one that began on the interface keeps the world out until it
        // ends; one that began in the world (charging the weapon) stays the world's even over a button.
        var pressing = input.PrimaryDown || input.PrimaryReleased;
        if (pressing ? pressWasOnUi : top != null)
        {
            input.PointerOverUi = true;
        }

        HandleKeys(input);
    }

    private static bool WasCanceled(InputState input)
    {
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Canceled)
            {
                return true;
            }
        }

        return false;
    }

    private void UpdateHover(Graphic? top)
    {
        var now = top != null ? Find<Selectable>(top) : null;
        if (now == _hovered)
        {
            return;
        }

        if (_hovered != null)
        {
            _hovered.IsHovered = false;
        }

        _hovered = now;
        if (now != null)
        {
            now.IsHovered = true;
        }
    }

    private void BeginPress(Graphic? top, Vector2 pos)
    {
        _pressOnUi = top != null;
        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
        if (top == null)
        {
            return;
        }

        _event.PressPosition = pos;
        _pressTarget = Find<IPointerPressHandler>(top);
        _dragTarget = Find<IDragHandler>(top);
        if (_pressTarget is Selectable s)
        {
            s.IsPressed = true;
        }

        _pressTarget?.OnPointerDown(_event);
        if (_dragTarget is { DragsImmediately: true })
        {
            _dragging = true;
            _dragTarget.OnBeginDrag(_event);
        }
    }

    private void MovePress(Vector2 pos)
    {
        if (_dragTarget == null || (_dragTarget is Component { IsActiveAndEnabled: false }))
        {
            return;
        }

        if (!_dragging)
        {
            if (Vector2.Distance(pos, _event.PressPosition) < DragThreshold)
            {
                return;
            }

            _dragging = true;

            // A scroll view that starts moving takes the press away from the button under the finger.
            if (_pressTarget != null && !ReferenceEquals(_pressTarget, _dragTarget))
            {
                _pressTarget.OnPointerUp(_event, false);
                if (_pressTarget is Selectable s)
                {
                    s.IsPressed = false;
                }

                _pressTarget = null;
            }

            _dragTarget.OnBeginDrag(_event);
        }

        _dragTarget.OnDrag(_event);
    }

    private void EndPress(Graphic? top, Vector2 pos, bool canceled)
    {
        _pressOnUi = false;
        var target = _pressTarget;
        _pressTarget = null;
        if (_dragging && _dragTarget != null)
        {
            _dragTarget.OnEndDrag(_event);
        }

        _dragging = false;
        _dragTarget = null;
        if (target == null)
        {
            return;
        }

        if (target is Selectable s)
        {
            s.IsPressed = false;
        }

        var inside = !canceled && target is Component { IsActiveAndEnabled: true } c
            && ((top != null && ReferenceEquals(Find<IPointerPressHandler>(top), target)) || UnpressedRect(c).Contains(pos));
        target.OnPointerUp(_event, inside);
        if (inside)
        {
            target.OnPointerClick(_event);
        }
    }

    // The press scale shrinks a held button a little; a release on that rim still counts as on it.
    private static RectF UnpressedRect(Component c)
    {
        var rt = c.SceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return default;
        }

        var r = rt.PlacedRect;
        var k = rt.VisualScale <= 0 ? 1f : 1f / rt.VisualScale;
        var pivot = new Vector2(r.X + (rt.Pivot.X * r.Width), r.Y + (rt.Pivot.Y * r.Height));
        return new RectF(pivot.X - ((pivot.X - r.X) * k), pivot.Y - ((pivot.Y - r.Y) * k), r.Width * k, r.Height * k);
    }

    private static T? Find<T>(Graphic from)
        where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T found && components[i].IsActiveAndEnabled)
                {
                    return found;
                }
            }

            if (obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && !canvas.HasCanvasAncestor())
            {
                break;
            }
        }

        return null;
    }

    /// <summary>The interactable, shown button of that kind drawn last (on top).</summary>
    private Button? TopButton(Func<Button, bool> kind)
    {
        Button? best = null;
        foreach (var b in _reachable)
        {
            if (kind(b) && (best == null || b.Rect.DrawIndex > best.Rect.DrawIndex))
            {
                best = b;
            }
        }

        return best;
    }

    private static bool SamePanel(Component a, Component b) => NearestGroup(a) is { } g && g == NearestGroup(b);

    private static CanvasGroup? NearestGroup(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }

    private static bool IsShown(Button b) =>
        RootCanvas(b) is { } root && b.Rect.PlacedPass == root.Rect.PlacedPass && CanvasGroup.AlphaOf(b.SceneObject) > 0.01f;

    private static Canvas? RootCanvas(Component c)
    {
        Canvas? root = null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                root = canvas;
            }
        }

        return root;
    }
}
