/*
 * Plays the one-time hints in a headless battle and checks the active page, the time scale, the
 * pause events and the settings key that marks a hint as done with 1. The first class removes the
 * level's own triggers, so its tests ask for a hint through ShowTutorial or an activator, step a
 * few frames for the page to appear, and then complete it by tap, key or IsDone, or leave the
 * scene. The second class keeps the triggers and waits for them to bring the hints up in a running
 * battle.
 */
using System.Numerics;
using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

/// <summary>The one-time hints, played headless in a real level.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so settings, time scale and recorded pauses
    /// do not carry over from one case to the next.
    /// </summary>
    private readonly HudBed _bed;
    /// <summary>
    /// Holds the arguments of OnLevelPause in order: one hint shown and completed reads [true,
    /// false].
    /// </summary>
    private readonly List<bool> _pauses = [];

    public TutorialTests()
    {
        // A new player, with the level's own hint triggers taken away so each test asks for hints itself.
        _bed = new HudBed(hintsSeen: false);
        // Has to happen before the battle starts, or a trigger could show a hint that the test did
        // not ask for.
        _bed.Host.World.FindComponent<TutorialTriggers>()?.SceneObject.Destroy();
        _bed.StartBattle(spawner: false);

        // The loading screen fades out over the first frames of the level.
        _bed.Host.RunFor(1f);
        // Subscribed last, so pause events from the opening of the level stay out of the list.
        _bed.Game.OnLevelPause += _pauses.Add;
    }

    private Engine.Scenes.World World => _bed.Host.World;

    private Tutorial Tutorial => Tutorial.Of(World) ?? throw new InvalidOperationException("no tutorial");

    /// <summary>
    /// Takes the first match in list order. The test with two weapon pages relies on this to get
    /// the built-in page and not the one it appended.
    /// </summary>
    private TutorialUI Page(TutorialType type) => Tutorial.Tutorials.First(p => p.Type == type);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_completed_hint_shows_nothing_and_a_new_one_freezes_the_level(bool done)
    {
        if (done)
        {
            // The key is written before the hint is asked for, which is how a player who has
            // already done it looks to the tutorial.
            World.Settings.SetInt("Weapon", 1);
        }

        Tutorial.ShowTutorial(TutorialType.Weapon);
        _bed.Host.Step(3);

        Assert.Equal(!done, Page(TutorialType.Weapon).SceneObject.ActiveSelf);
        Assert.Equal(done ? 1f : 0f, World.Time.TimeScale);
        Assert.Equal(done ? [] : [true], _pauses);
        if (!done)
        {
            // First drawn whole, then with the hole over the weapon.
            Assert.True(Page(TutorialType.Weapon).IsCutOut);
            // The weapon's collider is turned into a screen rectangle, and only its centre must
            // lie in the hole, so the hole may be larger or smaller than the weapon.
            var weapon = TutorialPages.WorldRect(World, _bed.Tower.Weapon!.Collider)!.Value;
            Assert.True(Page(TutorialType.Weapon).Hole.ScreenRect.Contains(weapon.Center));
        }
    }

    [Fact]
    public void Tapping_the_target_writes_1_unpauses_and_lets_time_run()
    {
        Tutorial.ShowTutorial(TutorialType.Weapon);
        _bed.Host.Step(3);
        var page = Page(TutorialType.Weapon);

        TapHole(page);

        Assert.Equal(1, World.Settings.GetInt("Weapon", 0));
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal([true, false], _pauses);
        Assert.False(page.SceneObject.ActiveSelf);

        // Done for good: asked again, it stays away.
        Tutorial.ShowTutorial(TutorialType.Weapon);
        _bed.Host.Step(2);
        Assert.False(page.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Enter_completes_the_hint_on_top()
    {
        Tutorial.ShowTutorial(TutorialType.Defender);
        _bed.Host.Step(3);
        // Time is frozen by the hint at this point, so the page has to answer the key without any
        // game time passing.
        _bed.Host.Key(Engine.Input.Key.Enter, true);
        _bed.Host.Key(Engine.Input.Key.Enter, false);
        _bed.Host.Step(30);

        Assert.Equal(1, World.Settings.GetInt("Defender", 0));
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(Page(TutorialType.Defender).SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_activator_shows_its_hint_after_its_delay_of_game_time_and_only_once()
    {
        var activator = World.CreateObject("Activator").AddComponent(new TutorialActivator { ShowTypeTutorial = TutorialType.Defender, DelayedTime = 1f });
        activator.ActivateTutorial();
        // The second call comes while the first is still waiting out its delay; it must not queue
        // another showing.
        activator.ActivateTutorial();

        // The two runs straddle the delay of 1 s: still hidden at 0.9 s, shown by 1.1 s.
        _bed.Host.RunFor(0.9f);
        Assert.False(Page(TutorialType.Defender).SceneObject.ActiveSelf);
        _bed.Host.RunFor(0.2f);
        Assert.True(Page(TutorialType.Defender).SceneObject.ActiveSelf);
        Assert.False(activator.IsAlive);
        Assert.Equal(1, Tutorial.ShownCount);

        // Gone with its one use: the page shown once, not twice, and nothing comes after it.
        TapHole(Page(TutorialType.Defender));
        // Clears the done mark on purpose. With the mark left at 1 a leftover activation would be
        // refused anyway, and the check below would prove nothing.
        World.Settings.SetInt("Defender", 0);
        _bed.Host.RunFor(2f);
        Assert.False(Page(TutorialType.Defender).SceneObject.ActiveSelf);
        Assert.Equal([true, false], _pauses);
    }

    [Fact]
    public void Two_pages_of_one_type_are_both_shown_and_play_waits_for_the_last()
    {
        var canvas = Tutorial.SceneObject.GetComponent<Canvas>()!;
        var second = TutorialPages.Page(new UiKit(World), canvas, TutorialType.Weapon, () => new Engine.Rendering.RectF(1500f, 200f, 100f, 100f), new Vector2(0.3f, 0.5f));
        // ShowTutorial finds pages through this list, so the extra page takes part only once it is
        // added.
        Tutorial.Tutorials.Add(second);

        Tutorial.ShowTutorial(TutorialType.Weapon);
        _bed.Host.Step(3);
        var first = Page(TutorialType.Weapon);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);

        // Before the mend the first tap set time running while the second hint still covered the field.
        first.IsDone();
        _bed.Host.Step(3);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal([true], _pauses);

        second.IsDone();
        _bed.Host.Step(3);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal([true, false], _pauses);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Hiding_the_last_hint_brings_back_the_time_scale_that_was_in_force(float scale)
    {
        // Set before the hint is shown, because the scale in force at the freeze is the one to
        // return to: 0.5 goes to 0 and back to 0.5.
        World.Time.TimeScale = scale;
        Tutorial.ShowTutorial(TutorialType.End);
        _bed.Host.Step(3);
        Assert.Equal(0f, World.Time.TimeScale);

        // No frame is stepped after this call, so the scale must be restored within it.
        Page(TutorialType.End).IsDone();

        // Before the mend the hint set 1 whatever the game ran at.
        Assert.Equal(scale, World.Time.TimeScale);
    }

    [Fact]
    public void A_hint_over_the_pause_panel_leaves_the_level_paused_when_tapped()
    {
        _bed.Hud.Pause();
        // The panel does not freeze time at once. Showing the hint before the freeze would test a
        // hint over a running level instead.
        Assert.True(_bed.Host.RunUntil(() => World.Time.TimeScale == 0f, 60));
        // Drops the event raised by the pause itself, leaving only what the hint adds.
        _pauses.Clear();

        Tutorial.ShowTutorial(TutorialType.Special);
        _bed.Host.Step(3);
        Page(TutorialType.Special).IsDone();
        _bed.Host.Step(3);

        // The pause panel keeps its freeze: no unpause, no time.
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.DoesNotContain(false, _pauses);
        Assert.True(_bed.Hud.PauseUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hint_left_with_its_scene_stays_not_done_and_the_next_scene_runs()
    {
        Tutorial.ShowTutorial(TutorialType.Weapon);
        _bed.Host.Step(3);

        // The scene is left while the hint holds time at 0; unless the hint lets go, the menu
        // would start frozen.
        SceneLoader.LoadMenu();
        Assert.True(_bed.Host.RunUntil(() => World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !World.Scenes.IsLoading, 60));
        _bed.Host.Step(2);

        Assert.False(Page(TutorialType.Weapon).SceneObject.ActiveSelf);
        Assert.Equal(0, Tutorial.ShownCount);
        Assert.Equal(0, World.Settings.GetInt("Weapon", 0));
        Assert.Equal(1f, World.Time.TimeScale);
    }

    private void TapHole(TutorialUI page)
    {
        // The tap must land inside the hole. Press and release are queued for separate frames, and
        // the steps after them give the page time to close.
        var at = page.Hole.ScreenRect.Center;
        _bed.Host.OnNextFrame(i => i.SetPointer(at, true));
        _bed.Host.OnNextFrame(i => i.SetPointer(at, false));
        _bed.Host.Step(30);
    }
}

/// <summary>The hints as a new player meets them in the first level.</summary>
public sealed class TutorialInLevelTests
{
    // The triggers skip their checks once no hint is left to fire: one hint left undone must still come at its moment.
    [Theory]
    [InlineData(TutorialType.Weapon, "Weapon")]
    [InlineData(TutorialType.Special, "Special")]
    [InlineData(TutorialType.Defender, "Defender")]
    [InlineData(TutorialType.End, "End")]
    public void The_one_hint_left_undone_still_comes_in_a_played_level(TutorialType type, string key)
    {
        var store = SettingsStore.InMemory();
        foreach (var done in Siegeward.Game.Save.SaveLoadSystem.TutorialKeys)
        {
            // Only the key under test is left at 0. For "Weapon" that means Special, Defender and
            // End count as done, so their pages must stay hidden.
            store.SetInt(done, done == key ? 0 : 1);
        }

        using var bed = new HudBed(store, hintsSeen: false);
        bed.StartBattle();
        var tutorial = Tutorial.Of(bed.Host.World)!;
        var page = tutorial.Tutorials.First(p => p.Type == type);
        // The wait ends as soon as the page is active; 60 * 90 = 5400 frames is only the limit
        // after which the test fails and names the hint.
        Assert.True(bed.Host.RunUntil(() => page.SceneObject.ActiveSelf, 60 * 90), $"no {type} hint");
        Assert.All(tutorial.Tutorials.Where(p => p.Type != type), p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_new_player_gets_the_weapon_hint_at_the_first_level_start_and_never_again()
    {
        var store = SettingsStore.InMemory();
        using (var bed = new HudBed(store, hintsSeen: false))
        {
            bed.StartBattle();
            var tutorial = Tutorial.Of(bed.Host.World)!;
            var page = tutorial.Tutorials.First(p => p.Type == TutorialType.Weapon);
            Assert.True(bed.Host.RunUntil(() => page.SceneObject.ActiveSelf, 120));
            bed.Host.Step(3);
            Assert.Equal(0f, bed.Host.World.Time.TimeScale);

            var at = page.Hole.ScreenRect.Center;
            bed.Host.OnNextFrame(i => i.SetPointer(at, true));
            bed.Host.OnNextFrame(i => i.SetPointer(at, false));
            bed.Host.Step(30);
            Assert.Equal(1f, bed.Host.World.Time.TimeScale);
            Assert.Equal(1, store.GetInt("Weapon", 0));

            // The level after it starts without the weapon hint.
            bed.EnterLevel(0, 1);
            bed.StartBattle();
            // Looked up again after the level change, so the check is made on the page the new
            // level would show.
            page = Tutorial.Of(bed.Host.World)!.Tutorials.First(p => p.Type == TutorialType.Weapon);
            bed.Host.RunFor(2f);
            Assert.False(page.SceneObject.ActiveSelf);
        }
    }
}
