using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Scenery;

/// <summary>
/// Keeps an object laid out for a 19.2-unit-wide view at the same place relative to the screen edges
/// whatever width is visible: its x is scaled by the visible width over 19.2.
/// </summary>
public sealed class ScaleMover : Component
{
    public const float DesignWidth = 19.2f;

    private float _startX;

    public float StartX => _startX;

    /// <summary>
    /// The world width the main camera shows: twice its half-height times the aspect of what is drawn.
    /// The view is letterboxed to 16:9 inside the window, so that aspect is the view's, not the raw window's.
    /// </summary>
    public static float VisibleWidth(World world)
    {
        var camera = Camera.Main(world);
        var half = camera?.OrthographicSize ?? (DesignWidth / Camera.ReferenceAspect / 2f);
        var view = Camera.Viewport(world.ScreenSize);
        var aspect = view.Height > 0 ? view.Width / view.Height : Camera.ReferenceAspect;
        return 2f * half * aspect;
    }

    /// <summary>The x for an object laid out at <paramref name="startX"/> when <paramref name="width"/> units are visible.</summary>
    public static float Place(float startX, float width)
    {
        var sign = startX < 0f ? -1f : 1f;
        return sign * ((width * ((9.6f - MathF.Abs(startX)) / -DesignWidth)) + (width * 0.5f));
    }

    protected override void OnFirstFrame()
    {
        _startX = Transform.Position.X;
        var p = Transform.Position;
        Transform.Position = p with { X = Place(_startX, VisibleWidth(World)) };
    }
}
