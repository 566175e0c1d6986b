/*
 * Measures what the engine adds per frame over a hand-written raylib loop, then checks that the
 * shaders draw without logged errors. Run opens one window and uploads one ball texture, and both
 * are shared by every measurement. For each size it alternates RunEngine and RunRaw, takes the
 * median Timing of each side and prints the ratios. The two sides are comparable only while they
 * draw the same random numbers in the same order and move the sprites by the same formula.
 * ShaderSmoke runs last, and its error count decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Siegeward.Desktop;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Material = Siegeward.Engine.Rendering.Material;
using Texture = Siegeward.Engine.Rendering.Texture;

namespace Siegeward.Bench;

/// <summary>
/// N turning sprites through the engine (components, world renderer, draw list and the desktop's own
/// <see cref="DrawListRenderer"/>) against the same N drawn straight with DrawTexturePro, in one window, the two
/// taking turns size by size. Reports the CPU time spent before the buffer swap (what the game costs) beside the
/// whole frame (which, under a software GL, is mostly rasterising).
/// </summary>
public static class RendererBench
{
    /// <summary>
    /// Returns 2 for an unknown option or one without its value, 1 when the shader check logged
    /// errors, otherwise 0. Slow timings do not change the result. A value that is not a whole
    /// number makes int.Parse throw, before any window is opened.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = 200;
        var warmup = 40;
        var rounds = 3;
        int[] sizes = [100, 1000, 10000];
        string? screenshot = null;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard makes an option given last, without a value, fall through to the usage
                // text instead of reading past the array.
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--rounds" when i + 1 < args.Length:
                    rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--sizes" when i + 1 < args.Length:
                    // Replaces the default sizes as a whole: "--sizes 50,500" measures 50 and 500
                    // only.
                    sizes = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--shots" when i + 1 < args.Length:
                    shots = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Siegeward.Bench [renderer] [--frames N] [--rounds N] [--sizes 100,1000,10000] [--screenshot shaders.png] [--shots DIR]");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Siegeward bench");
        // Zero lifts raylib's frame cap, so EndDrawing adds no wait for a target rate to the
        // whole-frame times.
        Raylib.SetTargetFPS(0);
        // Needs the GL context that InitWindow made, so it cannot move above the window's opening.
        var texture = Upload(MakeBall(64));
        var fonts = FontSet.Load();
        var binder = new ShaderMaterialBinder();
        var renderer = new DrawListRenderer(fonts) { Materials = binder };

        Console.WriteLine($"renderer: {frames} frames measured after {warmup} warm-up, median of {rounds} rounds, window 1280x720, playback through DrawListRenderer");
        Console.WriteLine("     N | engine before swap | raw before swap | ratio | draw list + playback vs raw | engine whole | raw whole | ratio | step + draw list + playback ms | bytes/frame");
        var failed = 0;
        foreach (var n in sizes)
        {
            var engine = new List<Timing>();
            var raw = new List<Timing>();
            for (var r = 0; r < rounds; r++)
            {
                // Turn about, so a drift in the machine's speed falls on both.
                // The first round's last frame drawn once more and saved: the same every run, so playbacks can be compared.
                var shot = r == 0 && shots != null ? Path.Combine(shots, $"engine-{n}.png") : null;
                engine.Add(RunEngine(n, texture, renderer, warmup, frames, shot));
                raw.Add(RunRaw(n, texture, warmup, frames));
            }

            // Each side's figures all come from a single run, the one with the median time before
            // the swap; they are not medians column by column.
            var e = Median(engine);
            var w = Median(raw);
            // The first ratio sets the engine's step, build and playback against the raw loop's
            // motion and draws. The second leaves out the engine's step but divides by the same
            // raw time, motion included. The line printed next leaves the motion out of both
            // sides.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,6} | {e.BeforeSwap,18:F3} | {w.BeforeSwap,15:F3} | {e.BeforeSwap / w.BeforeSwap,5:F2} | {(e.Build + e.Play) / w.BeforeSwap,27:F2} | {e.Whole,12:F3} | {w.Whole,9:F3} | {e.Whole / w.Whole,5:F2} | {e.Step,8:F3} + {e.Build,6:F3} + {e.Play,6:F3} | {e.Bytes,11:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"       renderer alone (visibility pass + draw list + playback vs the raw frame's draws, motion left out): {e.Renderer:F3} vs {w.Renderer:F3} ms, ratio {e.Renderer / w.Renderer:F2}"));
            Console.WriteLine($"       step by phase, ms: {e.Phases}");
        }

        // Kept after the timings, so its extra host, materials and log capture do not weigh on
        // them.
        failed += ShaderSmoke(texture, renderer, screenshot);

        // Every GPU resource goes while the GL context lives; unloading a shader after CloseWindow crashes.
        renderer.Dispose();
        binder.Dispose();
        fonts.Dispose();
        Raylib.UnloadTexture((Texture2D)texture.DeviceHandle!);
        Raylib.CloseWindow();
        return failed == 0 ? 0 : 1;
    }

    /// <param name="Renderer">Engine: the visibility pass, the draw list and its playback; raw: the draws without the motion.</param>
    private readonly record struct Timing(double BeforeSwap, double Whole, double Step, double Build, double Play, double Bytes, string Phases = "", double Renderer = 0);

    /// <summary>Times the world renderer's visibility pass, between two systems that run just before and after it.</summary>
    private sealed class VisibilityTimer
    {
        /// <summary>
        /// Shared by the two marks: Before writes it and After reads it later in the same late
        /// update.
        /// </summary>
        private long _start;

        public VisibilityTimer()
        {
            // Systems run by rising order, so the orders -1001 and -999 enclose just what runs at
            // -1000. If the visibility pass gets another order, both numbers must move with it.
            Before = new Mark(-1001, () => _start = Stopwatch.GetTimestamp());
            After = new Mark(-999, () => Ticks += Stopwatch.GetTimestamp() - _start);
        }

        public IWorldSystem Before { get; }

        public IWorldSystem After { get; }

        /// <summary>
        /// Raw Stopwatch ticks summed over every frame since the last Reset, warm-up included
        /// unless Reset is called after it.
        /// </summary>
        public long Ticks { get; private set; }

        public void Reset() => Ticks = 0;

        private sealed class Mark(int order, Action late) : IWorldSystem
        {
            public int Order => order;

            public void OnLateFrame() => late();
        }
    }

    private static Timing Median(List<Timing> runs)
    {
        // Needs at least one run, as indexing an empty list throws. Three runs of 5.1, 4.8 and 5.0
        // ms sort to 4.8, 5.0, 5.1 and index 1 gives 5.0; an even count takes the upper of the
        // middle two.
        var sorted = runs.OrderBy(t => t.BeforeSwap).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Builds a new host and world for each call, so no sprites carry over between rounds; only the
    /// texture and the renderer are reused.
    /// </summary>
    private static Timing RunEngine(int n, Texture texture, DrawListRenderer renderer, int warmup, int frames, string? shot)
    {
        // The draw list is built here rather than in the step, so each part is timed apart.
        var host = new HeadlessHost(seed: 5) { WantsDrawList = false };
        var world = host.World;
        world.ScreenSize = new Vector2(1280, 720);
        world.CreateObject("camera").AddComponent<Camera>();
        var sprite = new Sprite("ball", texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 128f);
        // The seed and the order of the draws (x, y, sorting order, red, green) must match RunRaw.
        // One more or one fewer call here shifts every later value, and the two sides would then
        // draw different pictures.
        var rng = new Random(1);
        for (var i = 0; i < n; i++)
        {
            var obj = world.CreateObject("s", new Vector3((rng.NextSingle() * 18f) - 9f, (rng.NextSingle() * 10f) - 5f, 0));
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = rng.Next(10);
            r.Color = new Siegeward.Engine.Rendering.Color((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), 255);
            // The creation index as phase puts the bobs out of step with each other; RunRaw
            // carries the same index along through its sort.
            obj.AddComponent<Spinner>().Phase = i;
        }

        // Splits the step into its phases (the Spinner's motion is "update", the visibility pass "routines + late").
        var probe = world.AddSystem(new PhaseProbe());
        var visibility = new VisibilityTimer();
        world.AddSystem(visibility.Before);
        world.AddSystem(visibility.After);
        // One slot more than there are phases: AddTo puts the whole frame's sum in the last.
        var phaseBytes = new long[PhaseProbe.Count + 1];
        var phaseTicks = new long[PhaseProbe.Count + 1];
        long step = 0, build = 0, play = 0, whole = 0, bytes = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            if (f == warmup)
            {
                // The timer adds up on every step by itself, while the other sums skip the warm-up
                // through the check below, so it has to be cleared here.
                visibility.Reset();
            }

            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            probe.BeginFrame();
            host.Step();
            probe.EndFrame();
            var t1 = Stopwatch.GetTimestamp();
            world.BuildDrawList();
            var t2 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            renderer.Play(world.DrawList);
            var t3 = Stopwatch.GetTimestamp();
            // The buffer swap happens in here, so t3 closes the time before the swap and t4 the
            // whole frame.
            Raylib.EndDrawing();
            var t4 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            if (f >= warmup)
            {
                probe.AddTo(phaseBytes, phaseTicks);
                step += t1 - t0;
                build += t2 - t1;
                play += t3 - t2;
                whole += t4 - t0;
                // Covers the whole frame on this thread, drawing and swap included, so AddTo's own
                // return value is not used.
                bytes += b1 - b0;
            }
        }

        // The visibility pass runs inside the step, so its ticks are added to build and play to
        // get the renderer's full share without the Spinner's motion.
        var renderer2 = Ms(visibility.Ticks + build + play, frames);
        // Replays the draw list of the last frame without another step, after the sums are closed,
        // so the picture costs the timings nothing.
        if (shot != null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            renderer.Play(world.DrawList);
            Screenshot.Capture(shot);
            Raylib.EndDrawing();
        }

        // Stops one short of the names: the draw list is built outside the step and is reported as
        // its own figure.
        var phases = string.Join(", ", Enumerable.Range(0, PhaseProbe.Count - 1).Select(i => string.Create(CultureInfo.InvariantCulture, $"{PhaseProbe.Names[i]} {Ms(phaseTicks[i], frames):F3}")));
        return new Timing(Ms(step + build + play, frames), Ms(whole, frames), Ms(step, frames), Ms(build, frames), Ms(play, frames), (double)bytes / frames, phases, renderer2);
    }

    private static Timing RunRaw(int n, Texture texture, int warmup, int frames)
    {
        // The same sprites as the engine's (the same random draws, so the same places, orders and tints), drawn in the
        // order the engine sorts them to (order, then creation), moved the same way each frame as the Spinner moves them:
        // a hand-written loop knows its order, so it sorts once here and not per frame.
        var tex = (Texture2D)texture.DeviceHandle!;
        var rng = new Random(1);
        var world = new Vector2[n];
        var order = new int[n];
        var colors = new Raylib_cs.Color[n];
        for (var i = 0; i < n; i++)
        {
            world[i] = new Vector2((rng.NextSingle() * 18f) - 9f, (rng.NextSingle() * 10f) - 5f);
            order[i] = rng.Next(10);
            colors[i] = new Raylib_cs.Color((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), (byte)255, (byte)255);
        }

        // OrderBy is stable, so equal orders keep their creation order: orders 3, 1, 3 give the
        // indices 1, 0, 2.
        var drawOrder = Enumerable.Range(0, n).OrderBy(i => order[i]).ToArray();
        var pos = new Vector2[n];
        var rot = new float[n];
        var phase = new float[n];
        var tint = new Raylib_cs.Color[n];
        for (var k = 0; k < n; k++)
        {
            pos[k] = world[drawOrder[k]];
            // The phase stays the creation index and not the place in the sorted arrays, so each
            // sprite bobs as its engine twin does.
            phase[k] = drawOrder[k];
            tint[k] = colors[drawOrder[k]];
        }

        // The window's 720 pixels show 10.8 world units, about 66.7 pixels each. The 64-pixel ball
        // at 128 pixels per unit is half a unit wide, so it is drawn about 33.3 pixels across.
        var ppu = 720f / 10.8f;
        var size = texture.Width / 128f * ppu;
        var dt = 1f / 60f;
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        long before = 0, whole = 0, motion = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            var time = f * dt;
            // The Spinner's motion (a quarter turn a second and a small bob), then the frame's draws, timed apart.
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < n; i++)
            {
                // The 90 degrees a second and the 0.01 bob repeat the Spinner's values and must
                // change together with them.
                rot[i] += 90f * dt;
                pos[i].Y += MathF.Sin((time * 2f) + phase[i]) * 0.01f;
            }

            var tm = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            for (var i = 0; i < n; i++)
            {
                // World (0, 0) is the window's centre and world y points up while screen y points
                // down: the point (3, 3) lands at about (840, 160).
                var x = 640 + (pos[i].X * ppu);
                var y = 360 - (pos[i].Y * ppu);
                // The origin at half the size turns the sprite about its centre. The angle is
                // negated because flipping y reverses the sense of rotation.
                Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, size, size), new Vector2(size / 2f, size / 2f), -rot[i], tint[i]);
            }

            var t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            if (f >= warmup)
            {
                before += t1 - t0;
                whole += t2 - t0;
                motion += tm - t0;
            }
        }

        // The zeros are parts the raw loop does not time; Run prints only the time before the
        // swap, the whole and the renderer figure for this side.
        return new Timing(Ms(before, frames), Ms(whole, frames), 0, 0, 0, 0, Renderer: Ms(before - motion, frames));
    }

    /// <summary>
    /// Turns a tick sum into mean milliseconds per frame: 30,000,000 ticks at 10,000,000 a second
    /// over 200 frames give 15 ms.
    /// </summary>
    private static double Ms(long t, int frames) => t * 1000.0 / Stopwatch.Frequency / frames;

    /// <summary>Draws plain, dissolving and glowing sprites through the shader binder; returns the errors logged.</summary>
    private static int ShaderSmoke(Texture texture, DrawListRenderer renderer, string? screenshot)
    {
        using var log = Log.Capture();
        // Here the step builds the draw list itself, so the loop below plays it without calling
        // BuildDrawList.
        var host = new HeadlessHost { WantsDrawList = true };
        var world = host.World;
        world.CreateObject("camera").AddComponent<Camera>();
        var sprite = new Sprite("ball", texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 24f);
        // Paired by index with the amounts below. Null leaves the sprite without a material of its
        // own, and the last name is neither of the two shaders the check reports on.
        string?[] shaders = [null, "Dissolve", "Dissolve", "Glow", "Glow", "NoSuchShader"];
        float[] amounts = [0f, 0.3f, 0.6f, 0.6f, 1.5f, 0f];
        for (var i = 0; i < shaders.Length; i++)
        {
            // Centres run from -7.5 to 7.5 in steps of 3, and a ball is 64 / 24, about 2.7 units
            // wide, so neighbours do not overlap.
            var r = world.CreateObject($"s{i}", new Vector3(-7.5f + (i * 3f), 0, 0)).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            if (shaders[i] is { } name)
            {
                r.Material = new Material(name);
                r.Material.SetFloat(name == "Dissolve" ? "_DissolveAmount" : "_GlowPower", amounts[i]);
            }
        }

        for (var f = 0; f < 3; f++)
        {
            host.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            renderer.Play(world.DrawList);
            Raylib.EndDrawing();
        }

        if (screenshot != null)
        {
            // raylib writes the picture under its bare file name in the working folder.
            var bare = Path.GetFileName(screenshot);
            Raylib.TakeScreenshot(bare);
            // When the wanted path is already the one raylib wrote to, there is nothing to move.
            if (Path.GetFullPath(bare) != Path.GetFullPath(screenshot) && File.Exists(bare))
            {
                File.Move(bare, screenshot, overwrite: true);
            }
        }

        var errors = log.Errors.ToList();
        Console.WriteLine(errors.Count == 0 ? "shaders: Dissolve and Glow compiled and drew" : "shaders: " + string.Join("; ", errors));
        return errors.Count;
    }

    private static Texture MakeBall(int size)
    {
        var px = new byte[size * size * 4];
        // The centre lies between pixels for an even size: 31.5 for 64, which keeps the ball
        // symmetric.
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The distance as a share of the radius, 0.42 of the size: 0 at the centre, 1 at
                // the rim. Red then falls from 230 to 150 and green from 180 to 120, and pixels
                // beyond 1 are fully transparent.
                var d = MathF.Sqrt(((x - c) * (x - c)) + ((y - c) * (y - c))) / (size * 0.42f);
                var i = ((y * size) + x) * 4;
                var inside = d <= 1f;
                px[i] = (byte)(inside ? 230 - (int)(d * 80) : 0);
                px[i + 1] = (byte)(inside ? 180 - (int)(d * 60) : 0);
                px[i + 2] = (byte)(inside ? 90 : 0);
                px[i + 3] = (byte)(inside ? 255 : 0);
            }
        }

        return new Texture("ball", size, size, px);
    }

    private static unsafe Texture Upload(Texture t)
    {
        // The image only borrows the pinned array, which must stay put until raylib has read it,
        // and it must not be passed to UnloadImage, as raylib did not allocate it. The format has
        // to match the four RGBA bytes MakeBall writes.
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Stores the GPU texture boxed in the object passed in; RunRaw and Run's clean-up cast
            // it back to Texture2D.
            t.DeviceHandle = Raylib.LoadTextureFromImage(image);
        }

        return t;
    }
}
