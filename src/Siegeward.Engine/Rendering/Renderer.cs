using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// Anything the world renderer draws: it has a sorting layer and order, an optional material, world
/// bounds for culling, and emits screen-space commands through the camera's matrix.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _sharedMaterial;
    private Material? _instance;
    private int _layerVersion = -1;
    private int _layerIndex;
    private string _sortingLayer = SortingLayers.DefaultLayer;
    private bool _isVisible;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            _layerVersion = -1;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>The material as assigned, shared with every renderer that got the same one.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use, so changing a property
    /// (a dissolve, a scroll) touches only this renderer. Setting it replaces both.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_instance == null && _sharedMaterial != null)
            {
                _instance = _sharedMaterial.Clone();
            }

            return _instance;
        }

        set
        {
            _sharedMaterial = value;
            _instance = value;
        }
    }

    /// <summary>The material drawn with: the instance when one was made, else the shared one.</summary>
    public Material? DrawMaterial => _instance ?? _sharedMaterial;

    /// <summary>Inside the main camera's view as of the last check (after the frame's late hooks).</summary>
    /// <remarks>
    /// The check runs only for renderers whose object has a component that hears it (OnBecameVisible or
    /// OnBecameInvisible): measuring every animated rig each frame was most of a headless frame. For any other
    /// renderer this is worked out when asked, from the renderer and the camera as they stand.
    /// </remarks>
    public bool IsVisible
    {
        get => SceneObject.VisibilityListeners > 0 ? _isVisible : InViewNow();
        internal set => _isVisible = value;
    }

    /// <summary>World-space bounds (x right, y up; X/Y the bottom-left corner).</summary>
    public abstract RectF Bounds { get; }

    /// <summary>Whether there is anything to draw at all (a sprite, two points...).</summary>
    public abstract bool HasContent { get; }

    internal bool VisibilityKnown { get; set; }

    internal long Order => CreationOrder;

    /// <summary>Adds this renderer's commands; <paramref name="worldToScreen"/> maps world units to pixels.</summary>
    protected internal abstract void Emit(DrawList list, in Matrix3x2 worldToScreen);

    internal int LayerIndex(SortingLayers layers)
    {
        if (_layerVersion != layers.Version)
        {
            _layerIndex = layers.IndexOf(_sortingLayer);
            _layerVersion = layers.Version;
        }

        return _layerIndex;
    }

    protected internal override void OnCreate() => WorldRenderer.For(World);

    private bool InViewNow() => IsActiveAndEnabled && HasContent && Camera.Main(World) is { } camera && camera.WorldBounds.Overlaps(Bounds);

    /// <summary>Bounds of the four corners of a local rectangle through <paramref name="m"/>.</summary>
    protected static RectF BoundsOf(in Matrix3x2 m, float xMin, float yMin, float xMax, float yMax)
    {
        var a = Vector2.Transform(new Vector2(xMin, yMin), m);
        var b = Vector2.Transform(new Vector2(xMax, yMin), m);
        var c = Vector2.Transform(new Vector2(xMax, yMax), m);
        var d = Vector2.Transform(new Vector2(xMin, yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
