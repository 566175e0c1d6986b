/*
 * Covers the shop from its sorting rules to a purchase that survives a restart. The pure parts,
 * ShopTabUI.Sort and Offset, are called with configs built by the helpers at the end; the rest
 * runs a GameFixture and reaches the live shop through the static Shop and Game properties. Card
 * finds a card by tab and id, the test sets the balance to the exact amount it needs, and the
 * outcome is read from the card, the balance or the stored data.
 */
using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class ShopTests
{
    /// <summary>
    /// A property and not a field, because each fixture builds its own menus; the value must be
    /// read while a fixture is running.
    /// </summary>
    private static ShopUI Shop => (ShopUI)Menus.ShopUI!;

    private static GameData Game => SLS.Data.Game;

    [Fact]
    public void Units_and_resource_packs_sort_coins_before_diamonds_then_by_price_keeping_ties_in_order()
    {
        // c costs least as a number but is priced in diamonds, so it comes last. b and e both cost
        // 100 and keep their given order, which needs a stable sort.
        var items = new ShopItemConfig[] { Pack("a", 300, CurrencyTypes.Coins), Pack("b", 100, CurrencyTypes.Coins), Pack("c", 5, CurrencyTypes.Diamonds), Pack("d", 50, CurrencyTypes.Coins), Pack("e", 100, CurrencyTypes.Coins) };

        Assert.Equal(["d", "b", "e", "a", "c"], ShopTabUI.Sort(items).Select(c => c.Id));
    }

    [Fact]
    public void Currency_packs_sort_diamonds_first_then_by_size()
    {
        // The input is in reverse on both counts: coins stand before diamonds and larger packs
        // before smaller ones.
        var items = new ShopItemConfig[] { Coins("c1000", 1000), Coins("c500", 500), Diamonds("d100", 100), Diamonds("d20", 20) };

        Assert.Equal(["d20", "d100", "c500", "c1000"], ShopTabUI.Sort(items).Select(c => c.Id));
    }

    /// <summary>
    /// The share is index / (count - 1): index 2 of 4 gives 2/3, and the last, 3 of 4, gives 1.
    /// With a count of 1 that divisor is zero, so the expected value is the start, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0f)]
    [InlineData(2, 4, 2f / 3f)]
    [InlineData(3, 4, 1f)]
    [InlineData(0, 1, 0f)]
    public void A_position_scrolls_to_its_share_of_the_list_and_a_single_card_to_the_start(int index, int count, float offset)
    {
        // A single card divided by zero before.
        Assert.Equal(offset, ShopTabUI.Offset(index, count), 5);
    }

    [Fact]
    public void Opening_on_a_tab_at_a_position_scrolls_there_over_a_fifth_of_a_second()
    {
        using var f = new GameFixture();
        var tab = WideTab(f);
        Shop.Show(ItemCategory.Resources, -1);
        // Lets the list come to rest at 0, so that the movement measured next starts from a known
        // place.
        f.Host.Step(30);
        Assert.Equal(0f, tab.ScrollRect!.HorizontalNormalizedPosition, 3);

        // Index 2 should end at 1, the share of the last of three cards: 2 / (3 - 1).
        Shop.Show(ItemCategory.Resources, 2);
        f.Host.Step(6);
        // Read 6 frames into the scroll. A jump straight to the target would read 1 and fail the
        // range below, which is wide enough to allow for easing; after 16 frames the scroll must
        // be finished.
        var midway = tab.ScrollRect.HorizontalNormalizedPosition;
        f.Host.Step(10);

        Assert.InRange(midway, 0.05f, 0.6f);
        Assert.Equal(1f, tab.ScrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_map_plus_and_the_no_ads_diamonds_open_the_shop_on_its_currency_tab()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        var map = (MapUI)Menus.MapUI!;

        Click(f.Host, map.BuyCurrencyBtn!);
        Assert.True(IsOpen(Shop));
        Assert.Equal(ItemCategory.Currency, Shop.ActiveTab!.ItemCategory);

        Click(f.Host, (Button)Find<Button>(Shop.SceneObject, "Close"));
        // Leaves the shop on another tab. Without this it would still stand on Currency from the
        // first half, and the last assert would pass even if the diamonds button chose no tab.
        Shop.Show(ItemCategory.Tower, 0);
        Shop.Hide();
        f.Host.Step(20);
        var noAds = (NoAdsUI)map.NoAdsUI!;
        noAds.Show();
        f.Host.Step(20);
        Click(f.Host, noAds.BuyDiamondsBtn!);

        Assert.True(IsOpen(Shop));
        Assert.False(IsOpen(map));
        Assert.Equal(ItemCategory.Currency, Shop.ActiveTab!.ItemCategory);
    }

    [Theory]
    [InlineData("shop-towers", ItemCategory.Tower)]
    [InlineData("shop-currency", ItemCategory.Currency)]
    public void The_command_line_can_open_the_menus_on_a_shop_tab(string panel, ItemCategory category)
    {
        // Parse is checked only for accepting the arguments; the fixture then gets options built
        // by hand, so the opening of the tab is tested separately from the parsing.
        Assert.True(LaunchOptions.Parse(["--menu", panel]).Succeeded);
        using var f = new GameFixture(options: new LaunchOptions { MenuPanel = panel });
        f.Host.Step(20);

        Assert.True(IsOpen(Shop));
        Assert.Equal(category, Shop.ActiveTab!.ItemCategory);
    }

    [Theory]
    [InlineData(ItemCategory.Tower)]
    [InlineData(ItemCategory.Resources)]
    [InlineData(ItemCategory.Currency)]
    public void Every_card_of_a_tab_shows_whole_above_the_line_under_the_list(ItemCategory category)
    {
        using var f = new GameFixture();
        Shop.Show(category, -1);
        f.Host.Step(30);
        var tab = (ShopTabUI)Shop.Tabs.Single(t => t.ItemCategory == category);
        // Screen Y grows downwards, so Y + Height is the bottom edge. Only the vertical extent is
        // compared, as cards may lie outside the viewport sideways and be scrolled to.
        var viewport = tab.ScrollRect!.Viewport!.ScreenRect;

        // Before, the currency tab's viewport made room for the store note by cutting the bottom off every card.
        Assert.NotEmpty(tab.Items);
        Assert.All(tab.Items, card =>
        {
            var rect = card.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.InRange(rect.Y, viewport.Y, viewport.Y + viewport.Height);
            Assert.InRange(rect.Y + rect.Height, viewport.Y, viewport.Y + viewport.Height + 0.5f);
        });
        var notes = new List<Label>();
        tab.ScrollRect.SceneObject.GetComponentsInChildren(notes);
        // A tab without a "Store Note" passes this loop with nothing to check.
        foreach (var note in notes.Where(n => n.SceneObject.Name == "Store Note"))
        {
            Assert.True(note.Rect.ScreenRect.Y >= viewport.Y + viewport.Height - 0.5f, "the note stands below the list");
        }
    }

    [Fact]
    public void The_shop_button_opens_the_shop_as_it_was_left()
    {
        using var f = new GameFixture();
        Menus.OpenShop();
        f.Host.Step(20);
        Assert.Equal(ItemCategory.Tower, Shop.ActiveTab!.ItemCategory);

        // Choosing a tab other than the one the shop first opened on makes the second opening tell
        // a remembered tab from the default.
        Click(f.Host, Shop.Tabs.Single(t => t.ItemCategory == ItemCategory.Resources).Toggle!);
        Shop.Close();
        f.Host.Step(20);
        Menus.OpenShop();
        f.Host.Step(20);

        Assert.Equal(ItemCategory.Resources, Shop.ActiveTab!.ItemCategory);
        // The list of a tab is active exactly when the tab is, so two lists cannot show at once.
        Assert.All(Shop.Tabs, t => Assert.Equal(t.IsActive, t.ScrollRect!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Affordability_follows_the_balance_down_and_back_up()
    {
        using var f = new GameFixture();
        var keep = Card<CommonShopItem>(ItemCategory.Tower, "shop_stone_keep");
        var cost = keep.Config!.Stats.Cost;

        // One coin short, then the exact price, then one short again: the price itself is enough.
        // No frame is stepped, so button and colour must follow the change of balance at once.
        Game.Coins.Value = cost - 1;
        Assert.False(keep.PurchaseBtn!.Interactable);
        Assert.Equal(keep.DisableTextColor, keep.CostText!.Color);

        Game.Coins.Value = cost;
        Assert.True(keep.PurchaseBtn.Interactable);
        Assert.Equal(keep.EnableTextColor, keep.CostText.Color);

        Game.Coins.Value = cost - 1;
        Assert.False(keep.PurchaseBtn.Interactable);
    }

    [Fact]
    public void A_bought_tower_is_purchased_for_good_also_after_a_restart()
    {
        var settings = SettingsStore.InMemory();
        using (var f = new GameFixture(settings))
        {
            var keep = Card<CommonShopItem>(ItemCategory.Tower, "shop_stone_keep");
            // Exactly the price, so a single payment leaves 0.
            Game.Coins.Value = keep.Config!.Stats.Cost;
            // Scrolls to the card, since Click presses at the button's place on screen and needs
            // it in view.
            Shop.Show(ItemCategory.Tower, 1);
            f.Host.Step(20);

            Click(f.Host, keep.PurchaseBtn!);

            Assert.True(keep.IsPurchased);
            Assert.Equal(CommonShopItem.PurchasedCaption, keep.PurchasedText!.Text);
            Assert.Equal(0, Game.Coins.Value);
            // With plenty of coins the button can only be disabled because the tower is already
            // owned.
            Game.Coins.Value = 100_000;
            Assert.False(keep.PurchaseBtn!.Interactable);
            // Signals the end of the game before the fixture goes; the next one starts from the
            // same settings object.
            f.Host.World.NotifyQuit();
        }

        using var next = new GameFixture(settings);
        var again = Card<CommonShopItem>(ItemCategory.Tower, "shop_stone_keep");
        Assert.True(again.IsPurchased);
        Assert.True(again.PurchasedText!.SceneObject.ActiveSelf);
        Assert.True(Game.Towers.Value[((TowerItemConfig)again.Config!).Config.Index].IsPurchased);
    }

    [Fact]
    public void Two_purchases_in_one_frame_with_enough_for_one_pay_once()
    {
        using var f = new GameFixture();
        var wood = Card<ResourcesShopItem>(ItemCategory.Resources, "shop_wood");
        var pack = (ResourcesItemConfig)wood.Config!;
        Game.Coins.Value = pack.Stats.Cost;
        var before = Stock(ResourceTypes.Wood);

        // Before, the second press granted again and drove the coins below zero.
        wood.Purchase();
        // Called on the card directly with no frame in between, so a button that is disabled later
        // cannot be what stops the second purchase.
        wood.Purchase();

        Assert.Equal(0, Game.Coins.Value);
        Assert.Equal(before + pack.Count, Stock(ResourceTypes.Wood));
    }

    [Fact]
    public void A_purchase_reaches_the_store_as_one_write_of_grant_and_payment()
    {
        using var f = new GameFixture();
        var coins = Card<ResourcesShopItem>(ItemCategory.Currency, "shop_coins_small");
        var pack = (CurrencyItemConfig)coins.Config!;
        // Lets writes left over from the start run out, so that the stored text read below can
        // only have been updated by the purchase.
        f.Host.Step(300);
        Assert.False(SaveLoadSystem.Instance!.HasPendingWrite);
        var (coinsBefore, diamondsBefore) = (Game.Coins.Value, Game.Diamonds.Value);

        // No frame follows before the stored text is read, so both the added coins and the
        // diamonds paid must already be in it.
        coins.Purchase();

        // Before, the grant was written at once and the payment waited for the end of the write hold.
        var saved = SaveJsonReader.Read(f.Host.World.Settings.GetString(SaveLoadSystem.DataKey, "")).Data.Game;
        Assert.Equal(coinsBefore + pack.Count, saved.Coins.Value);
        Assert.Equal(diamondsBefore - pack.Stats.Cost, saved.Diamonds.Value);
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice in the tab, and the cast throws when
    /// the card is of another kind, so a wrong lookup fails here.
    /// </summary>
    internal static T Card<T>(ItemCategory category, string id)
        where T : ShopItem =>
        (T)Shop.Tabs.OfType<ShopTabUI>().Single(t => t.ItemCategory == category).Items.Single(i => i.Config!.Id == id);

    private static int Stock(ResourceTypes type) => Game.Resources.Value.First(r => r.Type == type).Count;

    private static ResourcesItemConfig Pack(string id, int cost, CurrencyTypes currency) =>
        new() { Id = id, Type = ResourceTypes.Wood, Count = 1, Stats = new PurchaseStats { Cost = cost, CurrencyType = currency } };

    /// <summary>
    /// The price is the same for each pack, which leaves Count as the value that can order them.
    /// </summary>
    private static CurrencyItemConfig Coins(string id, int count) =>
        new() { Id = id, Type = CurrencyTypes.Coins, Count = count, Stats = new PurchaseStats { Cost = 1, CurrencyType = CurrencyTypes.Diamonds } };

    private static DiamondItemConfig Diamonds(string id, int count) =>
        new() { Id = id, Type = CurrencyTypes.Diamonds, Count = count, StoreItemID = id };

    /// <summary>The resources tab with its cards made wide, so its list has room to scroll.</summary>
    private static ShopTabUI WideTab(GameFixture f)
    {
        var tab = Shop.Tabs.OfType<ShopTabUI>().Single(t => t.ItemCategory == ItemCategory.Resources);
        foreach (var item in tab.Items)
        {
            item.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(1200f, 500f);
        }

        // The new card sizes need frames to reach the layout before a scroll position means
        // anything.
        f.Host.Step(2);
        return tab;
    }
}
