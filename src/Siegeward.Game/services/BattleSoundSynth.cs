/*
 * Builds nine battle sound clips out of raw sample arithmetic. Each public method hands
 * Synthesised a name, a length in frames, a peak level and a fill callback; the callback layers
 * Swish, Ring, Thump, NoiseBurst and its own loops into one mono-indexed buffer, and Scale then
 * brings the sum to the peak. Gains inside a callback therefore only balance the layers against
 * each other. Layers drawing from the same SeededRandom share its sequence, so adding, removing or
 * reordering draws alters every later noise sample in that clip.
 */
using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>
/// Synthesises the battle's unit sounds from sines, filtered noise and simple envelopes. Each noise source is
/// seeded, so every build makes the same samples.
/// </summary>
public static class BattleSoundSynth
{
    /// <summary>
    /// Turns seconds into buffer indexes. The smoothing factors further down act per sample, not
    /// per second, so another rate would also change the tone of the noise.
    /// </summary>
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// The arguments are positional and all of one type, so a swapped pair would still compile;
    /// keep them in the order of the BattleSounds parameters.
    /// </summary>
    public static BattleSounds Create() => new(
        SwordSwing(),
        KnightFall(),
        KegBlast(),
        AxePickup(),
        BossRoar(),
        BossThrow(),
        FrostChime(),
        SkullLaugh(),
        HandWhoosh());

    /// <summary>A quick rising swish ending in a bright clang.</summary>
    public static AudioClip SwordSwing()
    {
        return Synthesised("sword_swing", (int)(0.45f * Rate), 0.7f, buffer =>
        {
            // Created inside the callback so that each run of it starts the sequence afresh and
            // fills the same samples.
            var noise = new SeededRandom(21);
            Swish(buffer, 0f, 0.16f, 0.2f, 0.55f, 0.7f, noise);
            // The partials are not whole multiples of 1320 Hz, which makes the ring metallic. They
            // start 0.01 s before the swish ends, so no gap opens between the two.
            foreach (var (f, g) in new[] { (1320f, 0.35f), (1975f, 0.22f), (2830f, 0.14f), (3610f, 0.08f) })
            {
                Ring(buffer, 0.15f, f, g, 14f);
            }
        });
    }

    /// <summary>Armour collapsing: a heavy thud and a rattle of plates.</summary>
    public static AudioClip KnightFall()
    {
        return Synthesised("knight_fall", (int)(0.9f * Rate), 0.75f, buffer =>
        {
            var noise = new SeededRandom(22);
            Thump(buffer, 0f, 110f, 40f, 0.9f, 0.35f);
            for (var k = 0; k < 6; k++)
            {
                // Plates fall about 0.07 s apart with a random delay on top, each quieter than the
                // last: the gain runs from 0.25 at k = 0 to about 0.07 at k = 5.
                var start = 0.08f + (k * 0.07f) + (noise.Value * 0.03f);
                Ring(buffer, start, 900f + (noise.Value * 900f), 0.25f * (1f - (k / 7f)), 22f);
            }

            NoiseBurst(buffer, 0f, 0.25f, 0.35f, 0.12f, noise);
        });
    }

    /// <summary>A sharp crack and a long, low rolling boom: the powder keg.</summary>
    public static AudioClip KegBlast()
    {
        return Synthesised("keg_blast", (int)(1.8f * Rate), 0.9f, buffer =>
        {
            var noise = new SeededRandom(23);
            NoiseBurst(buffer, 0f, 0.06f, 1f, 0.9f, noise);
            var low = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / Rate;
                // Low-passed noise whose smoothing factor shrinks from 0.33 towards 0.03 (about
                // 0.14 at 0.25 s), so the rumble grows duller as it fades.
                low += (0.03f + (0.3f * MathF.Exp(-t * 4f))) * (((noise.Value * 2f) - 1f) - low);
                buffer[i] += 1.2f * low * MathF.Exp(-t * 1.8f);
            }

            Thump(buffer, 0f, 70f, 25f, 1f, 0.9f);
        });
    }

    /// <summary>Iron dragged up off the ground with a short scrape and a knock.</summary>
    public static AudioClip AxePickup()
    {
        return Synthesised("axe_pickup", (int)(0.6f * Rate), 0.7f, buffer =>
        {
            var noise = new SeededRandom(24);
            var band = 0f;
            var prev = 0f;
            // No bounds check here: the 0.35 s scrape relies on the clip being longer than that.
            for (var i = 0; i < (int)(0.35f * Rate); i++)
            {
                var t = (float)i / Rate;
                var n = (noise.Value * 2f) - 1f;
                // Differencing neighbouring noise values removes the lows and the smoothing tames
                // the highs, leaving a scraping band.
                band += 0.35f * ((n - prev) - band);
                prev = n;
                var env = MathF.Sin(MathF.PI * t / 0.35f);
                buffer[i] += 0.5f * band * env * (0.6f + (0.4f * MathF.Sin(2f * MathF.PI * 31f * t)));
            }

            Ring(buffer, 0.34f, 740f, 0.4f, 18f);
            Thump(buffer, 0.34f, 160f, 80f, 0.4f, 0.12f);
        });
    }

    /// <summary>A deep growl that swells and falls, rough with noise.</summary>
    public static AudioClip BossRoar()
    {
        return Synthesised("boss_roar", (int)(1.4f * Rate), 0.8f, buffer =>
        {
            var noise = new SeededRandom(25);
            var phase = 0f;
            var rough = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / Rate;
                // Rises over 0.15 s, holds until 0.5 s, then decays.
                var env = MathF.Min(1f, t / 0.15f) * MathF.Exp(-MathF.Max(0f, t - 0.5f) * 3f);
                // Glides from 70 Hz up to 95 and back over the clip, with a 4 Hz wobble nine times
                // a second. The 1.4 is the clip's length and must change with it.
                var f = 70f + (25f * MathF.Sin(MathF.PI * t / 1.4f)) + (4f * MathF.Sin(2f * MathF.PI * 9f * t));
                // Phase is summed step by step because the frequency changes; computing it as
                // frequency times time would bend the pitch wrongly.
                phase += 2f * MathF.PI * f / Rate;
                rough += 0.1f * (((noise.Value * 2f) - 1f) - rough);
                var saw = (2f * ((phase / (2f * MathF.PI)) % 1f)) - 1f;
                // Assigns instead of adding, so any layer written before this loop would be lost.
                buffer[i] = env * ((0.55f * saw) + (0.3f * MathF.Sin(phase * 2f)) + (0.9f * rough));
            }
        });
    }

    /// <summary>A heavy throw: a grunt-like thump and a whirring swish.</summary>
    public static AudioClip BossThrow()
    {
        return Synthesised("boss_throw", (int)(0.7f * Rate), 0.7f, buffer =>
        {
            var noise = new SeededRandom(26);
            Thump(buffer, 0f, 130f, 70f, 0.6f, 0.15f);
            Swish(buffer, 0.05f, 0.55f, 0.15f, 0.5f, 0.6f, noise);
        });
    }

    /// <summary>Glassy bells with a crackle of ice: the frost taking hold.</summary>
    public static AudioClip FrostChime()
    {
        return Synthesised("frost_chime", (int)(0.9f * Rate), 0.6f, buffer =>
        {
            var noise = new SeededRandom(27);
            foreach (var (start, f) in new[] { (0f, 2093f), (0.06f, 2637f), (0.12f, 3136f), (0.18f, 4186f) })
            {
                Ring(buffer, start, f, 0.25f, 6f);
                // A quieter overtone that dies twice as fast. The highest, 4186 × 2.76 or about
                // 11,550 Hz, has to stay below half the sample rate or it folds down to a false
                // pitch.
                Ring(buffer, start, f * 2.76f, 0.06f, 12f);
            }

            for (var k = 0; k < 14; k++)
            {
                var at = (int)((noise.Value * 0.5f) * Rate);
                // Each crackle is 60 samples long, fading linearly.
                for (var i = 0; i < 60 && at + i < buffer.Length; i++)
                {
                    buffer[at + i] += 0.25f * ((noise.Value * 2f) - 1f) * (1f - (i / 60f));
                }
            }
        });
    }

    /// <summary>A hollow, echoing laugh: falling "ha"s through a resonant throat.</summary>
    public static AudioClip SkullLaugh()
    {
        return Synthesised("skull_laugh", (int)(2.0f * Rate), 0.75f, buffer =>
        {
            var noise = new SeededRandom(28);
            for (var k = 0; k < 5; k++)
            {
                // Syllables last 0.16 s and start 0.22 s apart, leaving 0.06 s of silence between
                // them; the last ends at 1.04 s, and the rest of the clip is room for the echo.
                var start = k * 0.22f;
                var pitch = 190f - (k * 14f);
                var len = 0.16f;
                var phase = 0f;
                var first = (int)(start * Rate);
                for (var i = 0; i < (int)(len * Rate) && first + i < buffer.Length; i++)
                {
                    var t = (float)i / Rate;
                    var env = MathF.Sin(MathF.PI * t / len);
                    phase += 2f * MathF.PI * (pitch * (1f - (0.15f * t / len))) / Rate;

                    // Two formants of an open "a" over a buzzing pulse.
                    var source = MathF.Sin(phase) + (0.5f * MathF.Sin(phase * 2f)) + (0.3f * MathF.Sin(phase * 3f));
                    var breath = ((noise.Value * 2f) - 1f) * 0.15f;
                    // The loudness factor swings between 0.2 and 0.8 at 4.1 times the pitch; not
                    // being a whole multiple, it shifts from cycle to cycle.
                    buffer[first + i] += env * ((source * (0.5f + (0.3f * MathF.Sin(phase * 4.1f)))) + breath) * 0.5f;
                }
            }

            // Has to come last, since it repeats only what the buffer already holds.
            Echo(buffer, 0.17f, 0.45f, 3);
        });
    }

    /// <summary>A long, airy sweep: the giant hand swinging through.</summary>
    public static AudioClip HandWhoosh()
    {
        return Synthesised("hand_whoosh", (int)(1.0f * Rate), 0.6f, buffer =>
        {
            var noise = new SeededRandom(29);
            Swish(buffer, 0f, 0.9f, 0.04f, 0.25f, 0.8f, noise);
        });
    }

    // Noise through a one-pole band that opens from one cutoff to another, under a rise-and-fall envelope.
    private static void Swish(float[] buffer, float start, float seconds, float fromCut, float toCut, float gain, SeededRandom noise)
    {
        var first = (int)(start * Rate);
        var count = (int)(seconds * Rate);
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var u = (float)i / count;
            var cut = fromCut + ((toCut - fromCut) * u);
            low += cut * (((noise.Value * 2f) - 1f) - low);
            // A second, slower follower; subtracting it from the first removes the rumble and
            // leaves the band.
            lower += (cut * 0.3f) * (low - lower);
            // Zero at both ends, so the swish starts and stops without a click.
            var env = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
            buffer[first + i] += gain * (low - lower) * env * 2f;
        }
    }

    // A struck partial: a sine that decays at the given rate.
    private static void Ring(float[] buffer, float start, float freq, float gain, float decay)
    {
        var first = (int)(start * Rate);
        for (var i = 0; first + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            var env = MathF.Exp(-t * decay);
            // Stops once inaudible, after about 6.9 / decay seconds: roughly 0.49 s for a decay of
            // 14.
            if (env < 0.001f)
            {
                break;
            }

            buffer[first + i] += gain * env * MathF.Sin(2f * MathF.PI * freq * t);
        }
    }

    // A falling sine: the body of a thud or a boom.
    private static void Thump(float[] buffer, float start, float fromHz, float toHz, float gain, float seconds)
    {
        var first = (int)(start * Rate);
        var phase = 0f;
        for (var i = 0; i < (int)(seconds * Rate) && first + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            // The drop has a fixed speed whatever the length: from 110 to 40 Hz, it is at about 61
            // Hz after 0.1 s.
            var f = toHz + ((fromHz - toHz) * MathF.Exp(-t * 12f));
            phase += 2f * MathF.PI * f / Rate;
            // The decay reaches e^-5, under 1%, by the end, and the 2 ms ramp softens the onset.
            buffer[first + i] += gain * MathF.Sin(phase) * MathF.Exp(-t * (5f / seconds)) * MathF.Min(1f, t / 0.002f);
        }
    }

    /// <summary>
    /// Decaying noise through a one-pole low-pass. The cutoff is a smoothing factor from 0 to 1,
    /// not hertz: 0.9 passes nearly everything, 0.12 sounds muffled.
    /// </summary>
    private static void NoiseBurst(float[] buffer, float start, float seconds, float gain, float cutoff, SeededRandom noise)
    {
        var first = (int)(start * Rate);
        var low = 0f;
        for (var i = 0; i < (int)(seconds * Rate) && first + i < buffer.Length; i++)
        {
            var t = (float)i / Rate;
            low += cutoff * (((noise.Value * 2f) - 1f) - low);
            buffer[first + i] += gain * low * MathF.Exp(-t * (4f / seconds));
        }
    }

    /// <summary>
    /// Adds delayed copies in place, one pass per repeat. Passes compound: with feedback 0.45 each
    /// adds 0.225 of the signal, so three give about 0.675, 0.152 and 0.011 at one, two and three
    /// delays.
    /// </summary>
    private static void Echo(float[] buffer, float delaySeconds, float feedback, int repeats)
    {
        var delay = (int)(delaySeconds * Rate);
        for (var r = 0; r < repeats; r++)
        {
            // Runs backwards so that the earlier sample read is still untouched by this pass.
            for (var i = buffer.Length - 1; i >= delay; i--)
            {
                buffer[i] += feedback * buffer[i - delay] * 0.5f;
            }
        }
    }

    /// <summary>A clip of <paramref name="frames"/> frames, made when first heard: <paramref name="fill"/> writes it, then it is scaled to <paramref name="peak"/>.</summary>
    private static AudioClip Synthesised(string name, int frames, float peak, Action<float[]> fill) => new(name, frames, Rate, () =>
    {
        // Starts as zeros, which the adding helpers depend on.
        var buffer = new float[frames];
        fill(buffer);
        Scale(buffer, peak);
        return buffer;
    });

    /// <summary>
    /// Multiplies all samples by one factor so the loudest reaches the peak: a maximum of 1.6 with
    /// peak 0.8 halves everything.
    /// </summary>
    private static void Scale(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var v in buffer)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        // A practically silent buffer is left as it is, avoiding a division by zero.
        if (max > 1e-6f)
        {
            var k = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
    }
}
