/*
 * Checks how a CanvasGroupUI panel fades in and out, in running and in frozen time, and when its
 * object turns inactive. Each test builds a small host with one hidden panel and steps frames to
 * watch the alpha. OnEnableUI is static and shared by the panels, so it is read straight after the
 * call that should set it.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class CanvasGroupUITests
{
    /// <summary>
    /// The object is switched off only after the component was added, so the panel starts hidden
    /// but already initialised.
    /// </summary>
    private static (HeadlessHost Host, CanvasGroupUI Panel) Bed(bool lerpOnPause = false)
    {
        var host = new HeadlessHost();
        var kit = new UiKit(host.World);
        var canvas = kit.Canvas("c");
        var obj = kit.Element("Panel", canvas).SceneObject;
        var panel = obj.AddComponent<CanvasGroupUI>();
        panel.LerpOnPause = lerpOnPause;
        obj.SetActive(false);
        return (host, panel);
    }

    [Fact]
    public void A_new_panel_is_initialised_transparent_and_Show_fades_it_in()
    {
        var (host, panel) = Bed();
        Assert.True(panel.IsInitialized);
        Assert.Equal(0f, panel.Group.Alpha);

        panel.Show();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.True(CanvasGroupUI.OnEnableUI);
        // Six frames land somewhere inside the fade and sixteen are past its end; the wide range
        // avoids pinning the exact curve.
        host.Step(6);
        Assert.InRange(panel.Group.Alpha, 0.2f, 0.8f);
        host.Step(10);
        Assert.Equal(1f, panel.Group.Alpha);

        panel.Hide();
        Assert.False(CanvasGroupUI.OnEnableUI);
        host.Step(20);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Frozen_play_shows_and_hides_at_once_unless_the_panel_fades_in_real_time()
    {
        var (host, panel) = Bed();
        // With time frozen a fade on game time would never advance, so the panel jumps straight to
        // its end state. With LerpOnPause it starts at 0 and still reaches 1 within sixteen
        // frames.
        host.World.Time.TimeScale = 0f;
        panel.Show();
        Assert.Equal(1f, panel.Group.Alpha);
        panel.Hide();
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(panel.SceneObject.ActiveSelf);

        var (host2, real) = Bed(lerpOnPause: true);
        host2.World.Time.TimeScale = 0f;
        real.Show();
        Assert.Equal(0f, real.Group.Alpha);
        host2.Step(6);
        Assert.InRange(real.Group.Alpha, 0.2f, 0.8f);
        host2.Step(10);
        Assert.Equal(1f, real.Group.Alpha);
    }

    [Fact]
    public void Hiding_during_the_fade_in_fades_out_from_the_alpha_reached_and_ends_inactive()
    {
        var (host, panel) = Bed();
        panel.Show();
        host.Step(6);
        var reached = panel.Group.Alpha;
        panel.Hide();
        // Hide itself leaves the alpha alone; the fade starts from the value reached and shows
        // with the next frame.
        Assert.Equal(reached, panel.Group.Alpha);
        host.Step(1);
        Assert.True(panel.Group.Alpha < reached);
        host.Step(20);
        Assert.Equal(0f, panel.Group.Alpha);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shared_flag_follows_the_last_call_and_hiding_a_hidden_panel_changes_only_the_flag()
    {
        var (host, a) = Bed();
        var b = a.World.CreateObject("B").AddComponent<CanvasGroupUI>();
        a.Show();
        b.Show();
        // B is still shown, yet the flag turns false: it records the last call and doesn't count
        // open panels.
        a.Hide();
        Assert.False(CanvasGroupUI.OnEnableUI);
        host.Step(20);

        b.Show();
        Assert.True(CanvasGroupUI.OnEnableUI);
        a.Hide();
        Assert.False(CanvasGroupUI.OnEnableUI);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0f, a.Group.Alpha);
    }
}
