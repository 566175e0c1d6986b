using Siegeward.Game.Design;
using Siegeward.Game.Level;

namespace Siegeward.Game.Save;

/// <summary>
/// After reading: mends what play relies on in a record that read cleanly but cannot be played (a tower index
/// that is not its position, every level locked, an empty ammunition list, a level of zero power, a negative
/// damage). Returns one line per repair; the values mended come from the design, as for a new player.
/// </summary>
public static class SaveRepair
{
    public static List<string> Apply(SaveLoadData data, AssetsHolder assets)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(assets);
        var repairs = new List<string>();
        var game = data.Game;

        game.Towers.Value = Units(game.Towers.Value, assets.TowerConfigs, c => new TowerData(c.Index, c.Stats, c.PurchaseStats.IsPurchased), (u, c) => u.Stats = MendStats(u.Stats, c.Stats, "Towers", u.Index, repairs), "Towers", repairs);
        game.Defenders.Value = Units(game.Defenders.Value, assets.DefenderConfigs, c => new DefenderData(c.Index, c.Stats, c.PurchaseStats.IsPurchased), (u, c) => u.Stats = MendStats(u.Stats, c.Stats, "Defenders", u.Index, repairs), "Defenders", repairs);
        game.ProjectilesCount.Value = Stock(game.ProjectilesCount.Value, assets.ProjectileConfigs.Count, repairs);
        NonNegative(game.Coins, "Coins", repairs);
        NonNegative(game.Diamonds, "Diamonds", repairs);
        game.Resources.Value = Resources(game.Resources.Value, assets.ResourceConfigs, repairs);
        Levels(game.Levels.Value, assets.Design.Stages, repairs);
        return repairs;
    }

    /// <summary>
    /// Counts of zero or more, and an entry for every resource the design has: the forge and the rewards look each
    /// kind up, so a list that lost one (a damaged text that still reads) gets it back at zero, as nothing is known of it.
    /// </summary>
    private static Resource[] Resources(Resource[] stored, IReadOnlyList<ResourceConfig> configs, List<string> repairs)
    {
        var mended = stored.Select(r => r.Count >= 0 ? r : Mended(new Resource(r.Type, 0), $"Game.Resources: {r.Type} was {r.Count}; set to 0", repairs)).ToList();
        foreach (var config in configs)
        {
            if (!mended.Exists(r => r.Type == config.Type))
            {
                mended.Add(Mended(new Resource(config.Type, 0), $"Game.Resources: no {config.Type} was stored; set to 0", repairs));
            }
        }

        return [.. mended];
    }

    /// <summary>One unit per design entry, each at the position its index names, with stats in range.</summary>
    private static T[] Units<T, TConfig>(T[] stored, IReadOnlyList<TConfig> configs, Func<TConfig, T> fresh, Action<T, TConfig> mendStats, string name, List<string> repairs)
        where T : UnitData
        where TConfig : UnitBasicConfig
    {
        var byIndex = configs.ToDictionary(c => c.Index);
        var units = new T[Math.Max(configs.Count, 0)];
        for (var i = 0; i < stored.Length; i++)
        {
            if (i >= units.Length)
            {
                repairs.Add($"Game.{name}: {stored.Length} stored for {units.Length} in the game; the ones past {units.Length} were left out");
                break;
            }

            var unit = stored[i];
            if (unit.Index != i)
            {
                repairs.Add($"Game.{name}[{i}]: its index was {unit.Index}; set to its position {i}");
                unit.Index = i;
            }

            if (byIndex.TryGetValue(i, out var config))
            {
                mendStats(unit, config);
            }

            units[i] = unit;
        }

        for (var i = stored.Length; i < units.Length; i++)
        {
            units[i] = fresh(byIndex[i]);
            repairs.Add($"Game.{name}[{i}]: missing; made as for a new player");
        }

        return units;
    }

    private static UnitStats<TSet> MendStats<TSet>(UnitStats<TSet> stats, UnitStats<TSet> design, string name, int index, List<string> repairs)
        where TSet : IUnitStatSet
    {
        foreach (var stat in TSet.All)
        {
            var value = stats.Basic(stat.Stat);
            if (value < (stat.MayBeZero ? 0 : 1))
            {
                var mended = design.Basic(stat.Stat);
                stats.SetBasic(stat.Stat, mended);
                repairs.Add($"Game.{name}[{index}].Stats.{stat.BaseKey}: was {value}; set to the design's {mended}");
            }
        }

        return stats;
    }

    private static int[] Stock(int[] stored, int kinds, List<string> repairs)
    {
        var stock = new int[kinds];
        for (var i = 0; i < kinds; i++)
        {
            if (i >= stored.Length)
            {
                stock[i] = GameData.StartProjectileCount;
                repairs.Add($"Game.ProjectilesCount[{i}]: missing; set to a new player's {GameData.StartProjectileCount}");
            }
            else if (stored[i] < 0)
            {
                repairs.Add($"Game.ProjectilesCount[{i}]: was {stored[i]}; set to 0");
            }
            else
            {
                stock[i] = stored[i];
            }
        }

        if (stored.Length > kinds)
        {
            repairs.Add($"Game.ProjectilesCount: {stored.Length} stored for {kinds} kinds of projectile; the rest were left out");
        }

        return stock;
    }

    private static void NonNegative(StoredValue<int> value, string name, List<string> repairs)
    {
        if (value.Value < 0)
        {
            repairs.Add($"Game.{name}: was {value.Value}; set to 0");
            value.Value = 0;
        }
    }

    /// <summary>Each level where its indices say, with a difficulty the spawner can play, and the very first one open.</summary>
    private static void Levels(List<LevelConfig[]?> stages, IReadOnlyList<StageConfig> configs, List<string> repairs)
    {
        for (var s = 0; s < stages.Count; s++)
        {
            var levels = stages[s];
            if (levels == null)
            {
                continue;
            }

            var config = configs.FirstOrDefault(c => c.Index == s);
            for (var n = 0; n < levels.Length; n++)
            {
                var level = levels[n];
                if (level == null)
                {
                    // The map makes missing levels as for a new stage.
                    continue;
                }

                if (level.StageIndex != s || level.Number != n)
                {
                    repairs.Add($"Game.Levels[{s}][{n}]: it said level {level.StageIndex}:{level.Number}; set to its position");
                    (level.StageIndex, level.Number) = (s, n);
                }

                var d = level.Difficulty;
                if (d.MaxEnemyPower < 1 || d.PowerReserve < 1)
                {
                    if (config != null)
                    {
                        level.Difficulty = StageFactory.Difficulty(config, n);
                        repairs.Add($"Game.Levels[{s}][{n}].Difficulty: power {d.MaxEnemyPower} and reserve {d.PowerReserve} cannot be played; made again from the stage's design");
                    }
                    else
                    {
                        level.Difficulty = new LevelDifficulty(Math.Max(1, d.MaxEnemyPower), Math.Max(1, d.PowerReserve), d.BossLevel);
                        repairs.Add($"Game.Levels[{s}][{n}].Difficulty: power {d.MaxEnemyPower} and reserve {d.PowerReserve} cannot be played; raised to at least 1");
                    }
                }
            }
        }

        if (stages.Count > 0 && stages[0] is { Length: > 0 } first && first[0] is { Status: LevelStatus.Closed } start)
        {
            start.Status = LevelStatus.Opened;
            repairs.Add("Game.Levels[0][0]: the first level was locked, which locks every level; opened");
        }
    }

    private static T Mended<T>(T value, string repair, List<string> repairs)
    {
        repairs.Add(repair);
        return value;
    }
}
