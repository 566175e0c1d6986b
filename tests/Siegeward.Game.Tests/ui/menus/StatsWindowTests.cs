/*
 * Follows the upgrade window of a tower or a defender through a CharacterBed, which opens the
 * screen, taps buttons and exposes the save data. The window's own button reveals the stat rows,
 * and a row captures the price at that moment; pressing the row then pays it, raises the stat and
 * moves the level bar. Three steps make a level, the price is the level times the first price, and
 * a stat takes five steps. The tests check the numbers shown, the stored stats and the coins
 * together.
 */
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

public class StatsWindowTests
{
    private const int Price = 100; // the watchtower's step at level 1

    /// <summary>
    /// Numbers are formatted without regard to the machine's culture, to match the texts in the
    /// window.
    /// </summary>
    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A hidden row's button is faded to 0 and a revealed one stands at 1, so alpha tells what the
    /// player sees.
    /// </summary>
    private static float Alpha(StatUI row) => row.UpgradeBtn!.TargetGraphic!.Color.Af;

    [Fact]
    public void A_new_unit_shows_level_1_an_empty_bar_and_the_price_with_its_kinds_rows_and_perks()
    {
        using var bed = new CharacterBed();
        Assert.False(bed.Window.SceneObject.ActiveSelf);
        bed.Open(bed.Towers);

        var w = bed.Window;
        Assert.True(w.IsInitialized);
        Assert.Equal("1", w.ProgressLevelText!.Text);
        Assert.Equal(0f, w.ProgressSlider!.Value);
        Assert.Equal(Price.ToString(), w.UpgradeCostText!.Text);
        Assert.True(w.UpgradeBtn!.IsInteractable);
        // The window holds more rows than one kind of unit uses; filtering by ActiveSelf leaves
        // the rows of this kind, in display order.
        Assert.Equal([Stats.Damage, Stats.Health, Stats.TowerAbility], w.Stats.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Stat));
        var tower = GameFixture.Design.Towers[0].Stats;
        Assert.Equal([Text(tower.Damage), Text(tower.Health), "1"], w.Stats.Where(r => r.SceneObject.ActiveSelf).Select(r => r.ValueText!.Text));
        Assert.All(w.Stats, r => Assert.False(r.IsRevealed));
        Assert.Equal(2, w.Percs.Count(p => p.SceneObject.ActiveSelf));

        // The archer: its range in place of the gate, and one perk of the two slots.
        bed.Open(bed.Defenders);
        Assert.Equal([Stats.Damage, Stats.Health, Stats.AttackDistance], w.Stats.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Stat));
        Assert.Equal(1, w.Percs.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal("80", w.UpgradeCostText!.Text);
    }

    [Fact]
    public void Three_steps_raise_the_level_empty_the_bar_and_double_the_price()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Towers);
        bed.Upgrade(Stats.Damage, 2);
        Assert.Equal(1000 - (2 * Price), bed.Game.Coins.Value);
        // Two of the three steps of level 1 are taken, so the bar stands at 2/3.
        Assert.Equal(2f / 3f, bed.Window.ProgressSlider!.Value, 3);
        var damage = GameFixture.Design.Towers[0].Stats.Damage;
        Assert.Equal(Text(damage + 2), bed.Row(Stats.Damage).ValueText!.Text);

        // The third step goes to another stat: progress counts steps of the unit, not of one stat.
        // The tuple below reads level 2, progress 0, two extra damage and one extra health.
        bed.Tap(bed.Row(Stats.Health).UpgradeBtn!);
        var tower = bed.Game.Towers.Value[0];
        Assert.Equal((2, 0, 2, 1), (tower.Stats.Level, tower.Stats.LevelProgress, tower.Stats.ExtraDamage, tower.Stats.ExtraHealth));
        // The selected tower must be the very object in the saved list, or upgrades would miss the
        // save.
        Assert.Same(tower, bed.Game.SelectedTower.Value);
        Assert.Equal("2", bed.Window.ProgressLevelText!.Text);
        Assert.Equal(0f, bed.Window.ProgressSlider!.Value);
        Assert.Equal((2 * Price).ToString(), bed.Window.UpgradeCostText!.Text);
        Assert.Equal(1000 - (3 * Price), bed.Game.Coins.Value);
    }

    [Fact]
    public void The_fifth_step_hides_a_stats_button_for_good_and_all_three_at_five_show_the_level_maximum()
    {
        using var bed = new CharacterBed(coins: 100_000);
        bed.Open(bed.Towers);
        // The five steps pass from level 1 to level 2 after the third, yet each costs 100, because
        // the row stays revealed with the price it captured.
        bed.Upgrade(Stats.Damage, 5);
        var damage = bed.Row(Stats.Damage);
        Assert.False(damage.IsRevealed);
        Assert.Equal(0f, Alpha(damage));
        Assert.True(bed.Row(Stats.Health).IsRevealed);

        // The window's button reveals the others again, never this one; a press on it does nothing.
        bed.Tap(bed.Window.UpgradeBtn!);
        Assert.False(damage.IsRevealed);
        bed.Tap(damage.UpgradeBtn!);
        Assert.Equal(5, bed.Game.Towers.Value[0].Stats.ExtraDamage);
        Assert.False(bed.Window.LvlMaxBtn!.SceneObject.ActiveSelf);

        // Each step revealed afresh, so each pays the price of the level it is taken at.
        for (var i = 0; i < 5; i++)
        {
            bed.Upgrade(Stats.Health);
            bed.Upgrade(Stats.TowerAbility);
        }

        // Fifteen steps at three a level make five levels, so the unit ends at level 6 with an
        // empty bar. The cost is 5 x 100, then two steps at 200 and three each at 300, 400 and
        // 500: 500 + 3800 = 4300 coins.
        var tower = bed.Game.Towers.Value[0].Stats;
        Assert.Equal((6, 0), (tower.Level, tower.LevelProgress));
        Assert.True(bed.Window.LvlMaxBtn!.SceneObject.ActiveSelf);
        Assert.False(bed.Window.UpgradeBtn!.SceneObject.ActiveSelf);

        // Five damage steps at the price revealed at level 1, then the rest at the price of their level.
        Assert.Equal(100_000 - (5 * Price) - (((1 * 2) + (3 * 3) + (3 * 4) + (3 * 5)) * Price), bed.Game.Coins.Value);

        // Away and back: the limit holds for this unit only.
        bed.Open(bed.Defenders);
        // The defender still has its upgrade button, so the maximum belongs to the unit and not to
        // the window.
        Assert.True(bed.Window.UpgradeBtn!.SceneObject.ActiveSelf);
        bed.Open(bed.Towers);
        Assert.True(bed.Window.LvlMaxBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Too_few_coins_disable_the_upgrade_and_a_drop_below_the_price_hides_the_revealed_rows()
    {
        // One coin short of the first price, the nearest balance that must be refused.
        using var bed = new CharacterBed(coins: Price - 1);
        bed.Open(bed.Towers);
        Assert.False(bed.Window.UpgradeBtn!.IsInteractable);
        bed.Tap(bed.Window.UpgradeBtn!);
        Assert.All(bed.Window.Stats, r => Assert.False(r.IsRevealed));

        bed.Game.Coins.Value = 1000;
        // The button and the fading rows are given frames to follow the new balance.
        bed.Host.Step(20);
        Assert.True(bed.Window.UpgradeBtn!.IsInteractable);
        bed.Tap(bed.Window.UpgradeBtn!);
        Assert.True(bed.Row(Stats.Health).IsRevealed);
        Assert.Equal(1f, Alpha(bed.Row(Stats.Health)));

        bed.Game.Coins.Value = Price - 1;
        bed.Host.Step(20);
        Assert.All(bed.Window.Stats, r => Assert.False(r.IsRevealed));
        Assert.Equal(0f, Alpha(bed.Row(Stats.Health)));
        Assert.False(bed.Window.UpgradeBtn!.IsInteractable);
    }

    [Fact]
    public void A_step_pressed_when_the_coins_no_longer_cover_its_price_does_nothing()
    {
        // Before, a row paid its captured price without looking at the balance and the coins went below zero.
        using var bed = new CharacterBed(coins: 1000);
        bed.Open(bed.Towers);
        bed.Tap(bed.Window.UpgradeBtn!);
        var health = bed.Row(Stats.Health);
        // The price was captured when the row was revealed; the balance then falls to 50 without a
        // frame being stepped.
        Assert.Equal(Price, health.CurCost);
        bed.Game.Coins.Value = Price / 2;

        // Called directly, past any button state, so the refusal has to come from the balance
        // check in Upgrade itself.
        health.Upgrade();
        Assert.Equal(Price / 2, bed.Game.Coins.Value);
        Assert.Equal(0, bed.Game.Towers.Value[0].Stats.ExtraHealth);
        Assert.Equal(0, bed.Game.Towers.Value[0].Stats.LevelProgress);
    }

    [Fact]
    public void A_unit_not_owned_cannot_be_upgraded_and_a_switch_hides_the_rows()
    {
        using var bed = new CharacterBed(coins: 100_000);
        bed.Open(bed.Towers);
        bed.Tap(bed.Window.UpgradeBtn!);
        Assert.True(bed.Row(Stats.Damage).IsRevealed);

        bed.Tap(bed.Screen.NextItemBtn!);
        Assert.Equal(1, bed.Towers.CurConfig!.Index);
        Assert.Same(bed.Game.Towers.Value[1], bed.Window.UnitData);
        Assert.All(bed.Window.Stats, r => Assert.False(r.IsRevealed));
        // With 100,000 coins the price of 150 is no obstacle, so the button is disabled because
        // the tower is not owned.
        Assert.False(bed.Window.UpgradeBtn!.IsInteractable);
        Assert.Equal("150", bed.Window.UpgradeCostText!.Text);
        Assert.Equal(["14", "45", "1"], bed.Window.Stats.Where(r => r.SceneObject.ActiveSelf).Select(r => r.ValueText!.Text));
    }

    [Fact]
    public void Closed_in_the_middle_of_its_tweens_the_window_shows_the_final_numbers_when_opened_again()
    {
        using var bed = new CharacterBed();
        bed.Open(bed.Towers);
        bed.Upgrade(Stats.Damage, 2);
        // With no settling frames the Escape that follows closes the screen while the numbers are
        // still moving. This is the third step, so the level, the bar and the price all change at
        // once.
        bed.Tap(bed.Row(Stats.Damage).UpgradeBtn!, settle: 0);
        MenuTestKit.Press(bed.Host, Engine.Input.Key.Escape);
        Assert.True(MenuTestKit.IsOpen(MenuTestKit.Menus.MapUI));
        Assert.False(MenuTestKit.IsOpen(bed.Screen));

        // A settle of 1 leaves only three frames after the click, so the window must show the
        // final values on opening and cannot reach them by a later tween.
        MenuTestKit.Click(bed.Host, ((MapUI)MenuTestKit.Menus.MapUI!).CharacterBtn!, settle: 1);
        Assert.Equal("2", bed.Window.ProgressLevelText!.Text);
        Assert.Equal((2 * Price).ToString(), bed.Window.UpgradeCostText!.Text);
        Assert.Equal(0f, bed.Window.ProgressSlider!.Value);
        Assert.Equal(Text(GameFixture.Design.Towers[0].Stats.Damage + 3), bed.Row(Stats.Damage).ValueText!.Text);
    }
}
