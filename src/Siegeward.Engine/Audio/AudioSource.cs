using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Audio;

/// <summary>Plays a clip from a scene object. The audio system advances it each frame and the device makes it heard.</summary>
public sealed class AudioSource : Component
{
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>0: plain two-dimensional sound; 1: fully positional.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public MixerGroup? OutputGroup { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Incremented on every Play from the start so the device knows to restart its voice.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Volume after groups: what the speaker gets, 0 to 1.</summary>
    public float EffectiveVolume => Math.Clamp(Volume, 0f, 1f) * (OutputGroup?.Gain ?? 1f);

    /// <summary>Device's voice for this source.</summary>
    public object? DeviceVoice { get; set; }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        if (IsPaused)
        {
            // Resuming a paused source continues where it stopped, as music must after a scene load.
            IsPaused = false;
            IsPlaying = true;
            return;
        }

        PlaybackTime = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
    }

    protected internal override void OnEnabled() => World.Audio.Add(this);

    protected internal override void OnDisabled()
    {
        World.Audio.Remove(this);
    }

    internal void Advance(float realDelta)
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        PlaybackTime += realDelta * Pitch;
        if (PlaybackTime >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
            {
                PlaybackTime %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
                PlaybackTime = 0f;
            }
        }
    }
}
