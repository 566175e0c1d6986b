using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>Something an interface element draws (image, label, overlay). It can be hit by the pointer.</summary>
public abstract class Graphic : LayoutComponent
{
    /// <summary>The owner's colour (alpha included); fades and tints change it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied in by a pressable widget for its hover/pressed/disabled look; kept apart from <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public Material? Material { get; set; }

    private bool _raycastTarget = true;

    /// <summary>False: the pointer passes through (decoration, text on a button).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => UiSystem.SetHits(this, ref _raycastTarget, value);
    }

    public RectTransform Rect { get; private set; } = null!;

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    }

    /// <summary>A value behind <see cref="PreferredSize"/> changed: only a fitter on this element reads it.</summary>
    protected void SizeInputChanged()
    {
        if (IsAttached && SceneObject.GetComponent<ContentSizeFitter>() != null)
        {
            UiSystem.LayoutChanged(this);
        }
    }

    /// <summary>Colour to draw with: own colour, state tint and the groups' alpha.</summary>
    protected Color FinalColor(float groupAlpha) => Color.Multiply(StateTint).MultiplyAlpha(groupAlpha);

    /// <summary>Adds this graphic's quads and text for the current layout.</summary>
    protected internal abstract void Draw(DrawList list, float groupAlpha);

    /// <summary>Whether a screen point inside the rectangle counts as a hit (overlays with holes say no in the hole).</summary>
    protected internal virtual bool IsRaycastHit(Vector2 screen) => Rect.PlacedRect.Contains(screen);

    /// <summary>Natural size in canvas units for layouts and fitters (text size, sprite size); null when it has none.</summary>
    public virtual Vector2? PreferredSize(float? width) => null;
}
