using System.Globalization;
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Game.Art;
using Siegeward.Game.Scenes;

namespace Siegeward.Bench;

/// <summary>
/// The game headless with its real art and draw lists, seed 7, a fixed step: the menu, then level 1 (its hints
/// seen, so the siege comes). Every frame's draw list (each command's every field, the texture by name and size,
/// the material by shader and values, the points) goes into a digest, printed every 100 frames: two builds that
/// print the same drew the same frames.
/// </summary>
public static class DrawListDigest
{
    public static int Run(string[] args)
    {
        var menuFrames = 300;
        var levelFrames = 600;
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: Siegeward.Bench drawlist");
            return 2;
        }

        var host = new HeadlessHost(seed: 7) { WantsDrawList = true };
        var world = host.World;
        world.ScreenSize = new Vector2(1280, 720);

        // A player who has seen the one-time hints, so the level plays instead of waiting on the first one.
        foreach (var key in Game.Save.SaveLoadSystem.TutorialKeys)
        {
            world.Settings.SetInt(key, 1);
        }

        var art = GameArt.Load(ArtLibrary.ScaleForWindow(720), Path.Combine(Path.GetTempPath(), "siegeward-bench-art"));
        GameBootstrap.Start(world, withSceneCard: false, art: art);
        var digest = new Digest();
        Play("menu", menuFrames);
        FightBench.EnsureLevels();
        if (!GameBootstrap.LaunchLevel(0, 0))
        {
            Console.Error.WriteLine("drawlist: level 1 did not launch");
            return 1;
        }

        Play("level 1", levelFrames);
        return 0;

        void Play(string name, int frames)
        {
            long commands = 0;
            for (var f = 1; f <= frames; f++)
            {
                host.Step();
                commands += world.DrawList.Count;
                digest.Add(world.DrawList);
                if (f % 100 == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, frame {f}: {commands} commands so far, digest {digest.Value:x16}"));
                }
            }
        }
    }

    /// <summary>FNV-1a over the fields, the same in every process.</summary>
    private sealed class Digest
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(DrawList list)
        {
            Add(list.ClearColor);
            foreach (ref readonly var c in list.Commands)
            {
                Add((int)c.Kind);
                Add(c.Texture?.Name);
                Add(c.Texture?.Width ?? -1);
                Add(c.Texture?.Height ?? -1);
                Add(c.Material);
                Add(c.Color);
                foreach (var v in (ReadOnlySpan<Vector2>)[c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3])
                {
                    Add(v);
                }

                Add(c.PointStart);
                Add(c.PointCount);
                Add(c.Text?.Substring(c.TextStart, c.TextLength));
                Add(c.Size);
                Add(c.Bold ? 1 : 0);
                Add(c.EndSize);
                Add(c.UvScroll);
                Add(new Vector2(c.Clip.X, c.Clip.Y));
                Add(new Vector2(c.Clip.Width, c.Clip.Height));
            }

            foreach (var p in list.Points)
            {
                Add(p);
            }
        }

        private void Add(Material? m)
        {
            Add(m?.ShaderName);
            if (m == null)
            {
                return;
            }

            foreach (var (k, v) in m.Floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                Add(k);
                Add(v);
            }

            foreach (var (k, v) in m.TextureOffsets.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                Add(k);
                Add(v);
            }

            Add(m.SecondaryTexture?.Name);
        }

        private void Add(Color c) => Add((c.R << 24) | (c.G << 16) | (c.B << 8) | c.A);

        private void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        private void Add(string? s)
        {
            Add(s?.Length ?? -1);
            foreach (var ch in s ?? string.Empty)
            {
                Add((int)ch);
            }
        }

        private void Add(int x)
        {
            var h = Value;
            for (var i = 0; i < 4; i++)
            {
                h ^= (byte)(x >> (i * 8));
                h *= 1099511628211UL;
            }

            Value = h;
        }
    }
}
