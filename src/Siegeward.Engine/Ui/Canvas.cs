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

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>Higher is drawn later (on top) and hit first. World canvases always lie under overlay ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>World space: canvas units in one world unit (100 makes a 120×16 bar 1.2 × 0.16 units).</summary>
    public float UnitsPerWorldUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit after the last layout pass.</summary>
    public float Scale => Rect.ScreenScale;

    public RectTransform Rect { get; private set; } = null!;

    /// <summary>False when the canvas could not be placed this pass (world canvas with no camera).</summary>
    public bool IsPlaced { get; internal set; }

    internal long Order { get; set; }

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        UiSystem.For(World);
    }

    protected internal override void OnEnabled() => UiSystem.For(World).Register(this);

    protected internal override void OnDisabled() => World.GetSystem<UiSystem>()?.Unregister(this);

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

    /// <summary>Maps the canvas root onto the screen for this pass.</summary>
    internal void PlaceRoot(long pass)
    {
        if (RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            var vp = Camera.Viewport(World.ScreenSize);
            var scale = vp.Height / ReferenceSize.Y * UiSystem.For(World).InterfaceScale;
            Rect.PlaceRoot(vp, scale, pass);
            IsPlaced = scale > 0;
            return;
        }

        var camera = Camera.Main(World);
        if (camera == null || UnitsPerWorldUnit <= 0)
        {
            IsPlaced = false;
            Rect.PlaceRoot(default, 0, pass);
            return;
        }

        // The unit's own scale (enemies flip with a negative x) does not mirror or resize its bar.
        var s = camera.PixelsPerUnit / UnitsPerWorldUnit;
        var centre = camera.WorldToScreen(Transform.Position2D);
        var size = Rect.SizeDelta * s;
        var screen = new RectF(centre.X - (Rect.Pivot.X * size.X), centre.Y - (Rect.Pivot.Y * size.Y), size.X, size.Y);
        Rect.PlaceRoot(screen, s, pass);
        IsPlaced = s > 0;
    }
}
