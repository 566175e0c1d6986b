using Siegeward.Engine.Hosting;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Sim.Economy;

/// <summary>What a player model does with its earnings between levels.</summary>
/// <param name="Upgrades">Buys stat steps for its tower at the stats window.</param>
/// <param name="BetterTowers">Buys the next tower in the shop when it is better than its own and it can pay, and fights with it.</param>
public sealed record SpendingHabit(bool Upgrades, bool BetterTowers)
{
    /// <summary>Forges its ammunition and buys nothing else.</summary>
    public static readonly SpendingHabit AmmunitionOnly = new(false, false);

    /// <summary>Forges its ammunition, upgrades its tower and moves to a better one when it can.</summary>
    public static readonly SpendingHabit Everything = new(true, true);
}

/// <summary>What one visit to the menus bought.</summary>
public sealed record Purchases(int Stacks, int Packs, int Upgrades, int TowerBought, int FreeTopUp, int CoinsSpent)
{
    public static readonly Purchases None = new(0, 0, 0, -1, 0, 0);
}

/// <summary>
/// A visit to the map between two levels, spending through the menus' own buttons: the shop for a better tower
/// and for a resource pack the forge lacks, the forge for stacks of the tower's projectile, the stats window for
/// upgrades. Ammunition comes first, and a sum for the next visit's ammunition stays in hand.
/// </summary>
public sealed class Shopper(SpendingHabit habit)
{
    /// <summary>Shots a player wants in hand before a level, at the least; after a level, half as many again as it took.</summary>
    public const int AmmunitionWanted = 80;

    /// <summary>Below this, with nothing left to forge with, the level's free offer (a rewarded advert) would stand in; the run gives it outright.</summary>
    public const int AmmunitionFloor = 40;

    /// <summary>Spends before the next level; <paramref name="lastShots"/> is what the last level took.</summary>
    public Purchases Visit(HeadlessHost host, int lastShots)
    {
        EnterMenu(host);
        var game = SLS.Data.Game;
        var coinsBefore = game.Coins.Value;
        var tower = habit.BetterTowers ? BuyBetterTower(host, game) : -1;
        var (stacks, packs) = Forge(host, game, Math.Max(AmmunitionWanted, lastShots * 3 / 2));
        var upgrades = habit.Upgrades ? Upgrade(host, game) : 0;
        var topUp = TopUp(game);
        return new Purchases(stacks, packs, upgrades, tower, topUp, Math.Max(0, coinsBefore - game.Coins.Value));
    }

    private static MenuSwitcher Menus => MenuSwitcher.Instance ?? throw new InvalidOperationException("The menu scene has no menu navigator.");

    private static void EnterMenu(HeadlessHost host)
    {
        var world = host.World;
        SceneLoader.LoadMenu();
        if (!host.RunUntil(() => world.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !world.Scenes.IsLoading
            && MenuSwitcher.Instance?.ForgeUI != null && MenuSwitcher.Instance.MapUI!.SceneObject.ActiveSelf, 600))
        {
            throw new InvalidOperationException("The map did not open after the level.");
        }

        host.Step(2);
    }

    private static ProjectileConfig Ammunition(GameData game) =>
        AssetsHolder.Instance!.Design.Towers[game.SelectedTower.Value.Index].WeaponConfig.ProjectileConfig;

    private static int Stock(GameData game) => game.ProjectilesCount.Value[Ammunition(game).Index];

    private static int Count(GameData game, ResourceTypes type) => game.Resources.Value.FirstOrDefault(r => r.Type == type).Count;

    // The next tower up, bought when it is better than the one it has and the balance covers it and two crafts for its own projectile.
    private static int BuyBetterTower(HeadlessHost host, GameData game)
    {
        var towers = AssetsHolder.Instance!.Design.Towers;
        var next = game.SelectedTower.Value.Index + 1;
        if (next >= towers.Length || UnitRecords.IsOwned(game, true, next))
        {
            return -1;
        }

        // Better means no weaker in health and damage than the tower it has, upgrades and all.
        var current = UnitRecords.Saved(game, true, game.SelectedTower.Value.Index)!;
        if (towers[next].Stats.Health < current.StatValue(Stats.Health, false) || towers[next].Stats.Damage < current.StatValue(Stats.Damage, false))
        {
            return -1;
        }

        var price = towers[next].PurchaseStats;
        var balance = price.CurrencyType == CurrencyTypes.Coins ? game.Coins.Value : game.Diamonds.Value;
        var reserve = price.CurrencyType == CurrencyTypes.Coins ? towers[next].WeaponConfig.ProjectileConfig.Recipe.Cost * 2 : 0;
        if (balance < price.Cost + reserve)
        {
            return -1;
        }

        Menus.OpenShop(ItemCategory.Tower, next);
        host.Step(2);
        var shop = (ShopUI)Menus.ShopUI!;
        var card = ((ShopTabUI)shop.ActiveTab!).Items.OfType<CommonShopItem>().Single(i => i.Config is TowerItemConfig t && t.Config.Index == next);
        card.PurchaseBtn!.Click();
        host.Step(2);
        shop.CloseBtn!.Click();
        host.Step(2);
        if (!UnitRecords.IsOwned(game, true, next))
        {
            return -1;
        }

        // Chosen on the character screen as a player does: shown, then selected.
        Menus.OpenCharacterSettings();
        host.Step(2);
        var screen = (CharacterSettingsUI)Menus.CharacterSettingsUI!;
        var tab = screen.Tabs[0];
        tab.Toggle!.IsOn = true;
        host.Step(2);
        tab.SwitchItem(next, true);
        host.Step(2);
        screen.SelectBtn!.Click();
        host.Step(2);
        screen.Close();
        host.Step(2);
        return game.SelectedTower.Value.Index == next ? next : -1;
    }

    // Stacks of the tower's projectile until the wanted stock, with a resource pack from the shop for what the forge lacks.
    private static (int Stacks, int Packs) Forge(HeadlessHost host, GameData game, int wanted)
    {
        var config = Ammunition(game);
        var recipe = config.Recipe;
        var stacks = 0;
        var packs = 0;
        while (Stock(game) < wanted)
        {
            var missing = recipe.Resources.FirstOrDefault(r => Count(game, r.Type) < r.Count);
            if (missing.Count > 0)
            {
                if (!BuyPack(host, game, missing.Type, recipe.Cost))
                {
                    break;
                }

                packs++;
                continue;
            }

            if (game.Coins.Value < recipe.Cost)
            {
                break;
            }

            Menus.OpenForge();
            host.Step(2);
            var forge = (ForgeUI)Menus.ForgeUI!;
            forge.ChooseRecipe(config);
            var before = Stock(game);
            forge.CraftBtn!.Click();
            host.Step(2);
            forge.BackBtn!.Click();
            host.Step(2);
            if (Stock(game) <= before)
            {
                break;
            }

            stacks++;
        }

        return (stacks, packs);
    }

    private static bool BuyPack(HeadlessHost host, GameData game, ResourceTypes type, int keepForCraft)
    {
        var shop = (ShopUI)Menus.ShopUI!;
        Menus.OpenShop(ItemCategory.Resources, 0);
        host.Step(2);
        var tab = (ShopTabUI)shop.Tabs.Single(t => t.ItemCategory == ItemCategory.Resources);
        var pack = tab.Items.OfType<ResourcesShopItem>().FirstOrDefault(i => i.Config is ResourcesItemConfig p && p.Type == type);
        var bought = false;
        if (pack?.Config is { } config && config.Stats.CurrencyType == CurrencyTypes.Coins && game.Coins.Value >= config.Stats.Cost + keepForCraft)
        {
            var before = Count(game, type);
            pack.PurchaseBtn!.Click();
            host.Step(2);
            bought = Count(game, type) > before;
        }

        shop.CloseBtn!.Click();
        host.Step(2);
        return bought;
    }

    // What stays in hand for the next visit's ammunition: two crafts and the dearest pack the recipe may need.
    private static int AmmunitionReserve(ProjectileConfig config)
    {
        var packs = AssetsHolder.Instance!.Design.ShopItems.OfType<ResourcesItemConfig>()
            .Where(p => config.Recipe.Resources.Any(r => r.Type == p.Type) && p.Stats.CurrencyType == CurrencyTypes.Coins)
            .Select(p => p.Stats.Cost);
        return (config.Recipe.Cost * 2) + packs.DefaultIfEmpty(0).Max();
    }

    // Steps on damage and health in turn at the stats window, keeping the ammunition's reserve in hand.
    private static int Upgrade(HeadlessHost host, GameData game)
    {
        Menus.OpenCharacterSettings();
        host.Step(2);
        var screen = (CharacterSettingsUI)Menus.CharacterSettingsUI!;
        var window = screen.StatsWindowUI!;

        // The towers' tab on the fighting tower, as the screen opens on it.
        screen.Tabs[0].Toggle!.IsOn = true;
        screen.Tabs[0].SwitchItem(game.SelectedTower.Value.Index, true);
        host.Step(2);
        var keep = AmmunitionReserve(Ammunition(game));
        var steps = 0;
        Stats[] order = [Stats.Damage, Stats.Health];
        for (var turn = 0; turn < 40; turn++)
        {
            var cost = window.GetUpgradeCost();
            if (game.Coins.Value < cost + keep)
            {
                break;
            }

            var row = order.Select(s => window.Stats.FirstOrDefault(r => r.Stat == s))
                .Where(r => r != null && r.SceneObject.ActiveInHierarchy && r.GetStatValue(true) < UnitData.MaxStatSteps)
                .MinBy(r => r!.GetStatValue(true));
            if (row == null)
            {
                break;
            }

            window.UpgradeBtn!.Click();
            host.Step(1);
            var coins = game.Coins.Value;
            row.UpgradeBtn!.Click();
            host.Step(1);
            if (game.Coins.Value >= coins)
            {
                break;
            }

            steps++;
        }

        screen.Close();
        host.Step(2);
        return steps;
    }

    // With nothing to forge with, the level's free offer would refill the rack; the run gives that much outright and says so.
    private static int TopUp(GameData game)
    {
        var stock = game.ProjectilesCount;
        var index = Ammunition(game).Index;
        var missing = AmmunitionFloor - stock.Value[index];
        if (missing <= 0)
        {
            return 0;
        }

        var copy = (int[])stock.Value.Clone();
        copy[index] += missing;
        stock.Value = copy;
        return missing;
    }
}
