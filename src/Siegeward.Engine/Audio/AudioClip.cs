namespace Siegeward.Engine.Audio;

/// <summary>
/// Sound as samples: mono or stereo 32-bit float, interleaved. A clip is either given its samples or told how to make
/// them: a made clip knows its length at once but makes its samples only when they are first asked for (a sound that is
/// never heard costs nothing), and can give them up again once a device holds its own copy, since making them again
/// gives the same samples.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private readonly Lock _making = new();
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
        FrameCount = samples.Length / channels;
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> returns when first needed.</summary>
    public AudioClip(string name, int frameCount, int sampleRate, Func<float[]> make, int channels = 1)
        : this(name, sampleRate, channels)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        _make = make;
        FrameCount = frameCount;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The samples, made now if they are not in memory (safe from any thread; the first caller makes them).</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Make();

    /// <summary>True while the samples are in memory (always, for a clip given its samples).</summary>
    public bool HasSamples => Volatile.Read(ref _samples) != null;

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Handle a backend keeps for its own copy of the clip (a GPU-side or device-side sound).</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Lets a made clip's samples go (a device that copied them calls this); a clip given its samples keeps them.</summary>
    public void ReleaseSamples()
    {
        if (_make != null)
        {
            Volatile.Write(ref _samples, null);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";

    private float[] Make()
    {
        lock (_making)
        {
            if (_samples is float[] made)
            {
                return made;
            }

            var samples = _make!();
            if (samples.Length != FrameCount * Channels)
            {
                throw new InvalidOperationException($"The sound \"{Name}\" was made with {samples.Length} samples where its {FrameCount} frames need {FrameCount * Channels}.");
            }

            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }
}
