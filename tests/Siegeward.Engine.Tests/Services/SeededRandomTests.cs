using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class SeededRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        var seqA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        var seqB = Enumerable.Range(0, 100).Select(_ => b.NextUInt()).ToArray();
        var seqC = Enumerable.Range(0, 100).Select(_ => c.NextUInt()).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.NotEqual(seqA, seqC);

        a.Reseed(42);
        Assert.Equal(seqA[0], a.NextUInt());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Any_seed_gives_a_working_generator(int seed)
    {
        var r = new SeededRandom(seed);
        var values = Enumerable.Range(0, 64).Select(_ => r.NextUInt()).Distinct().Count();
        Assert.True(values > 60);
    }

    [Fact]
    public void Value_stays_in_0_to_1_and_spreads_over_it()
    {
        var r = new SeededRandom(7);
        var buckets = new int[10];
        for (var i = 0; i < 100_000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            buckets[Math.Min(9, (int)(v * 10))]++;
        }

        Assert.All(buckets, n => Assert.InRange(n, 9_000, 11_000));
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(16777216u, 1f)]
    [InlineData(16777217u, 0f)]
    [InlineData(uint.MaxValue, 16777216f / 16777217f)]
    public void Value_maps_raw_draws_onto_both_ends_inclusive(uint raw, float expectedApprox)
    {
        var v = SeededRandom.ToUnitInclusive(raw);
        Assert.InRange(v, 0f, 1f);
        if (raw % 16777217u is 0u or 16777216u)
        {
            Assert.Equal(expectedApprox, v);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_range_stays_within_min_inclusive_max_exclusive_and_reaches_both_ends_of_small_ranges(int min, int max)
    {
        var r = new SeededRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 5_000; i++)
        {
            var v = r.Range(min, max);
            Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            seen.Add(v);
        }

        if ((long)max - min <= 10)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_int_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new SeededRandom(1).Range(min, max));
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        var r = new SeededRandom(11);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(r.Range(0.8f, 1.2f), 0.8f, 1.2f);
        }
    }
}
