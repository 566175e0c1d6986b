using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Particles;

/// <summary>
/// The round, soft-edged dot particles use when they have no sprite: made in memory, white so the particle
/// colour tints it, alpha falling off smoothly from the centre. One per world, so each backend uploads its own.
/// </summary>
public sealed class SoftDot : IWorldSystem
{
    public const int DefaultSize = 32;

    private SoftDot(Texture texture)
    {
        Texture = texture;
        Sprite = new Sprite("particle dot", texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), texture.Width);
    }

    public Texture Texture { get; }

    /// <summary>The world's finished preset effects, kept to play again.</summary>
    internal EffectPool Effects { get; } = new();

    /// <summary>The whole dot, pivot in the middle, one world unit across at scale 1.</summary>
    public Sprite Sprite { get; }

    public static SoftDot For(World world) => world.GetSystem<SoftDot>() ?? world.AddSystem(new SoftDot(CreateTexture(DefaultSize)));

    /// <summary>A <paramref name="size"/>² straight-alpha RGBA dot: white, alpha (1 − r²)² to the rim, 0 outside.</summary>
    public static Texture CreateTexture(int size)
    {
        size = Math.Clamp(size, 2, 512);
        var pixels = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Sample at pixel centres so the dot is symmetric for even sizes.
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var r2 = (dx * dx) + (dy * dy);
                var falloff = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
                var i = ((y * size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(falloff * 255f);
            }
        }

        return new Texture("particle dot", size, size, pixels);
    }
}
