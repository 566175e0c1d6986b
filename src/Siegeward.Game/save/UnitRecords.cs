using Siegeward.Game.Design;

namespace Siegeward.Game.Save;

/// <summary>
/// The saved towers or defenders as one kind of thing, for the screens that treat both alike (the character
/// screen, the stats window): a unit's saved record, its kind's selection, and listening to its array.
/// </summary>
public static class UnitRecords
{
    /// <summary>The saved record at <paramref name="index"/> of the towers or the defenders; null outside the array.</summary>
    public static UnitData? Saved(GameData game, bool towers, int index)
    {
        ArgumentNullException.ThrowIfNull(game);
        UnitData[] units = towers ? game.Towers.Value : game.Defenders.Value;
        return index >= 0 && index < units.Length ? units[index] : null;
    }

    /// <summary>The saved record of <paramref name="unit"/>'s kind at its index (the unit itself in a consistent save).</summary>
    public static UnitData Saved(GameData game, UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return Saved(game, unit is TowerData, unit.Index) ?? unit;
    }

    public static bool IsOwned(GameData game, bool towers, int index) => Saved(game, towers, index)?.IsPurchased ?? false;

    /// <summary><c>Index</c> of the selected tower or defender.</summary>
    public static int SelectedIndex(GameData game, bool towers)
    {
        ArgumentNullException.ThrowIfNull(game);
        return towers ? game.SelectedTower.Value.Index : game.SelectedDefender.Value.Index;
    }

    /// <summary>Makes the saved record at <paramref name="index"/> the selected one of its kind (a write and a notice).</summary>
    public static void Select(GameData game, bool towers, int index)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (towers)
        {
            game.SelectedTower.Value = game.Towers.Value[index];
        }
        else
        {
            game.SelectedDefender.Value = game.Defenders.Value[index];
        }
    }

    /// <summary>Publishes a change made in place to <paramref name="unit"/>: a held write, and every listener of its array is told.</summary>
    public static void Publish(GameData game, UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (unit is TowerData)
        {
            game.Towers.SaveValue();
        }
        else
        {
            game.Defenders.SaveValue();
        }
    }

    /// <summary>Calls <paramref name="changed"/> on every change of the towers or the defenders until the result is disposed.</summary>
    public static IDisposable Listen(GameData game, bool towers, Action changed)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(changed);
        if (towers)
        {
            void OnTowers(TowerData[] _) => changed();
            game.Towers.OnValueChanged += OnTowers;
            return new Subscription(() => game.Towers.OnValueChanged -= OnTowers);
        }

        void OnDefenders(DefenderData[] _) => changed();
        game.Defenders.OnValueChanged += OnDefenders;
        return new Subscription(() => game.Defenders.OnValueChanged -= OnDefenders);
    }

    /// <summary>The design record of <paramref name="unit"/>: the tower or defender at its index; null when the data lacks it.</summary>
    public static UnitBasicConfig? Config(AssetsHolder? assets, UnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (assets == null)
        {
            return null;
        }

        IReadOnlyList<UnitBasicConfig> configs = unit is TowerData ? assets.TowerConfigs : assets.DefenderConfigs;
        return configs.FirstOrDefault(c => c.Index == unit.Index);
    }

    private sealed class Subscription(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
