/*
 * Checks that the design data loader refuses broken data with an exact message, and that the
 * shipped data is complete and balanced. The constructor copies the shipped JSON files into a
 * temporary folder, a test damages or rewrites records there through Edit and Record, and
 * DesignDataLoader.Load then reads that folder. Tests of the shipped data call LoadDefault instead
 * and leave the copy alone. An edit has to come before the load, and Dispose removes the folder
 * after each test.
 */
using System.Text.Json.Nodes;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Design;

public sealed class DesignDataLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each theory row, so each has its own folder
    /// and one row's damage cannot reach another.
    /// </summary>
    private readonly DirectoryInfo _fixture = Directory.CreateTempSubdirectory("siegeward-design-");

    public DesignDataLoaderTests()
    {
        // Starting from the full shipped set means the one edit is the only fault, so the message
        // that stops the load must come from it.
        foreach (var file in Directory.GetFiles(DesignDataLoader.DefaultFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(_fixture.FullName, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// The folder still holds the copied files, and a delete that is not recursive throws on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => _fixture.Delete(recursive: true);

    /// <summary>
    /// Works on the JSON tree rather than on typed records, so a case can write what a typed record
    /// could not hold, such as text in a number field or a misspelt name. The change is made in
    /// place and the whole file is written back.
    /// </summary>
    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(_fixture.FullName, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Returns the live node inside root, so setting a field on it changes what Edit writes. First
    /// throws when no record has the id, so renaming a shipped record breaks the case at once
    /// instead of leaving the file unedited.
    /// </summary>
    private static JsonNode Record(JsonNode root, string list, string id) =>
        root[list]!.AsArray().First(r => (string?)r!["Id"] == id)!;

    /// <summary>
    /// Each row holds a name for the fault, the edit that causes it and the start of the expected
    /// message. The edits take the test instance as a parameter because this property is static and
    /// has no folder of its own. The ids, counts and values quoted in the messages come from the
    /// shipped files, so changing those files can mean changing rows here.
    /// </summary>
    public static TheoryData<string, Action<DesignDataLoaderTests>, string> Broken => new()
    {
        {
            "index gap", t => t.Edit("towers.json", r => Record(r, "Towers", "stone_keep")["Index"] = 3),
            "Design data towers.json, record \"stone_keep\", field \"Index\": the indices of the 3 towers must be exactly 0 to 2; 3 is outside"
        },
        {
            "index repeat", t => t.Edit("projectiles.json", r => Record(r, "Projectiles", "frost_bolt")["Index"] = 0),
            "Design data projectiles.json, record \"frost_bolt\", field \"Index\": 0 is also the index of \"arrow\"; the indices of the projectiles must be exactly 0 to 2"
        },
        {
            "stage index gap", t => t.Edit("stages.json", r => Record(r, "Stages", "frozen_pass")["Index"] = 5),
            "Design data stages.json, record \"frozen_pass\", field \"Index\": the indices of the 3 stages must be exactly 0 to 2; 5 is outside"
        },
        {
            "recipe resource without stock", t => t.Edit("resources.json", r => r["Resources"]!.AsArray().RemoveAt(2)),
            "Design data projectiles.json, record \"stone_shot\", field \"Recipe.Resources[0].Type\": uses Stone, which has no entry in resources.json and so no stock"
        },
        {
            "reward resource without stock", t =>
            {
                // Entry 2 is Stone, as the shipped order is Wood, Iron, Stone. Removing it alone
                // would stop the load at the stone_shot recipe, as the row above shows.
                t.Edit("resources.json", r => r["Resources"]!.AsArray().RemoveAt(2));
                // Turning each recipe part into Wood clears that earlier complaint, so the load
                // gets as far as the enemy rewards, which still use Stone.
                t.Edit("projectiles.json", r =>
                {
                    foreach (var p in r["Projectiles"]!.AsArray())
                    {
                        foreach (var part in p!["Recipe"]!["Resources"]!.AsArray())
                        {
                            part!["Type"] = "Wood";
                        }
                    }
                });
            },
            "Design data enemies.json, record \"axe_zombie\", field \"Rewards.Resources[0].Type\": uses Stone, which has no entry in resources.json and so no stock"
        },
        {
            "fewer speeds than health variants", t => t.Edit("enemies.json", r => Record(r, "Enemies", "zombie")["Stats"]!["MoveSpeed"] = new JsonArray(1.2)),
            "Design data enemies.json, record \"zombie\", field \"Stats.MoveSpeed\": has 1 entries but Health has 2; every health variant needs a speed"
        },
        {
            "no weak enemy in the general factory", t => t.Edit("enemies.json", r => Record(r, "Enemies", "zombie")["Stats"]!["Power"] = 2),
            "Design data enemy-factories.json, record \"General\", field \"Enemies\": needs an enemy of Power 1 or less, so that a small remaining power reserve can always be spent"
        },
        {
            "curve too short", t => t.Edit("stages.json", r => Record(r, "Stages", "green_fields")["SpawnCurve"]!["Points"]!.AsArray().RemoveAt(0)),
            "Design data stages.json, record \"green_fields\", field \"SpawnCurve.Points\": has 9 points but LevelsCount is 10; every level button needs a point"
        },
        {
            "boss interval zero", t => t.Edit("stages.json", r => Record(r, "Stages", "dark_forest")["BossInterval"] = 0),
            "Design data stages.json, record \"dark_forest\", field \"BossInterval\": must be at least 1, got 0"
        },
        {
            "kill quest without a target", t => t.Edit("quests.json", r => Record(r, "Quests", "kill_greats").AsObject().Remove("Target")),
            "Design data quests.json, record \"kill_greats\", field \"Target\": a Kill quest template must be a kill quest config and name the enemy kind to kill"
        },
        {
            "quest reward that rounds to nothing", t => t.Edit("quests.json", r => Record(r, "Quests", "kill_boss")["MinReward"] = 2),
            "Design data quests.json, record \"kill_boss\", field \"MinReward\": rounds to a reward of 0 (rewards go to the nearest 10 or 100); use at least 5, got 2"
        },
        {
            "unknown reference", t => t.Edit("weapons.json", r => Record(r, "Weapons", "crossbow")["Projectile"] = "arow"),
            "Design data weapons.json, record \"crossbow\", field \"Projectile\": \"arow\" is not the Id of any record in projectiles.json"
        },
        {
            "text for a number", t => t.Edit("towers.json", r => Record(r, "Towers", "watchtower")["Stats"]!["health"] = "thirty"),
            "Design data towers.json, record \"watchtower\", field \"Stats.health\": must be a number, not text"
        },
        {
            "tower without an ability", t => t.Edit("towers.json", r => Record(r, "Towers", "stone_keep")["Stats"]!["abilityLevel"] = 0),
            "Design data towers.json, record \"stone_keep\", field \"Stats.abilityLevel\": must be at least 1, got 0"
        },
        {
            "defender reaching back", t => t.Edit("defenders.json", r => Record(r, "Defenders", "ranger")["Stats"]!["shootDistance"] = -1),
            "Design data defenders.json, record \"ranger\", field \"Stats.shootDistance\": must not be negative, got -1"
        },
        {
            "unknown enumeration name", t => t.Edit("enemies.json", r => Record(r, "Enemies", "great_zombie")["Type"] = "Giant"),
            "Design data enemies.json, record \"great_zombie\", field \"Type\": \"Giant\" is not one of Simple, Great, Archer, Armored, Axe, Boss"
        },
        {
            "weapon charge range", t => t.Edit("weapons.json", r => Record(r, "Weapons", "catapult")["Stats"]!["MaxCharge"] = 0.9),
            "Design data weapons.json, record \"catapult\", field \"Stats.MaxCharge\": must be above MinCharge (0.9), got 0.9"
        },
        {
            "modifier dividing by zero", t => t.Edit("modifiers.json", r => Record(r, "Modifiers", "frost_slow")["Value"] = 0),
            "Design data modifiers.json, record \"frost_slow\", field \"Value\": must be above 0 (it divides the enemy's speed), got 0"
        },
        {
            "duplicate id", t => t.Edit("defenders.json", r => Record(r, "Defenders", "ranger")["Id"] = "archer"),
            "Design data defenders.json, record \"archer\", field \"Id\": is used by another record of this file"
        },
        {
            "missing file", t => File.Delete(Path.Combine(t._fixture.FullName, "shop.json")),
            "Design data shop.json: the file is missing (looked for "
        },
        {
            "truncated file", t => File.WriteAllText(Path.Combine(t._fixture.FullName, "enemies.json"), "{\n  \"Enemies\": [\n    {\"Id\": \"zombie\","),
            "Design data enemies.json: not valid JSON at line "
        },
    };

    /// <summary>
    /// The fault name plays no part in the check; it only labels the row when the assertion fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_stops_loading_with_a_message_naming_file_record_and_field(string fault, Action<DesignDataLoaderTests> breakIt, string expected)
    {
        breakIt(this);
        var e = Assert.Throws<DesignDataException>(() => DesignDataLoader.Load(_fixture.FullName));
        // Only the start is compared, because some messages go on with text that varies, such as
        // the temporary path after "looked for". The comparison is ordinal, so culture rules
        // cannot blur a difference.
        Assert.True(e.Message.StartsWith(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
    }

    [Fact]
    public void A_misspelt_optional_field_is_reported_instead_of_silently_dropped()
    {
        // Leaves the record valid but for one stray name: the optional field is gone and its value
        // sits under the misspelling.
        Edit("defenders.json", r =>
        {
            var ranger = Record(r, "Defenders", "ranger").AsObject();
            ranger.Remove("Modifier");
            ranger["Modifer"] = "tar_slow";
        });
        // The capture opens after the edit and before the load, so the list holds the loader's
        // warnings. Comparing the whole list also proves that the absent Modifier brings no
        // warning of its own.
        using var log = Siegeward.Engine.Services.Log.Capture();
        var d = DesignDataLoader.Load(_fixture.FullName);
        // Reads by position, so ranger has to stay the second defender in the loaded array.
        Assert.Null(d.Defenders[1].Modifier);
        Assert.Equal(["Design data defenders.json, record \"ranger\", field \"Modifer\": unknown field, ignored."], log.Warnings);
    }

    [Fact]
    public void Unit_stats_are_read_under_their_stored_names_with_no_upgrades()
    {
        // Replaces the whole Stats object with three fields, so level, progress and extras must
        // come from defaults. The three numbers differ, so a swap of two fields would show.
        Edit("towers.json", r => Record(r, "Towers", "stone_keep")["Stats"] = new JsonObject { ["abilityLevel"] = 3, ["damage"] = 12, ["health"] = 31 });
        // A reach of 0 is the lowest value allowed; the table of broken files shows -1 being
        // refused.
        Edit("defenders.json", r => Record(r, "Defenders", "ranger")["Stats"] = new JsonObject { ["shootDistance"] = 0, ["health"] = 9, ["damage"] = 5 });
        var d = DesignDataLoader.Load(_fixture.FullName);

        // (health, damage, ability or reach, level, progress, every extra)
        var t = d.Towers.Single(u => u.Id == "stone_keep").Stats;
        // Level starts at 1, while progress and the extras start at 0.
        Assert.Equal((31, 12, 3, 1, 0, 0), (t.Health, t.Damage, t.AbilityLevel, t.Level, t.LevelProgress, t.ExtraHealth + t.ExtraDamage + t.ExtraAL));
        var s = d.Defenders.Single(u => u.Id == "ranger").Stats;
        Assert.Equal((9, 5, 0, 1, 0, 0), (s.Health, s.Damage, s.ShootDistance, s.Level, s.LevelProgress, s.ExtraHealth + s.ExtraDamage + s.ExtraDistance));
    }

    [Fact]
    public void The_shipped_dataset_loads_with_every_kind_the_game_needs()
    {
        using var log = Siegeward.Engine.Services.Log.Capture();
        var d = DesignDataLoader.LoadDefault();
        Assert.Empty(log.Warnings);
        // Both sides are sorted and compared whole, so a new KillTargets value fails here until
        // some enemy has that type.
        Assert.Equal(Enum.GetValues<KillTargets>().Order(), d.Enemies.Select(e => e.Type).Distinct().Order());
        Assert.Equal(KillTargets.Boss, d.BossEnemyFactory.Enemies[0].Type);
        Assert.True(d.Towers.Length >= 3 && d.Defenders.Length >= 3);
        Assert.Equal([ResourceTypes.Wood, ResourceTypes.Iron, ResourceTypes.Stone], d.Resources.Select(r => r.Type));
        Assert.Contains(d.DefensiveWeapons, w => w.Prefab == "ActiveDefensiveWeapon");
        Assert.Contains(d.DefensiveWeapons, w => w.Prefab == "PassiveDefensiveWeapon");
        Assert.Contains(d.Modifiers, m => m is SlowingModifierConfig);
        Assert.Contains(d.ShopItems, i => i is DiamondItemConfig);
        // Walks the enum rather than a fixed list, so a category added without a shop item fails.
        // The next line does the same for quest types.
        Assert.All(Enum.GetValues<ItemCategory>(), c => Assert.Contains(d.ShopItems, i => i.Category == c));
        Assert.All(Enum.GetValues<QuestTypes>(), q => Assert.Contains(d.QuestTemplates, t => t.Type == q));
        // Compared without sorting, so the loaded array itself must be in index order; the level 1
        // test relies on that when it reads Stages[0].
        Assert.Equal([0, 1, 2], d.Stages.Select(s => s.Index));

        // Exactly one unit of each kind is owned from the start, and it is the one at index 0.
        Assert.Equal([0], d.Towers.Where(t => t.PurchaseStats.IsPurchased).Select(t => t.Index));
        Assert.Equal([0], d.Defenders.Where(t => t.PurchaseStats.IsPurchased).Select(t => t.Index));
    }

    [Fact]
    public void A_new_player_cannot_lose_the_first_level()
    {
        var d = DesignDataLoader.LoadDefault();
        var stage = d.Stages[0];
        var tower = d.Towers.Single(t => t.Index == 0);

        // Even if every enemy of level 1 reaches the tower, their blows do not bring it down.
        var strongestBlow = d.GeneralEnemyFactory.Enemies.Where(e => e.Stats.Power <= stage.MinEnemyPower).Max(e => e.Stats.Damage);
        // The power reserve stands in for the number of enemies, one blow each, which holds as
        // long as an enemy costs at least 1 power. With a reserve of 10 and a blow of 2 the tower
        // needs more than 20 health, since exactly 20 would leave it at 0.
        Assert.True(stage.MinPowerReserve * strongestBlow < tower.Stats.Health, "level 1 can be lost by doing nothing");

        // The starting stock holds more shots than the level's enemies have health, at the tower's damage.
        var toughest = d.GeneralEnemyFactory.Enemies.Where(e => e.Stats.Power <= stage.MinEnemyPower).Max(e => e.Stats.Health.Max());
        // The division is done in double and rounded up because a part of a hit still costs a
        // whole shot: 5 health at 2 damage is 2.5, so 3 hits, where integer division would give 2.
        var shotsNeeded = stage.MinPowerReserve * (int)Math.Ceiling(toughest / (double)tower.Stats.Damage);
        // The factor 1.5 leaves room for misses: 30 needed hits call for a stock of at least 45.
        Assert.True(shotsNeeded * 1.5 <= GameData.StartProjectileCount, $"{shotsNeeded} hits needed of {GameData.StartProjectileCount} shots");
    }

    [Fact]
    public void Gold_per_power_is_even_so_no_enemy_kind_is_farmed()
    {
        var d = DesignDataLoader.LoadDefault();
        // An enemy giving 3 gold for 1 power and one giving 6 for 2 both rate 3.0 and pass; 7 for
        // 2 rates 3.5 and fails. The small tolerance only absorbs rounding, so a change to one
        // enemy's Gold or Power usually means changing both.
        var rates = d.GeneralEnemyFactory.Enemies.Select(e => e.Rewards.Gold / (double)e.Stats.Power).ToArray();
        Assert.True(rates.Max() - rates.Min() < 0.01, string.Join(", ", rates));
    }
}
