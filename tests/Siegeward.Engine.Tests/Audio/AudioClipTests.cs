/*
 * Covers how an AudioClip gets, shares and drops its samples. A clip is built either from a
 * function that makes the samples on first read or from a finished array, and the tests follow
 * both through reading, releasing and reading again.
 */
using Siegeward.Engine.Audio;

namespace Siegeward.Engine.Tests;

public sealed class AudioClipTests
{
    [Fact]
    public void A_made_clip_knows_its_length_before_its_samples_and_makes_them_once_however_many_ask_at_once()
    {
        var made = 0;
        var clip = new AudioClip("tone", 4410, 44100, () =>
        {
            // Counted atomically, because if several readers did run the function at once, a plain
            // increment could lose counts and hide it.
            Interlocked.Increment(ref made);
            return Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f)).ToArray();
        });

        // 4410 frames at 44100 a second give 0.1 s without running the function.
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.False(clip.HasSamples);
        Assert.Equal(0, made);

        var seen = new float[16][];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => seen[i] = clip.Samples);

        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Released_samples_are_made_again_the_same_and_given_samples_are_kept(bool made)
    {
        // Returns a new array each call, so remade samples can only match by value.
        float[] Tone() => [0.5f, -0.25f, 0.125f, 0f];
        var given = Tone();
        var clip = made ? new AudioClip("tone", 4, 8000, Tone) : new AudioClip("tone", given, 8000);
        var first = clip.Samples;

        clip.ReleaseSamples();

        // Given samples survive the release, as the clip has no function to make them again.
        Assert.Equal(!made, clip.HasSamples);
        Assert.Equal(first, clip.Samples);
        if (!made)
        {
            Assert.Same(given, clip.Samples);
        }
    }

    [Theory]
    [InlineData(100, 1, 99)]
    [InlineData(100, 1, 101)]
    [InlineData(100, 2, 100)]
    public void Samples_that_do_not_fill_the_declared_frames_are_refused_naming_the_clip(int frames, int channels, int produced)
    {
        // The array must hold frames times channels: 100 stereo frames need 200 samples, so 100
        // are refused. The error comes on the first read, not here.
        var clip = new AudioClip("gate", frames, 44100, () => new float[produced], channels);

        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("\"gate\"", e.Message, StringComparison.Ordinal);
        Assert.False(clip.HasSamples);
    }
}
