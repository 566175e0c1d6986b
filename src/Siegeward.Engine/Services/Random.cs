namespace Siegeward.Engine.Services;

public interface IRandom
{
    /// <summary>Uniform float in [0, 1], both ends possible.</summary>
    float Value { get; }

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Float in [min, max], both ends possible.</summary>
    float Range(float min, float max);
}

/// <summary>
/// A small, fast, seedable generator (xoshiro128**). Same seed, same sequence on every machine,
/// which is what makes headless fights repeatable.
/// </summary>
public sealed class SeededRandom : IRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public SeededRandom(int seed)
    {
        Reseed(seed);
    }

    public SeededRandom()
        : this(Environment.TickCount)
    {
    }

    public void Reseed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    public float Value => ToUnitInclusive(NextUInt());

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    public float Range(float min, float max) => min + ((max - min) * Value);

    // 2^24 + 1 equally likely steps from 0 to 1 inclusive: exact in a float and both ends reachable.
    internal static float ToUnitInclusive(uint raw) => (raw % 16777217u) / 16777216f;

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
