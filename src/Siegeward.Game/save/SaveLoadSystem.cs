using System.Buffers;
using System.Text.Json;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Design;
using Siegeward.Game.Services;

namespace Siegeward.Game.Save;

/// <summary>
/// Owns the one live save record: loads it on creation and writes it as JSON under "Data".
/// Writes are held to one per <see cref="SaveDelay"/> real seconds; a held write is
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
    private bool _holding;
    private long _holdStartFrame;
    private ArrayBufferWriter<byte>? _saveBytes;
    private Utf8JsonWriter? _saveWriter;
    private SceneManager? _subscribedScenes;
    private bool _replaceStoredText;
    private int _together;

    public static SaveLoadSystem? Instance => WorldServices.Of<SaveLoadSystem>();

    /// <summary>Length of the write hold in real seconds.</summary>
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

        // One buffer and one writer for every write: the ammunition is saved with every shot.
        if (_saveWriter == null)
        {
            _saveBytes = new ArrayBufferWriter<byte>();
            _saveWriter = new Utf8JsonWriter(_saveBytes, SaveJsonWriter.Options);
        }
        else
        {
            _saveBytes!.ResetWrittenCount();
            _saveWriter.Reset(_saveBytes);
        }

        SaveJsonWriter.Write(Data, _saveWriter);
        World.Settings.SetUtf8String(DataKey, _saveBytes!.WrittenSpan);
        _needSave = false;
        _delay = SaveDelay;
        _holding = true;
        _holdStartFrame = Time.FrameCount;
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
            ReplaceHugeStoredText();
            return;
        }

        var game = read.Data.Game;

        // Repaired before it becomes the live record, so no repair writes over the stored text before it is kept.
        var repairs = SaveRepair.Apply(read.Data, WorldServices.For(World).Get<AssetsHolder>()!);
        foreach (var dropped in read.Dropped)
        {
            Log.Warning($"A member of the saved progress could not be read and keeps a new player's value: {dropped}.");
        }

        foreach (var repair in repairs)
        {
            Log.Warning($"The saved progress was repaired: {repair}.");
        }

        if (read.Dropped.Count > 0)
        {
            var names = string.Join(", ", read.Dropped.Take(3).Select(d => d[..Math.Max(0, d.IndexOf(':', StringComparison.Ordinal))] is { Length: > 0 } n ? n : d));
            KeepUnreadable(text, "some members could not be read (" + names + (read.Dropped.Count > 3 ? ", ..." : "") + ")", partly: names);
        }
        else if (repairs.Count > 0)
        {
            // Nothing was lost, but the text as it was stays available beside the mended one.
            KeepAside(text);
        }

        Data = read.Data;

        // From here the selections are the list elements themselves, so an upgrade through either is one change.
        game.SelectedDefender.Value = game.Defenders.Value[CheckedIndex(read.SelectedDefenderIndex, game.Defenders.Value.Length, "defender")];
        game.SelectedTower.Value = game.Towers.Value[CheckedIndex(read.SelectedTowerIndex, game.Towers.Value.Length, "tower")];
        ReplaceHugeStoredText();
    }

    private void ReplaceHugeStoredText()
    {
        if (_replaceStoredText && Data != null)
        {
            World.Settings.SetString(DataKey, SaveJsonWriter.Write(Data));
        }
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

    /// <summary>
    /// Never lets defaults replace the only copy of a player's progress: the old text goes aside first.
    /// <paramref name="partly"/> names what was dropped when the rest of the text was read.
    /// </summary>
    private void KeepUnreadable(string text, string reason, string? partly = null)
    {
        var where = KeepAside(text);
        if (partly == null)
        {
            Log.Warning($"The saved progress under \"{DataKey}\" could not be read: {reason}. The old text was kept {where}, and the game starts from a new record.");
            LoadNotice = $"Your saved progress could not be read, so a new game was started. The old save was kept {where}.";
        }
        else
        {
            Log.Warning($"The saved progress under \"{DataKey}\" could not be read in full: {reason}. The rest was kept; the old text was kept {where}.");
            LoadNotice = $"Part of your saved progress ({partly}) could not be read and was reset; the rest was kept. The old save was kept {where}.";
        }
    }

    /// <summary>
    /// Keeps <paramref name="text"/> in a file of the data folder (one file per distinct text, however often it
    /// is kept) and, unless it is huge, under a settings key; says where. A huge text then leaves the live
    /// store at once, rather than being rewritten with every write until the player changes something.
    /// </summary>
    private string KeepAside(string text)
    {
        var places = new List<string>();
        if (World.DataFolder != null)
        {
            try
            {
                var path = SameTextFile(World.DataFolder, text);
                if (path == null)
                {
                    Directory.CreateDirectory(World.DataFolder);
                    var stamp = World.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                    path = Path.Combine(World.DataFolder, $"save-unreadable-{stamp}.json");
                    for (var n = 2; File.Exists(path); n++)
                    {
                        path = Path.Combine(World.DataFolder, $"save-unreadable-{stamp}-{n}.json");
                    }

                    Engine.Storage.DurableFile.Write(path, stream =>
                    {
                        using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
                        writer.Write(text);
                    });
                }

                UnreadableBackupFile = path;
                places.Add("in the file " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not write the unreadable save to the data folder {World.DataFolder}: {e.Message}");
            }
        }

        var settings = World.Settings;
        if (text.Length <= MaxBackupInStore || UnreadableBackupFile == null)
        {
            var key = UnreadableKey;
            for (var n = 2; settings.HasKey(key) && settings.GetString(key, "") != text; n++)
            {
                key = $"{UnreadableKey}.{n}";
            }

            settings.SetString(key, text);
            UnreadableBackupKey = key;
            places.Add($"under the settings key \"{key}\"");
        }
        else
        {
            // Kept in its file: the live store drops it as soon as the record is made (see Load).
            _replaceStoredText = true;
        }

        return string.Join(" and ", places);
    }

    /// <summary>An earlier kept copy holding exactly <paramref name="text"/>, so the same damage kept again adds no file.</summary>
    private static string? SameTextFile(string folder, string text)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        var bytes = System.Text.Encoding.UTF8.GetByteCount(text);
        foreach (var file in Directory.EnumerateFiles(folder, "save-unreadable-*.json"))
        {
            if (new FileInfo(file).Length == bytes && File.ReadAllText(file) == text)
            {
                return file;
            }
        }

        return null;
    }

    // The hold counts down from the frame after the write, in real time: end screens run at time scale 0 and
    // must not hold what was just won in memory.
    protected override void OnLateFrame()
    {
        if (!_holding || Time.FrameCount == _holdStartFrame)
        {
            return;
        }

        _delay -= Time.UnscaledDeltaTime;
        if (_delay > 0f)
        {
            return;
        }

        _delay = 0f;
        _holding = false;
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
