/*
 * Checks how stored save text turns into game data: which parts override a new game's defaults,
 * which are ignored and which are corrected. Each entry of Cases pairs a JSON text with a check,
 * and one theory loads the text through SaveTestWorld, requires that no load notice was raised and
 * then runs the check. The tests after it cover the links between selections and unit arrays, the
 * first launch, the developer reset and how the save system guards its own creation.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class SaveReadingRulesTests
{
    /// <summary>
    /// Its Index is 1, so it agrees with its position only as the second array entry. Used alone at
    /// position 0 it also exercises the correction of the index.
    /// </summary>
    private const string Tower = """{"Stats":{"health":45,"damage":14,"abilityLevel":1},"Index":1,"IsPurchased":true}""";

    /// <summary>
    /// The first string names the rule and serves only the failure message. The texts are partial
    /// on purpose: whatever a text leaves out must come from the defaults.
    /// </summary>
    public static TheoryData<string, string, Action<SaveLoadData>> Cases => new()
    {
        {
            "missing members keep their defaults", """{"Game":{"Coins":{"Value":5}}}""",
            d =>
            {
                Assert.Equal(5, d.Game.Coins.Value);
                Assert.Equal(10, d.Game.Diamonds.Value);
                // Three is the number of towers in the shipped dataset, so an absent array is
                // filled from the design.
                Assert.Equal(3, d.Game.Towers.Value.Length);
                Assert.True(d.Settings.SoundEnabled.Value && d.Settings.MusicEnabled.Value && d.Settings.AdsEnabled.Value && d.Settings.VibrationEnabled.Value);
            }
        },
        {
            "a stored value object without Value keeps its default", """{"Game":{"Coins":{}},"Settings":{"AdsEnabled":{"Value":false}}}""",
            d =>
            {
                // An empty object must not read as zero: the new game's 1000 coins stay.
                Assert.Equal(1000, d.Game.Coins.Value);
                Assert.False(d.Settings.AdsEnabled.Value);
                Assert.True(d.Settings.SoundEnabled.Value);
            }
        },
        {
            // Play indexes towers and stock by the design's kinds, so a shorter array is filled up as for a new player.
            "a shorter array keeps its entries and gets the design's missing ones", """{"Game":{"Towers":{"Value":[""" + Tower + """]},"ProjectilesCount":{"Value":[7]}}}""",
            d =>
            {
                Assert.Equal(3, d.Game.Towers.Value.Length);
                Assert.Equal(45, d.Game.Towers.Value[0].Stats.Health);
                // The single stored tower says Index 1 but sits at position 0. It comes out as 0,
                // and the two towers added from the design follow as 1 and 2.
                Assert.Equal([0, 1, 2], d.Game.Towers.Value.Select(t => t.Index));
                Assert.Equal(7, d.Game.ProjectilesCount.Value[0]);
                // Only one stock number was stored, so matching the design's projectile count
                // proves that the rest were added behind the 7.
                Assert.Equal(d.Game.ProjectilesCount.Value.Length, SaveTestWorld.Design.Projectiles.Length);
            }
        },
        {
            "lists append stored stages and quests", """{"Game":{"Levels":{"Value":[[{"StageIndex":0,"Number":0,"Status":2,"Difficulty":{"MaxEnemyPower":1,"PowerReserve":8,"BossLevel":false}}],[{"StageIndex":1,"Number":0}]]}},"Quests":{"Quests":{"Value":[{"Type":1,"Title":"Earn 300 gold","TargetAmount":300}]}}}""",
            d =>
            {
                Assert.Equal(2, d.Game.Levels.Value.Count);
                // The stored number 2 reads as Completed.
                Assert.Equal(LevelStatus.Completed, d.Game.Levels.Value[0]![0].Status);
                Assert.Equal(8, d.Game.Levels.Value[0]![0].Difficulty.PowerReserve);
                // A missing Status reads as Closed, and the first level of this second stage is
                // left that way.
                Assert.Equal(LevelStatus.Closed, d.Game.Levels.Value[1]![0].Status);
                var q = Assert.Single(d.Quests.Quests.Value);
                // The text gives no state, so the quest takes the default one. The stored type 1
                // reads as Income.
                Assert.Equal((QuestTypes.Income, "Earn 300 gold", 300, QuestStates.Acitve), (q.Type, q.Title, q.TargetAmount, q.State));
            }
        },
        {
            "LastLevel null stays absent", """{"Game":{"LastLevel":{"Value":null}}}""",
            d => Assert.Null(d.Game.LastLevel.Value)
        },
        {
            "LastLevel present is made from its members, missing ones zero", """{"Game":{"LastLevel":{"Value":{"StageIndex":1,"Number":3}}}}""",
            d =>
            {
                var l = d.Game.LastLevel.Value!;
                // Only the stage and the number were stored. The difficulty is still an object
                // with zeros, so it can be read without a null check.
                Assert.Equal((1, 3, LevelStatus.Closed, 0, false), (l.StageIndex, l.Number, l.Status, l.Difficulty.PowerReserve, l.Difficulty.BossLevel));
            }
        },
        {
            "negative extras are dropped and derived members ignored", """{"Game":{"Towers":{"Value":[{"Stats":{"health":30,"damage":10,"abilityLevel":1,"Health":999,"BasicDamage":999,"ExtraHealth":-5,"ExtraDamage":2},"Index":0,"IsPurchased":true}]}}}""",
            d =>
            {
                var s = d.Game.Towers.Value[0].Stats;
                // The base values come from the lower-case members: health is 30 + 0 because the
                // extra of -5 is dropped, and damage is 10 + 2 = 12. The two stored 999 values
                // have no effect, since totals and basics are worked out and not read.
                Assert.Equal((0, 30, 12, 10), (s.ExtraHealth, s.Health, s.Damage, s.BasicDamage));
            }
        },
        {
            "progress of 3 carries into the level", """{"Game":{"Defenders":{"Value":[{"Stats":{"health":10,"damage":4,"shootDistance":0,"Level":1,"LevelProgress":3},"Index":0}]},"SelectedDefender":{"Value":{"Index":0}}}}""",
            d =>
            {
                var s = d.Game.Defenders.Value[0].Stats;
                // Three points of progress make one level, so level 1 with progress 3 is read as
                // level 2 with progress 0.
                Assert.Equal((2, 0), (s.Level, s.LevelProgress));
            }
        },
        {
            "unknown members are ignored", """{"Version":3,"Game":{"Coins":{"Value":42,"Extra":[1,{}]},"Pets":{"Value":[1,2]}},"Settings":{"Volume":{"Value":0.5}},"Quests":{"Streak":{"Value":4}}}""",
            d => Assert.Equal(42, d.Game.Coins.Value)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stored_text_is_applied_to_a_new_games_defaults(string rule, string text, Action<SaveLoadData> check)
    {
        using var t = new SaveTestWorld(text);
        // The rule and the notice go into the message because the theory's rows share this one
        // assertion. It comes before the check so that a failed load is reported as such and not
        // as a wrong value.
        Assert.True(t.System.LoadNotice == null, $"{rule}: {t.System.LoadNotice}");
        check(t.System.Data!);
    }

    [Fact]
    public void Selections_are_relinked_so_an_upgrade_through_either_is_one_change()
    {
        // The stored selection claims a health of 1, unlike the tower it points to. Only its Index
        // may count; its other members must not become a second copy of the tower.
        var text = """{"Game":{"Towers":{"Value":[{"Stats":{"health":30,"damage":10,"abilityLevel":1},"Index":0,"IsPurchased":true},""" + Tower + """]},"SelectedTower":{"Value":{"Stats":{"health":1},"Index":1}}}}""";
        using var t = new SaveTestWorld(text);
        var g = t.System.Data!.Game;
        Assert.Same(g.Towers.Value[1], g.SelectedTower.Value);
        // No selected defender is stored, and the default selection is linked to the array entry
        // as well.
        Assert.Same(g.Defenders.Value[0], g.SelectedDefender.Value);
        g.SelectedTower.Value.Stats.ExtraDamage = 3;
        // The base damage of 14 plus the extra 3 set through the selection gives 17 when read
        // through the array.
        Assert.Equal(17, g.Towers.Value[1].Stats.Damage);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_selection_outside_the_stored_array_selects_the_first_unit_with_a_warning(int index)
    {
        // One index serves both selections: 5 lies past the end of the three towers and -1 before
        // the start, so both bounds are tried.
        using var t = new SaveTestWorld("""{"Game":{"SelectedTower":{"Value":{"Index":""" + index + """}},"SelectedDefender":{"Value":{"Index":""" + index + "}}}}");
        var g = t.System.Data!.Game;
        Assert.Same(g.Towers.Value[0], g.SelectedTower.Value);
        Assert.Same(g.Defenders.Value[0], g.SelectedDefender.Value);
        // The warning has to name the rejected index and the replacement, so that a log alone
        // explains why the selection changed.
        Assert.Contains(t.Log.Warnings, w => w.Contains($"selected tower index {index}") && w.Contains("first tower is selected"));
        Assert.Contains(t.Log.Warnings, w => w.Contains($"selected defender index {index}"));
    }

    [Fact]
    public void A_first_launch_writes_nothing_until_the_first_change()
    {
        using var t = new SaveTestWorld();
        // At 60 frames a second this is two seconds, longer than the default hold of one second,
        // so a delayed write would have shown up by now.
        t.Host.Step(120);
        Assert.False(t.Settings.HasKey(SaveLoadSystem.DataKey));
        // With -1 as the fallback, a result of 0 means that the key is present. This counter is
        // therefore stored at launch while the save text is not.
        Assert.Equal(0, t.Settings.GetInt(SaveLoadSystem.CountBetweenShowsKey, -1));
        // No hold is running yet, so this change reaches the store without a single frame being
        // stepped.
        t.System.Data!.Game.Coins.Value = 1001;
        Assert.Contains("\"Coins\":{\"Value\":1001}", t.StoredText);
    }

    [Fact]
    public void The_developer_reset_starts_a_new_game_and_keeps_the_old_text()
    {
        // The store is filled by hand before the world exists, because the reset happens while the
        // save system is being created.
        var store = Siegeward.Engine.Storage.SettingsStore.InMemory();
        const string old = """{"Game":{"Coins":{"Value":77}}}""";
        store.SetString(SaveLoadSystem.DataKey, old);
        store.SetInt("CountLauchGame", 9);
        store.SetInt("Weapon", 1);
        store.SetInt("End", 1);
        using var t = new SaveTestWorld(store: store, resetSaves: true);
        Assert.Equal(1000, t.System.Data!.Game.Coins.Value);
        // The old text is kept unchanged under its own key, so a reset can be undone by hand.
        Assert.Equal(old, store.GetString(SaveLoadSystem.BeforeResetKey));
        // Each key held a non-zero number before. The fallback of -1 shows that they are set to 0
        // and not deleted.
        Assert.Equal((0, 0, 0), (store.GetInt("CountLauchGame", -1), store.GetInt("Weapon", -1), store.GetInt("End", -1)));
        // This key was not set above, yet it reads 0 and not the fallback, so starting over also
        // writes it.
        Assert.Equal(0, store.GetInt("IsRateGame", -1));
    }

    [Fact]
    public void A_second_save_system_removes_itself()
    {
        using var t = new SaveTestWorld();
        // Shares the world with the system SaveTestWorld already made. A frame is stepped before
        // the check, and the first system must remain the instance, with its data still the one
        // SLS hands out.
        var second = SaveLoadSystem.Create(t.World);
        t.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(t.System, SaveLoadSystem.Instance);
        Assert.Same(t.System.Data, SLS.Data);
    }

    [Fact]
    public void A_save_system_made_before_the_registry_refuses_to_load()
    {
        // The host is built by hand because SaveTestWorld creates the asset registry first and
        // makes hook errors throw. Here the registry has to be absent and the error has to reach
        // the log.
        using var log = Siegeward.Engine.Services.Log.Capture();
        var host = new Siegeward.Engine.Hosting.HeadlessHost();
        SaveLoadSystem.Create(host.World);
        Assert.Null(SaveLoadSystem.Instance);
        Assert.Contains(log.Errors, e => e.Contains("asset registry must be created before the save system"));
    }
}
