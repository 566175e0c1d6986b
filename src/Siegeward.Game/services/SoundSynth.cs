using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>
/// Our own sounds, made from oscillators, plucked strings and noise: a looping tune in D dorian with lute,
/// bass, drone and frame drum, the victory and defeat stingers and a few effects. Every noise source is
/// seeded, so the same build always makes the same samples: each clip makes them when it is first heard, and
/// can make them again after a device has taken its own copy.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    private const float Bpm = 112f;
    private const float EighthSeconds = 60f / Bpm / 2f;

    // The tune, in eighths: (MIDI note, length). Eight bars of 4/4.
    private static readonly (int Note, int Eighths)[] _melody =
    [
        (74, 2), (69, 1), (72, 1), (74, 2), (76, 1), (77, 1),
        (76, 2), (74, 1), (72, 1), (69, 4),
        (67, 2), (69, 1), (72, 1), (74, 2), (72, 1), (69, 1),
        (67, 1), (65, 1), (64, 2), (62, 4),
        (77, 2), (76, 1), (74, 1), (72, 2), (74, 1), (76, 1),
        (77, 2), (79, 1), (77, 1), (76, 4),
        (74, 2), (72, 1), (69, 1), (67, 2), (69, 1), (72, 1),
        (69, 2), (67, 1), (64, 1), (62, 4),
    ];

    // One bass note per half bar.
    private static readonly int[] _bass = [50, 50, 48, 45, 43, 50, 48, 50, 53, 48, 53, 48, 50, 43, 45, 50];

    public static SoundBank CreateBank() => new(
        Music(),
        Victory(),
        Defeat(),
        Click(),
        BowTwang(),
        HitThud(),
        Explosion())
    {
        Charge = Charge(),
        Lever = LeverClack(),
        Gate = GateCreak(),
        EnemySpawn = Groan(),
        EnemyDeath = Fall(),
        WinScreen = WinChime(),
        LoseScreen = LoseToll(),
    };

    /// <summary>About seventeen seconds that loop without a seam.</summary>
    public static AudioClip Music()
    {
        const int bars = 8;
        var loopSeconds = bars * 8 * EighthSeconds;
        var loopLength = (int)MathF.Round(loopSeconds * SampleRate);
        return new AudioClip("music_theme", loopLength, SampleRate, () => MusicSamples(bars, loopSeconds, loopLength));
    }

    private static float[] MusicSamples(int bars, float loopSeconds, int loopLength)
    {
        var buffer = new float[loopLength + (3 * SampleRate)];
        var noise = new SeededRandom(1);

        var t = 0f;
        foreach (var (note, eighths) in _melody)
        {
            Pluck(buffer, t, Midi(note), eighths * EighthSeconds, 0.32f, 0.996f, noise);
            t += eighths * EighthSeconds;
        }

        for (var i = 0; i < _bass.Length; i++)
        {
            Pluck(buffer, i * 4 * EighthSeconds, Midi(_bass[i]), 4 * EighthSeconds, 0.30f, 0.994f, noise);
        }

        Drone(buffer, loopSeconds, Midi(50), Midi(57), 0.045f);

        for (var beat = 0; beat < bars * 4; beat++)
        {
            var at = beat * 2 * EighthSeconds;
            if (beat % 2 == 0)
            {
                Drum(buffer, at, 110f, 55f, 0.45f, 0.5f, noise);
            }
            else
            {
                Drum(buffer, at, 220f, 160f, 0.18f, 0.16f, noise);
            }

            Tick(buffer, at + EighthSeconds, 0.05f, noise);
        }

        // Fold the ringing past the end onto the start: the loop point is then seamless.
        var samples = new float[loopLength];
        for (var i = 0; i < buffer.Length; i++)
        {
            samples[i % loopLength] += buffer[i];
        }

        Normalize(samples, 0.7f);
        return samples;
    }

    /// <summary>A rising D-major fanfare ending on a held chord and a drum hit.</summary>
    public static AudioClip Victory()
    {
        return Synthesised("victory", (int)(2.4f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(2);
            int[] run = [62, 66, 69, 74];
            for (var i = 0; i < run.Length; i++)
            {
                Horn(buffer, i * 0.13f, Midi(run[i]), 0.16f, 0.3f, 8);
            }

            var chordAt = run.Length * 0.13f;
            foreach (var n in new[] { 74, 78, 81 })
            {
                Horn(buffer, chordAt, Midi(n), 1.3f, 0.22f, 8);
            }

            Horn(buffer, chordAt, Midi(50), 1.3f, 0.25f, 5);
            Drum(buffer, chordAt, 100f, 50f, 0.6f, 0.8f, noise);
            Normalize(buffer, 0.8f);
        });
    }

    /// <summary>A slow falling line into a low minor chord.</summary>
    public static AudioClip Defeat()
    {
        return Synthesised("defeat", (int)(2.6f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(3);
            int[] fall = [69, 65, 64];
            for (var i = 0; i < fall.Length; i++)
            {
                Horn(buffer, i * 0.36f, Midi(fall[i]), 0.4f, 0.28f, 4);
            }

            var chordAt = fall.Length * 0.36f;
            foreach (var n in new[] { 50, 57, 62, 65 })
            {
                Horn(buffer, chordAt, Midi(n), 1.3f, 0.2f, 4);
            }

            Drum(buffer, chordAt, 70f, 40f, 0.7f, 1.0f, noise);
            Normalize(buffer, 0.75f);
        });
    }

    /// <summary>A short wooden tick for buttons.</summary>
    public static AudioClip Click()
    {
        return Synthesised("click", (int)(0.05f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(4);
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / SampleRate;
                var env = MathF.Exp(-t * 160f);
                buffer[i] = env * ((0.8f * MathF.Sin(2f * MathF.PI * 1500f * t)) + (0.3f * ((noise.Value * 2f) - 1f)));
            }

            Normalize(buffer, 0.6f);
        });
    }

    /// <summary>A low plucked string with a breath of air: the bow letting go.</summary>
    public static AudioClip BowTwang()
    {
        return Synthesised("bow_twang", (int)(0.5f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(5);
            Pluck(buffer, 0f, 150f, 0.2f, 0.6f, 0.99f, noise);
            var low = 0f;
            for (var i = 0; i < (int)(0.15f * SampleRate); i++)
            {
                var t = (float)i / SampleRate;
                low += 0.25f * (((noise.Value * 2f) - 1f) - low);
                buffer[i] += 0.25f * low * MathF.Exp(-t * 25f);
            }

            Normalize(buffer, 0.7f);
        });
    }

    /// <summary>A dull low knock: an arrow or a blow landing.</summary>
    public static AudioClip HitThud()
    {
        return Synthesised("hit_thud", (int)(0.3f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(6);
            Drum(buffer, 0f, 95f, 45f, 1f, 0.25f, noise);
            Normalize(buffer, 0.75f);
        });
    }

    /// <summary>A boom with a darkening rumble of debris.</summary>
    public static AudioClip Explosion()
    {
        return Synthesised("explosion", (int)(1.4f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(7);
            var low = 0f;
            var phase = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / SampleRate;
                var cutoff = 0.5f * MathF.Exp(-t * 3f) + 0.02f;
                low += cutoff * (((noise.Value * 2f) - 1f) - low);
                var freq = 30f + (40f * MathF.Exp(-t * 6f));
                phase += 2f * MathF.PI * freq / SampleRate;
                var attack = MathF.Min(1f, t / 0.004f);
                buffer[i] = attack * ((0.9f * low * MathF.Exp(-t * 2.5f)) + (0.8f * MathF.Sin(phase) * MathF.Exp(-t * 4f)));
            }

            Normalize(buffer, 0.85f);
        });
    }

    /// <summary>A hammer on the anvil: a bright inharmonic ring over a short knock; <paramref name="variant"/> tunes it a little.</summary>
    public static AudioClip AnvilStrike(int variant)
    {
        return Synthesised("anvil_" + variant, (int)(0.7f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(20 + variant);
            var pitch = 1f + (0.06f * variant);
            (float Ratio, float Gain, float Decay)[] partials = [(1f, 1f, 5f), (2.76f, 0.6f, 7f), (5.4f, 0.35f, 11f), (8.93f, 0.2f, 16f)];
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / SampleRate;
                var ring = 0f;
                foreach (var (ratio, gain, decay) in partials)
                {
                    ring += gain * MathF.Exp(-t * decay) * MathF.Sin(2f * MathF.PI * 620f * pitch * ratio * t);
                }

                var knock = ((noise.Value * 2f) - 1f) * MathF.Exp(-t * 90f);
                buffer[i] = (0.7f * ring) + (0.5f * knock);
            }

            Normalize(buffer, 0.7f);
        });
    }

    /// <summary>A clip of <paramref name="frames"/> frames that <paramref name="fill"/> writes when it is first heard.</summary>
    private static AudioClip Synthesised(string name, int frames, Action<float[]> fill) => new(name, frames, SampleRate, () =>
    {
        var buffer = new float[frames];
        fill(buffer);
        return buffer;
    });

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Karplus-Strong string: a burst of noise circulating through a damped delay line.</summary>
    private static void Pluck(float[] buffer, float start, float freq, float holdSeconds, float gain, float damping, SeededRandom noise)
    {
        var period = Math.Max(2, (int)MathF.Round(SampleRate / freq));
        var line = new float[period];
        var previous = 0f;
        for (var i = 0; i < period; i++)
        {
            // Smoothed noise gives a softer, gut-string attack.
            var n = (noise.Value * 2f) - 1f;
            previous = (previous + n) * 0.5f;
            line[i] = previous;
        }

        var first = (int)(start * SampleRate);
        var hold = (int)(holdSeconds * SampleRate);
        var total = hold + (int)(1.2f * SampleRate);
        var index = 0;
        for (var i = 0; i < total && first + i < buffer.Length; i++)
        {
            // Held notes ring; released ones are damped by the fingers.
            var d = i < hold ? damping : damping * 0.985f;
            var next = (index + 1) % period;
            var value = line[index];
            line[index] = d * 0.5f * (value + line[next]);
            index = next;
            buffer[first + i] += gain * value;
        }
    }

    /// <summary>A brassy tone: a handful of harmonics with a soft attack, a late vibrato and a release.</summary>
    private static void Horn(float[] buffer, float start, float freq, float seconds, float gain, int harmonics)
    {
        var first = (int)(start * SampleRate);
        var count = (int)((seconds + 0.25f) * SampleRate);
        var phase = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var attack = MathF.Min(1f, t / 0.03f);
            var release = t < seconds ? 1f : MathF.Max(0f, 1f - ((t - seconds) / 0.25f));
            var vibrato = 1f + (0.004f * MathF.Min(1f, t / 0.4f) * MathF.Sin(2f * MathF.PI * 5.5f * t));
            phase += 2f * MathF.PI * freq * vibrato / SampleRate;
            var v = 0f;
            for (var h = 1; h <= harmonics; h++)
            {
                v += MathF.Sin(phase * h) / (h * 1.3f);
            }

            buffer[first + i] += gain * attack * release * v * 0.5f;
        }
    }

    /// <summary>A hurdy-gurdy style drone on two notes that swells slowly; it starts and ends at zero so it loops.</summary>
    private static void Drone(float[] buffer, float seconds, float freqA, float freqB, float gain)
    {
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count && i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var swell = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * t / seconds * 4f));
            var a = Triangle(freqA * t);
            var b = Triangle(freqB * t);
            buffer[i] += gain * swell * (a + (0.6f * b));
        }
    }

    private static float Triangle(float cycles)
    {
        var p = cycles - MathF.Floor(cycles);
        return (4f * MathF.Abs(p - 0.5f)) - 1f;
    }

    /// <summary>A frame drum: a falling sine thump with a little skin noise.</summary>
    private static void Drum(float[] buffer, float start, float fromHz, float toHz, float gain, float seconds, SeededRandom noise)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        var phase = 0f;
        var low = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var freq = toHz + ((fromHz - toHz) * MathF.Exp(-t * 30f));
            phase += 2f * MathF.PI * freq / SampleRate;
            low += 0.3f * (((noise.Value * 2f) - 1f) - low);
            var body = MathF.Sin(phase) * MathF.Exp(-t * 9f / seconds);
            var skin = low * MathF.Exp(-t * 60f);
            buffer[first + i] += gain * (body + (0.5f * skin));
        }
    }

    /// <summary>A soft tambourine-like tick of high noise.</summary>
    private static void Tick(float[] buffer, float start, float gain, SeededRandom noise)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(0.06f * SampleRate);
        var previous = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var n = (noise.Value * 2f) - 1f;
            var high = n - previous;
            previous = n;
            buffer[first + i] += gain * high * MathF.Exp(-t * 70f);
        }
    }

    private static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }
}
