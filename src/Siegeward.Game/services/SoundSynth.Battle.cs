using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>The battle's smaller sounds: the charge, the lever, the gate, the undead, and the end screens' stings.</summary>
public static partial class SoundSynth
{
    /// <summary>A winch tightening: ratchet clicks coming faster over a rising strained tone.</summary>
    public static AudioClip Charge()
    {
        const float seconds = 1.1f;
        return Synthesised("charge", (int)(seconds * SampleRate), buffer =>
        {
            var noise = new SeededRandom(11);
            var at = 0.02f;
            var gap = 0.11f;
            while (at < seconds - 0.06f)
            {
                Tick(buffer, at, 0.5f, noise);
                Drum(buffer, at, 900f, 500f, 0.12f, 0.03f, noise);
                at += gap;
                gap = MathF.Max(0.045f, gap * 0.88f);
            }

            var phase = 0f;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = (float)i / SampleRate;
                phase += 2f * MathF.PI * (110f + (90f * t / seconds)) / SampleRate;
                var swell = MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (seconds - t) / 0.05f);
                buffer[i] += 0.12f * swell * (MathF.Sin(phase) + (0.3f * MathF.Sin(3f * phase)));
            }

            Normalize(buffer, 0.5f);
        });
    }

    /// <summary>A wooden clack and, a beat later, the latch falling into place.</summary>
    public static AudioClip LeverClack()
    {
        return Synthesised("lever", (int)(0.45f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(12);
            Drum(buffer, 0f, 520f, 260f, 0.8f, 0.09f, noise);
            Tick(buffer, 0f, 0.6f, noise);
            Drum(buffer, 0.16f, 380f, 180f, 1f, 0.12f, noise);
            Tick(buffer, 0.16f, 0.8f, noise);
            Normalize(buffer, 0.7f);
        });
    }

    /// <summary>Old hinges groaning as the gate swings, then the thump of it stopping.</summary>
    public static AudioClip GateCreak()
    {
        const float seconds = 1.2f;
        return Synthesised("gate", (int)(seconds * SampleRate), buffer =>
        {
            var noise = new SeededRandom(13);
            var phase = 0f;
            var low = 0f;
            for (var i = 0; i < (int)(0.95f * SampleRate); i++)
            {
                var t = (float)i / SampleRate;

                // A stick-slip creak: a wavering pitch, pulsed in little catches.
                var pitch = 180f + (60f * MathF.Sin(2f * MathF.PI * 0.9f * t)) + (25f * MathF.Sin(2f * MathF.PI * 7f * t));
                phase += 2f * MathF.PI * pitch / SampleRate;
                var catches = 0.55f + (0.45f * MathF.Max(0f, MathF.Sin(2f * MathF.PI * 23f * t)));
                low += 0.2f * (((noise.Value * 2f) - 1f) - low);
                var env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (0.95f - t) / 0.1f);
                var saw = (phase / (2f * MathF.PI)) % 1f;
                buffer[i] += env * catches * ((0.35f * ((2f * saw) - 1f)) + (0.25f * low));
            }

            Drum(buffer, 0.95f, 120f, 55f, 1f, 0.22f, noise);
            Normalize(buffer, 0.6f);
        });
    }

    /// <summary>A low, rough groan: a buzzing voice sliding down, breathed through.</summary>
    public static AudioClip Groan()
    {
        return Synthesised("enemy_spawn", (int)(0.9f * SampleRate), buffer =>
        {
            Voice(buffer, 0f, 0.85f, 120f, 85f, new SeededRandom(14));
            Normalize(buffer, 0.45f);
        });
    }

    /// <summary>A short falling moan and a body hitting the ground.</summary>
    public static AudioClip Fall()
    {
        return Synthesised("enemy_death", (int)(0.8f * SampleRate), buffer =>
        {
            var noise = new SeededRandom(15);
            Voice(buffer, 0f, 0.4f, 150f, 70f, noise);
            Drum(buffer, 0.32f, 110f, 45f, 1.2f, 0.3f, noise);
            Normalize(buffer, 0.6f);
        });
    }

    /// <summary>Three bright bell notes rising: the win screen opening.</summary>
    public static AudioClip WinChime()
    {
        return Synthesised("win_screen", (int)(1.6f * SampleRate), buffer =>
        {
            Bell(buffer, 0f, Midi(74), 0.5f, 1.0f);
            Bell(buffer, 0.14f, Midi(78), 0.5f, 1.0f);
            Bell(buffer, 0.28f, Midi(81), 0.7f, 1.2f);
            Normalize(buffer, 0.55f);
        });
    }

    /// <summary>One low tolling bell: the lose screen opening.</summary>
    public static AudioClip LoseToll()
    {
        return Synthesised("lose_screen", (int)(2.2f * SampleRate), buffer =>
        {
            Bell(buffer, 0f, Midi(45), 0.8f, 2.0f);
            Bell(buffer, 0f, Midi(52), 0.25f, 1.4f);
            Normalize(buffer, 0.55f);
        });
    }

    /// <summary>A bell: inharmonic partials, each dying away at its own pace.</summary>
    private static void Bell(float[] buffer, float start, float freq, float gain, float seconds)
    {
        (float Ratio, float Gain, float Decay)[] partials = [(1f, 1f, 1f), (2.0f, 0.5f, 1.6f), (2.76f, 0.35f, 2.4f), (5.4f, 0.15f, 4f)];
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var attack = MathF.Min(1f, t / 0.003f);
            var v = 0f;
            foreach (var (ratio, g, decay) in partials)
            {
                v += g * MathF.Sin(2f * MathF.PI * freq * ratio * t) * MathF.Exp(-t * decay * 3f / seconds);
            }

            buffer[first + i] += gain * attack * v;
        }
    }

    /// <summary>A throaty voice: a pulse train sliding in pitch, through a soft low-pass, with breath noise.</summary>
    private static void Voice(float[] buffer, float start, float seconds, float fromHz, float toHz, SeededRandom noise)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        var phase = 0f;
        var low = 0f;
        var breath = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = (float)i / SampleRate;
            var u = t / seconds;
            var freq = fromHz + ((toHz - fromHz) * u) + (4f * MathF.Sin(2f * MathF.PI * 6f * t));
            phase += freq / SampleRate;
            var pulse = (phase % 1f) < 0.3f ? 1f : -0.4f;
            low += 0.08f * (pulse - low);
            breath += 0.1f * (((noise.Value * 2f) - 1f) - breath);
            var env = MathF.Sin(MathF.PI * MathF.Min(1f, u)) * (0.8f + (0.2f * MathF.Sin(2f * MathF.PI * 3f * t)));
            buffer[first + i] += env * ((0.8f * low) + (0.3f * breath));
        }
    }
}
