using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Particles;

/// <summary>A float drawn uniformly from [Min, Max] for each particle; one value makes a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value)
        : this(value, value)
    {
    }

    public static implicit operator FloatRange(float value) => new(value, value);

    public float Sample(IRandom random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour picked between A and B (channel-wise) for each particle; one colour makes a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color value)
        : this(value, value)
    {
    }

    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Sample(IRandom random) => A == B ? A : Color.Lerp(A, B, random.Value);
}
