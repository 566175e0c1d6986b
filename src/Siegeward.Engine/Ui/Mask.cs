using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>Clips its children to its rectangle, for drawing and for the pointer (scroll view viewports).</summary>
public sealed class Mask : Component
{
    /// <summary>Draw the mask object's own graphic (the viewport's background).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    // A mask clips the pointer's hits as well as the drawing.
    protected internal override void OnEnabled() => UiSystem.HitsChanged(this);

    protected internal override void OnDisabled() => UiSystem.HitsChanged(this);

    protected internal override void OnDestroyed() => UiSystem.HitsChanged(this);
}
