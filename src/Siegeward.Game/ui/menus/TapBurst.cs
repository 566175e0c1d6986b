using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A little sparkle of interface dots under the finger: they fly out, slow down, shrink and fade, in real
/// time so a frozen game still shows it, then the burst removes itself. Drawn in the interface, so it shows
/// over full-screen panels too.
/// </summary>
public sealed class TapBurst : Component
{
    public const int DotCount = 10;

    private const float Life = 0.45f;

    private readonly List<(RectTransform Rect, Image Image, Vector2 Velocity)> _dots = [];
    private float _age;

    /// <summary>Makes a burst centred on <paramref name="screen"/> (pixels) inside the overlay element <paramref name="parent"/>.</summary>
    public static TapBurst Create(World world, RectTransform parent, Vector2 screen)
    {
        var obj = world.CreateObject("Tap Burst", parent.SceneObject);
        var rt = obj.AddComponent<RectTransform>();
        var local = parent.ScreenToLocal(screen);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = local;
        var burst = obj.AddComponent<TapBurst>();
        for (var i = 0; i < DotCount; i++)
        {
            var dot = world.CreateObject("Dot", obj);
            var drt = dot.AddComponent<RectTransform>();
            drt.SizeDelta = new Vector2(14f, 14f);
            var img = dot.AddComponent<Image>();
            img.FallbackShape = FallbackShape.Circle;
            img.FallbackColor = i % 2 == 0 ? UiStyle.TextLight : UiStyle.Gold;
            img.RaycastTarget = false;
            var angle = (i / (float)DotCount * MathF.Tau) + world.Random.Range(-0.25f, 0.25f);
            var speed = world.Random.Range(160f, 320f);
            burst._dots.Add((drt, img, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed));
        }

        return burst;
    }

    protected override void OnFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        _age += dt;
        var t = Math.Clamp(_age / Life, 0f, 1f);
        for (var i = 0; i < _dots.Count; i++)
        {
            var (rect, image, velocity) = _dots[i];
            rect.AnchoredPosition += velocity * dt * (1f - t);
            var size = 14f * (1f - t);
            rect.SizeDelta = new Vector2(size, size);
            var c = image.FallbackColor;
            image.FallbackColor = new Color(c.R, c.G, c.B, (byte)(255 * (1f - t)));
        }

        if (t >= 1f)
        {
            SceneObject.Destroy();
        }
    }
}
