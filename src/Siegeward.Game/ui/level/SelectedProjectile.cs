using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Level;

/// <summary>The projectile of the selected tower, whose count in the save the offers and the win screen read and change.</summary>
public static class SelectedProjectile
{
    /// <summary>The selected tower's projectile config, or null when the registry or the save is not there.</summary>
    public static ProjectileConfig? Config()
    {
        var assets = AssetsHolder.Instance;
        var data = SaveLoadSystem.Instance?.Data;
        if (assets == null || data == null)
        {
            return null;
        }

        var index = data.Game.SelectedTower.Value?.Index ?? 0;
        var tower = assets.TowerConfigs.FirstOrDefault(t => t.Index == index)
            ?? (index >= 0 && index < assets.TowerConfigs.Count ? assets.TowerConfigs[index] : null);
        return tower?.WeaponConfig?.ProjectileConfig;
    }

    /// <summary>The entry of the selected tower's projectile in the ammunition counts, or -1.</summary>
    public static int Index() => Config()?.Index ?? -1;

    /// <summary>How many of the selected tower's projectiles the player holds.</summary>
    public static int Count()
    {
        var index = Index();
        var counts = SLS.Data.Game.ProjectilesCount.Value;
        return index >= 0 && index < counts.Length ? counts[index] : 0;
    }

    /// <summary>Adds <paramref name="amount"/> to the selected projectile's count, storing a new array so listeners hear of it.</summary>
    public static void Add(int amount)
    {
        var index = Index();
        var stored = SLS.Data.Game.ProjectilesCount;
        if (index < 0 || index >= stored.Value.Length)
        {
            Log.Error($"There is no ammunition entry {index} for the selected tower; {amount} projectiles are not added.");
            return;
        }

        var copy = (int[])stored.Value.Clone();
        copy[index] += amount;
        stored.Value = copy;
    }
}
