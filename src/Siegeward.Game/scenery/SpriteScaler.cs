using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Scenery;

/// <summary>Stretches a tiled sprite to the full visible width (a strip of hills or ground).</summary>
public sealed class SpriteScaler : Component
{
    private SpriteRenderer? _renderer;

    /// <summary>A renderer in tiled mode; the one on this object unless set.</summary>
    public SpriteRenderer? Renderer { get => _renderer ??= GetComponent<SpriteRenderer>(); set => _renderer = value; }

    /// <summary>Extra world width beyond the visible width, so a shaking camera never shows a strip's end.</summary>
    public float Margin { get; set; }

    protected override void OnFirstFrame()
    {
        var r = Renderer;
        if (r == null)
        {
            return;
        }

        r.Size = r.Size with { X = ScaleMover.VisibleWidth(World) + Margin };
    }
}
