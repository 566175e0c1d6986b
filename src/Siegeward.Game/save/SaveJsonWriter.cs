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

    public static string Write(SaveLoadData data)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, _options))
        {
            w.WriteStartObject();
            w.WritePropertyName("Game");
            WriteGame(w, data.Game);
            w.WritePropertyName("Settings");
            WriteSettings(w, data.Settings);
            w.WritePropertyName("Quests");
            WriteQuests(w, data.Quests);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One sub-record alone, as it appears inside the save.</summary>
    public static string Write(SettingsData settings) => WriteOne(w => WriteSettings(w, settings));

    public static string Write(QuestsData quests) => WriteOne(w => WriteQuests(w, quests));

    private static string WriteOne(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, _options))
        {
            write(w);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteGame(Utf8JsonWriter w, GameData g)
    {
        w.WriteStartObject();
        Stored(w, "Levels", g.Levels, levels =>
        {
            w.WriteStartArray();
            foreach (var stage in levels)
            {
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
        Stored(w, "LastLevel", g.LastLevel, level => WriteLevel(w, level));
        Stored(w, "Coins", g.Coins, w.WriteNumberValue);
        Stored(w, "Diamonds", g.Diamonds, w.WriteNumberValue);
        Stored(w, "Resources", g.Resources, resources => Array(w, resources, r =>
        {
            w.WriteStartObject();
            w.WriteNumber("Type", (int)r.Type);
            w.WriteNumber("Count", r.Count);
            w.WriteEndObject();
        }));
        Stored(w, "ProjectilesCount", g.ProjectilesCount, counts => Array(w, counts, w.WriteNumberValue));
        Stored(w, "Towers", g.Towers, towers => Array(w, towers, t => WriteUnit(w, t)));
        Stored(w, "Defenders", g.Defenders, defenders => Array(w, defenders, d => WriteUnit(w, d)));
        Stored(w, "SelectedTower", g.SelectedTower, t => WriteUnit(w, t));
        Stored(w, "SelectedDefender", g.SelectedDefender, d => WriteUnit(w, d));
        w.WriteEndObject();
    }

    private static void WriteSettings(Utf8JsonWriter w, SettingsData s)
    {
        w.WriteStartObject();
        Stored(w, "SoundEnabled", s.SoundEnabled, w.WriteBooleanValue);
        Stored(w, "MusicEnabled", s.MusicEnabled, w.WriteBooleanValue);
        Stored(w, "AdsEnabled", s.AdsEnabled, w.WriteBooleanValue);
        Stored(w, "VibrationEnabled", s.VibrationEnabled, w.WriteBooleanValue);
        w.WriteEndObject();
    }

    private static void WriteQuests(Utf8JsonWriter w, QuestsData q)
    {
        w.WriteStartObject();
        Stored(w, "CooldownTime", q.CooldownTime, w.WriteNumberValue);
        Stored(w, "Quests", q.Quests, quests =>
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
        w.WriteNumber("Status", (int)level.Status);
        w.WriteStartObject("Difficulty");
        w.WriteNumber("MaxEnemyPower", level.Difficulty.MaxEnemyPower);
        w.WriteNumber("PowerReserve", level.Difficulty.PowerReserve);
        w.WriteBoolean("BossLevel", level.Difficulty.BossLevel);
        w.WriteEndObject();
        w.WriteEndObject();
    }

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
        var all = TSet.All;
        foreach (var stat in all)
        {
            w.WriteNumber(stat.BaseKey, s.Basic(stat.Stat));
        }

        foreach (var stat in all)
        {
            w.WriteNumber(stat.TotalKey, s.Total(stat.Stat));
        }

        foreach (var stat in all)
        {
            w.WriteNumber(stat.BasicKey, s.Basic(stat.Stat));
        }

        foreach (var stat in all)
        {
            w.WriteNumber(stat.ExtraKey, s.Extra(stat.Stat));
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

    private static void Stored<T>(Utf8JsonWriter w, string name, StoredValue<T>? stored, Action<T> writeValue)
    {
        w.WritePropertyName(name);
        w.WriteStartObject();
        w.WritePropertyName("Value");
        var value = stored == null ? default : stored.Value;
        if (value == null)
        {
            w.WriteNullValue();
        }
        else
        {
            writeValue(value);
        }

        w.WriteEndObject();
    }

    private static void Array<T>(Utf8JsonWriter w, T[] items, Action<T> writeItem)
    {
        w.WriteStartArray();
        foreach (var item in items)
        {
            writeItem(item);
        }

        w.WriteEndArray();
    }
}
