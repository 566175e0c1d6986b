/*
 * Turns the live save record into JSON text by walking it by hand with a Utf8JsonWriter, so the
 * order of the calls is the order of the members in the stored text. The whole-record overload
 * opens the root object and goes through the game, settings and quests writers in turn. Those pass
 * each stored value through Stored, which adds the "Value" wrapper and deals with null before a
 * value-specific lambda runs. Units, levels and quests have writers of their own that accept null.
 * The string overloads supply a buffer and writer, while SaveLoadSystem keeps its own pair and
 * resets them between saves.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Siegeward.Game.Save;

/// <summary>
/// Writes the save record as compact JSON in the stored layout: members in declaration order, every stored
/// value as {"Value":...}, enumerations as integers, unit stats with their lower-case base values first.
/// Stored files rely on this layout exactly.
/// </summary>
public static class SaveJsonWriter
{
    private static readonly JsonWriterOptions _options = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The options the save is written with; a writer made with them can be reused through <see cref="Write(SaveLoadData, Utf8JsonWriter)"/>.</summary>
    public static JsonWriterOptions Options => _options;

    public static string Write(SaveLoadData data)
    {
        var bytes = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(bytes, _options))
        {
            Write(data, w);
        }

        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    /// <summary>Writes the record into <paramref name="w"/> and flushes it; makes nothing of its own, so a save can be written every shot.</summary>
    public static void Write(SaveLoadData data, Utf8JsonWriter w)
    {
        // Needs a new or freshly reset writer: with the default validation, a second root value on
        // the same writer throws.
        w.WriteStartObject();
        w.WritePropertyName("Game");
        WriteGame(w, data.Game);
        w.WritePropertyName("Settings");
        WriteSettings(w, data.Settings);
        w.WritePropertyName("Quests");
        WriteQuests(w, data.Quests);
        w.WriteEndObject();
        // The writer commits its bytes to the buffer only on a flush. SaveLoadSystem reads the
        // buffer straight after this call without disposing the writer, so without the flush it
        // would store incomplete text.
        w.Flush();
    }

    /// <summary>One sub-record alone, as it appears inside the save.</summary>
    public static string Write(SettingsData settings) => WriteOne(w => WriteSettings(w, settings));

    public static string Write(QuestsData quests) => WriteOne(w => WriteQuests(w, quests));

    /// <summary>
    /// Nothing in here flushes explicitly; disposing the writer at the end of the using block does
    /// it, so the buffer must be read only after that block.
    /// </summary>
    private static string WriteOne(Action<Utf8JsonWriter> write)
    {
        var bytes = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(bytes, _options))
        {
            write(w);
        }

        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    // The writers below are static lambdas with the writer passed in: a save made every shot makes no delegates.
    private static void WriteGame(Utf8JsonWriter w, GameData g)
    {
        w.WriteStartObject();
        Stored(w, "Levels", g.Levels, static (w, levels) =>
        {
            w.WriteStartArray();
            foreach (var stage in levels)
            {
                // A missing stage is written as null and not skipped, because a stage is known by
                // its position: leaving out stage 1 of three would make stage 2 load as stage 1.
                if (stage == null)
                {
                    w.WriteNullValue();
                    continue;
                }

                w.WriteStartArray();
                foreach (var level in stage)
                {
                    WriteLevel(w, level);
                }

                w.WriteEndArray();
            }

            w.WriteEndArray();
        });
        Stored(w, "LastLevel", g.LastLevel, static (w, level) => WriteLevel(w, level));
        Stored(w, "Coins", g.Coins, static (w, n) => w.WriteNumberValue(n));
        Stored(w, "Diamonds", g.Diamonds, static (w, n) => w.WriteNumberValue(n));
        Stored(w, "Resources", g.Resources, static (w, resources) => Array(w, resources, static (w, r) =>
        {
            w.WriteStartObject();
            w.WriteNumber("Type", (int)r.Type);
            w.WriteNumber("Count", r.Count);
            w.WriteEndObject();
        }));
        Stored(w, "ProjectilesCount", g.ProjectilesCount, static (w, counts) => Array(w, counts, static (w, n) => w.WriteNumberValue(n)));
        Stored(w, "Towers", g.Towers, static (w, towers) => Array(w, towers, static (w, t) => WriteUnit(w, t)));
        Stored(w, "Defenders", g.Defenders, static (w, defenders) => Array(w, defenders, static (w, d) => WriteUnit(w, d)));
        // The selection is written out as a full unit, although after a load it is the same object
        // as an element of the list above. Loading uses the index read for it to point it back at
        // that element.
        Stored(w, "SelectedTower", g.SelectedTower, static (w, t) => WriteUnit(w, t));
        Stored(w, "SelectedDefender", g.SelectedDefender, static (w, d) => WriteUnit(w, d));
        w.WriteEndObject();
    }

    private static void WriteSettings(Utf8JsonWriter w, SettingsData s)
    {
        w.WriteStartObject();
        Stored(w, "SoundEnabled", s.SoundEnabled, static (w, b) => w.WriteBooleanValue(b));
        Stored(w, "MusicEnabled", s.MusicEnabled, static (w, b) => w.WriteBooleanValue(b));
        Stored(w, "AdsEnabled", s.AdsEnabled, static (w, b) => w.WriteBooleanValue(b));
        Stored(w, "VibrationEnabled", s.VibrationEnabled, static (w, b) => w.WriteBooleanValue(b));
        w.WriteEndObject();
    }

    private static void WriteQuests(Utf8JsonWriter w, QuestsData q)
    {
        w.WriteStartObject();
        Stored(w, "CooldownTime", q.CooldownTime, static (w, n) => w.WriteNumberValue(n));
        Stored(w, "Quests", q.Quests, static (w, quests) =>
        {
            w.WriteStartArray();
            foreach (var quest in quests)
            {
                WriteQuest(w, quest);
            }

            w.WriteEndArray();
        });
        w.WriteEndObject();
    }

    /// <summary>
    /// A null level keeps its slot in the stage's array, since SaveRepair takes the position as the
    /// level's number.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter w, LevelConfig? level)
    {
        if (level == null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteNumber("StageIndex", level.StageIndex);
        w.WriteNumber("Number", level.Number);
        // The number is what gets stored, so renumbering the enumeration would change the meaning
        // of saves already written.
        w.WriteNumber("Status", (int)level.Status);
        w.WriteStartObject("Difficulty");
        w.WriteNumber("MaxEnemyPower", level.Difficulty.MaxEnemyPower);
        w.WriteNumber("PowerReserve", level.Difficulty.PowerReserve);
        w.WriteBoolean("BossLevel", level.Difficulty.BossLevel);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// One body serves towers and defenders; the type parameter only decides which stats and keys
    /// WriteStats goes through.
    /// </summary>
    private static void WriteUnit<TSet>(Utf8JsonWriter w, UnitData<TSet>? unit)
        where TSet : IUnitStatSet
    {
        if (unit == null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteStartObject("Stats");
        WriteStats(w, unit.Stats);
        w.WriteEndObject();
        w.WriteNumber("Index", unit.Index);
        w.WriteBoolean("IsPurchased", unit.IsPurchased);
        w.WriteEndObject();
    }

    /// <summary>Every stat's stored base value, then the totals, the bases again and the extras, then the level.</summary>
    private static void WriteStats<TSet>(Utf8JsonWriter w, UnitStats<TSet> s)
        where TSet : IUnitStatSet
    {
        // Indexed: a foreach over the read-only list would box its enumerator four times a unit.
        var all = TSet.All;
        // The four passes group the keys by kind, not by stat: for stats A and B the order is base
        // A, base B, total A, total B and so on. Merging the loops would interleave them and
        // change the stored layout.
        for (var i = 0; i < all.Count; i++)
        {
            w.WriteNumber(all[i].BaseKey, s.Basic(all[i].Stat));
        }

        for (var i = 0; i < all.Count; i++)
        {
            w.WriteNumber(all[i].TotalKey, s.Total(all[i].Stat));
        }

        // These are the same numbers as in the first pass, under each stat's second key.
        for (var i = 0; i < all.Count; i++)
        {
            w.WriteNumber(all[i].BasicKey, s.Basic(all[i].Stat));
        }

        for (var i = 0; i < all.Count; i++)
        {
            w.WriteNumber(all[i].ExtraKey, s.Extra(all[i].Stat));
        }

        w.WriteNumber("Level", s.Level);
        w.WriteNumber("LevelProgress", s.LevelProgress);
    }

    private static void WriteQuest(Utf8JsonWriter w, DailyQuest? q)
    {
        if (q == null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartObject();
        w.WriteNumber("State", (int)q.State);
        w.WriteNumber("Type", (int)q.Type);
        w.WriteNumber("TargetType", (int)q.TargetType);
        // A missing title keeps its key with null, so each written quest has the same nine members
        // and null stays distinct from an empty title.
        if (q.Title == null)
        {
            w.WriteNull("Title");
        }
        else
        {
            w.WriteString("Title", q.Title);
        }

        w.WriteNumber("TimeLeft", q.TimeLeft);
        w.WriteNumber("Reward", q.Reward);
        w.WriteNumber("RewardType", (int)q.RewardType);
        w.WriteNumber("Progress", q.Progress);
        w.WriteNumber("TargetAmount", q.TargetAmount);
        w.WriteEndObject();
    }

    private static void Stored<T>(Utf8JsonWriter w, string name, StoredValue<T>? stored, Action<Utf8JsonWriter, T> writeValue)
    {
        w.WritePropertyName(name);
        w.WriteStartObject();
        w.WritePropertyName("Value");
        // A missing wrapper counts as the default of its type. For a reference type that gives
        // {"Value":null}, the same as a wrapper holding null; for an int such as Coins it gives
        // {"Value":0}, as a plain value type never equals null.
        var value = stored == null ? default : stored.Value;
        if (value == null)
        {
            w.WriteNullValue();
        }
        else
        {
            writeValue(w, value);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The array itself must not be null, which Stored has already ruled out for its callers. Null
    /// elements are handed on, so the item writer has to cope with them, as WriteUnit does.
    /// </summary>
    private static void Array<T>(Utf8JsonWriter w, T[] items, Action<Utf8JsonWriter, T> writeItem)
    {
        w.WriteStartArray();
        foreach (var item in items)
        {
            writeItem(w, item);
        }

        w.WriteEndArray();
    }
}
