using System.Collections;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Design;
using Siegeward.Game.Services;

namespace Siegeward.Game.Save;

/// <summary>
/// Owns the one live save record: loads it on creation and writes it as JSON under "Data".
/// Writes are held to one per <see cref="SaveDelay"/> seconds of game time; a held write is
/// flushed when the application quits, pauses or a scene load starts, so no change is lost.
/// </summary>
public sealed class SaveLoadSystem : Component
{
    public const string DataKey = "Data";

    /// <summary>Where unreadable save text is kept (with a number when that key is taken).</summary>
    public const string UnreadableKey = "Data.unreadable";

    /// <summary>Where the developer reset keeps the text it clears.</summary>
    public const string BeforeResetKey = "Data.beforeReset";

    public const string CountLaunchGameKey = "CountLauchGame";
    public const string IsRateGameKey = "IsRateGame";
    public const string CountBetweenShowsKey = "count_between_shows";

    /// <summary>The tutorial keys, named after the tutorial kinds.</summary>
    public static readonly string[] TutorialKeys = ["Weapon", "Special", "Defender", "End"];

    /// <summary>Unreadable text longer than this goes to a file only (if there is a data folder), not into the settings store.</summary>
    private const int MaxBackupInStore = 1024 * 1024;

    private float _delay;
    private bool _needSave;
    private Routine? _holdRoutine;
    private SceneManager? _subscribedScenes;
    private int _together;

    public static SaveLoadSystem? Instance => WorldServices.Of<SaveLoadSystem>();

    /// <summary>Length of the write hold in seconds of game time.</summary>
    public float SaveDelay { get; init; } = 1f;

    /// <summary>Developer switch: start as a new player (the old text is kept under <see cref="BeforeResetKey"/>).</summary>
    public bool ResetSaves { get; init; }

    /// <summary>The live record; absent only before loading.</summary>
    public SaveLoadData? Data { get; private set; }

    /// <summary>A one-line notice for the start menu when the stored save could not be used; null otherwise.</summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Where unreadable save text was kept: the settings key and/or the file, whichever were written.</summary>
    public string? UnreadableBackupKey { get; private set; }

    public string? UnreadableBackupFile { get; private set; }

    /// <summary>A write waits for the end of the hold.</summary>
    public bool HasPendingWrite => _needSave;

    /// <summary>Creates the save system on its own object. The asset registry must exist already.</summary>
    public static SaveLoadSystem Create(World world, float saveDelay = 1f, bool resetSaves = false) =>
        world.CreateObject("SaveLoadSystem").AddComponent(new SaveLoadSystem { SaveDelay = saveDelay, ResetSaves = resetSaves });


    /// <summary>Asks for a write: at once when no hold runs, else at the end of the hold.</summary>
    public void Save()
    {
        if (_delay > 0f || _together > 0)
        {
            _needSave = true;
            return;
        }

        SaveData();
    }

    /// <summary>
    /// Changes made until the scope is disposed reach the store in one write: a purchase's grant and its
    /// payment are saved together, never one without the other.
    /// </summary>
    public IDisposable WriteTogether()
    {
        _together++;
        return new TogetherScope(this);
    }

    /// <summary>Writes now and starts a new hold.</summary>
    public void SaveData()
    {
        if (Data == null)
        {
            return;
        }

        World.Settings.SetString(DataKey, SaveJsonWriter.Write(Data));
        _needSave = false;
        StopRoutine(_holdRoutine);
        _holdRoutine = StartRoutine(SaveTimer());
    }

    /// <summary>Writes a held change now, if there is one.</summary>
    public void Flush()
    {
        if (_needSave)
        {
            SaveData();
        }
    }

    protected override void OnCreate()
    {
        if (WorldServices.For(World).Get<AssetsHolder>() == null)
        {
            throw new InvalidOperationException("The asset registry must be created before the save system: a new player's record takes its defaults from it.");
        }

        if (!WorldServices.Claim(this, keepAcrossLoads: false))
        {
            return;
        }

        var settings = World.Settings;
        if (ResetSaves)
        {
            var old = settings.GetString(DataKey, "");
            if (old.Length > 0)
            {
                settings.SetString(BeforeResetKey, old);
            }

            settings.SetString(DataKey, "");
            settings.SetInt(CountLaunchGameKey, 0);
            settings.SetInt(IsRateGameKey, 0);
            foreach (var key in TutorialKeys)
            {
                settings.SetInt(key, 0);
            }

            // The stars belong to the levels of the save being set aside.
            settings.DeleteKey(Level.LevelStars.SettingsKey);
        }

        Load(settings.GetString(DataKey, ""));
        settings.SetInt(CountBetweenShowsKey, 0);
        World.KeepAcrossLoads(SceneObject);
        _subscribedScenes = World.Scenes;
        _subscribedScenes.LoadStarting += OnLoadStarting;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Flush();
            World.Settings.Save();
        }
    }

    protected override void OnApplicationQuit() => Flush();

    protected override void OnDestroyed()
    {
        if (_subscribedScenes != null)
        {
            _subscribedScenes.LoadStarting -= OnLoadStarting;
            _subscribedScenes = null;
        }

        if (WorldServices.Holds(this))
        {
            Flush();
            WorldServices.Release(this);
        }
    }

    private void OnLoadStarting(int buildIndex) => Flush();

    private void Load(string text)
    {
        if (text.Length == 0)
        {
            Data = new SaveLoadData();
            return;
        }

        SaveJsonReader.Result read;
        try
        {
            read = SaveJsonReader.Read(text);
        }
        catch (SaveFormatException e)
        {
            KeepUnreadable(text, e.Message);
            Data = new SaveLoadData();
            return;
        }

        Data = read.Data;
        var game = Data.Game;

        // From here the selections are the list elements themselves, so an upgrade through either is one change.
        game.SelectedDefender.Value = game.Defenders.Value[CheckedIndex(read.SelectedDefenderIndex, game.Defenders.Value.Length, "defender")];
        game.SelectedTower.Value = game.Towers.Value[CheckedIndex(read.SelectedTowerIndex, game.Towers.Value.Length, "tower")];
    }

    private static int CheckedIndex(int index, int count, string kind)
    {
        if (index >= 0 && index < count)
        {
            return index;
        }

        Log.Warning($"The saved selected {kind} index {index} is outside the {count} saved {kind}s; the first {kind} is selected instead.");
        return 0;
    }

    /// <summary>Never lets defaults replace the only copy of a player's progress: the old text goes aside first.</summary>
    private void KeepUnreadable(string text, string reason)
    {
        var places = new List<string>();
        if (World.DataFolder != null)
        {
            try
            {
                Directory.CreateDirectory(World.DataFolder);
                var stamp = World.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var path = Path.Combine(World.DataFolder, $"save-unreadable-{stamp}.json");
                for (var n = 2; File.Exists(path); n++)
                {
                    path = Path.Combine(World.DataFolder, $"save-unreadable-{stamp}-{n}.json");
                }

                File.WriteAllText(path, text);
                UnreadableBackupFile = path;
                places.Add("in the file " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not write the unreadable save to the data folder {World.DataFolder}: {e.Message}");
            }
        }

        if (text.Length <= MaxBackupInStore || UnreadableBackupFile == null)
        {
            var settings = World.Settings;
            var key = UnreadableKey;
            for (var n = 2; settings.HasKey(key) && settings.GetString(key, "") != text; n++)
            {
                key = $"{UnreadableKey}.{n}";
            }

            settings.SetString(key, text);
            UnreadableBackupKey = key;
            places.Add($"under the settings key \"{key}\"");
        }

        var where = string.Join(" and ", places);
        Log.Warning($"The saved progress under \"{DataKey}\" could not be read: {reason}. The old text was kept {where}, and the game starts from a new record.");
        LoadNotice = $"Your saved progress could not be read, so a new game was started. The old save was kept {where}.";
    }

    private IEnumerator SaveTimer()
    {
        _delay = SaveDelay;
        do
        {
            yield return Wait.NextFrame;
            _delay -= Time.DeltaTime;
        }
        while (_delay > 0f);

        _delay = 0f;
        _holdRoutine = null;
        if (_needSave)
        {
            SaveData();
        }
    }

    private void EndTogether()
    {
        _together--;
        if (_together == 0 && _needSave && _delay <= 0f)
        {
            SaveData();
        }
    }

    private sealed class TogetherScope(SaveLoadSystem owner) : IDisposable
    {
        private SaveLoadSystem? _owner = owner;

        public void Dispose()
        {
            _owner?.EndTogether();
            _owner = null;
        }
    }
}
