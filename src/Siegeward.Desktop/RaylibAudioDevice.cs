using Raylib_cs;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// Makes the engine's audio sources heard through raylib. Each clip is uploaded once as a sound; each
/// source plays through its own alias of it, so many sources can share a clip and overlap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<Sound> _clipSounds = [];
    private readonly HashSet<AudioSource> _voiced = [];
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => !_disposed;

    /// <summary>Opens the sound card; without one (a server, Xvfb in CI) the game plays silently.</summary>
    /// <param name="quietAlready">raylib's log is held at errors by the caller, who sets it back (a device opened on a
    /// worker while the window's thread opens the window and uploads the fonts).</param>
    public static IAudioDevice OpenOrSilent(bool quietAlready = false)
    {
        try
        {
            // The terminal gets our one warning below, not the sound library's probing of every device.
            AudioLibraryQuiet.Silence();
            if (!quietAlready)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            }

            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                if (!quietAlready)
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }

            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"No sound: the audio library could not be loaded ({e.Message}). The game plays silently.");
            return new NullAudioDevice();
        }

        Log.Warning("No sound device could be opened; the game plays silently.");
        return new NullAudioDevice();
    }

    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        if (_disposed)
        {
            return;
        }

        // Indexed: foreach over the interface would allocate an enumerator every frame.
        for (var i = 0; i < sources.Count; i++)
        {
            SyncOne(sources[i]);
        }
    }

    public void Release(AudioSource source)
    {
        if (source.DeviceVoice is Voice voice)
        {
            if (!_disposed)
            {
                Raylib.StopSound(voice.Sound);
                Raylib.UnloadSoundAlias(voice.Sound);
            }

            source.DeviceVoice = null;
        }

        _voiced.Remove(source);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var source in _voiced.ToArray())
        {
            Release(source);
        }

        foreach (var s in _clipSounds)
        {
            Raylib.UnloadSound(s);
        }

        _clipSounds.Clear();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }

    private void SyncOne(AudioSource source)
    {
        var clip = source.Clip;
        var voice = source.DeviceVoice as Voice;
        if (clip == null || (!source.IsPlaying && !source.IsPaused && voice == null))
        {
            if (voice != null && clip == null)
            {
                Release(source);
            }

            return;
        }

        if (voice != null && !ReferenceEquals(voice.Clip, clip))
        {
            Release(source);
            voice = null;
        }

        if (voice == null)
        {
            if (!TryGetSound(clip, out var baseSound))
            {
                return;
            }

            voice = new Voice(clip, Raylib.LoadSoundAlias(baseSound)) { PlayCount = source.PlayCount - 1 };
            source.DeviceVoice = voice;
            _voiced.Add(source);
        }

        var volume = source.EffectiveVolume;
        if (volume != voice.Volume)
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            voice.Volume = volume;
        }

        if (source.Pitch != voice.Pitch)
        {
            Raylib.SetSoundPitch(voice.Sound, source.Pitch);
            voice.Pitch = source.Pitch;
        }

        if (source.IsPlaying)
        {
            if (source.PlayCount != voice.PlayCount)
            {
                // A new Play from the start, even while the last one is still sounding.
                Raylib.PlaySound(voice.Sound);
                voice.PlayCount = source.PlayCount;
                voice.Paused = false;
            }
            else if (voice.Paused)
            {
                Raylib.ResumeSound(voice.Sound);
                voice.Paused = false;
            }
            else if (source.Loop && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
            }
        }
        else if (source.IsPaused)
        {
            if (!voice.Paused)
            {
                Raylib.PauseSound(voice.Sound);
                voice.Paused = true;
            }
        }
        else if (Raylib.IsSoundPlaying(voice.Sound) || voice.Paused)
        {
            // Stopped: a non-looping clip that ran out has already ended on its own.
            Raylib.StopSound(voice.Sound);
            voice.Paused = false;
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.DeviceHandle is Sound cached)
        {
            sound = cached;
            return true;
        }

        sound = default;
        if (clip.DeviceHandle is string)
        {
            return false;
        }

        if (clip.FrameCount == 0)
        {
            clip.DeviceHandle = "empty";
            return false;
        }

        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (sound.FrameCount == 0)
        {
            Log.Warning($"The sound \"{clip.Name}\" could not be loaded by the audio device; it stays silent.");
            clip.DeviceHandle = "failed";
            return false;
        }

        clip.DeviceHandle = sound;
        _clipSounds.Add(sound);
        return true;
    }

    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public int PlayCount { get; set; }

        public bool Paused { get; set; }

        public float Volume { get; set; } = -1f;

        public float Pitch { get; set; } = -1f;
    }
}
