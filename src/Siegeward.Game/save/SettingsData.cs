namespace Siegeward.Game.Save;

/// <summary>The player's switches, all on for a new game.</summary>
public sealed class SettingsData
{
    public StoredValue<bool> SoundEnabled = new(true);
    public StoredValue<bool> MusicEnabled = new(true);

    /// <summary>Interstitial adverts only while true; a diamond purchase switches them off for good.</summary>
    public StoredValue<bool> AdsEnabled = new(true);

    public StoredValue<bool> VibrationEnabled = new(true);
}
