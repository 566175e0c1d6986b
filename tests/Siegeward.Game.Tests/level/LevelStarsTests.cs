/*
 * Checks the star rating of a won level, from the share of tower health to the stored text and the
 * screens that show it. The storage tests build worlds over one in-memory settings store, so
 * whatever a second world reads must have come through that store. The last test plays a real
 * battle through HudBed, then follows the stars from the win screen into the settings and back to
 * the map.
 */
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Storage;
using Siegeward.Game.Level;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>Stars by the tower's health left at the win, the best kept per level under their own settings key.</summary>
public sealed class LevelStarsTests
{
    /// <summary>
    /// The cases sit on both sides of each limit: 24 of 30 is 0.8 and earns three stars, 23 only
    /// two; 12 of 30 is 0.4 and still earns two, 11 one. A win with no health left keeps one star,
    /// and health above full stays at three.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 3)]
    [InlineData(24, 30, 3)]
    [InlineData(23, 30, 2)]
    [InlineData(12, 30, 2)]
    [InlineData(11, 30, 1)]
    [InlineData(0, 30, 1)]
    [InlineData(45, 30, 3)]
    public void Stars_follow_the_share_of_health_left(int left, int full, int stars) =>
        Assert.Equal(stars, LevelStars.ForHealth(left, full));

    [Fact]
    public void The_best_stars_of_each_level_are_kept_and_read_back_by_a_later_game()
    {
        var store = SettingsStore.InMemory();
        var stars = LevelStars.For(new World(new WorldOptions { Settings = store }));
        // 20 of 30 is about 0.67, so two stars; the replay with 3 of 30 earns one. LastEarned
        // follows the latest win, while the best stays at two.
        stars.RecordWin(0, 3, 20, 30);
        stars.RecordWin(0, 3, 3, 30);
        Assert.Equal(1, stars.LastEarned);
        stars.RecordWin(1, 0, 30, 30);

        var later = LevelStars.For(new World(new WorldOptions { Settings = store }));
        Assert.Equal(2, later.Best(0, 3));
        Assert.Equal(3, later.Best(1, 0));
        Assert.Equal(0, later.Best(0, 4));
    }

    [Fact]
    public void The_developer_reset_forgets_the_stars_with_the_save()
    {
        var store = SettingsStore.InMemory();
        store.SetString(LevelStars.SettingsKey, "0:0=3");
        using var t = new Save.SaveTestWorld(store: store, resetSaves: true);
        Assert.False(store.HasKey(LevelStars.SettingsKey));
        Assert.Equal(0, LevelStars.For(t.World).Best(0, 0));
    }

    [Fact]
    public void Damaged_stored_stars_are_skipped_with_a_warning_and_the_rest_kept()
    {
        using var log = Engine.Services.Log.Capture();
        var store = SettingsStore.InMemory();
        // Entries read stage:number=stars, parted by commas. The bad ones are a word without
        // separators, nine stars, empty fields and a negative stage; good entries stand before and
        // between them, so reading must go on past a bad one.
        store.SetString(LevelStars.SettingsKey, "0:0=3,junk,1:2=9,0:1=2,:=,-1:0=2");
        var stars = LevelStars.For(new World(new WorldOptions { Settings = store }));

        Assert.Equal(3, stars.Best(0, 0));
        Assert.Equal(2, stars.Best(0, 1));
        Assert.Equal(0, stars.Best(1, 2));
        Assert.Contains(log.Warnings, w => w.Contains("stored stars", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_with_the_tower_at_12_of_30_shows_two_stars_on_the_win_screen_and_on_the_map()
    {
        using var bed = new HudBed();
        bed.StartBattle();
        bed.Host.Step(5);
        var full = bed.Tower.Health;
        // Integer arithmetic leaves two fifths of the health: at 30 the hit is 30 - 12 = 18,
        // leaving 12, the lowest health that still earns two stars.
        bed.Tower.TakeDamage(null, full - (full * 2 / 5));
        for (var i = 0; i < 60 * 300 && !bed.Game.IsLevelEnd; i++)
        {
            foreach (var enemy in bed.Spawner.Spawned.Where(e => e.IsAlive && !e.IsDead && e.Transform.Position.X < 9f))
            {
                enemy.TakeDamage(int.MaxValue);
            }

            bed.Host.Step();
        }

        bed.RunToEndScreen();
        Assert.Equal(2, bed.Hud.WinUI.SceneObject.GetComponentInChildren<StarRow>()!.Shown);
        Assert.Equal(2, LevelStars.For(bed.Host.World).Best(0, 0));

        // The "Data" record knows nothing of stars; they live under their own key.
        Assert.DoesNotContain("Stars", bed.Host.World.Settings.GetString("Data", ""), StringComparison.Ordinal);
        Assert.Equal("0:0=2", bed.Host.World.Settings.GetString(LevelStars.SettingsKey, ""));

        Click(bed.Host, HudBed.ButtonIn(bed.Hud.WinUI, "Exit"), settle: 0);
        // The scene name alone is not enough: loading must be over and the map present before its
        // buttons can be searched.
        Assert.True(bed.Host.RunUntil(() => bed.Host.World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !bed.Host.World.Scenes.IsLoading && Menus.MapUI != null, 60));
        bed.Host.Step(20);
        var buttons = new List<Game.Level.Level>();
        Menus.MapUI!.SceneObject.GetComponentsInChildren(buttons);
        var first = buttons.Single(b => b.Config is { StageIndex: 0, Number: 0 });
        Assert.Equal(2, first.SceneObject.GetComponentInChildren<StarRow>()!.Shown);
        // The win opens level 0:1 but does not complete it, so its mark stays hidden.
        Assert.False(buttons.Single(b => b.Config is { StageIndex: 0, Number: 1 }).CompletedMark!.ActiveSelf);
    }
}
