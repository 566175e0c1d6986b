/*
 * Places the rigs in a row in one headless world, fits the camera to all of them, and draws a
 * single 1920 by 1080 picture with a name and height under each. The rigs must be placed first,
 * because the running width and greatest height decide the scale.
 */
using System.Numerics;
using SkiaSharp;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;

namespace Siegeward.RigPreview;

/// <summary>Every rig side by side in its idle pose (setup pose without one) at one scale, to compare sizes and silhouettes.</summary>
internal static class Lineup
{
    public static SKImage Render(IReadOnlyList<RigAsset> rigs, SKTypeface typeface)
    {
        var host = new HeadlessHost { WantsDrawList = true };
        var world = host.World;
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        var x = 0f;
        var top = 0f;
        var labels = new List<(float X, string Name)>();
        foreach (var rig in rigs)
        {
            var obj = world.CreateObject(rig.Skeleton.Name);
            var sk = obj.AddComponent<Skeleton>();
            sk.Data = rig.Skeleton;
            if (rig.Clips.TryGetValue("idle", out var idle))
            {
                idle.Apply(sk, 0f);
            }

            var b = sk.Bounds;
            // Shifts the rig so that its left edge, not its origin, lands 0.3 past x. Bounds from
            // -0.5 to 0.5 at x = 0 give an origin of 0.8 and edges at 0.3 and 1.3, and the next
            // rig starts from 1.6.
            var px = x - b.X + 0.3f;
            obj.Transform.Position = new Vector3(px, 0, 0);
            labels.Add((px, $"{rig.Skeleton.Name} {b.Height:0.00}u"));
            x += b.Width + 0.6f;
            top = MathF.Max(top, b.Bottom);
        }

        // View everything with the ground a little above the bottom, and room for the last label.
        x += 0.6f;
        // Takes the larger of what the tallest rig and the whole row need at 16:9: a row 8 wide
        // needs 4.5.
        var height = MathF.Max(top + 0.8f, x * 9f / 16f);
        camera.OrthographicSize = height / 2f;
        // Puts the lower edge of the view at -0.5, which leaves a strip of soil for the labels.
        camera.Transform.Position = new Vector3(x / 2f, (height / 2f) - 0.5f, 0);
        const int w = 1920, h = 1080;
        world.ScreenSize = new Vector2(w, h);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xb4, 0xd8, 0xee));
        var ground = camera.WorldToScreen(Vector2.Zero).Y;
        using (var soil = new SKPaint { Color = new SKColor(0x7a, 0x9a, 0x4a) })
        {
            c.DrawRect(0, ground, w, h - ground, soil);
        }

        world.BuildDrawList();
        using (var painter = new DrawListPainter())
        {
            painter.Paint(c, world.DrawList);
        }

        using var font = new SKFont(typeface, 26);
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        foreach (var (lx, name) in labels)
        {
            var p = camera.WorldToScreen(new Vector2(lx, 0));
            c.DrawText(name, p.X, ground + 40, SKTextAlign.Center, font, paint);
        }

        return surface.Snapshot();
    }
}
