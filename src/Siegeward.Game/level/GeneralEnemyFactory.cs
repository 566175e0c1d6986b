using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Draws enemy kinds by a weighted pseudo-random choice that favours weak kinds and lets a power class that
/// was not picked for a while grow a bonus. A boss factory makes its first kind, worth the level's whole reserve.
/// The bonuses live as long as the factory: the whole run, never saved.
/// </summary>
public sealed class GeneralEnemyFactory : EnemyFactory
{
    private readonly EnemyConfig[] _enemies;
    private readonly List<EnemyConfig> _candidates = [];
    private Dictionary<int, float>? _pseudoRandomCounter;

    public GeneralEnemyFactory(string name, EnemyConfig[] enemies)
    {
        Name = name;
        _enemies = enemies;
    }

    public string Name { get; }

    /// <summary>The bonus of each power class drawn so far.</summary>
    public IReadOnlyDictionary<int, float> Counters => _pseudoRandomCounter ?? [];

    /// <summary>The run's factory for a design record: made on first use in the running world, kept with its bonuses.</summary>
    public static GeneralEnemyFactory For(EnemyFactoryConfig config)
    {
        var byConfig = WorldServices.Shared<RunFactories>()?.ByConfig;
        if (byConfig == null || !byConfig.TryGetValue(config, out var factory))
        {
            factory = new GeneralEnemyFactory(config.Id.Length > 0 ? config.Id : (config.IsBoss ? "Boss" : "General"), config.Enemies);
            byConfig?.Add(config, factory);
        }

        return factory;
    }

    /// <summary>Whether a kind of <paramref name="type"/> can come in a level of <paramref name="difficulty"/>; draws nothing.</summary>
    public bool CanMake(KillTargets type, LevelDifficulty difficulty)
    {
        if (difficulty.BossLevel)
        {
            return _enemies.Length > 0 && _enemies[0].Type == type;
        }

        foreach (var e in _enemies)
        {
            if (e.Type == type && e.Stats.Power <= difficulty.MaxEnemyPower)
            {
                return true;
            }
        }

        return false;
    }

    public override EnemyConfig? GetConfig(int maxPower, LevelDifficulty difficulty, IRandom random)
    {
        if (maxPower <= 0)
        {
            throw new InvalidOperationException("Tried get enemy config with 0 power");
        }

        if (_enemies.Length == 0)
        {
            throw new InvalidOperationException("Not a single enemy was set on " + Name);
        }

        if (difficulty.BossLevel)
        {
            return _enemies[0].WithPower(difficulty.PowerReserve);
        }

        _candidates.Clear();
        foreach (var e in _enemies)
        {
            if (e.Stats.Power <= maxPower)
            {
                _candidates.Add(e);
            }
        }

        // No kind fits what is left: nothing can be made, so the level gets no more enemies.
        if (_candidates.Count == 0)
        {
            Log.Warning($"No enemy kind of {Name} fits a power of {maxPower}; no more enemies are made.");
            return null;
        }

        return GetRandomConfig(_candidates, maxPower + 1, random);
    }

    private EnemyConfig GetRandomConfig(List<EnemyConfig> configs, int m, IRandom random)
    {
        _pseudoRandomCounter ??= [];
        var counter = _pseudoRandomCounter;
        var sum = 0;
        foreach (var c in configs)
        {
            counter.TryAdd(c.Stats.Power, 0f);
            sum += m - c.Stats.Power;
        }

        var v = random.Value * sum;
        foreach (var c in configs)
        {
            var p = c.Stats.Power;
            var w = m - p;
            if (v < counter[p] - p + m)
            {
                foreach (var k in counter.Keys.ToArray())
                {
                    counter[k] = k == p ? 0f : counter[k] + (0.1f * k);
                }

                return c;
            }

            v -= w;
        }

        Log.Warning("Couldn't get random config by weight randomization");
        return configs[random.Range(0, configs.Count)];
    }

    // The factories of one run, one per design record.
    private sealed class RunFactories
    {
        public Dictionary<EnemyFactoryConfig, GeneralEnemyFactory> ByConfig { get; } = [];
    }
}
