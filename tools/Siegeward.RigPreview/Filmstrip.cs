/*
 * Draws a sheet of poses for one rig, a row for each clip and one for its controller. Render first
 * collects the cells, each holding a caption and an action that poses the skeleton. It then poses
 * every cell once to measure a common frame, and once more to draw it through the engine's camera
 * and draw list. All cells share one skeleton, so a cell is drawn right after it is posed. The
 * painter and its images live until Dispose, which lets several rigs be rendered by one instance.
 */
using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.RigPreview;

/// <summary>
/// A rig drawn through the engine itself (skeleton, camera, draw list) at several moments of each clip:
/// one row per clip, cells at even times plus every event time (framed in red), and a last row that runs
/// the controller through walk, attack and death.
/// </summary>
internal sealed class Filmstrip(SKTypeface typeface, int cellHeight = 300, IReadOnlyCollection<string>? onlyClips = null) : IDisposable
{
    private readonly int _cellHeight = cellHeight;
    /// <summary>
    /// Even samples per clip. A clip row may hold one cell more to make room for events, as does
    /// the controller row.
    /// </summary>
    private const int Columns = 8;
    private const int LabelWidth = 150;
    private readonly DrawListPainter _painter = new();

    public int Warnings { get; private set; }

    public void Dispose() => _painter.Dispose();

    /// <summary>
    /// Each call builds its own headless world, so rigs do not affect each other. The caller owns
    /// the returned image.
    /// </summary>
    public SKImage Render(RigAsset rig)
    {
        var host = new HeadlessHost { WantsDrawList = true };
        var world = host.World;
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        var obj = world.CreateObject(rig.Skeleton.Name);
        var skeleton = obj.AddComponent<Skeleton>();
        skeleton.Data = rig.Skeleton;

        var rows = new List<(string Label, List<Cell> Cells)>();
        foreach (var clip in rig.Clips.Values)
        {
            if (onlyClips != null && !onlyClips.Contains(clip.Name))
            {
                continue;
            }

            rows.Add((clip.Name + (clip.Loop ? " (loop)" : string.Empty), ClipCells(clip)));
        }

        // Naming single clips also leaves out the controller row.
        if (rig.Controller != null && onlyClips == null)
        {
            rows.Add(("controller", ControllerCells(rig, obj)));
        }

        // One world frame for every cell, so poses compare.
        var min = new Vector2(float.MaxValue);
        // Starting from the opposite extremes makes the first bounds replace both values.
        var max = new Vector2(float.MinValue);
        foreach (var (_, cells) in rows)
        {
            foreach (var cell in cells)
            {
                cell.Pose(skeleton);
                var b = skeleton.Bounds;
                min = Vector2.Min(min, b.Min);
                max = Vector2.Max(max, b.Max);
            }
        }

        min -= new Vector2(0.15f);
        max += new Vector2(0.15f);
        // Keeps at least 0.3 units below the ground line in view, even for a rig whose feet stop
        // at zero.
        min.Y = MathF.Min(min.Y, -0.3f);
        var worldSize = max - min;
        // Cells keep the shape of the world frame: 2 by 3 units at 300 pixels high give 200 pixels
        // of width and 100 pixels per unit.
        var cellW = (int)MathF.Ceiling(_cellHeight * worldSize.X / worldSize.Y);
        var ppu = _cellHeight / worldSize.Y;
        // The longest row sets the width. Max throws on an empty list, so at least one row is
        // required.
        var columns = rows.Max(r => r.Cells.Count);
        var width = LabelWidth + (columns * cellW);
        // 40 pixels for the title and 26 below each row for captions: three rows of 300 make 40 +
        // 3 * 326 = 1018. The drawing loop uses the same numbers for y.
        var height = 40 + (rows.Count * (_cellHeight + 26));

        // Render each cell in a 16:9 screen that holds the cell, then copy the cell out.
        var screenH = (int)MathF.Ceiling(MathF.Max(_cellHeight, cellW * 9f / 16f));
        // A cell of 800 by 300 needs a screen 450 high to be 800 wide, while a narrow cell just
        // takes its own height.
        var screenW = (int)MathF.Ceiling(screenH * 16f / 9f);
        world.ScreenSize = new Vector2(screenW, screenH);
        // The orthographic size is half the visible height in world units, so one unit covers ppu
        // pixels: 450 / 100 / 2 = 2.25.
        camera.OrthographicSize = screenH / ppu / 2f;
        // The frame's middle lies at the screen's middle, which the centred crop below relies on.
        camera.Transform.Position = new Vector3((min + max) / 2f, 0f);

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(new SKColor(0x2b, 0x2f, 0x3a));
        Text(c, $"{rig.Skeleton.Name}  ({rig.Skeleton.Bones.Count} bones, {rig.Skeleton.Slots.Count} slots; grid 0.5 units)", 12, 28, 22, SKColors.White);

        // Reused for every cell. Backdrop paints over the whole surface, so nothing of the
        // previous pose remains.
        using var cellSurface = SKSurface.Create(new SKImageInfo(screenW, screenH, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var r = 0; r < rows.Count; r++)
        {
            var y = 40 + (r * (_cellHeight + 26));
            Text(c, rows[r].Label, 10, y + (_cellHeight / 2f), 18, SKColors.White);
            for (var i = 0; i < rows[r].Cells.Count; i++)
            {
                var cell = rows[r].Cells[i];
                // Must come before BuildDrawList, which turns the current pose into commands.
                cell.Pose(skeleton);
                var cc = cellSurface.Canvas;
                Backdrop(cc, screenW, screenH, camera, ppu);
                world.BuildDrawList();
                _painter.Paint(cc, world.DrawList);
                using var shot = cellSurface.Snapshot();
                var x = LabelWidth + (i * cellW);
                // Cuts the cell out of the screen's centre, at the same size it has on the sheet,
                // so no scaling takes place.
                var src = SKRectI.Create((screenW - cellW) / 2, (screenH - _cellHeight) / 2, cellW, _cellHeight);
                c.DrawImage(shot, SKRect.Create(src.Left, src.Top, src.Width, src.Height), SKRect.Create(x, y, cellW, _cellHeight), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                using (var frame = new SKPaint { IsStroke = true, StrokeWidth = cell.Event != null ? 4 : 1, Color = cell.Event != null ? new SKColor(0xe0, 0x40, 0x40) : new SKColor(0x55, 0x5b, 0x6a) })
                {
                    c.DrawRect(SKRect.Create(x + 1, y + 1, cellW - 2, _cellHeight - 2), frame);
                }

                Text(c, cell.Caption, x + 6, y + _cellHeight + 18, 15, cell.Event != null ? new SKColor(0xff, 0x90, 0x90) : new SKColor(0xc8, 0xcc, 0xd4));
            }
        }

        return surface.Snapshot();
    }

    /// <summary>
    /// Picks the moments to show for a clip. The cells only remember their time, and the clip is
    /// applied when Render calls their pose action.
    /// </summary>
    private static List<Cell> ClipCells(AnimationClip clip)
    {
        // Sorted by time, with the event name or null as value. Rounding to milliseconds lets an
        // event on an even sample share its cell instead of adding a near twin.
        var times = new SortedDictionary<float, string?>();
        // A loop ends where it starts, so its samples stop one step short, while other clips
        // include their end. A length of 1.4 seconds gives steps of 0.175 up to 1.225 for a loop,
        // and of 0.2 up to 1.4 otherwise.
        var n = clip.Loop ? Columns : Columns - 1;
        for (var i = 0; i < (clip.Loop ? Columns : Columns); i++)
        {
            times[MathF.Round(clip.Length * i / n, 3)] = null;
        }

        foreach (var e in clip.Events)
        {
            var t = MathF.Round(e.Time, 3);
            // Events at the same moment are joined, as in "a+b", and a plain sample there becomes
            // an event cell.
            times[t] = times.TryGetValue(t, out var other) && other != null ? other + "+" + e.Name : e.Name;
        }

        // Keep the row to a steady width: drop plain samples nearest to an event.
        var list = times.Select(kv => (kv.Key, kv.Value)).ToList();
        // Eight samples and three separate events make 11 entries, so two plain ones go.
        while (list.Count > Columns + 1)
        {
            // The index is taken before filtering, so it still fits the list for RemoveAt. Event
            // cells and the first cell cannot be chosen. With samples every 0.2 and one event at
            // 0.45, the sample at 0.4 goes first, being only 0.05 away.
            var drop = list.Select((x, i) => (x, i)).Where(p => p.x.Value == null && p.i > 0)
                .OrderBy(p => list.Where(q => q.Value != null).Select(q => MathF.Abs(q.Key - p.x.Key)).DefaultIfEmpty(99f).Min())
                .First().i;
            list.RemoveAt(drop);
        }

        return list.Select(p => new Cell(
            p.Key.ToString("0.00", CultureInfo.InvariantCulture) + "s" + (p.Value != null ? " " + p.Value : string.Empty),
            p.Value,
            sk =>
            {
                // Clears what the previous cell left behind, since a clip need not set every bone.
                sk.SetToSetupPose();
                clip.Apply(sk, p.Key);
            })).ToList();
    }

    /// <summary>The state machine played for real: walking, an attack, then death, sampled every quarter second.</summary>
    private List<Cell> ControllerCells(RigAsset rig, SceneObject obj)
    {
        var animator = obj.GetComponent<Animator>() ?? obj.AddComponent<Animator>();
        animator.Controller = rig.Controller;
        var events = new List<string>();
        // Names are collected once each, so an event used by several clips gets a single handler
        // and is not reported twice.
        foreach (var clip in rig.Clips.Values)
        {
            foreach (var e in clip.Events)
            {
                var name = e.Name;
                if (!events.Contains(name))
                {
                    events.Add(name);
                }
            }
        }

        var fired = new List<string>();
        foreach (var e in events)
        {
            animator.AddEventHandler(e, () => fired.Add(e));
        }

        var cells = new List<Cell>();
        var skeleton = obj.GetComponent<Skeleton>()!;
        const float step = 1f / 60f;
        var t = 0f;
        // Parameters are set only if the controller declares them, so a rig without an attack or
        // death simply keeps its state.
        bool Has(string p) => rig.Controller!.Parameters.Any(q => q.Name == p);
        if (Has("speed"))
        {
            animator.SetFloat("speed", 1f);
        }

        // Each cell covers 20 steps of 1/60 second, a third of a second, so the nine cells run
        // from 0.33 to 3.00. The attack is triggered after 1.00 and the death after 2.00, just
        // before the cells at 1.33 and 2.33 are played.
        for (var i = 0; i < Columns + 1; i++)
        {
            if (i == 3 && Has("isAttack"))
            {
                animator.SetFloat("speed", 0f);
                animator.SetTrigger("isAttack");
            }

            if (i == 6 && Has("isDead"))
            {
                animator.SetTrigger("isDead");
            }

            // Each cell reports only the events fired during its own 20 steps.
            fired.Clear();
            for (var k = 0; k < 20; k++)
            {
                animator.Advance(step);
                t += step;
            }

            // Freeze the pose now: copy bone values so the cell replays it later.
            var pose = skeleton.Bones.Select(b => (b.LocalPosition, b.LocalRotation, b.LocalScale)).ToArray();
            // Attachments are stored too, as a pose can swap the pictures in its slots as well as
            // move bones.
            var attachments = skeleton.Slots.Select(s => s.Attachment).ToArray();
            var ev = fired.Count > 0 ? string.Join("+", fired) : null;
            cells.Add(new Cell(
                $"{t:0.00}s {animator.CurrentStateName}" + (ev != null ? " " + ev : string.Empty),
                ev,
                sk =>
                {
                    for (var b = 0; b < pose.Length; b++)
                    {
                        sk.Bones[b].LocalPosition = pose[b].LocalPosition;
                        sk.Bones[b].LocalRotation = pose[b].LocalRotation;
                        sk.Bones[b].LocalScale = pose[b].LocalScale;
                    }

                    for (var s = 0; s < attachments.Length; s++)
                    {
                        sk.Slots[s].Attachment = attachments[s];
                    }
                }));
        }

        // The samples are complete and carry their own poses, so the controller is detached.
        animator.Controller = null;
        return cells;
    }

    private static void Backdrop(SKCanvas c, int w, int h, Camera camera, float ppu)
    {
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xa8, 0xd4, 0xee), new SKColor(0xe4, 0xf0, 0xe0)], SKShaderTileMode.Clamp) })
        {
            c.DrawRect(0, 0, w, h, sky);
        }

        // Height zero in the world, converted to a screen row. Screen rows grow downwards, so
        // higher grid lines are subtracted from it.
        var ground = camera.WorldToScreen(Vector2.Zero).Y;
        using (var grid = new SKPaint { Color = new SKColor(0, 0, 0, 28), StrokeWidth = 1 })
        {
            // Lines every half unit, up to 10 units on either side of the origin.
            for (var k = -20; k <= 20; k++)
            {
                var y = ground - (k * 0.5f * ppu);
                c.DrawLine(0, y, w, y, grid);
                var x = camera.WorldToScreen(new Vector2(k * 0.5f, 0)).X;
                c.DrawLine(x, 0, x, h, grid);
            }
        }

        using var soil = new SKPaint { Color = new SKColor(0x7a, 0x9a, 0x4a) };
        // Drawn after the grid, so the lines show only above the ground.
        c.DrawRect(0, ground, w, h - ground, soil);
        using var edge = new SKPaint { Color = new SKColor(0x4e, 0x6a, 0x2e), StrokeWidth = 2 };
        c.DrawLine(0, ground, w, ground, edge);
    }

    /// <summary>
    /// The x is the left end of the text and the y its baseline, not its top.
    /// </summary>
    private void Text(SKCanvas c, string text, float x, float y, float size, SKColor color)
    {
        using var font = new SKFont(typeface, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        c.DrawText(text, x, y, SKTextAlign.Left, font, paint);
    }

    /// <summary>
    /// Pose runs twice, for measuring and for drawing, so it must set the whole pose itself and not
    /// build on what was there before. A non-null Event gives the cell its thick red frame and
    /// reddish caption.
    /// </summary>
    private sealed record Cell(string Caption, string? Event, Action<Skeleton> Pose);
}
