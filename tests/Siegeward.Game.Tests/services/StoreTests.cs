/*
 * Tests buying diamond packs through the store listener, from the shop card to the changed save. A
 * fixture with default options has a store that fails to start, while one with the sandbox option
 * gives a SandboxStore that holds a purchase in Pending until it is completed, failed or
 * cancelled. Most tests press a card's buy button, settle the pending purchase and then look at
 * the log, the balance, the adverts setting or the open panels. The last two check the listener's
 * answer and the product catalogue without pressing anything.
 */
using Siegeward.Engine.Services.Store;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class StoreTests
{
    /// <summary>
    /// The store's product id, as it appears in the log lines; the shop card of the same pack has a
    /// different id, "shop_diamonds_small".
    /// </summary>
    private const string Pack50 = "siegeward.diamonds.50";

    private static DonateShopItem Pack(string id) =>
        ShopTests.Card<DonateShopItem>(ItemCategory.Currency, id);

    [Fact]
    public void The_default_store_fails_to_start_and_leaves_every_diamond_pack_greyed_with_its_reason()
    {
        using var f = new GameFixture();

        Assert.Contains("Store initialize failed PurchasingUnavailable", f.Log.Errors);
        // The listener itself still exists after the failed start; only its controller stays null.
        Assert.Null(StoreListener.Instance!.StoreController);
        foreach (var id in new[] { "shop_diamonds_small", "shop_diamonds_large" })
        {
            var pack = Pack(id);
            Assert.False(pack.Available);
            Assert.Equal(DonateShopItem.NotOnSale, pack.CostText!.Text);
            Assert.Equal("No store in this build", pack.ReasonText!.Text);
            Assert.False(pack.PurchaseBtn!.Button!.Interactable);
        }

        Assert.Contains("not sold in this build", Find<Label>(((MapUI)Menus.MapUI!).NoAdsUI!.SceneObject, "Note").Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_completed_sandbox_purchase_pays_its_payout_once_and_switches_adverts_off()
    {
        using var f = new GameFixture(options: new LaunchOptions { Store = LaunchOptions.SandboxStore });
        // The cast holds only because the options chose the sandbox; it gives the test the Pending
        // purchase to settle by hand.
        var store = (SandboxStore)StoreListener.Instance!.Service;
        Assert.Contains("Store initialization complete", f.Log.Warnings);
        var pack = Pack("shop_diamonds_small");
        Assert.Equal("0.99 " + SandboxStore.TestCurrency, pack.CostText!.Text);
        Assert.Equal("50", pack.CountText!.Text);
        var diamonds = SLS.Data.Game.Diamonds.Value;

        pack.PurchaseBtn!.Press();
        // The second press comes while the first purchase is still pending, so it is refused with
        // ExistingPurchasePending and the first stays in place to be completed.
        pack.PurchaseBtn.Press();
        Assert.Contains($"Purhchase failed {Pack50} Reason: ExistingPurchasePending", f.Log.Errors);
        var purchase = store.Pending!;
        purchase.Complete();
        // Completing the same purchase twice must pay once: the balance rises by 50, not 100, and
        // the success line is logged a single time.
        purchase.Complete();

        Assert.Equal(diamonds + 50, SLS.Data.Game.Diamonds.Value);
        Assert.False(SLS.Data.Settings.AdsEnabled.Value);
        Assert.Single(f.Log.Warnings, w => w == "Purhchase success " + Pack50);
        Assert.Null(store.Pending);
    }

    [Fact]
    public void A_failed_sandbox_purchase_changes_nothing_and_logs_why()
    {
        using var f = new GameFixture(options: new LaunchOptions { Store = LaunchOptions.SandboxStore });
        var store = (SandboxStore)StoreListener.Instance!.Service;
        var pack = Pack("shop_diamonds_small");
        // The whole saved string is kept, so a change to anything written in the save shows up,
        // not just one to the diamonds.
        var before = f.Host.World.Settings.GetString(SaveLoadSystem.DataKey, "");

        pack.PurchaseBtn!.Press();
        store.Pending!.Fail(PurchaseFailureReason.PaymentDeclined);

        Assert.Contains($"Purhchase failed {Pack50} Reason: PaymentDeclined", f.Log.Errors);
        Assert.True(SLS.Data.Settings.AdsEnabled.Value);
        Assert.Equal(before, f.Host.World.Settings.GetString(SaveLoadSystem.DataKey, ""));
    }

    [Fact]
    public void The_sandbox_dialog_says_no_money_is_charged_and_its_buttons_complete_or_fail()
    {
        using var f = new GameFixture(options: new LaunchOptions { Store = LaunchOptions.SandboxStore });
        var store = (SandboxStore)StoreListener.Instance!.Service;
        // These clicks go through the host to the real buttons, so the shop is opened and given 20
        // frames first, unlike the tests that call Press on the card directly.
        Menus.OpenShop(ItemCategory.Currency, 0);
        f.Host.Step(20);
        var pack = Pack("shop_diamonds_large");
        var dialog = f.Host.World.FindComponent<SandboxPurchaseUI>()!;

        Click(f.Host, pack.PurchaseBtn!.Button!);
        Assert.True(IsOpen(dialog));
        Assert.Equal(SandboxStore.ConfirmationText, Find<Label>(dialog.SceneObject, "Title").Text);
        Assert.Contains("300 diamonds for 4.99 XTS", dialog.Body!.Text, StringComparison.Ordinal);
        Click(f.Host, dialog.FailBtn!);
        Assert.False(IsOpen(dialog));
        Assert.Null(store.Pending);

        // Read after the failed purchase, so the 300 below can come only from the second one.
        var diamonds = SLS.Data.Game.Diamonds.Value;
        Click(f.Host, pack.PurchaseBtn.Button!);
        Click(f.Host, dialog.CompleteBtn!);

        Assert.Equal(diamonds + 300, SLS.Data.Game.Diamonds.Value);
        Assert.False(SLS.Data.Settings.AdsEnabled.Value);
        // The map is opened after the purchase to see that its no-adverts button is hidden once
        // adverts are off.
        Menus.OpenMap();
        f.Host.Step(20);
        Assert.False(((MapUI)Menus.MapUI!).NoAdsBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Esc_on_the_sandbox_dialog_cancels_the_purchase_and_leaves_the_shop_open()
    {
        using var f = new GameFixture(options: new LaunchOptions { Store = LaunchOptions.SandboxStore });
        var store = (SandboxStore)StoreListener.Instance!.Service;
        Menus.OpenShop(ItemCategory.Currency, 0);
        f.Host.Step(20);
        Click(f.Host, Pack("shop_diamonds_small").PurchaseBtn!.Button!);

        // Esc has to be taken by the dialog alone. If it also reached the shop underneath, the
        // last assertion would find the shop closed.
        Press(f.Host, Engine.Input.Key.Escape);

        Assert.Null(store.Pending);
        Assert.Contains($"Purhchase failed {Pack50} Reason: UserCancelled", f.Log.Errors);
        Assert.False(IsOpen(f.Host.World.FindComponent<SandboxPurchaseUI>()));
        Assert.True(IsOpen(Menus.ShopUI));
    }

    [Fact]
    public void The_listener_reports_every_purchase_complete_at_once()
    {
        using var f = new GameFixture();
        var product = new Product(new ProductDefinition("p", ProductType.Consumable, new ProductPayout("Currency", "Diamonds", 5)), new ProductMetadata(1m, "XTS"));

        // Complete, rather than pending, is the answer even for a product made by hand that was
        // never bought through a card.
        Assert.Equal(PurchaseProcessingResult.Complete, StoreListener.Instance!.ProcessPurchase(new PurchaseEventArgs(product)));
    }

    [Fact]
    public void Every_diamond_pack_of_the_shop_is_a_catalogue_product_paying_what_the_card_says()
    {
        var catalog = ProductCatalog.Load(StoreListener.DefaultCatalogPath);
        // Goes from the cards to the catalogue, so a catalogue product that no card uses is not
        // noticed here.
        foreach (var pack in GameFixture.Design.ShopItems.OfType<Siegeward.Game.Design.DiamondItemConfig>())
        {
            var product = catalog.Find(pack.StoreItemID);
            Assert.NotNull(product);
            Assert.Equal(pack.Count, product.PayoutQuantity);
        }
    }
}
