using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Siegeward.Desktop;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Material = Siegeward.Engine.Rendering.Material;
using Texture = Siegeward.Engine.Rendering.Texture;

namespace Siegeward.Bench;

/// <summary>
/// Two benchmarks.
/// Default (no mode): world rendering, N turning sprites through the engine (components, world renderer, draw
/// list, a stand-in playback) against the same N drawn straight with DrawTexturePro, in one window.
/// Prints the frame-time ratio and the managed bytes allocated per steady frame. Run under Xvfb:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Siegeward.Bench
/// "fight": the game headless in level 1 with 50 enemies fighting; managed bytes and ms per steady frame,
/// whole and by phase, without and with the draw lists (no window needed):
/// dotnet run -c Release --project bench/Siegeward.Bench -- fight [--frames N] [--warmup N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "fight")
        {
            return FightBench.Run(args[1..]);
        }

        var frames = 200;
        var warmup = 40;
        int[] sizes = [100, 1000, 10000];
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--sizes" when i + 1 < args.Length:
                    sizes = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Siegeward.Bench [--frames N] [--sizes 100,1000,10000] [--screenshot shaders.png]");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Siegeward bench");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        var texture = Upload(MakeBall(64));
        var binder = new ShaderMaterialBinder();

        Console.WriteLine($"frames measured: {frames} after {warmup} warm-up; window 1280x720");
        Console.WriteLine("     N | engine ms/frame | raw ms/frame | ratio | bytes/frame: draw list + playback | whole frame step");
        foreach (var n in sizes)
        {
            var (engineMs, drawBytes, stepBytes) = RunEngine(n, texture, warmup, frames);
            var rawMs = RunRaw(n, texture, warmup, frames);
            Console.WriteLine($"{n,6} | {engineMs,15:F3} | {rawMs,12:F3} | {engineMs / rawMs,5:F2} | {drawBytes,32:F1} | {stepBytes,16:F1}");
        }

        var shaderErrors = ShaderSmoke(texture, binder, screenshot);

        // Shaders are unloaded while the GL context lives; after CloseWindow that crashes.
        binder.Dispose();
        Raylib.UnloadTexture((Texture2D)texture.DeviceHandle!);
        Raylib.CloseWindow();
        return shaderErrors == 0 ? 0 : 1;
    }

    private static (double Ms, double DrawBytes, double StepBytes) RunEngine(int n, Texture texture, int warmup, int frames)
    {
        // The draw list is built here rather than in the step, so its allocations are counted apart.
        var host = new HeadlessHost(seed: 5) { WantsDrawList = false };
        var world = host.World;
        world.ScreenSize = new Vector2(1280, 720);
        world.CreateObject("camera").AddComponent<Camera>();
        var sprite = new Sprite("ball", texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 128f);
        var rng = new Random(1);
        for (var i = 0; i < n; i++)
        {
            var obj = world.CreateObject("s", new Vector3((rng.NextSingle() * 18f) - 9f, (rng.NextSingle() * 10f) - 5f, 0));
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = rng.Next(10);
            r.Color = new Siegeward.Engine.Rendering.Color((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), 255);
            obj.AddComponent<Spinner>().Phase = i;
        }

        var playback = new BenchPlayback(null);
        var sw = new Stopwatch();
        long drawBytes = 0;
        long stepBytes = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            if (f == warmup)
            {
                sw.Restart();
                drawBytes = 0;
                stepBytes = 0;
            }

            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            world.BuildDrawList();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            playback.Play(world.DrawList);
            Raylib.EndDrawing();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            stepBytes += b1 - b0;
            drawBytes += b2 - b1;
        }

        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (double)drawBytes / frames, (double)stepBytes / frames);
    }

    private static double RunRaw(int n, Texture texture, int warmup, int frames)
    {
        var tex = (Texture2D)texture.DeviceHandle!;
        var rng = new Random(1);
        var pos = new Vector2[n];
        var rot = new float[n];
        var tint = new Raylib_cs.Color[n];
        var ppu = 720f / 10.8f;
        var size = texture.Width / 128f * ppu;
        for (var i = 0; i < n; i++)
        {
            pos[i] = new Vector2(640 + (((rng.NextSingle() * 18f) - 9f) * ppu), 360 - (((rng.NextSingle() * 10f) - 5f) * ppu));
            tint[i] = new Raylib_cs.Color((byte)rng.Next(128, 256), (byte)rng.Next(128, 256), (byte)255, (byte)255);
        }

        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        var sw = new Stopwatch();
        for (var f = 0; f < warmup + frames; f++)
        {
            if (f == warmup)
            {
                sw.Restart();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            for (var i = 0; i < n; i++)
            {
                rot[i] += 90f / 60f;
                Raylib.DrawTexturePro(tex, src, new Rectangle(pos[i].X, pos[i].Y, size, size), new Vector2(size / 2f, size / 2f), -rot[i], tint[i]);
            }

            Raylib.EndDrawing();
        }

        sw.Stop();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Draws plain, dissolving and glowing sprites through the shader binder; returns the errors logged.</summary>
    private static int ShaderSmoke(Texture texture, ShaderMaterialBinder binder, string? screenshot)
    {
        using var log = Log.Capture();
        var host = new HeadlessHost { WantsDrawList = true };
        var world = host.World;
        world.CreateObject("camera").AddComponent<Camera>();
        var sprite = new Sprite("ball", texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 24f);
        string?[] shaders = [null, "Dissolve", "Dissolve", "Glow", "Glow", "NoSuchShader"];
        float[] amounts = [0f, 0.3f, 0.6f, 0.6f, 1.5f, 0f];
        for (var i = 0; i < shaders.Length; i++)
        {
            var r = world.CreateObject($"s{i}", new Vector3(-7.5f + (i * 3f), 0, 0)).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            if (shaders[i] is { } name)
            {
                r.Material = new Material(name);
                r.Material.SetFloat(name == "Dissolve" ? "_DissolveAmount" : "_GlowPower", amounts[i]);
            }
        }

        var playback = new BenchPlayback(binder);
        for (var f = 0; f < 3; f++)
        {
            host.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            playback.Play(world.DrawList);
            Raylib.EndDrawing();
        }

        if (screenshot != null)
        {
            // raylib writes the picture under its bare file name in the working folder.
            var bare = Path.GetFileName(screenshot);
            Raylib.TakeScreenshot(bare);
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
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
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
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t.DeviceHandle = Raylib.LoadTextureFromImage(image);
        }

        return t;
    }
}
