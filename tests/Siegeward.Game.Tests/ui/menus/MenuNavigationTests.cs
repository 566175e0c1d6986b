/*
 * Plays through the menus with simulated clicks, keys and frames, checking which panels are open,
 * when prompts appear and how the figures on the map follow the saved data. Each test builds its
 * own GameFixture, then reaches the panels through the static Menus and the data through SLS.Data.
 * Steps after opening or hiding a panel give it time to settle before the next check. A second
 * class feeds parsed command-line options to the fixture to choose the first panel.
 */
using Siegeward.Engine.Input;
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class MenuNavigationTests
{
    [Fact]
    public void The_first_menu_of_a_run_is_the_start_menu_and_every_return_from_a_level_opens_the_map()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        Assert.True(IsOpen(Menus.StartUI));
        Assert.False(IsOpen(Menus.MapUI));

        // Covers a win and a loss in one run, so the second pass starts from the map and not from
        // the start menu.
        foreach (var won in new[] { true, false })
        {
            Assert.True(GameBootstrap.LaunchLevel(0, 0));
            Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene!.Name == GameBootstrap.LevelSceneName, 60));
            f.Host.Step(5);
            f.Game.LevelEnd(won, false);
            SceneLoader.LoadMenu();
            // Waits for the switcher as well as the scene name, because the checks below reach the
            // panels through it. The limit of 60 makes a load that never ends fail here.
            Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene!.Name == GameBootstrap.MenuSceneName && MenuSwitcher.Instance != null, 60));
            f.Host.Step(20);
            Assert.True(IsOpen(Menus.MapUI));
            Assert.False(IsOpen(Menus.StartUI));
        }
    }

    [Fact]
    public void Play_and_back_move_between_the_start_menu_and_the_map_by_mouse_and_by_keyboard()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        Click(f.Host, ((StartMenuUI)Menus.StartUI!).PlayBtn!);
        Assert.True(IsOpen(Menus.MapUI));
        Assert.False(IsOpen(Menus.StartUI));

        Press(f.Host, Key.Escape);
        Assert.True(IsOpen(Menus.StartUI));
        Assert.False(IsOpen(Menus.MapUI));

        Press(f.Host, Key.Enter);
        Assert.True(IsOpen(Menus.MapUI));
    }

    [Fact]
    public void Esc_on_the_start_menu_asks_to_quit_esc_again_stays_and_enter_quits()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        var start = (StartMenuUI)Menus.StartUI!;
        Press(f.Host, Key.Escape);
        Assert.True(IsOpen(start.QuitPrompt));
        Assert.False(f.Host.World.QuitRequested);

        Press(f.Host, Key.Escape);
        Assert.False(IsOpen(start.QuitPrompt));
        Assert.True(IsOpen(start));

        // The prompt was closed above, so it is opened again for Enter to confirm. Without it,
        // Enter on the start menu opens the map.
        Press(f.Host, Key.Escape);
        Press(f.Host, Key.Enter);
        Assert.True(f.Host.World.QuitRequested);
    }

    [Fact]
    public void Buttons_of_screens_that_are_not_in_this_build_are_disabled_and_say_so_when_forced()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        var map = (MapUI)Menus.MapUI!;
        // A button must be enabled exactly when its panel exists, so the test holds whether or not
        // a build has that screen.
        foreach (var (button, panel) in new[] { (map.ForgeBtn, Menus.ForgeUI), (map.ShopBtn, Menus.ShopUI), (map.CharacterBtn, Menus.CharacterSettingsUI), (map.DailyQuestsBtn, Menus.DailyQuestsUI) })
        {
            Assert.Equal(panel != null, button!.IsInteractable);
        }

        // Forced open, a screen still missing from the build says so and the map stays.
        var missing = new (Action Open, Ui.Level.CanvasGroupUI? Panel, string Name)[]
        {
            (Menus.OpenCharacterSettings, Menus.CharacterSettingsUI, "character screen"),
            (Menus.OpenDailyQuests, Menus.DailyQuestsUI, "daily quests"),
        }.FirstOrDefault(m => m.Panel == null);
        // When no panel is missing, FirstOrDefault returns a tuple of nulls, so Open is null and
        // the forced opening is skipped.
        if (missing.Open != null)
        {
            missing.Open();
            Assert.Contains(f.Log.Warnings, w => w.Contains(missing.Name + " is not in this build", StringComparison.Ordinal));
            Assert.True(IsOpen(map));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_rate_prompt_shows_on_the_first_map_of_the_second_launch_only_and_only_once(int launch, bool shown)
    {
        var store = SettingsStore.InMemory();
        // The fixture counts a launch as it starts, so the store gets one less: for launch 2 it
        // holds 1, and the check below finds 2.
        store.SetInt(SaveLoadSystem.CountLaunchGameKey, launch - 1);
        using var f = new GameFixture(store);
        Assert.Equal(launch, store.GetInt(SaveLoadSystem.CountLaunchGameKey));
        var map = (MapUI)Menus.MapUI!;
        Menus.OpenMap();
        f.Host.Step(20);
        Assert.Equal(shown, IsOpen(map.RateUI));
        Assert.Equal(shown ? 1 : 0, store.GetInt(SaveLoadSystem.IsRateGameKey));

        if (shown)
        {
            Click(f.Host, ((RateGameUI)map.RateUI!).CancelBtn!);
            Assert.False(IsOpen(map.RateUI));
            // Closes and reopens the map in the same run, where the launch count is still 2, so
            // only the stored flag can keep the prompt away.
            map.Hide();
            f.Host.Step(20);
            Menus.OpenMap();
            f.Host.Step(20);
            Assert.False(IsOpen(map.RateUI));
        }
    }

    [Fact]
    public void While_the_rate_prompt_is_up_a_tap_makes_no_sparkle_and_otherwise_a_released_tap_does()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        var world = f.Host.World;
        // Counts afresh on each call and leaves out bursts already being destroyed, so the number
        // falls as soon as one ends.
        int Sparkles() => world.Objects.Count(o => o.IsAlive && !o.IsDestroying && o.Name == "Tap Burst");

        f.Host.OnNextFrame(i => i.SetPointer(new(40, 40), true));
        f.Host.Step(2);
        Assert.Equal(0, Sparkles());
        // The press alone made nothing; the burst belongs to the release.
        f.Host.OnNextFrame(i => i.SetPointer(new(40, 40), false));
        f.Host.Step();
        Assert.Equal(1, Sparkles());
        f.Host.Step(40);
        Assert.Equal(0, Sparkles());

        var map = (MapUI)Menus.MapUI!;
        map.RateUI!.Show();
        f.Host.Step(20);
        var before = Sparkles();
        // The same tap must add neither a burst nor a click sound while the prompt is up, so both
        // counts are taken beforehand.
        var clicks = f.OneShots(GameFixture.Sounds.Click).Count;
        f.Host.OnNextFrame(i => i.SetPointer(new(40, 40), true));
        f.Host.OnNextFrame(i => i.SetPointer(new(40, 40), false));
        f.Host.Step(2);
        Assert.Equal(before, Sparkles());
        Assert.Equal(clicks, f.OneShots(GameFixture.Sounds.Click).Count);
    }

    [Fact]
    public void The_map_shows_the_selected_towers_projectile_stock_and_follows_every_change_shown_or_not()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        var map = (MapUI)Menus.MapUI!;
        Assert.Equal(Level.Level.SelectedProjectileStock()!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), map.ProjectileCountText!.Text);

        map.Hide();
        f.Host.Step(20);
        var stock = SLS.Data.Game.ProjectilesCount.Value;
        var p = AssetsHolderIndex();
        stock[p] = 7;
        // Assigning the array back runs the setter. No frame runs before the label is read, so the
        // hidden map must take the change at once and not wait until it is next opened.
        SLS.Data.Game.ProjectilesCount.Value = stock;
        Assert.Equal("7", map.ProjectileCountText.Text);
    }

    [Fact]
    public void With_adverts_off_the_map_has_no_no_ads_button()
    {
        using var f = new GameFixture();
        var map = (MapUI)Menus.MapUI!;
        Menus.OpenMap();
        f.Host.Step(5);
        Assert.True(map.NoAdsBtn!.SceneObject.ActiveSelf);
        map.Hide();
        f.Host.Step(20);
        // Changed while the map is hidden; the button must be gone once the map has opened again.
        SLS.Data.Settings.AdsEnabled.Value = false;
        Menus.OpenMap();
        f.Host.Step(5);
        Assert.False(map.NoAdsBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_no_ads_panel_opens_over_the_map_and_esc_closes_only_it()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        var map = (MapUI)Menus.MapUI!;
        Click(f.Host, map.NoAdsBtn!);
        var noAds = (NoAdsUI)map.NoAdsUI!;
        Assert.True(IsOpen(noAds));
        Assert.True(IsOpen(map));
        // Buying diamonds leads to the shop, so this button depends on the shop panel being there.
        Assert.Equal(Menus.ShopUI != null, noAds.BuyDiamondsBtn!.IsInteractable);

        Press(f.Host, Key.Escape);
        Assert.False(IsOpen(noAds));
        Assert.True(IsOpen(map));
    }

    [Fact]
    public void Coins_count_up_over_half_a_second_while_shown_and_jump_while_hidden()
    {
        using var f = new GameFixture();
        Menus.OpenMap();
        f.Host.Step(20);
        var currency = Menus.MapUI!.SceneObject.GetComponentInChildren<CurrencyUI>()!;
        var coins = SLS.Data.Game.Coins;
        Assert.Equal(coins.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), currency.CoinsText!.Text);

        var start = coins.Value;
        coins.Value = start + 600;
        f.Host.Step(15);
        var halfway = int.Parse(currency.CoinsText.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Both ends are left out, so a figure that has not moved, or has already jumped to the
        // end, fails.
        Assert.InRange(halfway, start + 1, start + 599);
        Assert.True(currency.CoinsText.Transform.LocalScale.X > 1.05f);

        // A second change mid-count ends on the second value.
        coins.Value = start + 100;
        // The new target lies below the first one, so the count may have to turn back; the text
        // must also return to its exact normal size.
        f.Host.Step(40);
        Assert.Equal((start + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), currency.CoinsText.Text);
        Assert.Equal(1f, currency.CoinsText.Transform.LocalScale.X);

        Menus.HideMap();
        f.Host.Step(20);
        // No frame runs before the check, so a hidden label has to jump straight to the value.
        SLS.Data.Game.Diamonds.Value = 77;
        Assert.Equal("77", currency.DiamondsText!.Text);
    }

    /// <summary>
    /// The wave rises to length and falls back to 0 over twice the length. With length 0.2, x = 0.3
    /// is 0.1 past the peak and gives 0.1, and x = 0.4 is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0f)]
    [InlineData(0.2f, 0.2f, 0.2f)]
    [InlineData(0.3f, 0.2f, 0.1f)]
    [InlineData(0.4f, 0.2f, 0f)]
    public void PingPong_is_a_triangle_wave(float x, float length, float expected) =>
        Assert.Equal(expected, CurrencyUI.PingPong(x, length), 4);

    /// <summary>
    /// Follows the selected tower to its weapon and on to that weapon's projectile, whose Index is
    /// the slot in ProjectilesCount that the map's figure shows.
    /// </summary>
    private static int AssetsHolderIndex()
    {
        var assets = Siegeward.Game.Design.AssetsHolder.Instance!;
        return assets.TowerConfigs[SLS.Data.Game.SelectedTower.Value.Index].WeaponConfig.ProjectileConfig.Index;
    }
}

/// <summary>
/// Checks the --menu option from parsing to the panel that opens, and the refusal of a name it does
/// not accept.
/// </summary>
public class MenuLaunchOptionTests
{
    [Theory]
    [InlineData("map", "map")]
    [InlineData("settings", "settings")]
    [InlineData("help", "help")]
    public void The_menu_option_opens_that_panel_first(string option, string expected)
    {
        var parsed = LaunchOptions.Parse(["--menu", option]);
        Assert.True(parsed.Succeeded);
        using var f = new GameFixture(options: parsed.Options);
        f.Host.Step(20);
        var settings = Menus.SettingsUI!;
        Assert.Equal(expected == "map", IsOpen(Menus.MapUI));
        // Help is a window inside the settings panel, so the help option must open both.
        Assert.Equal(expected is "settings" or "help", IsOpen(settings));
        Assert.Equal(expected == "help", IsOpen(settings.HelpWindow));
        Assert.False(IsOpen(Menus.StartUI));
    }

    [Fact]
    public void An_unknown_menu_panel_is_refused_with_the_choices()
    {
        var parsed = LaunchOptions.Parse(["--menu", "shop"]);
        Assert.False(parsed.Succeeded);
        // Matches only part of the list, so further choices may follow these three without
        // breaking the test.
        Assert.Contains("start, map, settings", parsed.Error, StringComparison.Ordinal);
    }
}
