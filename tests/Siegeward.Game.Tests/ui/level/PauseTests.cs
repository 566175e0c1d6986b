/*
 * Checks what stops and what keeps running when a level is paused or has ended. The tests open the
 * pause panel by button, key, application notice or direct call, then step the host and compare
 * the panel's alpha with the time scale. Panels fade in real time, while physics and waiting
 * routines follow game time. Leaving through the panel must also restore the time scale and write
 * the held save.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Physics;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class PauseTests
{
    [Fact]
    public void A_full_pause_stops_physics_and_game_time_routines_while_the_panel_fades_in_real_time()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        // The falling ball stands for physics and the half-second routine below for game time;
        // both must stand still during the pause and go on after it.
        var ball = host.World.CreateObject("Ball", new Vector3(0f, 3f, 0f));
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        var fired = false;
        RoutineTemplate.WaitAndDoRoutine(bed.Hud, 0.5f, () => fired = true);
        var pauses = new List<bool>();
        bed.Game.OnLevelPause += pauses.Add;

        Assert.True(bed.Hud.PauseButton.Click());
        Assert.Equal([true], pauses);
        var pause = bed.Hud.PauseUI;
        host.Step(4);
        Assert.InRange(pause.Group.Alpha, 0.05f, 0.95f);
        // Play runs on while the panel fades in, and the freeze comes only once it is fully shown.
        Assert.Equal(1f, host.World.Time.TimeScale);
        host.Step(20);
        Assert.Equal(1f, pause.Group.Alpha);
        Assert.Equal(0f, host.World.Time.TimeScale);

        var y = ball.Transform.Position.Y;
        // Two seconds is four times the routine's wait, so it would have fired if it followed real
        // time.
        host.RunFor(2f);
        Assert.False(fired);
        // The heights are compared exactly, as even one physics step would move the ball.
        Assert.Equal(y, ball.Transform.Position.Y);

        Assert.True(HudBed.ButtonIn(pause, "Resume").Click());
        Assert.Equal([true, false], pauses);
        Assert.Equal(1f, host.World.Time.TimeScale);
        host.RunFor(1f);
        Assert.True(fired);
        Assert.True(ball.Transform.Position.Y < y);
        Assert.False(pause.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_end_screen_fades_in_real_time_over_frozen_play()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        bed.Game.LevelEnd(false, false);
        Assert.True(host.RunUntil(() => bed.Hud.LoseUI.SceneObject.ActiveSelf, 60 * 3));
        Assert.Equal(0f, host.World.Time.TimeScale);
        // The fade may have begun by the time the wait ends, so progress is measured from the
        // alpha found here rather than from 0.
        var start = bed.Hud.LoseUI.Group.Alpha;
        host.Step(4);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.InRange(bed.Hud.LoseUI.Group.Alpha, start + 0.05f, 0.99f);
        host.Step(20);
        Assert.Equal(1f, bed.Hud.LoseUI.Group.Alpha);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Esc_and_P_pause_a_running_level_and_Esc_resumes_it(Key key)
    {
        using var bed = new HudBed();
        var host = bed.Host;
        // Press and release are both sent before a step, so a tap shorter than a frame must still
        // count.
        host.Key(key, true);
        host.Key(key, false);
        host.Step(30);
        Assert.True(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);

        // Escape closes the panel in both cases, including the one that was opened with P.
        host.Key(Key.Escape, true);
        host.Key(Key.Escape, false);
        host.Step(30);
        Assert.False(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void Sending_the_game_to_the_background_pauses_a_running_level_but_not_an_ended_one()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        host.World.NotifyApplicationPause(true);
        Assert.True(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.True(HudBed.ButtonIn(bed.Hud.PauseUI, "Resume").Click());
        host.Step(30);

        bed.Game.LevelEnd(false, false);
        host.World.NotifyApplicationPause(true);
        // The level has ended but its end screen is not up yet, so the ended state alone must keep
        // the pause panel away. The notice is sent again later with the lose screen showing.
        Assert.False(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        bed.RunToEndScreen();
        host.World.NotifyApplicationPause(true);
        Assert.False(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Exit_from_the_pause_panel_writes_the_held_save_and_opens_the_map()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        // Saving first and changing the coins afterwards leaves the change held: it is pending and
        // not yet in the settings.
        SLS.Save();
        bed.Save.Coins.Value = 4321;
        Assert.True(SaveLoadSystem.Instance!.HasPendingWrite);
        Assert.DoesNotContain("4321", host.World.Settings.GetString(SaveLoadSystem.DataKey, ""));

        bed.Hud.Pause();
        host.Step(30);
        Assert.True(HudBed.ButtonIn(bed.Hud.PauseUI, "Exit").Click());
        // The write must happen within the click, before the map scene loads.
        Assert.Contains("4321", host.World.Settings.GetString(SaveLoadSystem.DataKey, ""));
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName, 60));
        // The flag tells the menu scene to open on the map.
        Assert.True(Ui.Menus.MenuSwitcher.OpenMapAfterLoad);
    }
}
