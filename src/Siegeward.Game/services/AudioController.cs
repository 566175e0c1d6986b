using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Level;

namespace Siegeward.Game.Services;

/// <summary>
/// Plays the background music (paused while a scene loads), mutes music and effects through the mixer,
/// and offers the one-shot sound every part of the game uses. Lives across scene loads.
/// </summary>
public sealed class AudioController : Component
{
    public const string MusicVolumeParamName = "MusicVolume";
    public const string SFXVolumeParamName = "SFXVolume";
    public const float OnDb = 0f;
    public const float MutedDb = AudioMixer.SilentDb;
    public const string OneShotName = "One Shot Audio";

    /// <summary>The desktop's volume sliders, 0 to 100, kept beside the on/off switches (which still mute).</summary>
    public const string MusicVolumeKey = "audio.musicVolume";
    public const string EffectsVolumeKey = "audio.effectsVolume";
    public const int FullVolume = 100;
    public const float PitchVariation = 0.2f;

    private MixerGroup? _musicMixer;
    private MixerGroup? _sfxMixer;
    private AudioClip[] _musicClips = [];
    private AudioSource? _musicSource;
    private bool _musicOn = true;
    private bool _sfxOn = true;

    public static AudioController? Instance => WorldServices.Of<AudioController>();

    /// <summary>Output of the music; its mixer carries "MusicVolume". A default mixer is made when none is given.</summary>
    public MixerGroup? MusicMixer
    {
        get => _musicMixer;
        set => _musicMixer = value;
    }

    /// <summary>Output of sound effects; its mixer carries "SFXVolume".</summary>
    public MixerGroup? SfxMixer
    {
        get => _sfxMixer;
        set => _sfxMixer = value;
    }

    /// <summary>Tracks to choose the run's music from.</summary>
    public IReadOnlyList<AudioClip> MusicClips
    {
        get => _musicClips;
        set => _musicClips = [.. value];
    }

    public AudioSource? MusicSource => _musicSource;

    /// <summary>A mixer with a "Music" and an "SFX" group on the two exposed volume parameters, both on.</summary>
    public static AudioMixer CreateDefaultMixer()
    {
        var mixer = new AudioMixer("Main");
        mixer.AddGroup("Music", MusicVolumeParamName, OnDb);
        mixer.AddGroup("SFX", SFXVolumeParamName, OnDb);
        return mixer;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a "One Shot Audio" object at <paramref name="position"/>, with the pitch
    /// varied by ±0.2, routed to <paramref name="mixerGroup"/> or the effects group, and puts the object away after the
    /// clip's length (a kept one plays the next sound).
    /// </summary>
    public static AudioSource PlayClipAtPosition(
        AudioClip clip,
        Vector3 position,
        float volume = 1f,
        float minDistance = 1f,
        float pitch = 1f,
        MixerGroup? mixerGroup = null,
        SceneObject? parent = null)
    {
        var world = World.Current;
        var source = OneShotSounds.For(world).Take(world, position, parent);
        var obj = source.SceneObject;
        source.Volume = volume;
        source.SpatialBlend = 0f;
        source.MinDistance = minDistance;
        source.Pitch = world.Random.Range(pitch - PitchVariation, pitch + PitchVariation);
        var controller = Instance is { IsAlive: true } c && c.World == world ? c : null;
        source.OutputGroup = mixerGroup ?? controller?._sfxMixer;

        // No clip is a caller's mistake: say so and clean up, rather than leave a silent object forever.
        if (clip == null)
        {
            Log.Error("PlayClipAtPosition was called without a clip; nothing plays.");
            obj.Destroy();
            return source;
        }

        source.Clip = clip;
        source.Play();
        OneShotSounds.EndAfter(source, clip.Length);
        return source;
    }

    /// <summary>The music slider, 0 to 100 (stored in the settings; full when never set or stored out of range).</summary>
    public int MusicVolume => StoredVolume(MusicVolumeKey);

    /// <summary>The effects slider, 0 to 100.</summary>
    public int EffectsVolume => StoredVolume(EffectsVolumeKey);

    /// <summary>A slider's 0 to 100 as mixer decibels: 100 is 0 dB, 50 about -6 dB, 0 silent.</summary>
    public static float VolumeToDb(int volume) =>
        volume <= 0 ? MutedDb : MathF.Max(MutedDb, 20f * MathF.Log10(Math.Min(volume, FullVolume) / (float)FullVolume));

    /// <summary>Sets and stores the music slider, heard at once unless the music switch is off.</summary>
    public void SetMusicVolume(int volume)
    {
        World.Settings.SetInt(MusicVolumeKey, Math.Clamp(volume, 0, FullVolume));
        Set(_musicMixer, MusicVolumeParamName, _musicOn);
    }

    /// <summary>Sets and stores the effects slider, heard at once unless the sound switch is off.</summary>
    public void SetEffectsVolume(int volume)
    {
        World.Settings.SetInt(EffectsVolumeKey, Math.Clamp(volume, 0, FullVolume));
        Set(_sfxMixer, SFXVolumeParamName, _sfxOn);
    }

    /// <summary>Flips the music group; true when it is now on.</summary>
    public bool ToggleMusic() => Toggle(_musicMixer, MusicVolumeParamName);

    public void ToggleMusic(bool enabled) => Set(_musicMixer, MusicVolumeParamName, enabled);

    /// <summary>Flips the effects group; true when it is now on.</summary>
    public bool ToggleSFX() => Toggle(_sfxMixer, SFXVolumeParamName);

    public void ToggleSFX(bool enabled) => Set(_sfxMixer, SFXVolumeParamName, enabled);

    public void PauseMusic() => _musicSource?.Pause();

    /// <summary>Plays the music on from where it paused; a source already playing is left alone rather than restarted.</summary>
    public void ResumeMusic()
    {
        if (_musicSource is { IsPlaying: false, Clip: not null })
        {
            _musicSource.Play();
        }
    }


    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }
        if (_musicMixer == null || _sfxMixer == null)
        {
            var mixer = CreateDefaultMixer();
            _musicMixer ??= mixer.FindGroup("Music");
            _sfxMixer ??= mixer.FindGroup("SFX");
        }

        _musicSource = SceneObject.AddComponent<AudioSource>();
        _musicSource.OutputGroup = _musicMixer;

        // The stored sliders count from the start, before the settings panel applies the switches.
        Set(_musicMixer, MusicVolumeParamName, _musicOn);
        Set(_sfxMixer, SFXVolumeParamName, _sfxOn);
    }

    protected override void OnFirstFrame()
    {
        // A duplicate is removed only at the end of its frame; it must not start a second track meanwhile.
        if (!WorldServices.Holds(this))
        {
            return;
        }

        SceneLoader.OnSceneLoadStart += PauseMusic;
        SceneLoader.OnSceneLoadComplete += ResumeMusic;
        if (_musicClips.Length == 0 || _musicSource == null)
        {
            Log.Warning("AudioController has no music clips; the game plays without music.");
            return;
        }

        _musicSource.Clip = _musicClips[World.Random.Range(0, _musicClips.Length)];
        _musicSource.Loop = true;
        _musicSource.Play();
    }

    /// <summary>M mutes music and effects together, or brings both back; the settings panel shows the same choice.</summary>
    protected override void OnFrame()
    {
        if (WorldServices.Holds(this) && World.Input.WasKeyPressed(Engine.Input.Key.M))
        {
            ToggleMute();
        }
    }

    /// <summary>Mutes both groups when either plays, else unmutes both; stored in the settings when there is a save.</summary>
    public bool ToggleMute()
    {
        var save = Save.SaveLoadSystem.Instance?.Data;
        var anyOn = save != null
            ? save.Settings.MusicEnabled.Value || save.Settings.SoundEnabled.Value
            : IsOn(_musicMixer, MusicVolumeParamName) || IsOn(_sfxMixer, SFXVolumeParamName);
        var on = !anyOn;
        SetMusic(on);
        SetSound(on);
        return on;
    }

    /// <summary>Music on or off, in the mixer and in the stored settings together: the panel's switch and M both come here.</summary>
    public void SetMusic(bool on)
    {
        ToggleMusic(on);
        if (Save.SaveLoadSystem.Instance?.Data is { } save)
        {
            save.Settings.MusicEnabled.Value = on;
        }
    }

    /// <summary>Sound effects on or off, in the mixer and in the stored settings together.</summary>
    public void SetSound(bool on)
    {
        ToggleSFX(on);
        if (Save.SaveLoadSystem.Instance?.Data is { } save)
        {
            save.Settings.SoundEnabled.Value = on;
        }
    }

    /// <summary>Whether a group's switch is on (its slider may still be at 0).</summary>
    private bool IsOn(MixerGroup? group, string parameter) => parameter == MusicVolumeParamName ? _musicOn : _sfxOn;

    protected override void OnDestroyed()
    {
        SceneLoader.OnSceneLoadStart -= PauseMusic;
        SceneLoader.OnSceneLoadComplete -= ResumeMusic;
        WorldServices.Release(this);
    }

    private bool Toggle(MixerGroup? group, string parameter)
    {
        var nowOn = !IsOn(group, parameter);
        Set(group, parameter, nowOn);
        return nowOn;
    }

    // A switch that is on plays at its slider's level; off is silent whatever the slider says.
    private void Set(MixerGroup? group, string parameter, bool enabled)
    {
        var music = parameter == MusicVolumeParamName;
        if (music)
        {
            _musicOn = enabled;
        }
        else
        {
            _sfxOn = enabled;
        }

        var db = enabled ? VolumeToDb(music ? MusicVolume : EffectsVolume) : MutedDb;
        if (group?.Mixer.SetFloat(parameter, db) != true)
        {
            Log.Warning($"The audio mixer has no exposed parameter \"{parameter}\"; the setting changes nothing.");
        }
    }

    private int StoredVolume(string key)
    {
        var stored = World.Settings.GetInt(key, FullVolume);
        return stored is >= 0 and <= FullVolume ? stored : FullVolume;
    }
}
