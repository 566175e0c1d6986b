/*
 * Plays menus and levels with key presses alone and checks pausing, leaving the end screens and
 * moving the focus. Single keys go through the shared Press helper, and PressWith adds a held
 * modifier. Focus is read from the UI system as EnterTarget, the button Enter would press, and
 * KeyReachable lists the buttons the keys can get to. Level tests use a HudBed and menu tests a
 * GameFixture.
 */
using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>The game played from the keyboard alone: the end screens' Esc, P as a switch, a focus that Tab and the arrows move.</summary>
public class KeyboardPlayTests
{
    private static UiSystem Ui(GameFixture f) => UiSystem.For(f.Host.World);

    /// <summary>
    /// The held key goes down before the other key and comes up after it, so the press isn't seen
    /// without its modifier.
    /// </summary>
    private static void PressWith(GameFixture f, Key key, Key held)
    {
        f.Host.OnNextFrame(i =>
        {
            i.SetKey(held, true);
            i.SetKey(key, true);
        });
        f.Host.OnNextFrame(i =>
        {
            i.SetKey(key, false);
            i.SetKey(held, false);
        });
        f.Host.Step(4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_on_the_win_and_lose_screens_goes_back_to_the_map(bool won)
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        bed.Game.LevelEnd(won, false);
        bed.RunToEndScreen();
        // The cast to the base class gives the conditional one common type, since the win and lose
        // panels are reached through different ones.
        Assert.True((won ? bed.Hud.WinUI : (CanvasGroupUI)bed.Hud.LoseUI).SceneObject.ActiveSelf);

        Press(bed.Host, Key.Escape, settle: 0);
        // Waits for the menu scene to be active and for loading to be over; the 20 frames after it
        // let the map open.
        Assert.True(bed.Host.RunUntil(() => bed.Host.World.Scenes.ActiveScene?.Name == GameBootstrap.MenuSceneName && !bed.Host.World.Scenes.IsLoading, 120));
        bed.Host.Step(20);
        Assert.True(IsOpen(Menus.MapUI));
    }

    [Fact]
    public void P_pauses_and_P_again_resumes()
    {
        using var bed = new HudBed();
        Press(bed.Host, Key.P, settle: 30);
        Assert.True(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, bed.Host.World.Time.TimeScale);

        // The same key has to close the panel and also bring the time scale back from 0 to 1.
        Press(bed.Host, Key.P, settle: 30);
        Assert.False(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
    }

    [Fact]
    public void The_ring_starts_on_the_start_menus_default_and_Tab_Shift_Tab_and_the_arrows_move_what_Enter_presses()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        var start = (StartMenuUI)Menus.StartUI!;
        Assert.Same(start.PlayBtn, Ui(f).EnterTarget);
        Assert.True(Ui(f).ShowsFocusRing);

        Press(f.Host, Key.Tab, settle: 2);
        Assert.Same(start.SettingsBtn, Ui(f).EnterTarget);
        Press(f.Host, Key.Down, settle: 2);
        // The third stop isn't named here; it is kept to compare with where the focus lands when
        // it wraps.
        var third = Ui(f).EnterTarget;
        Assert.NotSame(start.SettingsBtn, third);
        Press(f.Host, Key.Up, settle: 2);
        Assert.Same(start.SettingsBtn, Ui(f).EnterTarget);
        PressWith(f, Key.Tab, Key.LeftShift);
        Assert.Same(start.PlayBtn, Ui(f).EnterTarget);
        // Shift+Tab from Play, the first stop, wraps round to the last one, which is the button
        // that Down reached from Settings.
        PressWith(f, Key.Tab, Key.LeftShift);
        Assert.Same(third, Ui(f).EnterTarget);

        // Enter presses the focused button: Settings, reached by the keys alone.
        Press(f.Host, Key.Tab, settle: 2);
        // From the third stop the first Tab wraps to Play, and this one goes on to Settings.
        Press(f.Host, Key.Tab, settle: 2);
        Assert.Same(start.SettingsBtn, Ui(f).EnterTarget);

        // The ring is drawn: a polyline in the focus colour.
        f.Host.World.BuildDrawList();
        Assert.Contains(f.Host.World.DrawList.Commands.ToArray(), c => c.Kind == Engine.Rendering.DrawKind.Polyline && c.Color.R == UiStyle.Gold.R && c.Color.G == UiStyle.Gold.G);
        Press(f.Host, Key.Enter);
        Assert.True(IsOpen(Menus.SettingsUI));
    }

    [Fact]
    public void Keys_stay_inside_a_pop_up_the_pause_panel_reaches_only_its_own_buttons()
    {
        using var bed = new HudBed();
        Press(bed.Host, Key.Escape, settle: 30);
        var pause = bed.Hud.PauseUI;
        var reach = UiSystem.For(bed.Host.World).KeyReachable;
        // Assert.All passes on an empty list, so without this check a panel with no reachable
        // buttons would go unnoticed.
        Assert.NotEmpty(reach);
        Assert.All(reach, b => Assert.True(IsUnder(b.SceneObject, pause.SceneObject), b.Name));
        Assert.DoesNotContain(bed.Hud.PauseButton, reach);
    }

    /// <summary>
    /// Climbs from the object itself through its parents, so the root counts as under itself;
    /// running out of parents means false.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }
}
