/*
 * Plays level 0:0 from start to end screen and compares the save with a count kept independently
 * of the game. Tally listens to enemy deaths and adds up their rewards, while PlayUntil alternates
 * a scripted action with one host frame until a condition holds. AssertCredited then expects the
 * starting amounts plus the tally, both in the live save and in the text written to the settings.
 * The starting amounts must be read before the battle, and Watch called once the spawner exists.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

/// <summary>Whole rounds of level 0:0 played headless with a scripted player, checked against the written save.</summary>
public class RoundTests
{
    /// <summary>
    /// Totals of what the deaths should have paid, taken from the rewards handed to OnDead rather
    /// than from the save.
    /// </summary>
    private sealed class Tally
    {
        public int Gold;
        public Dictionary<ResourceTypes, int> Resources = [];
        public int Deaths;

        /// <summary>Counts every death from now on, of the enemies out already too.</summary>
        public void Watch(HudBed bed)
        {
            // Enemies already out raise no further spawn event, so they are hooked here and later
            // ones through OnEnemySpawned. The two groups do not overlap, so a death is counted
            // once.
            foreach (var e in bed.Spawner.Spawned.Where(e => !e.IsDead))
            {
                e.OnDead += Count;
            }

            EnemySpawner.OnEnemySpawned += e => e.OnDead += Count;
        }

        private void Count(Rewards rewards, int power)
        {
            Deaths++;
            Gold += rewards.Gold;
            // A reward without resources has null here and counts as an empty list.
            foreach (var r in rewards.Resources ?? [])
            {
                Resources[r.Type] = Resources.GetValueOrDefault(r.Type) + r.Count;
            }
        }
    }

    /// <summary>The scripted archer: every enemy that has come into view dies at once.</summary>
    private static void KillEverythingInView(HudBed bed)
    {
        foreach (var enemy in bed.Spawner.Spawned)
        {
            // The x limit leaves enemies that are still far off alone until they walk closer;
            // int.MaxValue damage makes the kill independent of their health.
            if (enemy.IsAlive && !enemy.IsDead && enemy.Transform.Position.X < 9f)
            {
                enemy.TakeDamage(int.MaxValue);
            }
        }
    }

    /// <summary>
    /// The condition is tested before the player acts, so one that already holds costs no frame.
    /// After at most maxFrames frames (18,000 by default) it is evaluated once more and the test
    /// fails if it is still false; it should therefore have no side effects.
    /// </summary>
    private static void PlayUntil(HudBed bed, Func<bool> done, Action<HudBed> player, int maxFrames = 60 * 300)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            player(bed);
            bed.Host.Step();
        }

        Assert.True(done());
    }

    private static SaveLoadData Written(HudBed bed)
    {
        // Flush pushes pending changes into the settings first; the result is then parsed from the
        // stored text, so the checks cover serialization and not just the objects in memory.
        SaveLoadSystem.Instance!.Flush();
        return SaveJsonReader.Read(bed.Host.World.Settings.GetString(SaveLoadSystem.DataKey, "")).Data;
    }

    /// <summary>
    /// The sums must match exactly, so a reward lost or paid twice fails. With 50 coins at the
    /// start and kills worth 7, both saves must hold 57.
    /// </summary>
    private static void AssertCredited(HudBed bed, int coins, Resource[] resources, Tally tally)
    {
        var written = Written(bed).Game;
        Assert.Equal(coins + tally.Gold, written.Coins.Value);
        Assert.Equal(coins + tally.Gold, bed.Save.Coins.Value);
        foreach (var r in resources)
        {
            Assert.Equal(r.Count + tally.Resources.GetValueOrDefault(r.Type), written.Resources.Value.First(w => w.Type == r.Type).Count);
        }

        Assert.Equal(LevelStatus.Completed, written.Levels.Value[0]![0].Status);
        Assert.Equal(LevelStatus.Opened, written.Levels.Value[0]![1].Status);
    }

    [Fact]
    public void A_won_round_credits_every_kill_once_and_opens_the_next_level()
    {
        using var bed = new HudBed();
        var coins = bed.Save.Coins.Value;
        var resources = bed.Save.Resources.Value.ToArray();
        var tally = new Tally();
        bed.StartBattle();
        tally.Watch(bed);

        PlayUntil(bed, () => bed.Game.IsLevelEnd, KillEverythingInView);
        Assert.Equal(100, bed.Hud.Progress);
        // The level's power reserve must be fully spent: the powers of all spawned enemies add up
        // to the power the HUD measured progress against.
        Assert.Equal(bed.Hud.StartLevelPower, bed.Spawner.Spawned.Sum(e => e.Stats.Power));
        bed.RunToEndScreen();
        Assert.True(bed.Hud.WinUI.SceneObject.ActiveSelf);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);
        Assert.True(tally.Deaths > 0);
        AssertCredited(bed, coins, resources, tally);
        Assert.Equal(GameData.StartDiamonds, Written(bed).Game.Diamonds.Value);

        // The frozen win screen waits; nothing is credited twice.
        bed.Host.Step(300);
        AssertCredited(bed, coins, resources, tally);
        Assert.Equal("100%", bed.Hud.ProgressText.Text);
    }

    [Fact]
    public void A_lost_round_continued_with_diamonds_and_then_won_ends_with_the_right_save()
    {
        using var bed = new HudBed();
        var coins = bed.Save.Coins.Value;
        var resources = bed.Save.Resources.Value.ToArray();
        // The new player owns exactly the price of one continue, which is why the written diamonds
        // must be 0 at the end.
        Assert.Equal(LevelHud.SkipLevelCost, bed.Save.Diamonds.Value);
        var tally = new Tally();
        bed.StartBattle();
        tally.Watch(bed);
        var tower = bed.Tower;
        var full = tower.Stats.Health;

        // Nobody defends; when the first enemy strikes, the siege brings the tower down.
        var struck = false;
        // The player action below does nothing, so the wait ends with the first hit on the tower.
        tower.OnTakeDamage += _ => struck = true;
        PlayUntil(bed, () => struck, _ => { });
        // The blow equals the health in Stats, enough to bring the tower down whatever the first
        // strike took.
        tower.TakeDamage(null, tower.Stats.Health);
        Assert.True(bed.Game.IsLevelEnd);
        Assert.True(bed.Hud.Progress < 100);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);
        // Losing must leave the coins as they were before the battle.
        Assert.Equal(coins, Written(bed).Game.Coins.Value);

        Assert.True(HudBed.ButtonIn(bed.Hud.LoseUI, "Skip").Click());
        bed.Host.Step(20);
        Assert.True(HudBed.ButtonIn(bed.Hud.LoseUI.SkipLevelUI, "Diamond Pay").Click());
        Assert.Equal(full, tower.Stats.Health);
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);

        // PlayUntil checks its condition first, so play resumes only if paying has cleared
        // IsLevelEnd. The same tally keeps counting, and the final check covers both halves of the
        // round.
        PlayUntil(bed, () => bed.Game.IsLevelEnd, KillEverythingInView);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.WinUI.SceneObject.ActiveSelf);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);
        AssertCredited(bed, coins, resources, tally);
        Assert.Equal(0, Written(bed).Game.Diamonds.Value);

        // Next level goes on to level 0:1.
        Assert.True(HudBed.ButtonIn(bed.Hud.WinUI, "Next Level").Click());
        // IsAlive rules out a destroyed HUD that the static Instance might still refer to.
        Assert.True(bed.Host.RunUntil(() => !bed.Host.World.Scenes.IsLoading && GameplayUI.Instance != null && GameplayUI.Instance.IsAlive, 60));
        Assert.Equal((0, 1), (bed.Save.LastLevel.Value!.StageIndex, bed.Save.LastLevel.Value.Number));
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
    }
}
