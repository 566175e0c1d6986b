using Siegeward.Engine.Services;
using Siegeward.Game.Design;

namespace Siegeward.Game.Save;

/// <summary>The player's progress. A new player's values come from the asset registry.</summary>
public sealed class GameData
{
    public const int StartCoins = 1000;
    public const int StartDiamonds = 10;
    public const int StartResourceCount = 10;
    public const int StartProjectileCount = 50;

    /// <summary>One array per stage (by stage index), each holding the stage's levels by number.</summary>
    public StoredValue<List<LevelConfig[]?>> Levels = null!;

    public StoredValue<LevelConfig?> LastLevel = null!;
    public StoredValue<int> Coins = null!;
    public StoredValue<int> Diamonds = null!;
    public StoredValue<Resource[]> Resources = null!;

    /// <summary>Projectiles in stock by the <c>Index</c> of their projectile kind.</summary>
    public StoredValue<int[]> ProjectilesCount = null!;

    public StoredValue<TowerData[]> Towers = null!;
    public StoredValue<DefenderData[]> Defenders = null!;

    /// <summary>Always the very element of <see cref="Towers"/> at its index, so upgrades through either are one change.</summary>
    public StoredValue<TowerData> SelectedTower = null!;

    public StoredValue<DefenderData> SelectedDefender = null!;

    /// <summary>Starting values for a new player; without a registry every member stays absent.</summary>
    public GameData()
    {
        var assets = AssetsHolder.Instance;
        if (assets == null)
        {
            return;
        }

        Levels = new StoredValue<List<LevelConfig[]?>>([]);
        LastLevel = new StoredValue<LevelConfig?>();
        Coins = new StoredValue<int>(StartCoins);
        Diamonds = new StoredValue<int>(StartDiamonds);

        Resources = new StoredValue<Resource[]>([.. assets.ResourceConfigs.Select(r => new Resource(r.Type, StartResourceCount))]);

        // Placed by Index, not by position: before the registry's first frame its arrays are in editor order.
        var towers = new TowerData[assets.TowerConfigs.Count];
        foreach (var c in assets.TowerConfigs)
        {
            towers[c.Index] = new TowerData(c.Index, c.Stats, c.PurchaseStats.IsPurchased);
        }

        SelectedTower = new StoredValue<TowerData>(towers[0]);
        Towers = new StoredValue<TowerData[]>(towers);

        var defenders = new DefenderData[assets.DefenderConfigs.Count];
        foreach (var c in assets.DefenderConfigs)
        {
            defenders[c.Index] = new DefenderData(c.Index, c.Stats, c.PurchaseStats.IsPurchased);
        }

        SelectedDefender = new StoredValue<DefenderData>(defenders[0]);
        Defenders = new StoredValue<DefenderData[]>(defenders);

        var stock = new int[assets.ProjectileConfigs.Count];
        foreach (var c in assets.ProjectileConfigs)
        {
            stock[c.Index] = StartProjectileCount;
        }

        ProjectilesCount = new StoredValue<int[]>(stock);
    }

    /// <summary>
    /// The level after the last one started: the list's own record, found by the indices of
    /// <see cref="LastLevel"/> (after a reload that is a separate copy). None after the very last level.
    /// </summary>
    public LevelConfig? GetNextLevel()
    {
        var levels = Levels.Value;
        var last = LastLevel.Value;
        if (last == null)
        {
            return levels[0]![0];
        }

        var stage = levels[last.StageIndex]!;
        if (last.Number + 1 < stage.Length)
        {
            return stage[last.Number + 1];
        }

        if (last.StageIndex + 1 < levels.Count)
        {
            return levels[last.StageIndex + 1]![0];
        }

        Log.Warning("This was the last level");
        return null;
    }
}
