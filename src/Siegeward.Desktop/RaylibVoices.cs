/*
 * Plays audio clips through raylib in two ways behind one abstract voice: a short-lived alias of
 * an already loaded sound, or a music stream decoded bit by bit from a wave image in native
 * memory. For the second way, a clip is first turned into a StreamedClip, and StreamVoice.Open
 * then makes a stream over its bytes. The stream keeps reading those bytes, so the StreamedClip
 * must be disposed only after every voice over it is unloaded. A playing stream also needs Update
 * each frame, which does nothing for an alias.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>A long clip's samples as a float wave file in native memory, which raylib's streams read in place.</summary>
internal sealed unsafe class StreamedClip : IDisposable
{
    /// <summary>
    /// 12 bytes of RIFF header, 8 + 16 for the format chunk and 8 for the data chunk's name and
    /// length.
    /// </summary>
    private const int HeaderBytes = 44;

    private StreamedClip(byte* data, int size)
    {
        Data = data;
        Size = size;
    }

    public byte* Data { get; private set; }

    public int Size { get; }

    public static StreamedClip Of(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * sizeof(float);
        // One second of 48000 Hz stereo has 96000 samples, so 384000 data bytes and a size of
        // 384044; the RIFF length below is then 384036, as it leaves out its own first 8 bytes.
        var size = HeaderBytes + dataBytes;
        var file = (byte*)NativeMemory.Alloc((nuint)size);
        var header = new Span<byte>(file, HeaderBytes);
        var blockAlign = clip.Channels * sizeof(float);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], size - 8);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 32);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(new Span<byte>(file + HeaderBytes, dataBytes));
        return new StreamedClip(file, size);
    }

    public void Dispose()
    {
        // Freeing null does nothing, so with Data cleared below a second Dispose is harmless.
        NativeMemory.Free(Data);
        Data = null;
    }
}

/// <summary>One source's way of being heard: an alias of a clip's sound, or a stream of its own over a long clip.</summary>
internal abstract class RaylibVoice(AudioClip clip)
{
    public AudioClip Clip { get; } = clip;

    public int PlayCount { get; set; }

    /// <summary>
    /// Neither Pause nor Resume touches this in the voices below; whoever calls them keeps it in
    /// step, as with Volume and Pitch and their setters.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Starts at -1, outside the range of real volumes, so it matches none before the first one is
    /// stored.
    /// </summary>
    public float Volume { get; set; } = -1f;

    public float Pitch { get; set; } = -1f;

    public abstract bool IsPlaying { get; }

    public abstract void PlayFromStart();

    public abstract void Resume();

    public abstract void Pause();

    public abstract void Stop();

    public abstract void SetVolume(float volume);

    public abstract void SetPitch(float pitch);

    /// <summary>Once a frame: a stream refills its buffers here.</summary>
    public virtual void Update(bool loop)
    {
    }

    public abstract void Unload();
}

internal sealed class SoundVoice(AudioClip clip, Sound sound) : RaylibVoice(clip)
{
    public override bool IsPlaying => Raylib.IsSoundPlaying(sound);

    public override void PlayFromStart() => Raylib.PlaySound(sound);

    public override void Resume() => Raylib.ResumeSound(sound);

    public override void Pause() => Raylib.PauseSound(sound);

    public override void Stop() => Raylib.StopSound(sound);

    public override void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);

    public override void SetPitch(float pitch) => Raylib.SetSoundPitch(sound, pitch);

    public override void Unload()
    {
        Raylib.StopSound(sound);
        // This frees only the alias; the sample data belongs to the sound it was made from, which
        // must outlive it.
        Raylib.UnloadSoundAlias(sound);
    }
}

internal sealed unsafe class StreamVoice(AudioClip clip, Music music) : RaylibVoice(clip)
{
    /// <summary>
    /// Not readonly, because Update writes Looping into this struct before handing it to raylib.
    /// </summary>
    private Music _music = music;

    public override bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);

    /// <summary>A stream of its own over the clip's wave; null (after a warning) when raylib cannot read it.</summary>
    public static StreamVoice? Open(AudioClip clip, StreamedClip wave)
    {
        Music music;
        fixed (byte* fileType = ".wav\0"u8)
        {
            // The extension selects raylib's wave decoder. Only that text needs pinning, as the
            // wave already lies outside the garbage collector's heap.
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, wave.Data, wave.Size);
        }

        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"The sound \"{clip.Name}\" could not be streamed by the audio device; it stays silent.");
            clip.DeviceHandle = "failed";
            return null;
        }

        return new StreamVoice(clip, music);
    }

    // Stopping rewinds the stream to its start.
    public override void PlayFromStart()
    {
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
    }

    public override void Resume() => Raylib.ResumeMusicStream(_music);

    public override void Pause() => Raylib.PauseMusicStream(_music);

    public override void Stop() => Raylib.StopMusicStream(_music);

    public override void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    public override void SetPitch(float pitch) => Raylib.SetMusicPitch(_music, pitch);

    public override void Update(bool loop)
    {
        // Set before the update, which reads it on reaching the end of the data to choose between
        // carrying on from the start and stopping.
        _music.Looping = loop;
        Raylib.UpdateMusicStream(_music);
    }

    public override void Unload()
    {
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
    }
}
