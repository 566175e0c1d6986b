/*
 * Drives the character screen with simulated clicks and checks its tabs, the buttons they share,
 * buying, selecting and the tower on display in the menu. The click tests start from a
 * CharacterBed, which reaches the screen through the start menu and the map, then open a tab,
 * because nothing is chosen until one is on. They compare three places that must agree: the
 * widgets, the save reached through bed.Game, and the models spawned in the menu scene. The last
 * two tests cover the launch option and the scroll arithmetic without the bed.
 */
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class CharacterScreenTests
{
    [Fact]
    public void No_tab_is_on_until_the_player_picks_one_which_starts_on_the_selected_unit()
    {
        using var bed = new CharacterBed();
        Assert.True(IsOpen(bed.Screen));
        Assert.Null(bed.Screen.ActiveTab);
        Assert.Equal("", bed.Screen.TitleText!.Text);

        bed.Open(bed.Towers);
        Assert.Same(bed.Towers, bed.Screen.ActiveTab);
        // The tab opens on the unit selected in the save, which in a new game is the first one.
        Assert.Equal(0, bed.Towers.CurConfig!.Index);
        Assert.Equal("Watchtower", bed.Screen.TitleText!.Text);
        Assert.True(bed.Towers.ScrollRect!.SceneObject.ActiveSelf);
        Assert.False(bed.Defenders.ScrollRect!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shared_buttons_show_only_while_a_tab_is_on_so_none_stands_there_doing_nothing()
    {
        using var bed = new CharacterBed();
        var shared = new[] { bed.Screen.PrevItemBtn!, bed.Screen.NextItemBtn!, bed.Screen.SelectBtn! };

        // Before, previous, next and select stood on the fresh screen and a press on them did nothing.
        Assert.All(shared, b => Assert.False(b.SceneObject.ActiveInHierarchy));

        bed.Open(bed.Defenders);
        Assert.All(shared, b => Assert.True(b.SceneObject.ActiveInHierarchy));
        bed.Tap(bed.Screen.CloseBtn!);
        // Reopened from the map, the screen remembers its tab, so the shared buttons are there at
        // once, unlike on the first visit.
        Click(bed.Host, ((MapUI)Menus.MapUI!).CharacterBtn!);
        Assert.Same(bed.Defenders, bed.Screen.ActiveTab);
        Assert.All(shared, b => Assert.True(b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Previous_and_next_stop_at_the_ends_without_a_sound()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Towers);
        // A baseline, since earlier clicks have already made sounds; a press that cannot move must
        // leave this number as it is.
        var sounds = bed.ClickSounds();
        bed.Tap(bed.Screen.PrevItemBtn!);
        Assert.Equal(0, bed.Towers.CurConfig!.Index);
        Assert.Equal(sounds, bed.ClickSounds());

        // Without settling frames the sound is counted right after the press.
        bed.Tap(bed.Screen.NextItemBtn!, settle: 0);
        Assert.Equal(1, bed.Towers.CurConfig!.Index);
        Assert.True(bed.ClickSounds() > sounds);
        bed.Tap(bed.Screen.NextItemBtn!);
        var last = bed.Towers.ItemsConfigs.Length - 1;
        Assert.Equal(last, bed.Towers.CurConfig!.Index);
        Assert.Equal("Iron Citadel", bed.Screen.TitleText!.Text);

        // Lets the sounds of the earlier presses run out, so that they cannot shift the new
        // baseline during the next press.
        bed.Host.Step(120);
        sounds = bed.ClickSounds();
        bed.Tap(bed.Screen.NextItemBtn!);
        Assert.Equal(last, bed.Towers.CurConfig!.Index);
        Assert.Equal(sounds, bed.ClickSounds());
    }

    [Fact]
    public void Select_is_off_on_the_selected_unit_and_on_one_not_owned_whose_item_says_buy_now()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Towers);
        Assert.False(bed.Screen.SelectBtn!.IsInteractable);
        var items = bed.Towers.Items;
        Assert.Equal((CSItem.SelectedText, true), (items[0].StatusText!.Text, items[0].StatusShown));
        Assert.False(items[0].PurchaseBtn!.Interactable);

        bed.Tap(bed.Screen.NextItemBtn!);
        // Select is off here for another reason than on the first unit: that one is already
        // selected, this one is not owned.
        Assert.False(bed.Screen.SelectBtn!.IsInteractable);
        Assert.Equal((CSItem.BuyNowText, true), (items[1].StatusText!.Text, items[1].StatusShown));
        Assert.True(items[1].PurchaseBtn!.Interactable);
    }

    [Fact]
    public void Bought_in_the_shop_the_item_drops_buy_now_and_selecting_it_moves_selected_and_rebuilds_the_display_tower()
    {
        using var bed = new CharacterBed(coins: 5000);
        bed.Open(bed.Towers);
        bed.Tap(bed.Screen.NextItemBtn!);
        var items = bed.Towers.Items;
        var display = TowerInitializator.Instance!;
        // Kept so that the end of the test can tell whether the old display tower was destroyed
        // and not merely hidden.
        var shown = display.SpawnedTower!;

        // Buy Now, the shop's buy button, the shop's close, and the map's button back.
        bed.Tap(items[1].PurchaseBtn!);
        var shop = (ShopUI)Menus.ShopUI!;
        // The card is found by the tower's index in its config, not by its place in the shop, so
        // the order of the cards does not matter.
        var card = ((ShopTabUI)shop.ActiveTab!).Items.OfType<CommonShopItem>().Single(i => i.Config is Siegeward.Game.Design.TowerItemConfig { Config.Index: 1 });
        bed.Tap(card.PurchaseBtn!);
        Assert.Equal(5000 - 3000, bed.Game.Coins.Value);
        bed.Tap(shop.CloseBtn!);
        bed.Tap(((MapUI)Menus.MapUI!).CharacterBtn!);
        Assert.True(IsOpen(bed.Screen));
        Assert.Same(bed.Towers, bed.Screen.ActiveTab);
        Assert.Equal(1, bed.Towers.CurConfig!.Index);

        var keep = bed.Game.Towers.Value[1];
        // Owned but not yet selected is a state of its own: no status text, no buying, while
        // Select and Upgrade are both on.
        Assert.True(keep.IsPurchased);
        Assert.False(items[1].StatusShown);
        Assert.False(items[1].PurchaseBtn!.Interactable);
        Assert.True(bed.Screen.SelectBtn!.IsInteractable);
        Assert.True(bed.Window.UpgradeBtn!.IsInteractable);

        bed.Tap(bed.Screen.SelectBtn!);
        Assert.Same(keep, bed.Game.SelectedTower.Value);
        Assert.False(bed.Screen.SelectBtn!.IsInteractable);
        Assert.Equal((CSItem.SelectedText, true), (items[1].StatusText!.Text, items[1].StatusShown));
        Assert.False(items[0].StatusShown);
        // Full opacity shows that the text's fade has finished, not just that its flag is set.
        Assert.Equal(1f, items[1].StatusText!.Color.Af);

        // The pair in the menu scene is the new tower with the selected defender.
        Assert.False(shown.IsAlive);
        // The shown pair is recognised by its stats: health from the new tower's save data, damage
        // from the defender that was selected all along.
        Assert.Equal(keep.Stats.Health, display.SpawnedTower!.Health);
        Assert.Equal(bed.Game.SelectedDefender.Value.Stats.Damage, display.SpawnedTowerDefender!.Stats.Damage);
        Assert.False(display.SpawnedTowerDefender!.CanShoot);
    }

    [Fact]
    public void Switching_to_the_defenders_tab_moves_the_shared_buttons_to_the_defenders()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Towers);
        bed.Open(bed.Defenders);
        Assert.Same(bed.Defenders, bed.Screen.ActiveTab);
        Assert.Equal("Archer", bed.Screen.TitleText!.Text);
        Assert.Same(bed.Game.Defenders.Value[0], bed.Window.UnitData);

        bed.Tap(bed.Screen.NextItemBtn!);
        Assert.Equal(1, bed.Defenders.CurConfig!.Index);
        // The press moved the defenders tab alone; the towers tab keeps its own place for when it
        // is opened again.
        Assert.Equal(0, bed.Towers.CurConfig!.Index);
        Assert.Same(bed.Game.Defenders.Value[1], bed.Window.UnitData);

        // Only the tab that is on answers them.
        Assert.Equal(1, bed.Screen.NextItemBtn!.OnClick.Count);
        // A count of 2 would mean that the tab switched off is still subscribed, and one press
        // would act on both tabs.
        Assert.Equal(1, bed.Screen.SelectBtn!.OnClick.Count);

        // Back on the towers tab, its own unit is shown again.
        bed.Open(bed.Towers);
        Assert.Equal("Watchtower", bed.Screen.TitleText!.Text);
        Assert.Same(bed.Game.Towers.Value[0], bed.Window.UnitData);
    }

    [Fact]
    public void Buy_now_hides_the_screen_and_opens_the_shop_on_the_units_tab_and_place()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Defenders);
        // The third defender is not owned in a new game, so its button leads to the shop.
        bed.Tap(bed.Defenders.Items[2].PurchaseBtn!);
        Assert.False(IsOpen(bed.Screen));
        var shop = (ShopUI)Menus.ShopUI!;
        Assert.True(IsOpen(shop));
        Assert.Equal(ItemCategory.Defender, shop.ActiveTab!.ItemCategory);
    }

    [Fact]
    public void The_command_line_can_open_the_menus_on_the_character_screen()
    {
        Assert.True(LaunchOptions.Parse(["--menu", "character"]).Succeeded);
        // The options are handed over ready-made, so parsing is checked by the line above and the
        // opening of the panel by this fixture.
        using var f = new GameFixture(options: new LaunchOptions { MenuPanel = "character" });
        f.Host.Step(20);
        Assert.True(IsOpen(Menus.CharacterSettingsUI));
        Assert.False(IsOpen(Menus.StartUI));
    }

    /// <summary>
    /// The cases fit index / (count - 1) held between 0 and 1: 1 / 2 gives 0.5 and 5 / 2 is cut to
    /// 1. A single unit would divide by zero, so its offset has to be 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(0, 3, 0f)]
    [InlineData(1, 3, 0.5f)]
    [InlineData(2, 3, 1f)]
    [InlineData(5, 3, 1f)]
    public void A_tabs_list_scrolls_by_position_and_a_tab_of_one_unit_stays_at_its_start(int index, int count, float offset)
    {
        Assert.Equal(offset, CharacterSettingsTabUI.Offset(index, count));
    }
}
