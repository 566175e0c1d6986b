/*
 * Parses save text into a SaveLoadData built fresh for each call, so the defaults come first and
 * stored members are laid over them. Read checks size and shape, then ReadGame, ReadSettings and
 * ReadQuests walk the named members, unwrap each through Stored and hand the inner JSON to the
 * record and scalar readers. Those signal bad input by throwing SaveFormatException, and the
 * nearest Reading.Member turns that into an entry in the drop list. One Reading is shared by the
 * whole pass and also gathers the selected unit indices, which the caller must link to the stored
 * arrays afterwards.
 */
using System.Text.Json;

namespace Siegeward.Game.Save;

/// <summary>
/// Reads a save text onto a new game's defaults: members present replace, members absent keep their
/// defaults, arrays take the stored length, lists append, unknown members are ignored.
/// Member by member: a stored value of the wrong type, or beyond what a real save could hold, keeps its
/// default and is named in <see cref="Result.Dropped"/>, and the rest of the progress is read. Only a text
/// that is not a JSON object at all is unreadable as a whole.
/// </summary>
public static class SaveJsonReader
{
    /// <summary>A real save is a few kilobytes; far beyond this is damage or tampering.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    /// <summary>
    /// Applies to each array on its own, so the stage list and every stage's level array are
    /// counted separately. An array of 10,000 entries is read; one of 10,001 drops the member it
    /// belongs to.
    /// </summary>
    public const int MaxArrayLength = 10_000;

    /// <summary>
    /// Counted in UTF-16 units after JSON escapes are decoded. A longer title fails the whole
    /// stored quest list, not just its own quest.
    /// </summary>
    public const int MaxTitleLength = 1_000;

    /// <summary>
    /// The deepest path read here is seven levels: record, Game, Levels, its Value array, a stage
    /// array, a level, its Difficulty. Deeper nesting than the limit makes the parser fail, which
    /// rejects the entire text even when the nesting sits in an unknown member.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// The record read, the stored selections' indices (to re-link to the stored arrays), and the members
    /// that could not be read and kept their defaults ("Game.Coins: ..."), in text order.
    /// </summary>
    public readonly record struct Result(SaveLoadData Data, int SelectedTowerIndex, int SelectedDefenderIndex, IReadOnlyList<string> Dropped);

    /// <exception cref="SaveFormatException">The text cannot be read as a save record at all.</exception>
    public static Result Read(string text)
    {
        // Checked before parsing, so an oversized text never costs the memory of a JSON document.
        // The limit counts characters, not bytes.
        if (text.Length > MaxTextLength)
        {
            throw new SaveFormatException($"it is {text.Length} characters long, more than the {MaxTextLength} a save may have");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            // Callers have one exception type to handle for an unreadable text; the parser's
            // message is carried over inside the new one.
            throw new SaveFormatException("it is not valid JSON (" + e.Message + ")");
        }

        // The elements are views into the document's buffers, so all reading must finish before it
        // is disposed. The spreads below build real arrays and lists at once, which keeps any lazy
        // query from outliving it.
        using (doc)
        {
            var root = doc.RootElement;
            Expect(root, JsonValueKind.Object, "the record");
            var data = new SaveLoadData();
            // GameData's constructor leaves all its stored values null when there is no registry,
            // so Coins stands for all of them. Going on would end in a NullReferenceException,
            // which Reading.Member does not catch.
            if (data.Game.Coins == null)
            {
                throw new SaveFormatException("there is no asset registry to give the progress record its defaults");
            }

            // The new game's own selection is the starting point, so a save with no readable
            // SelectedTower or SelectedDefender still yields an index.
            var reading = new Reading(data.Game.SelectedTower?.Value?.Index ?? 0, data.Game.SelectedDefender?.Value?.Index ?? 0);
            foreach (var p in Members(root, "", reading))
            {
                switch (p.Name)
                {
                    case "Game":
                        // The outer guard only catches a Game that is not an object. Failures of
                        // single members are caught by the inner guards in ReadGame, so bad Coins
                        // do not cost the player their Towers.
                        reading.Member("Game", () => ReadGame(data.Game, p.Value, reading));
                        break;
                    case "Settings":
                        reading.Member("Settings", () => ReadSettings(data.Settings, p.Value, reading));
                        break;
                    case "Quests":
                        reading.Member("Quests", () => ReadQuests(data.Quests, p.Value, reading));
                        break;
                }
            }

            // The data's SelectedTower and SelectedDefender still hold the default units here, not
            // elements of the arrays just read; the two indices are what the caller needs to link
            // them.
            return new Result(data, reading.TowerIndex, reading.DefenderIndex, reading.Dropped);
        }
    }

    /// <summary>What one read has found so far: the selections and the members it had to leave at their defaults.</summary>
    private sealed class Reading(int towerIndex, int defenderIndex)
    {
        public int TowerIndex = towerIndex;
        public int DefenderIndex = defenderIndex;
        public readonly List<string> Dropped = [];

        /// <summary>Reads one member; if it cannot be read it keeps its default (its value is set only at the end of a read) and is named.</summary>
        public void Member(string path, Action read)
        {
            try
            {
                // Runs synchronously, so the delegates may capture loop variables and the open
                // document. Exceptions other than the two kinds filtered below pass through and
                // end the whole read.
                read();
            }
            catch (Exception e) when (e is SaveFormatException or InvalidOperationException)
            {
                // InvalidOperationException: a string that cannot be decoded (a lone surrogate escape).
                Dropped.Add($"{path}: {e.Message}");
            }
        }
    }

    /// <summary>The members of an object; one whose name cannot be decoded is named in the drop list and skipped.</summary>
    private static IEnumerable<JsonProperty> Members(JsonElement e, string path, Reading reading)
    {
        foreach (var p in e.EnumerateObject())
        {
            // C# allows no yield return inside a try block that has a catch, so the name is tested
            // here and the member is yielded after the block.
            string? name = null;
            try
            {
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                reading.Dropped.Add($"{(path.Length == 0 ? "a member" : "a member of " + path)} whose name cannot be decoded");
            }

            if (name != null)
            {
                yield return p;
            }
        }
    }

    private static void ReadGame(GameData g, JsonElement e, Reading reading)
    {
        Expect(e, JsonValueKind.Object, "Game");
        foreach (var p in Members(e, "Game", reading))
        {
            var path = "Game." + p.Name;
            reading.Member(path, () =>
            {
                switch (p.Name)
                {
                    case "Levels":
                        // The whole list is built before it is assigned, so one bad level anywhere
                        // leaves all of Levels at its default. A null stage is kept as null so
                        // that later stages keep their index.
                        Stored(p.Value, path, v => g.Levels.Value =
                        [
                            .. Items(v, path).Select(stage => stage.ValueKind == JsonValueKind.Null
                                ? null
                                : (LevelConfig[])[.. Items(stage, path).Select(l => ReadLevel(l, path))]),
                        ]);
                        break;
                    case "LastLevel":
                        // A JSON null is a proper value here: it means no level has been started,
                        // and GetNextLevel then returns the first level.
                        Stored(p.Value, path, v => g.LastLevel.Value = v.ValueKind == JsonValueKind.Null ? null : ReadLevel(v, path));
                        break;
                    case "Coins":
                        Stored(p.Value, path, v => g.Coins.Value = Int(v, path));
                        break;
                    case "Diamonds":
                        Stored(p.Value, path, v => g.Diamonds.Value = Int(v, path));
                        break;
                    case "Resources":
                        Stored(p.Value, path, v => g.Resources.Value = [.. Items(v, path).Select(r => ReadResource(r, path))]);
                        break;
                    case "ProjectilesCount":
                        Stored(p.Value, path, v => g.ProjectilesCount.Value = [.. Items(v, path).Select(n => Int(n, path))]);
                        break;
                    case "Towers":
                        // A save without units has nothing to select or play with.
                        Stored(p.Value, path, v => g.Towers.Value = NotEmpty([.. Items(v, path).Select(t => ReadUnit<TowerData, TowerStatSet>(t, path))], path));
                        break;
                    case "Defenders":
                        // NotEmpty throws before the assignment, so an empty stored array leaves
                        // the new game's defenders in place.
                        Stored(p.Value, path, v => g.Defenders.Value = NotEmpty([.. Items(v, path).Select(d => ReadUnit<DefenderData, DefenderStatSet>(d, path))], path));
                        break;
                    case "SelectedTower":
                        // Only the index matters: loading re-links the selection to the stored array's element.
                        Stored(p.Value, path, v => reading.TowerIndex = ReadIndex(v, path, reading.TowerIndex));
                        break;
                    case "SelectedDefender":
                        Stored(p.Value, path, v => reading.DefenderIndex = ReadIndex(v, path, reading.DefenderIndex));
                        break;
                }
            });
        }
    }

    private static void ReadSettings(SettingsData s, JsonElement e, Reading reading)
    {
        Expect(e, JsonValueKind.Object, "Settings");
        foreach (var p in Members(e, "Settings", reading))
        {
            var path = "Settings." + p.Name;
            // An unknown name gives null and is passed over without an entry in the drop list. A
            // new setting needs its own arm here to be loaded.
            var target = p.Name switch
            {
                "SoundEnabled" => s.SoundEnabled,
                "MusicEnabled" => s.MusicEnabled,
                "AdsEnabled" => s.AdsEnabled,
                "VibrationEnabled" => s.VibrationEnabled,
                _ => null,
            };
            if (target != null)
            {
                reading.Member(path, () => Stored(p.Value, path, v => target.Value = Bool(v, path)));
            }
        }
    }

    private static void ReadQuests(QuestsData q, JsonElement e, Reading reading)
    {
        Expect(e, JsonValueKind.Object, "Quests");
        foreach (var p in Members(e, "Quests", reading))
        {
            var path = "Quests." + p.Name;
            switch (p.Name)
            {
                case "CooldownTime":
                    reading.Member(path, () => Stored(p.Value, path, v => q.CooldownTime.Value = Long(v, path)));
                    break;
                case "Quests":
                    // The quests are read as one list, so a single unreadable quest drops them all
                    // and is reported under Quests.Quests.
                    reading.Member(path, () => Stored(p.Value, path, v => q.Quests.Value = [.. Items(v, path).Select(item => ReadQuest(item, path))]));
                    break;
            }
        }
    }

    private static LevelConfig ReadLevel(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path);
        // Members missing from a stored level keep these values, not those of a default level. The
        // records inside arrays enumerate without Members, so an undecodable name in one fails the
        // whole stored member.
        var level = new LevelConfig(0, 0, LevelStatus.Closed, default);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "StageIndex":
                    // Number and StageIndex are used as list indices by GetNextLevel, so a
                    // negative one is refused here. The upper bound is not checked, since a level
                    // is read without knowledge of the list.
                    level.StageIndex = NonNegative(p.Value, path + ".StageIndex");
                    break;
                case "Number":
                    level.Number = NonNegative(p.Value, path + ".Number");
                    break;
                case "Status":
                    level.Status = Enum<LevelStatus>(p.Value, path + ".Status");
                    break;
                case "Difficulty":
                    Expect(p.Value, JsonValueKind.Object, path + ".Difficulty");
                    foreach (var d in p.Value.EnumerateObject())
                    {
                        switch (d.Name)
                        {
                            case "MaxEnemyPower":
                                // Writes into the level itself only because Difficulty is a field;
                                // a struct returned by a property would be a copy.
                                level.Difficulty.MaxEnemyPower = Int(d.Value, path + ".Difficulty.MaxEnemyPower");
                                break;
                            case "PowerReserve":
                                level.Difficulty.PowerReserve = Int(d.Value, path + ".Difficulty.PowerReserve");
                                break;
                            case "BossLevel":
                                level.Difficulty.BossLevel = Bool(d.Value, path + ".Difficulty.BossLevel");
                                break;
                        }
                    }

                    break;
            }
        }

        return level;
    }

    private static Resource ReadResource(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path);
        var r = default(Resource);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Type":
                    r.Type = Enum<ResourceTypes>(p.Value, path + ".Type");
                    break;
                case "Count":
                    r.Count = Int(p.Value, path + ".Count");
                    break;
            }
        }

        return r;
    }

    private static TData ReadUnit<TData, TSet>(JsonElement e, string path)
        where TData : UnitData<TSet>, new()
        where TSet : IUnitStatSet
    {
        Expect(e, JsonValueKind.Object, path);
        // Starts from the parameterless constructor, so a member missing from the stored unit
        // stays as that leaves it and is not taken from the default unit of the same index.
        var unit = new TData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "Stats":
                    unit.Stats = ReadStats<TSet>(p.Value, path + ".Stats");
                    break;
                case "Index":
                    unit.Index = Int(p.Value, path + ".Index");
                    break;
                case "IsPurchased":
                    unit.IsPurchased = Bool(p.Value, path + ".IsPurchased");
                    break;
            }
        }

        return unit;
    }

    /// <summary>
    /// The base values as stored; the extras, level and progress applied through their setters from zero,
    /// in that order, so negative values drop out and progress of 3 or more carries into the level.
    /// The derived members (totals, Basic...) are ignored.
    /// </summary>
    private static UnitStats<TSet> ReadStats<TSet>(JsonElement e, string path)
        where TSet : IUnitStatSet
    {
        Expect(e, JsonValueKind.Object, path);
        var all = TSet.All;
        var stats = default(UnitStats<TSet>);
        // Runs parallel to the stat list: for a defender, ExtraDistance lands in slot 2 because
        // AttackDistance is third in DefenderStatSet. Extras, level and progress are only
        // collected in the loop, which makes the result independent of their order in the text.
        var extras = new int[all.Count];
        int level = 0, progress = 0;
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            if (p.Name == "Level")
            {
                level = Int(p.Value, at);
            }
            else if (p.Name == "LevelProgress")
            {
                progress = Int(p.Value, at);
            }

            for (var i = 0; i < all.Count; i++)
            {
                if (p.Name == all[i].BaseKey)
                {
                    stats.SetBasic(all[i].Stat, Int(p.Value, at));
                }
                else if (p.Name == all[i].ExtraKey)
                {
                    extras[i] = Int(p.Value, at);
                }
            }
        }

        for (var i = 0; i < all.Count; i++)
        {
            stats.RaiseExtra(all[i].Stat, extras[i]);
        }

        // Level must be set before LevelProgress, because progress may carry into the level; the
        // other way round this assignment would overwrite the carried level.
        stats.Level = level;
        stats.LevelProgress = progress;
        return stats;
    }

    private static int ReadIndex(JsonElement e, string path, int fallback)
    {
        Expect(e, JsonValueKind.Object, path);
        // A selection without an Index is no error and keeps the fallback. The index is not
        // compared with the array's length, as Towers may come later in the text than
        // SelectedTower.
        return e.TryGetProperty("Index", out var index) ? Int(index, path + ".Index") : fallback;
    }

    private static DailyQuest ReadQuest(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path);
        // Missing members stay zero or null, which reads as a running Kill quest for Simple
        // enemies with no title.
        var q = new DailyQuest();
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "State":
                    q.State = Enum<QuestStates>(p.Value, at);
                    break;
                case "Type":
                    q.Type = Enum<QuestTypes>(p.Value, at);
                    break;
                case "TargetType":
                    q.TargetType = Enum<KillTargets>(p.Value, at);
                    break;
                case "Title":
                    // Null is a legal title and must be let through before the string check, which
                    // would refuse it.
                    if (p.Value.ValueKind == JsonValueKind.Null)
                    {
                        q.Title = null;
                        break;
                    }

                    Expect(p.Value, JsonValueKind.String, at);
                    q.Title = p.Value.GetString();
                    if (q.Title!.Length > MaxTitleLength)
                    {
                        throw new SaveFormatException($"{at} is {q.Title.Length} characters long");
                    }

                    break;
                case "TimeLeft":
                    q.TimeLeft = Long(p.Value, at);
                    break;
                case "Reward":
                    q.Reward = Int(p.Value, at);
                    break;
                case "RewardType":
                    q.RewardType = Enum<CurrencyTypes>(p.Value, at);
                    break;
                case "Progress":
                    q.Progress = Int(p.Value, at);
                    break;
                case "TargetAmount":
                    q.TargetAmount = Int(p.Value, at);
                    break;
            }
        }

        return q;
    }

    // ---- scalars and shapes ----
    private static void Stored(JsonElement e, string path, Action<JsonElement> apply)
    {
        // Each stored value is wrapped in an object, as in {"Value": 1000}. Without a Value member
        // apply is not called, so the default stays and nothing is reported as dropped.
        Expect(e, JsonValueKind.Object, path);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "Value")
            {
                apply(p.Value);
            }
        }
    }

    private static IEnumerable<JsonElement> Items(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Array, path);
        // The length is checked before any entry is read, and at the call itself, since this
        // method is no iterator; only the reading of the entries is deferred.
        var length = e.GetArrayLength();
        if (length > MaxArrayLength)
        {
            throw new SaveFormatException($"{path} holds {length} entries, more than the {MaxArrayLength} a save may have");
        }

        return e.EnumerateArray();
    }

    private static T[] NotEmpty<T>(T[] items, string path) =>
        items.Length > 0 ? items : throw new SaveFormatException($"{path} holds no entries");

    private static void Expect(JsonElement e, JsonValueKind kind, string path)
    {
        if (e.ValueKind != kind)
        {
            throw new SaveFormatException($"{path} should be {kind.ToString().ToLowerInvariant()} but is {e.ValueKind.ToString().ToLowerInvariant()}");
        }
    }

    private static int Int(JsonElement e, string path)
    {
        // TryGetInt32 throws on anything but a number, so the kind is checked first to give a
        // message with the path. It returns false for numbers such as 1.5 or 3000000000, which are
        // refused rather than rounded or cut.
        Expect(e, JsonValueKind.Number, path);
        return e.TryGetInt32(out var n) ? n : throw new SaveFormatException($"{path} is {Clip(e.GetRawText())}, not a whole number in range");
    }

    private static int NonNegative(JsonElement e, string path)
    {
        var n = Int(e, path);
        return n >= 0 ? n : throw new SaveFormatException($"{path} is negative ({n})");
    }

    private static long Long(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Number, path);
        return e.TryGetInt64(out var n) ? n : throw new SaveFormatException($"{path} is {Clip(e.GetRawText())}, not a whole number in range");
    }

    /// <summary>
    /// JSON true and false are two separate kinds, so Expect cannot test for them. The number 1 and
    /// the string "true" are both refused.
    /// </summary>
    private static bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SaveFormatException($"{path} should be true or false but is {e.ValueKind.ToString().ToLowerInvariant()}"),
    };

    private static T Enum<T>(JsonElement e, string path)
        where T : struct, Enum
    {
        var n = Int(e, path);
        // Unboxing an int as T works only for enums whose underlying type is int. Another
        // underlying type would throw InvalidCastException, which Reading.Member does not catch.
        var value = (T)(object)n;
        // The cast accepts any number, so undefined ones are refused here: QuestStates 2 is
        // Failed, while 3 throws. System.Enum is spelled out because this method's own name hides
        // it.
        return System.Enum.IsDefined(value) ? value : throw new SaveFormatException($"{path} is {n}, which is no {typeof(T).Name}");
    }

    /// <summary>
    /// A number in the text can have any count of digits, so at most 40 characters of it go into a
    /// message.
    /// </summary>
    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
