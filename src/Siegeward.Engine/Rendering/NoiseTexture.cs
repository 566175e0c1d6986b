namespace Siegeward.Engine.Rendering;

/// <summary>
/// Tileable value noise in grey RGBA, made from a seed, for shaders that need a random field (the
/// dissolve's burn pattern). Same seed, same pixels, on every machine.
/// </summary>
public static class NoiseTexture
{
    public static Texture Create(int size = 128, int seed = 7, int cells = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Three octaves; each wraps at the texture's edge so the pattern repeats without seams.
                var v = (0.57f * Octave(x, y, size, cells, seed))
                    + (0.29f * Octave(x, y, size, cells * 2, seed + 1))
                    + (0.14f * Octave(x, y, size, cells * 4, seed + 2));
                var b = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                var i = ((y * size) + x) * 4;
                pixels[i] = b;
                pixels[i + 1] = b;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }

        return new Texture($"noise{seed}", size, size, pixels);
    }

    private static float Octave(int x, int y, int size, int cells, int seed)
    {
        var fx = (float)x / size * cells;
        var fy = (float)y / size * cells;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        var a = Lattice(x0 % cells, y0 % cells, seed);
        var b = Lattice((x0 + 1) % cells, y0 % cells, seed);
        var c = Lattice(x0 % cells, (y0 + 1) % cells, seed);
        var d = Lattice((x0 + 1) % cells, (y0 + 1) % cells, seed);
        var top = a + ((b - a) * tx);
        var bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144269504));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }
}
