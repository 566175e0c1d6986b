/*
 * Turns a folder of JSON design files into one checked DesignData. Load drives it: ReadList opens
 * a file, names each record and hands it to a Read method, which builds the config and checks its
 * own fields. Files are read so that a referenced record exists before the record that names it;
 * ById and Resolve swap Id strings for the loaded objects. Rules that span records, such as
 * gapless indices and known resources, are checked at the end, before the result is built. The
 * class holds no state between calls, and a failed check throws instead of returning partial data.
 */
using System.Numerics;
using System.Text.Json;
using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>
/// Loads the design files of a folder, resolves the references between them by <c>Id</c> and checks
/// everything the game relies on. Any problem stops the load with a <see cref="DesignDataException"/>.
/// </summary>
public static class DesignDataLoader
{
    /// <summary>
    /// The file names serve twice: as the path below the design folder and as the file label in
    /// error messages.
    /// </summary>
    public const string ResourcesFile = "resources.json";
    public const string ModifiersFile = "modifiers.json";
    public const string ProjectilesFile = "projectiles.json";
    public const string WeaponsFile = "weapons.json";
    public const string DefensiveWeaponsFile = "defensive-weapons.json";
    public const string TowersFile = "towers.json";
    public const string DefendersFile = "defenders.json";
    public const string EnemiesFile = "enemies.json";
    public const string EnemyFactoriesFile = "enemy-factories.json";
    public const string StagesFile = "stages.json";
    public const string ShopFile = "shop.json";
    public const string QuestsFile = "quests.json";

    /// <summary>Design files are small; a bigger one is a mistake, not data.</summary>
    private const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The folder the game ships its design files in, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "design");

    public static DesignData LoadDefault() => Load(DefaultFolder);

    /// <summary>
    /// The read order follows the references: modifiers, then projectiles, weapons and towers, with
    /// gate units before towers, enemies before factories, and towers and defenders before the
    /// shop. Each Read method that resolves Ids needs a dictionary already filled by an earlier
    /// read, so a new reference between files may force a new order.
    /// </summary>
    public static DesignData Load(string folder)
    {
        // Resource records are read without an Id, so idField is null: ReadList then names each by
        // its Type and skips its duplicate test, which CheckResourcesKnown makes up for.
        var resources = ReadList(folder, ResourcesFile, "Resources", ReadResource, idField: null);
        var modifiers = ReadList(folder, ModifiersFile, "Modifiers", ReadModifier);
        var modifierById = ById(modifiers, m => m.Id);
        var projectiles = ReadList(folder, ProjectilesFile, "Projectiles", r => ReadProjectile(r, modifierById));
        var projectileById = ById(projectiles, p => p.Id);
        var weapons = ReadList(folder, WeaponsFile, "Weapons", r => ReadWeapon(r, projectileById));
        var weaponById = ById(weapons, w => w.Id);
        var gateUnits = ReadList(folder, DefensiveWeaponsFile, "DefensiveWeapons", ReadDefensiveWeapon);
        var gateUnitById = ById(gateUnits, d => d.Id);
        var towers = ReadList(folder, TowersFile, "Towers", r => ReadTower(r, weaponById, gateUnitById));
        var defenders = ReadList(folder, DefendersFile, "Defenders", r => ReadDefender(r, modifierById));
        var enemies = ReadList(folder, EnemiesFile, "Enemies", ReadEnemy);
        var enemyById = ById(enemies, e => e.Id);
        var (general, boss) = ReadFactories(folder, enemyById);
        var stages = ReadList(folder, StagesFile, "Stages", ReadStage);
        var towerById = ById(towers, t => t.Id);
        var defenderById = ById(defenders, d => d.Id);
        // Needs the finished towers and defenders, not just their Ids, because an item without
        // Stats takes the unit's PurchaseStats.
        var shop = ReadList(folder, ShopFile, "Items", r => ReadShopItem(r, towerById, defenderById));
        var quests = ReadList(folder, QuestsFile, "Quests", ReadQuest);

        // Once these pass, the OrderBy calls below put the record with Index i at position i of
        // its array.
        CheckIndices(TowersFile, "towers", towers.Select(t => (t.Id, t.Index)));
        CheckIndices(DefendersFile, "defenders", defenders.Select(d => (d.Id, d.Index)));
        CheckIndices(ProjectilesFile, "projectiles", projectiles.Select(p => (p.Id, p.Index)));
        CheckIndices(StagesFile, "stages", stages.Select(s => (s.Id, s.Index)));
        CheckResourcesKnown(resources, projectiles, enemies, shop);
        // An empty list passes CheckIndices, having no index to refuse, so the unit kinds that
        // must not be empty are tested separately.
        if (towers.Length == 0)
        {
            throw new DesignDataException(TowersFile, null, "Towers", "needs at least one tower");
        }

        if (defenders.Length == 0)
        {
            throw new DesignDataException(DefendersFile, null, "Defenders", "needs at least one defender");
        }

        // Projectiles, towers, defenders and stages are sorted by Index; the other arrays keep
        // file order. Sorting moves only array entries, so the references resolved earlier still
        // point at the same config objects.
        return new DesignData
        {
            Resources = resources,
            Modifiers = modifiers,
            Projectiles = [.. projectiles.OrderBy(p => p.Index)],
            Weapons = weapons,
            DefensiveWeapons = gateUnits,
            Towers = [.. towers.OrderBy(t => t.Index)],
            Defenders = [.. defenders.OrderBy(d => d.Index)],
            Enemies = enemies,
            GeneralEnemyFactory = general,
            BossEnemyFactory = boss,
            Stages = [.. stages.OrderBy(s => s.Index)],
            ShopItems = shop,
            QuestTemplates = quests,
        };
    }

    // ---- files ----
    private static JsonDocument Open(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        // The DesignDataExceptions thrown inside this block pass through both catch clauses, which
        // match only JSON, I/O and access errors. A file that vanishes between the Exists test and
        // the read surfaces as an IOException and is wrapped below.
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new DesignDataException(file, null, null, $"the file is missing (looked for {path})");
            }

            // The size is tested before ReadAllBytes, so an oversized file is refused without
            // being loaded. A file of exactly 4,194,304 bytes still passes.
            if (info.Length > MaxFileBytes)
            {
                throw new DesignDataException(file, null, null, $"the file has {info.Length} bytes, more than the {MaxFileBytes} a design file may have");
            }

            var bytes = File.ReadAllBytes(path);
            // Comments and trailing commas are accepted, though strict JSON has neither. Nesting
            // deeper than 16 levels is refused and reported through the JsonException clause.
            return JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = 16,
            });
        }
        catch (JsonException e)
        {
            throw new DesignDataException(file, null, null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesignDataException(file, null, null, $"the file could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the list called listName from the file's root object, one record at a time and in file
    /// order. The document is disposed on return, so read must take out the values it needs and
    /// keep no JsonElement. An empty list gives an empty array; whether that is acceptable is left
    /// to the caller.
    /// </summary>
    private static T[] ReadList<T>(string folder, string file, string listName, Func<DesignRecordReader, T> read, string? idField = "Id")
    {
        using var doc = Open(folder, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new DesignDataException(file, null, null, "the file must hold one object");
        }

        if (!root.TryGetProperty(listName, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new DesignDataException(file, null, listName, "is missing or not a list");
        }

        var result = new List<T>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // Until something better is known, a record is named by its position, counted from 0:
            // the third one is "#2".
            var name = $"#{i}";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new DesignDataException(file, name, null, "each entry must be an object");
            }

            if (idField != null)
            {
                // A throwaway reader named by position fetches the Id, so an empty Id is reported
                // under a name like "#2". The reader made further down carries the Id itself, so
                // later errors name the record.
                var id = new DesignRecordReader(file, name, e).String(idField);
                if (id.Length == 0)
                {
                    throw new DesignDataException(file, name, idField, "must not be empty");
                }

                // The comparison is ordinal, so "Bow" and "bow" are two Ids. This test also keeps
                // ById from meeting a repeated key, on which ToDictionary would throw an
                // ArgumentException that names no file or record.
                if (!seen.Add(id))
                {
                    throw new DesignDataException(file, id, idField, "is used by another record of this file");
                }

                name = id;
            }
            else if (e.TryGetProperty("Type", out var t) && t.ValueKind == JsonValueKind.String)
            {
                // Only a label for messages. A missing or non-string Type is not judged here; the
                // record then keeps its position as its name and read deals with the field.
                name = t.GetString()!;
            }

            var reader = new DesignRecordReader(file, name, e);
            result.Add(read(reader));
            reader.WarnUnknownFields();
            i++;
        }

        return [.. result];
    }

    private static Dictionary<string, T> ById<T>(IEnumerable<T> items, Func<T, string> id) =>
        items.ToDictionary(id, StringComparer.Ordinal);

    /// <summary>
    /// Replaces the Id string held in field with the loaded config it names. The object is shared,
    /// not copied: two weapons that name one projectile hold the same ProjectileConfig. An unknown
    /// Id fails at the record holding the reference, and otherFile only tells the designer where
    /// the Id was looked for.
    /// </summary>
    private static T Resolve<T>(DesignRecordReader r, string field, Dictionary<string, T> byId, string otherFile)
    {
        var id = r.String(field);
        return byId.TryGetValue(id, out var found)
            ? found
            : throw r.Fail(field, $"\"{id}\" is not the Id of any record in {otherFile}");
    }

    // ---- records ----
    private static ResourceConfig ReadResource(DesignRecordReader r)
    {
        // None is a member of the enum, so it has to be refused by hand. ReadResources and
        // ReadShopItem make the same test.
        var type = r.Enum<ResourceTypes>("Type");
        if (type == ResourceTypes.None)
        {
            throw r.Fail("Type", "None is not a resource");
        }

        return new ResourceConfig
        {
            Type = type,
            Icon = r.String("Icon"),
            ForgeIcon = r.String("ForgeIcon"),
            RewardIcon = r.String("RewardIcon"),
            ShopIcon = r.String("ShopIcon"),
        };
    }

    /// <summary>
    /// Slowing is the one kind handled, so a second kind needs its own branch ahead of this test.
    /// Both bounds exclude 0: Value divides the enemy's speed, so 2 halves it, while 0 would be a
    /// division by zero.
    /// </summary>
    private static ModifierConfig ReadModifier(DesignRecordReader r)
    {
        var kind = r.String("Kind");
        if (kind != "Slowing")
        {
            throw r.Fail("Kind", $"\"{kind}\" is not a modifier kind; the game knows Slowing");
        }

        var duration = r.Float("Duration");
        var value = r.Float("Value");
        if (duration <= 0f)
        {
            throw r.Fail("Duration", $"must be above 0 seconds, got {duration}");
        }

        if (value <= 0f)
        {
            throw r.Fail("Value", $"must be above 0 (it divides the enemy's speed), got {value}");
        }

        return new SlowingModifierConfig { Id = r.String("Id"), Duration = duration, Value = value };
    }

    /// <summary>
    /// Modifier is optional and stays null when absent, but one that is present must resolve. The
    /// limits differ by field: a recipe may cost 0 and a hit may do 0 damage, yet a craft must use
    /// at least one resource and yield at least one projectile.
    /// </summary>
    private static ProjectileConfig ReadProjectile(DesignRecordReader r, Dictionary<string, ModifierConfig> modifiers)
    {
        var stats = r.Object("Stats");
        ModifierConfig? modifier = stats.Has("Modifier") ? Resolve(stats, "Modifier", modifiers, ModifiersFile) : null;
        var recipe = r.Object("Recipe");
        var parts = ReadResources(recipe, "Resources");
        if (parts.Length == 0)
        {
            throw recipe.Fail("Resources", "a recipe needs at least one resource");
        }

        var count = recipe.Int("Count");
        if (count < 1)
        {
            throw recipe.Fail("Count", $"one craft must make at least 1 projectile, got {count}");
        }

        var cost = recipe.Int("Cost");
        if (cost < 0)
        {
            throw recipe.Fail("Cost", $"must not be negative, got {cost}");
        }

        return new ProjectileConfig
        {
            Id = r.String("Id"),
            Index = r.Int("Index"),
            Title = r.String("Title"),
            Prefab = r.String("Prefab"),
            Icon = r.String("Icon"),
            MapIcon = r.String("MapIcon"),
            Stats = new ProjectileStats(NonNegative(stats, "Damage"), modifier),
            Recipe = new ProjectileRecipe { ForgeIcon = recipe.String("ForgeIcon"), Cost = cost, Count = count, Resources = parts },
        };
    }

    private static WeaponConfig ReadWeapon(DesignRecordReader r, Dictionary<string, ProjectileConfig> projectiles)
    {
        var s = r.Object("Stats");
        var stats = new WeaponStats(s.Float("MinCharge"), s.Float("MaxCharge"), s.Float("ChargeSpeed"));
        // Together with the next test this enforces 0 < MinCharge < MaxCharge, so MaxCharge needs
        // no test of its own against 0. Equal bounds are refused. MinCharge -1 with MaxCharge 0
        // passes here but fails below, where MinCharge is the field named even if ChargeSpeed is
        // bad too.
        if (stats.MaxCharge <= stats.MinCharge)
        {
            throw s.Fail("MaxCharge", $"must be above MinCharge ({stats.MinCharge}), got {stats.MaxCharge}");
        }

        if (stats.MinCharge <= 0f || stats.ChargeSpeed <= 0f)
        {
            throw s.Fail(stats.MinCharge <= 0f ? "MinCharge" : "ChargeSpeed", "must be above 0");
        }

        return new WeaponConfig
        {
            Id = r.String("Id"),
            Skeleton = r.String("Skeleton"),
            AnimatorController = r.String("AnimatorController"),
            ProjectileConfig = Resolve(r, "Projectile", projectiles, ProjectilesFile),
            Stats = stats,
            ChargeClip = r.String("ChargeClip"),
            ShotClip = r.String("ShotClip"),
        };
    }

    private static DefensiveWeaponConfig ReadDefensiveWeapon(DesignRecordReader r)
    {
        var s = r.Object("Stats");
        var speed = s.Float("MoveSpeed");
        if (speed <= 0f)
        {
            throw s.Fail("MoveSpeed", $"must be above 0, got {speed}");
        }

        // Health must be at least 1, while Damage may be 0, so a gate unit that does no damage is
        // valid data.
        return new DefensiveWeaponConfig
        {
            Id = r.String("Id"),
            Prefab = r.String("Prefab"),
            Skeleton = r.String("Skeleton"),
            AnimatorController = r.String("AnimatorController"),
            Stats = new DefensiveWeaponStats(Positive(s, "Health"), NonNegative(s, "Damage"), speed),
            DestroyClip = r.String("DestroyClip"),
        };
    }

    /// <summary>
    /// The shared unit fields are read first and handed to the constructor; the initializer then
    /// adds what is particular to a tower. Both references are mandatory, unlike a defender's
    /// Modifier.
    /// </summary>
    private static TowerConfig ReadTower(DesignRecordReader r, Dictionary<string, WeaponConfig> weapons, Dictionary<string, DefensiveWeaponConfig> gateUnits) =>
        new(ReadUnitBasics(r))
        {
            WeaponConfig = Resolve(r, "Weapon", weapons, WeaponsFile),
            DefensiveWeaponConfig = Resolve(r, "DefensiveWeapon", gateUnits, DefensiveWeaponsFile),
            Stats = ReadUnitStats<TowerStatSet>(r),
        };

    /// <summary>
    /// Has separates an absent Modifier, which gives null, from a misspelled Id, which fails in
    /// Resolve.
    /// </summary>
    private static TowerDefenderConfig ReadDefender(DesignRecordReader r, Dictionary<string, ModifierConfig> modifiers) =>
        new(ReadUnitBasics(r))
        {
            ProjectilePrefab = r.String("ProjectilePrefab"),
            Modifier = r.Has("Modifier") ? Resolve(r, "Modifier", modifiers, ModifiersFile) : null,
            Stats = ReadUnitStats<DefenderStatSet>(r),
        };

    /// <summary>What every kind of unit has in its design record.</summary>
    private static UnitBasics ReadUnitBasics(DesignRecordReader r) => new()
    {
        Id = r.String("Id"),
        Index = r.Int("Index"),
        Title = r.String("Title"),
        Description = r.String("Description"),
        MenuIcon = r.String("MenuIcon"),
        Skeleton = r.String("Skeleton"),
        AnimatorController = r.String("AnimatorController"),
        PercIcons = r.StringArray("PercIcons"),
        PurchaseStats = ReadPurchase(r.Object("PurchaseStats"), unit: true),
    };

    /// <summary>The base value of each stat the kind has, by its stored name; a designer sets no upgrades.</summary>
    private static UnitStats<TSet> ReadUnitStats<TSet>(DesignRecordReader r)
        where TSet : IUnitStatSet
    {
        // TSet decides which fields are read: for each entry of TSet.All, the integer under its
        // BaseKey becomes the basic value, with 0 accepted only where MayBeZero is set. Adding a
        // stat to a set therefore makes this loop ask for its field in every record of that kind.
        var s = r.Object("Stats");
        var stats = default(UnitStats<TSet>);
        foreach (var stat in TSet.All)
        {
            stats.SetBasic(stat.Stat, stat.MayBeZero ? NonNegative(s, stat.BaseKey) : Positive(s, stat.BaseKey));
        }

        return stats;
    }

    private static EnemyConfig ReadEnemy(DesignRecordReader r)
    {
        var s = r.Object("Stats");
        var health = s.IntArray("Health");
        var speeds = s.FloatArray("MoveSpeed");
        if (health.Length == 0)
        {
            throw s.Fail("Health", "needs at least one health variant");
        }

        for (var i = 0; i < health.Length; i++)
        {
            if (health[i] <= 0)
            {
                throw s.Fail($"Health[{i}]", $"must be above 0 (an enemy at 0 never dies), got {health[i]}");
            }
        }

        // Health and MoveSpeed are parallel lists, where entry i of each describes variant i.
        // Health [10, 20] with speeds [1] is refused; speeds [1, 2, 3] are accepted, though the
        // spare third one must still be above 0.
        if (speeds.Length < health.Length)
        {
            throw s.Fail("MoveSpeed", $"has {speeds.Length} entries but Health has {health.Length}; every health variant needs a speed");
        }

        for (var i = 0; i < speeds.Length; i++)
        {
            if (speeds[i] <= 0f)
            {
                throw s.Fail($"MoveSpeed[{i}]", $"must be above 0, got {speeds[i]}");
            }
        }

        // An enemy may drop no resources: when the field is absent, null is passed on, and
        // CheckResourcesKnown treats a null list as empty.
        var rewards = r.Object("Rewards");
        return new EnemyConfig
        {
            Id = r.String("Id"),
            Name = r.String("Name"),
            Type = r.Enum<KillTargets>("Type"),
            Prefab = r.String("Prefab"),
            Skeleton = r.String("Skeleton"),
            AnimatorController = r.String("AnimatorController"),
            Stats = new EnemyStats { Damage = NonNegative(s, "Damage"), Health = health, MoveSpeed = speeds, Power = Positive(s, "Power") },
            Rewards = new Rewards(NonNegative(rewards, "Gold"), rewards.Has("Resources") ? ReadResources(rewards, "Resources") : null),
        };
    }

    /// <summary>
    /// The file holds two named objects instead of a list, so ReadList does not fit and its root
    /// check is repeated here. Both factories come from one document, which has to stay open until
    /// the second Read returns.
    /// </summary>
    private static (EnemyFactoryConfig General, EnemyFactoryConfig Boss) ReadFactories(string folder, Dictionary<string, EnemyConfig> enemies)
    {
        using var doc = Open(folder, EnemyFactoriesFile);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new DesignDataException(EnemyFactoriesFile, null, null, "the file must hold one object");
        }

        EnemyFactoryConfig Read(string name, bool boss)
        {
            if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Object)
            {
                throw new DesignDataException(EnemyFactoriesFile, name, null, "the factory is missing or not an object");
            }

            var r = new DesignRecordReader(EnemyFactoriesFile, name, e);
            var list = new List<EnemyConfig>();
            foreach (var (item, path) in r.Array("Enemies"))
            {
                if (item.ValueKind != JsonValueKind.String || !enemies.TryGetValue(item.GetString()!, out var enemy))
                {
                    throw new DesignDataException(EnemyFactoriesFile, name, path, $"{item.GetRawText()} is not the Id of any record in {EnemiesFile}");
                }

                // File order is kept, and the same enemy may be listed twice. In the boss factory
                // the order carries meaning, because the first entry is the boss.
                list.Add(enemy);
            }

            if (list.Count == 0)
            {
                throw r.Fail("Enemies", "a factory needs at least one enemy");
            }

            // ReadEnemy accepts no Power below 1, so this asks for an enemy of Power exactly 1.
            // With only Powers 2 and 3 in the list, a remaining reserve of 1 could buy nothing.
            // The boss factory is exempt.
            if (!boss && !list.Any(c => c.Stats.Power <= 1))
            {
                throw r.Fail("Enemies", "needs an enemy of Power 1 or less, so that a small remaining power reserve can always be spent");
            }

            r.WarnUnknownFields();
            return new EnemyFactoryConfig { Id = name, IsBoss = boss, Enemies = [.. list] };
        }

        return (Read("General", boss: false), Read("Boss", boss: true));
    }

    private static StageConfig ReadStage(DesignRecordReader r)
    {
        var count = Positive(r, "LevelsCount");
        var minPower = Positive(r, "MinEnemyPower");
        var maxPower = r.Int("MaxEnemyPower");
        var minReserve = Positive(r, "MinPowerReserve");
        var maxReserve = r.Int("MaxPowerReserve");
        var bossInterval = r.Int("BossInterval");
        // MinEnemyPower is already at least 1, so this comparison also keeps the maximum positive;
        // the reserve pair below works the same way. Equal bounds pass, so 5 and 5 is a valid
        // range of one value.
        if (maxPower < minPower)
        {
            throw r.Fail("MaxEnemyPower", $"must not be below MinEnemyPower ({minPower}), got {maxPower}");
        }

        if (maxReserve < minReserve)
        {
            throw r.Fail("MaxPowerReserve", $"must not be below MinPowerReserve ({minReserve}), got {maxReserve}");
        }

        if (bossInterval < 1)
        {
            throw r.Fail("BossInterval", $"must be at least 1, got {bossInterval}");
        }

        var curve = r.Object("SpawnCurve");
        var points = new List<Vector2>();
        foreach (var (p, path) in curve.Array("Points"))
        {
            // The length test runs before the indexing, so a list with a single number is refused
            // without touching p[1].
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2
                || !p[0].TryGetSingle(out var x) || !p[1].TryGetSingle(out var y) || !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw new DesignDataException(r.File, r.Record, path, $"a point is [x, y], not {p.GetRawText()}");
            }

            points.Add(new Vector2(x, y));
        }

        // Points may outnumber levels: with LevelsCount 10, 12 points pass and 9 do not.
        if (points.Count < count)
        {
            throw curve.Fail("Points", $"has {points.Count} points but LevelsCount is {count}; every level button needs a point");
        }

        return new StageConfig
        {
            Id = r.String("Id"),
            Index = r.Int("Index"),
            Sprite = r.String("Sprite"),
            SpriteWidth = Positive(r, "SpriteWidth"),
            LevelsCount = count,
            MinEnemyPower = minPower,
            MaxEnemyPower = maxPower,
            MinPowerReserve = minReserve,
            MaxPowerReserve = maxReserve,
            BossInterval = bossInterval,
            SpawnCurve = new SpawnCurve { Name = curve.String("Name"), Points = [.. points] },
        };
    }

    private static ShopItemConfig ReadShopItem(DesignRecordReader r, Dictionary<string, TowerConfig> towers, Dictionary<string, TowerDefenderConfig> defenders)
    {
        // These fields are common to all item kinds, so they are read first. Category then picks
        // the config class and the further fields that are looked at.
        var id = r.String("Id");
        var prefab = r.String("Prefab");
        var icon = r.String("Icon");
        var category = r.Enum<ItemCategory>("Category");
        switch (category)
        {
            case ItemCategory.Tower:
            {
                var tower = Resolve(r, "Tower", towers, TowersFile);

                // A unit is sold at its own price unless the item says otherwise.
                var stats = r.Has("Stats") ? ReadPurchase(r.Object("Stats"), unit: false) : tower.PurchaseStats;
                return new TowerItemConfig { Id = id, Prefab = prefab, Icon = icon, Stats = stats, Config = tower };
            }

            case ItemCategory.Defender:
            {
                // Without Stats the defender's own price applies, as for a tower. Stats given on
                // the item are read with unit false, so there StatUpgradeCost may be left out and
                // Cost may be 0.
                var defender = Resolve(r, "Defender", defenders, DefendersFile);
                var stats = r.Has("Stats") ? ReadPurchase(r.Object("Stats"), unit: false) : defender.PurchaseStats;
                return new DefenderItemConfig { Id = id, Prefab = prefab, Icon = icon, Stats = stats, Config = defender };
            }

            case ItemCategory.Resources:
            {
                var type = r.Enum<ResourceTypes>("Type");
                if (type == ResourceTypes.None)
                {
                    throw r.Fail("Type", "None is not a resource");
                }

                return new ResourcesItemConfig { Id = id, Prefab = prefab, Icon = icon, Stats = ReadPurchase(r.Object("Stats"), unit: false), Count = Positive(r, "Count"), Type = type };
            }

            // Takes every category without a case above. StoreItemID then splits the items in two:
            // with it the result is a DiamondItemConfig whose Stats are optional and fall back to
            // default; without it the result is a CurrencyItemConfig, and Stats are always read
            // because the pack needs a price in game currency.
            default:
            {
                var type = r.Enum<CurrencyTypes>("Type");
                var count = Positive(r, "Count");
                if (r.Has("StoreItemID"))
                {
                    if (type != CurrencyTypes.Diamonds)
                    {
                        throw r.Fail("Type", "an item with a StoreItemID sells Diamonds");
                    }

                    var storeId = r.String("StoreItemID");
                    if (storeId.Length == 0)
                    {
                        throw r.Fail("StoreItemID", "must not be empty");
                    }

                    var stats = r.Has("Stats") ? ReadPurchase(r.Object("Stats"), unit: false) : default;
                    return new DiamondItemConfig { Id = id, Prefab = prefab, Icon = icon, Stats = stats, Count = count, Type = type, StoreItemID = storeId };
                }

                var price = ReadPurchase(r.Object("Stats"), unit: false);
                // Refuses a pack priced in the very currency it contains, such as Diamonds sold
                // for Diamonds.
                if (price.CurrencyType == type)
                {
                    throw r.Object("Stats").Fail("CurrencyType", $"a pack of {type} must be paid in the other currency");
                }

                return new CurrencyItemConfig { Id = id, Prefab = prefab, Icon = icon, Stats = price, Count = count, Type = type };
            }
        }
    }

    private static DailyQuestConfig ReadQuest(DesignRecordReader r)
    {
        var type = r.Enum<QuestTypes>("Type");
        var minAmount = Positive(r, "MinAmount");
        var maxAmount = r.Int("MaxAmount");
        var minReward = Positive(r, "MinReward");
        var maxReward = r.Int("MaxReward");
        if (maxAmount < minAmount)
        {
            throw r.Fail("MaxAmount", $"must not be below MinAmount ({minAmount}), got {maxAmount}");
        }

        if (maxReward < minReward)
        {
            throw r.Fail("MaxReward", $"must not be below MinReward ({minReward}), got {maxReward}");
        }

        // Rewards (and gold targets) are rounded to tens or hundreds; a smaller one would round to nothing.
        if (DailyQuest.RoundToNearest10or100(minReward) == 0)
        {
            throw r.Fail("MinReward", $"rounds to a reward of 0 (rewards go to the nearest 10 or 100); use at least 5, got {minReward}");
        }

        // Only Income amounts are gold targets that get rounded, so other quest types may use
        // small amounts, down to 1. Testing the minimum is enough here, because MaxAmount was
        // shown above not to be below it.
        if (type == QuestTypes.Income && DailyQuest.RoundToNearest10or100(minAmount) == 0)
        {
            throw r.Fail("MinAmount", $"rounds to a gold target of 0 (gold targets go to the nearest 10 or 100); use at least 5, got {minAmount}");
        }

        var id = r.String("Id");
        var rewardType = r.Enum<CurrencyTypes>("RewardType");
        // A Kill template is returned as KillQuestConfig, the subclass that carries the Target.
        // Target must be present for Kill and absent for the other types, so one left behind after
        // a change of Type stops the load instead of being ignored.
        if (type == QuestTypes.Kill)
        {
            if (!r.Has("Target"))
            {
                throw r.Fail("Target", "a Kill quest template must be a kill quest config and name the enemy kind to kill");
            }

            return new KillQuestConfig
            {
                Id = id, Type = type, MinAmount = minAmount, MaxAmount = maxAmount,
                RewardType = rewardType, MinReward = minReward, MaxReward = maxReward,
                Target = r.Enum<KillTargets>("Target"),
            };
        }

        if (r.Has("Target"))
        {
            throw r.Fail("Target", $"only Kill quest templates have a Target; this one is {type}");
        }

        return new DailyQuestConfig
        {
            Id = id, Type = type, MinAmount = minAmount, MaxAmount = maxAmount,
            RewardType = rewardType, MinReward = minReward, MaxReward = maxReward,
        };
    }

    // ---- pieces ----
    private static PurchaseStats ReadPurchase(DesignRecordReader r, bool unit)
    {
        // A missing IsPurchased counts as false. With unit set, StatUpgradeCost must be at least
        // 1; for a shop item it is optional and becomes 0.
        var stats = new PurchaseStats
        {
            IsPurchased = r.Bool("IsPurchased", false),
            CurrencyType = r.Enum<CurrencyTypes>("CurrencyType"),
            Cost = NonNegative(r, "Cost"),
            StatUpgradeCost = unit ? Positive(r, "StatUpgradeCost") : r.Int("StatUpgradeCost", 0),
        };
        // Cost 0 is refused only for a unit that the player does not own from the start. An owned
        // unit may cost 0, and so may a shop item.
        if (!stats.IsPurchased && stats.Cost == 0 && unit)
        {
            throw r.Fail("Cost", "a unit that is not owned from the start needs a price");
        }

        return stats;
    }

    /// <summary>
    /// Returns the entries in file order without merging repeats, so two entries of one Type stay
    /// separate. An empty list gives an empty array, which ReadProjectile refuses and ReadEnemy
    /// accepts. Each entry gets its own reader, made with the entry's path, so a failure can point
    /// at that entry and not just at the list.
    /// </summary>
    private static Resource[] ReadResources(DesignRecordReader r, string field)
    {
        var list = new List<Resource>();
        foreach (var (e, path) in r.Array(field))
        {
            var item = r.At(e, path);
            var type = item.Enum<ResourceTypes>("Type");
            if (type == ResourceTypes.None)
            {
                throw item.Fail("Type", "None is not a resource");
            }

            list.Add(new Resource(type, Positive(item, "Count")));
        }

        return [.. list];
    }

    /// <summary>
    /// Returns a value of at least 1 or throws, so callers can use the result, for instance as a
    /// lower bound, without testing it again.
    /// </summary>
    private static int Positive(DesignRecordReader r, string field)
    {
        var n = r.Int(field);
        return n >= 1 ? n : throw r.Fail(field, $"must be at least 1, got {n}");
    }

    /// <summary>
    /// Differs from Positive only in accepting 0.
    /// </summary>
    private static int NonNegative(DesignRecordReader r, string field)
    {
        var n = r.Int(field);
        return n >= 0 ? n : throw r.Fail(field, $"must not be negative, got {n}");
    }

    // ---- cross-file checks ----
    private static void CheckIndices(string file, string kind, IEnumerable<(string Id, int Index)> items)
    {
        // Copied to a list because the count is needed before the loop and the callers pass lazy
        // queries.
        var list = items.ToList();
        var seen = new Dictionary<int, string>();
        foreach (var (id, index) in list)
        {
            // Distinct values that all lie in 0 to n - 1 must fill that range when there are n of
            // them, so the range and repeat tests together leave no gap. With three towers, 0, 2,
            // 1 passes; 0, 1, 3 fails here on 3; 0, 1, 1 fails below, naming both records.
            if (index < 0 || index >= list.Count)
            {
                throw new DesignDataException(file, id, "Index", $"the indices of the {list.Count} {kind} must be exactly 0 to {list.Count - 1}; {index} is outside");
            }

            if (seen.TryGetValue(index, out var other))
            {
                throw new DesignDataException(file, id, "Index", $"{index} is also the index of \"{other}\"; the indices of the {kind} must be exactly 0 to {list.Count - 1}");
            }

            seen[index] = id;
        }
    }

    private static void CheckResourcesKnown(ResourceConfig[] resources, ProjectileConfig[] projectiles, EnemyConfig[] enemies, ShopItemConfig[] shop)
    {
        // The set must be complete before Check is first called, since Check looks types up in it.
        // The filling loop also finds repeated resources, which ReadList could not do without an
        // Id.
        var known = new HashSet<ResourceTypes>();
        foreach (var r in resources)
        {
            if (!known.Add(r.Type))
            {
                throw new DesignDataException(ResourcesFile, r.Type.ToString(), "Type", "is listed twice; the stock has one entry per resource");
            }
        }

        // Reports the record that uses the resource, not the resource list, because that is where
        // the unknown type was named. The field argument carries the full path, such as
        // Recipe.Resources[0].Type for the first ingredient.
        void Check(string file, string record, string field, ResourceTypes type)
        {
            if (!known.Contains(type))
            {
                throw new DesignDataException(file, record, field, $"uses {type}, which has no entry in {ResourcesFile} and so no stock");
            }
        }

        foreach (var p in projectiles)
        {
            for (var i = 0; i < p.Recipe.Resources.Length; i++)
            {
                Check(ProjectilesFile, p.Id, $"Recipe.Resources[{i}].Type", p.Recipe.Resources[i].Type);
            }
        }

        foreach (var e in enemies)
        {
            var rs = e.Rewards.Resources ?? [];
            for (var i = 0; i < rs.Length; i++)
            {
                Check(EnemiesFile, e.Id, $"Rewards.Resources[{i}].Type", rs[i].Type);
            }
        }

        // OfType passes over units and currency packs, which name no resource type of their own.
        foreach (var item in shop.OfType<ResourcesItemConfig>())
        {
            Check(ShopFile, item.Id, "Type", item.Type);
        }
    }

    /// <summary>The members every unit record has, read once for towers and defenders alike.</summary>
    private sealed class UnitBasics : UnitBasicConfig;
}
