/*
 * Tests parts of the battle tower: the lever that opens its gate, the vibration while its weapon
 * charges, and the loading of rigs with their fallbacks. The tower tests run in a BattleBed
 * without a spawner, so no enemies arrive to disturb them. Input is given through the lever's
 * Click or HoldWeapon, and results are read from the tower's state or from the pulses of the
 * world's vibration system. The rig test needs no battle and works on a temporary folder.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tests.Battle;

public sealed class BattleTowerPartsTests
{
    [Theory]
    [InlineData("paused")]
    [InlineData("boss")]
    [InlineData("used")]
    public void The_lever_does_nothing_while_paused_on_a_boss_level_or_after_its_use(string why)
    {
        var boss = why == "boss";
        // The last argument of the difficulty marks a boss level; pausing and using the lever are
        // set up after the bed is built.
        using var bed = new BattleBed(new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(1, 8, boss)), spawner: false);
        var tower = bed.Battle.Tower;
        var lever = tower.Lever!;
        if (why == "paused")
        {
            bed.Game.LevelPause(true);
        }
        else if (why == "used")
        {
            lever.Click();
            Assert.True(tower.DefensiveWeaponActivated);
            Assert.False(lever.Interactable);
        }

        // True only in the "used" case, so the check below reads as "nothing changed" for all
        // three reasons.
        var before = tower.DefensiveWeaponActivated;
        lever.Click();
        // The gate is also opened directly, so the refusal has to hold in the tower and not just
        // in the lever.
        tower.OpenGate();

        Assert.Equal(before, tower.DefensiveWeaponActivated);
        if (why == "paused")
        {
            bed.Game.LevelPause(false);
            // A pause only holds the lever back: a click refused during it does not use the lever
            // up.
            lever.Click();
            Assert.True(tower.DefensiveWeaponActivated);
        }
    }

    [Fact]
    public void A_menu_tower_takes_no_input_and_its_lever_opens_nothing()
    {
        using var bed = new BattleBed(spawner: false);
        // A second tower next to the bed's own, because being in a menu is decided by the argument
        // to Init.
        var obj = bed.World.Templates.Create(Templates.GameTemplates.Tower, new System.Numerics.Vector3(0f, -3.2f, 0f));
        var tower = obj.GetComponent<Tower.Tower>()!;
        tower.Init(GameFixture.Design.Towers[0], SLS.Data.Game.SelectedTower.Value, inMenu: true);
        bed.Host.Step();

        tower.Lever!.Click();

        Assert.False(tower.DefensiveWeaponActivated);
        Assert.False(tower.Weapon!.Collider!.Enabled);
    }

    [Fact]
    public void Charging_pulses_the_vibration_only_when_the_setting_is_on()
    {
        using var bed = new BattleBed(spawner: false);
        var pulses = new List<long>();
        bed.World.GetSystem<ScreenShakeVibration>()!.Pulse += pulses.Add;

        bed.HoldWeapon(30);
        // 40 frames cover the 30 of the hold and the release after it.
        bed.Host.Step(40);
        Assert.NotEmpty(pulses);
        Assert.Equal(100, pulses[0]);
        Assert.True(pulses[^1] < 100);

        pulses.Clear();
        // Changed in the running battle, so the setting has to be read as the charge goes on and
        // not once when the bed is built.
        SLS.Data.Settings.VibrationEnabled.Value = false;
        bed.HoldWeapon(30);
        bed.Host.Step(40);
        Assert.Empty(pulses);
    }

    /// <summary>The charge's pulses frame for frame: the frame each comes in and its length, from the press to full charge.</summary>
    [Fact]
    public void The_charge_pulses_keep_their_frames_and_lengths()
    {
        using var bed = new BattleBed(spawner: false);
        var seen = new List<string>();
        var frame = 0;
        bed.World.GetSystem<ScreenShakeVibration>()!.Pulse += length => seen.Add($"{frame}:{length}");
        bed.HoldWeapon(60);
        // The loop counts with the same variable the handler captured, so each pulse is labelled
        // with the frame being stepped.
        for (frame = 0; frame < 90; frame++)
        {
            bed.Host.Step();
        }

        // Both the gaps and the lengths shrink as the charge grows: the pulses come 12, 11, 10, 8,
        // 7 and 7 frames apart, and each is about an eighth shorter than the one before, as in
        // 100, 87, 76.
        Assert.Equal("0:100 12:87 23:76 33:66 41:58 48:51 55:45", string.Join(" ", seen));
    }

    [Fact]
    public void Missing_rigs_fall_back_once_each_and_drawn_rigs_load_from_the_folder()
    {
        using var log = Log.Capture();
        var folder = Path.Combine(Path.GetTempPath(), "siegeward-rigs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Copied under another name, so finding it shows that a rig is looked up by its file
            // name.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "art", "rigs", "sample_arm.rig.json"), Path.Combine(folder, "weapon_test.rig.json"));
            var rigs = new RigLibrary(folder);

            var drawn = rigs.Get("weapon_test");
            var enemy = rigs.Get("enemy_missing");
            Assert.Same(enemy, rigs.Get("enemy_missing"));
            rigs.Get("../weapon_test");

            Assert.NotNull(drawn.Skeleton.Bones.FirstOrDefault(b => b.Name == "forearm"));
            Assert.Equal(["enemy_missing", "../weapon_test"], rigs.Fallbacks);
            // Three requests for missing rigs give two warnings, because the repeated name returns
            // the fallback already made for it.
            Assert.Equal(2, log.Warnings.Count());

            // The fallback carries what the enemy code drives.
            var names = enemy.Controller!.Parameters.Select(p => p.Name).ToArray();
            Assert.Equal(["isAttack", "isDead", "isGrab", "isHit", "isRelease", "speed"], names.Order());
            Assert.Contains(enemy.Clips.Values, c => c.Events.Any(e => e.Name == "GiveDamage"));
        }
        finally
        {
            // In a finally block, so the folder is removed even when an assertion above fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
