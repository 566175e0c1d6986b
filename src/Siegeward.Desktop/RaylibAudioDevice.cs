using Raylib_cs;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// Makes the engine's audio sources heard through raylib. Each clip is uploaded once, when first played: a short one as a
/// sound, which each source plays through its own alias, so many sources can share a clip and overlap; a long one (the
/// music) as a wave in memory that each source streams from.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Clips this long are played from a stream: held whole, the device would keep them as stereo float at its own rate,
    // more than twice our mono copy (the menu's music: 6.5 MB against 3 MB).
    private const float StreamedSeconds = 5f;

    // Each of a stream's two buffers holds about half a second, so a slow frame (an art rebuild on a resize, a scene
    // being built) does not starve it; they cost 0.4 MB.
    private const int StreamBufferFrames = 24000;

    private readonly List<Sound> _clipSounds = [];
    private readonly List<StreamedClip> _streamedClips = [];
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
                Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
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
        if (source.DeviceVoice is RaylibVoice voice)
        {
            if (!_disposed)
            {
                voice.Unload();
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

        // After every stream reading them has been unloaded above.
        foreach (var w in _streamedClips)
        {
            w.Dispose();
        }

        _clipSounds.Clear();
        _streamedClips.Clear();
        _disposed = true;
        Raylib.CloseAudioDevice();
    }

    private void SyncOne(AudioSource source)
    {
        var clip = source.Clip;
        var voice = source.DeviceVoice as RaylibVoice;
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
            voice = TryGetUploaded(clip) switch
            {
                Sound sound => new SoundVoice(clip, Raylib.LoadSoundAlias(sound)),
                StreamedClip wave => StreamVoice.Open(clip, wave),
                _ => null,
            };

            if (voice == null)
            {
                return;
            }

            voice.PlayCount = source.PlayCount - 1;
            source.DeviceVoice = voice;
            _voiced.Add(source);
        }

        var volume = source.EffectiveVolume;
        if (volume != voice.Volume)
        {
            voice.SetVolume(volume);
            voice.Volume = volume;
        }

        if (source.Pitch != voice.Pitch)
        {
            voice.SetPitch(source.Pitch);
            voice.Pitch = source.Pitch;
        }

        if (source.IsPlaying)
        {
            if (source.PlayCount != voice.PlayCount)
            {
                // A new Play from the start, even while the last one is still sounding.
                voice.PlayFromStart();
                voice.PlayCount = source.PlayCount;
                voice.Paused = false;
            }
            else if (voice.Paused)
            {
                voice.Resume();
                voice.Paused = false;
            }
            else if (source.Loop && !voice.IsPlaying)
            {
                voice.PlayFromStart();
            }
        }
        else if (source.IsPaused)
        {
            if (!voice.Paused)
            {
                voice.Pause();
                voice.Paused = true;
            }
        }
        else if (voice.IsPlaying || voice.Paused)
        {
            // Stopped: a non-looping clip that ran out has already ended on its own.
            voice.Stop();
            voice.Paused = false;
        }

        voice.Update(source.Loop);
    }

    /// <summary>The clip as the device holds it (a <see cref="Sound"/> or a <see cref="StreamedClip"/>), uploading it first; null while it is being made or when it cannot be.</summary>
    private object? TryGetUploaded(AudioClip clip)
    {
        if (clip.DeviceHandle is Sound or StreamedClip)
        {
            return clip.DeviceHandle;
        }

        if (clip.DeviceHandle is string)
        {
            return null;
        }

        if (clip.FrameCount == 0)
        {
            clip.DeviceHandle = "empty";
            return null;
        }

        // A clip that makes its samples when first heard makes them on a worker; the source starts a frame or two late,
        // once, rather than the frame waiting for the synthesis.
        if (!clip.HasSamples)
        {
            if (clip.DeviceHandle is not Task making)
            {
                clip.DeviceHandle = Task.Run(() => clip.Samples);
                return null;
            }

            if (!making.IsCompleted)
            {
                return null;
            }

            clip.DeviceHandle = null;
            if (!making.IsCompletedSuccessfully)
            {
                Log.Warning($"The sound \"{clip.Name}\" could not be made ({making.Exception?.InnerException?.Message}); it stays silent.");
                clip.DeviceHandle = "failed";
                return null;
            }
        }

        object uploaded;
        if (clip.Length >= StreamedSeconds)
        {
            var wave = StreamedClip.Of(clip);
            _streamedClips.Add(wave);
            uploaded = wave;
        }
        else
        {
            var sound = LoadSound(clip);
            if (sound.FrameCount == 0)
            {
                Log.Warning($"The sound \"{clip.Name}\" could not be loaded by the audio device; it stays silent.");
                clip.DeviceHandle = "failed";
                return null;
            }

            _clipSounds.Add(sound);
            uploaded = sound;
        }

        clip.DeviceHandle = uploaded;

        // The device now holds the sound in its own form: our copy would only double it.
        clip.ReleaseSamples();
        return uploaded;
    }

    private static Sound LoadSound(AudioClip clip)
    {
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
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
