namespace Siegeward.Engine.Audio;

/// <summary>
/// A mixer with named groups and exposed parameters in decibels. A group's loudness is the sum of
/// its own parameter and its parent's: 0 dB is full, -80 dB is silent.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new MixerGroup(this, "Master", null, null);
        _groups.Add(Master.Name, Master);
    }

    public string Name { get; }

    public MixerGroup Master { get; }

    public IEnumerable<MixerGroup> Groups => _groups.Values;

    /// <summary>Adds a group whose volume follows the exposed parameter <paramref name="volumeParameter"/>.</summary>
    public MixerGroup AddGroup(string name, string? volumeParameter, float startDb = 0f, MixerGroup? parent = null)
    {
        var group = new MixerGroup(this, name, volumeParameter, parent ?? Master);
        _groups[name] = group;
        if (volumeParameter != null)
        {
            _parameters[volumeParameter] = startDb;
        }

        return group;
    }

    public MixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter; false when there is no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_parameters.ContainsKey(parameter))
        {
            return false;
        }

        _parameters[parameter] = float.IsFinite(value) ? Math.Clamp(value, SilentDb, 20f) : SilentDb;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) when there is no such parameter.</summary>
    public bool GetFloat(string parameter, out float value) => _parameters.TryGetValue(parameter, out value);

    public static float DbToLinear(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}

public sealed class MixerGroup
{
    internal MixerGroup(AudioMixer mixer, string name, string? volumeParameter, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public string? VolumeParameter { get; }

    public MixerGroup? Parent { get; }

    /// <summary>Linear gain of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            var db = 0f;
            if (VolumeParameter != null && Mixer.GetFloat(VolumeParameter, out var own))
            {
                db += own;
            }

            var gain = AudioMixer.DbToLinear(db);
            return Parent == null ? gain : gain * Parent.Gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
