using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Audio;

/// <summary>What makes sound heard: raylib on the desktop, nothing headless or without a sound card.</summary>
public interface IAudioDevice
{
    /// <summary>False for the silent device; the game behaves the same either way.</summary>
    bool IsAudible { get; }

    /// <summary>Called once a frame with every enabled source; the device starts, updates and stops its voices.</summary>
    void Sync(IReadOnlyList<AudioSource> sources);

    /// <summary>A source went away; its voice can be freed.</summary>
    void Release(AudioSource source);
}

public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAudible => false;

    public void Sync(IReadOnlyList<AudioSource> sources)
    {
    }

    public void Release(AudioSource source)
    {
    }
}

/// <summary>Keeps the live sources of a world and hands them to the device after each frame.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = [];
    private IAudioDevice _device;

    internal AudioSystem(World world, IAudioDevice device)
    {
        _ = world;
        _device = device;
    }

    public IAudioDevice Device => _device;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Swaps the device; a failing device is replaced by silence with one warning.</summary>
    public void UseDevice(IAudioDevice device) => _device = device;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source)
    {
        if (_sources.Remove(source))
        {
            try
            {
                _device.Release(source);
            }
            catch (Exception e)
            {
                Fallback(e);
            }
        }
    }

    /// <summary>Advances playback by real time (sounds play on while the game is paused) and syncs the device.</summary>
    internal void Update(float realDelta)
    {
        foreach (var s in _sources)
        {
            s.Advance(realDelta);
        }

        try
        {
            _device.Sync(_sources);
        }
        catch (Exception e)
        {
            Fallback(e);
        }
    }

    private void Fallback(Exception e)
    {
        if (_device is NullAudioDevice)
        {
            return;
        }

        Log.Warning($"The audio device failed ({e.Message}); the game goes on without sound.");
        _device = new NullAudioDevice();
    }
}

