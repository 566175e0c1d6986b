using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, the 1920×1080 reference scaled into the letterboxed view.</summary>
    ScreenOverlay,

    /// <summary>Placed at its object's world position through the main camera (health bars).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. Overlay canvases scale with the screen (match height: the view is 16:9);
/// world canvases size themselves in world units through <see cref="UnitsPerWorldUnit"/>.
/// Canvases nested in another canvas's tree are drawn as part of it.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1920f, 1080f);

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenOverlay;
    private int _sortOrder;
    private float _unitsPerWorldUnit = 100f;
    private bool _isPlaced;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => SetOrder(ref _renderMode, value);
    }

    /// <summary>Higher is drawn later (on top) and hit first. World canvases always lie under overlay ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => SetOrder(ref _sortOrder, value);
    }

    /// <summary>World space: canvas units in one world unit (100 makes a 120×16 bar 1.2 × 0.16 units).</summary>
    public float UnitsPerWorldUnit
    {
        get => _unitsPerWorldUnit;
        set => UiSystem.SetLayout(this, ref _unitsPerWorldUnit, value);
    }

    /// <summary>Screen pixels per canvas unit, laid out for the interface as it stands.</summary>
    public float Scale => Rect.ScreenScale;

    public RectTransform Rect { get; private set; } = null!;

    /// <summary>False when the canvas cannot be placed (world canvas with no camera).</summary>
    public bool IsPlaced
    {
        get
        {
            Rect.EnsureLayoutNow();
            return _isPlaced;
        }
    }

    /// <summary>As the last layout left it, for the layout and the readers that have just laid out.</summary>
    internal bool Placed => _isPlaced;

    internal long Order { get; set; }

    /// <summary>Something in this canvas's tree changed since it was last laid out.</summary>
    internal bool Stale { get; set; } = true;

    /// <summary>The count of whole-interface changes this canvas was last laid out at, and where its root went then.</summary>
    internal long LaidOutAt { get; set; }

    internal CanvasRoot LaidOutRoot { get; set; }

    /// <summary>The reading at which it was last laid out; that pass moved its own inputs (one more pass is due at a later reading).</summary>
    internal long LaidOutSlot { get; set; }

    internal bool Unsettled { get; set; }

    /// <summary>Everything the last pass placed lies inside this, in screen pixels.</summary>
    internal Bounds PlacedBounds { get; set; }

    /// <summary>A root canvas in the drawing order, at this place (0 drawn first).</summary>
    internal bool InOrder { get; set; }

    internal bool WasInOrder { get; set; }

    internal int Rank { get; set; }

    /// <summary>The last pass placed a button or a panel group here.</summary>
    internal bool HoldsKeyTargets { get; set; }

    /// <summary>The last topmost hit found here: at which point, for which pass and which interface state.</summary>
    internal Vector2 HitPoint { get; set; }

    internal long HitPass { get; set; } = -1;

    internal long HitState { get; set; } = -1;

    /// <summary>Counts changes to what its hits depend on besides the layout (ray targets, blocking groups, masks).</summary>
    internal long HitInputs { get; set; }

    internal Graphic? HitTop { get; set; }

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        UiSystem.For(World);
    }

    protected internal override void OnEnabled()
    {
        UiSystem.For(World).Register(this);
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<UiSystem>()?.Unregister(this);
    }

    private void SetOrder<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            if (IsAttached && World.GetSystem<UiSystem>() is { } ui)
            {
                ui.MarkOrder(this);
            }
        }
    }

    /// <summary>Graphics of this canvas under the screen point, topmost first.</summary>
    public void Raycast(Vector2 screen, List<Graphic> hits) => UiSystem.For(World).RaycastCanvas(this, screen, hits);

    internal bool HasCanvasAncestor()
    {
        for (var p = Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where the canvas root goes on the screen now; a change from the last layout lays the canvas out again.</summary>
    internal CanvasRoot ComputeRoot(Camera? camera, float interfaceScale)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            var vp = Camera.Viewport(World.ScreenSize);
            var scale = vp.Height / ReferenceSize.Y * interfaceScale;
            return new CanvasRoot(vp, scale, scale > 0);
        }

        if (camera == null || UnitsPerWorldUnit <= 0)
        {
            return new CanvasRoot(default, 0, false);
        }

        // The unit's own scale (enemies flip with a negative x) does not mirror or resize its bar.
        var s = camera.PixelsPerUnit / UnitsPerWorldUnit;
        var centre = camera.WorldToScreen(Transform.Position2D);
        var size = Rect.SizeDelta * s;
        var screen = new RectF(centre.X - (Rect.Pivot.X * size.X), centre.Y - (Rect.Pivot.Y * size.Y), size.X, size.Y);
        return new CanvasRoot(screen, s, s > 0);
    }

    /// <summary>Maps the canvas root onto the screen for this pass.</summary>
    internal void PlaceRoot(CanvasRoot root, long pass)
    {
        Rect.PlaceRoot(root.Screen, root.Scale, pass);
        _isPlaced = root.Placed;
    }
}

/// <summary>Where a canvas root lies on the screen and its pixels per canvas unit.</summary>
internal readonly record struct CanvasRoot(RectF Screen, float Scale, bool Placed);

/// <summary>A screen area as its edges, in pixels.</summary>
internal readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>Whether the point lies inside once moved by <paramref name="shift"/>, with a margin for rounding.</summary>
    public bool ContainsShifted(Vector2 p, Vector2 shift, float margin) =>
        p.X >= MinX + shift.X - margin && p.X <= MaxX + shift.X + margin && p.Y >= MinY + shift.Y - margin && p.Y <= MaxY + shift.Y + margin;
}
