/*
 * Plays out battles on a HudBed and checks what the level HUD counts, shows and offers: the win by
 * reserve, health and projectile texts, the defender's resurrection and the paid continue after a
 * loss. Tests that need exact numbers start the battle without the spawner and, where they need
 * enemies, place their own. Damage is dealt by direct calls, and frames are stepped where the HUD
 * or the end screen needs time to follow.
 */
using System.Numerics;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Templates;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class HudBattleTests
{
    /// <summary>
    /// Builds a one-off enemy kind with the given power and gold plus one stone, and stands it on
    /// the ground at x. With the spawner off, the HUD has to be told of the enemy by hand.
    /// </summary>
    private static Enemy Place(HudBed bed, int power, float x, int gold)
    {
        var kind = new EnemyConfig
        {
            Id = "test_zombie",
            Name = "test_zombie",
            Prefab = GameTemplates.Enemy,
            Skeleton = "enemy_zombie",
            Stats = new EnemyStats { Damage = 3, Health = [20], MoveSpeed = [1f], Power = power },
            Rewards = new Rewards(gold, [new Resource(ResourceTypes.Stone, 1)]),
        };
        var obj = bed.Host.World.Templates.Create(kind.Prefab, new Vector3(x, GameLayers.GroundTop, 0f));
        var enemy = obj.GetComponent<Enemy>()!;
        enemy.Init(kind);
        bed.Hud.OnEnemySpawned(enemy);
        return enemy;
    }

    [Fact]
    public void Two_enemies_dying_in_the_same_frame_on_the_last_of_the_reserve_win_the_level_once()
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        // The first two enemies add up to exactly the reserve: with a reserve of 10 they would
        // have power 9 and 1. The third lies beyond it and isn't needed for the win.
        var reserve = bed.Hud.StartLevelPower;
        var ends = new List<bool>();
        bed.Game.OnLevelEnd += ends.Add;
        var a = Place(bed, reserve - 1, 4f, 3);
        var b = Place(bed, 1, 5f, 4);
        var c = Place(bed, 1, 6f, 2);
        bed.Host.Step();
        // Taken before the kills, so the payout can be checked as a difference.
        var coins = bed.Save.Coins.Value;

        // The first kill alone leaves the level open; the second ends it, and the win's sweep kills the third.
        Assert.True(a.TakeDamage(int.MaxValue));
        Assert.Empty(ends);
        Assert.True(b.TakeDamage(int.MaxValue));
        Assert.Equal([true], ends);
        Assert.True(c.IsDead);
        // The gold is 3 + 4 + 2, so the enemy killed by the win's sweep pays too, as does its
        // stone.
        Assert.Equal(9, bed.Hud.Rewards.Gold);
        Assert.Equal(3, bed.Hud.Rewards.Resources!.Single(r => r.Type == ResourceTypes.Stone).Count);

        bed.RunToEndScreen();
        Assert.Single(ends);
        Assert.Equal(coins + 9, bed.Save.Coins.Value);
    }

    [Fact]
    public void The_hud_shows_the_towers_health_and_projectile_and_follows_hits()
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        var tower = bed.Tower;
        Assert.Equal(tower.Stats.Health.ToString(System.Globalization.CultureInfo.InvariantCulture), bed.Hud.TowerHealthText.Text);
        tower.TakeDamage(null, 5);
        Assert.Equal(tower.Stats.Health.ToString(System.Globalization.CultureInfo.InvariantCulture), bed.Hud.TowerHealthText.Text);
        var index = tower.Weapon!.Config!.ProjectileConfig.Index;
        // The array is copied, changed and assigned back whole; the label follows that assignment
        // at once, with no frame stepped.
        var counts = (int[])bed.Save.ProjectilesCount.Value.Clone();
        counts[index] = 7;
        bed.Save.ProjectilesCount.Value = counts;
        Assert.Equal("7", bed.Hud.ProjectileCountText.Text);
    }

    /// <summary>
    /// The price is one diamond and the balance must exceed it: with 1 nothing is offered, with 2
    /// the offer appears and 1 is left after paying.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_defenders_resurrection_is_offered_only_with_more_diamonds_than_its_price(int diamonds, bool offered)
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        var defender = bed.Defender!;
        Assert.Same(defender, bed.Hud.CurrentTowerDefender);
        bed.Save.Diamonds.Value = diamonds;
        bed.Host.Step();
        // A living defender means no offer, however many diamonds there are.
        Assert.False(bed.Hud.RessurectTowerDefenderObj.ActiveSelf);

        defender.TakeDamage(int.MaxValue);
        bed.Host.Step();
        Assert.Equal(offered, bed.Hud.RessurectTowerDefenderObj.ActiveSelf);
        if (offered)
        {
            Assert.True(bed.Hud.RessurectTowerDefenderButton.Click());
            Assert.False(defender.IsDead);
            Assert.Equal(diamonds - 1, bed.Save.Diamonds.Value);
            bed.Host.Step();
            Assert.False(bed.Hud.RessurectTowerDefenderObj.ActiveSelf);
        }
    }

    [Fact]
    public void A_loss_then_a_paid_skip_restores_tower_and_defender_and_the_spawner_goes_on()
    {
        using var bed = new HudBed();
        bed.StartBattle();
        // Three diamonds more than the price, so the balance after paying shows that exactly the
        // price was taken.
        bed.Save.Diamonds.Value = LevelHud.SkipLevelCost + 3;
        var tower = bed.Tower;
        var full = tower.Stats.Health;
        var spawned = 0;
        EnemySpawner.OnEnemySpawned += _ => spawned++;
        // The defender dies before the tower falls, so the continue has both of them to restore.
        bed.Defender!.TakeDamage(int.MaxValue);
        tower.TakeDamage(null, full);
        Assert.True(bed.Game.IsLevelEnd);
        Assert.Equal("0", bed.Hud.TowerHealthText.Text);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);

        // Time is frozen by hand here, so the later check for 1 proves that paying sets it running
        // again.
        bed.Host.World.Time.TimeScale = 0f;
        var before = spawned;
        Assert.True(HudBed.ButtonIn(bed.Hud.LoseUI, "Skip").Click());
        bed.Host.Step(20);
        Assert.True(HudBed.ButtonIn(bed.Hud.LoseUI.SkipLevelUI, "Diamond Pay").Click());
        Assert.Equal(3, bed.Save.Diamonds.Value);
        Assert.False(bed.Game.IsLevelEnd);
        Assert.Equal(full, tower.Stats.Health);
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), bed.Hud.TowerHealthText.Text);
        Assert.False(bed.Defender!.IsDead);
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);

        // Two cooldowns and half a second leave room for at least one new spawn after the
        // continue.
        bed.Host.RunFor(bed.Spawner.RespawnCooldown * 2f + 0.5f);
        Assert.True(spawned > before);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);
    }
}
