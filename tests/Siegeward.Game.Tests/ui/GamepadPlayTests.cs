using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Tower;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>The game played with a fake pad fed through the engine's input layer, as the desktop feeds a real one.</summary>
public class GamepadPlayTests
{
    private static void Tap(HeadlessHost host, PadButton button, int settle = 20)
    {
        var pad = host.World.Input.Gamepad;
        host.OnNextFrame(_ => pad.SetButton(button, true));
        host.OnNextFrame(_ => pad.SetButton(button, false));
        host.Step(2 + settle);
    }

    private static GameFixture WithPad()
    {
        var f = new GameFixture();
        f.Host.World.Input.Gamepad.Connect("Test pad");
        f.Host.Step(20);
        return f;
    }

    [Fact]
    public void A_and_B_move_between_the_start_menu_and_the_map_and_A_on_the_map_starts_the_furthest_open_level()
    {
        using var f = WithPad();
        Assert.True(IsOpen(Menus.StartUI));

        Tap(f.Host, PadButton.A);
        Assert.True(IsOpen(Menus.MapUI));
        Assert.False(IsOpen(Menus.StartUI));

        Tap(f.Host, PadButton.B);
        Assert.True(IsOpen(Menus.StartUI));
        Assert.False(IsOpen(Menus.MapUI));

        Tap(f.Host, PadButton.A);
        Assert.True(IsOpen(Menus.MapUI));
        Tap(f.Host, PadButton.A, settle: 0);
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName, 120));
    }

    [Fact]
    public void B_on_the_start_menu_asks_to_quit_and_B_again_stays()
    {
        using var f = WithPad();
        var start = (StartMenuUI)Menus.StartUI!;
        Tap(f.Host, PadButton.B);
        Assert.True(IsOpen(start.QuitPrompt));
        Tap(f.Host, PadButton.B);
        Assert.False(IsOpen(start.QuitPrompt));
        Assert.False(f.Host.World.QuitRequested);
    }

    [Fact]
    public void Start_pauses_a_level_and_the_right_trigger_charges_the_weapon_and_fires_on_release()
    {
        using var bed = new HudBed();
        var host = bed.Host;
        var pad = host.World.Input.Gamepad;
        pad.Connect("Test pad");
        var weapon = host.World.FindComponent<Weapon>()!;
        var stock = SLS.Data.Game.ProjectilesCount.Value.Sum();

        host.OnNextFrame(_ => pad.RightTrigger = 1f);
        host.Step(20);
        Assert.True(weapon.IsCharging);
        var charge = weapon.Charge;
        host.Step(10);
        Assert.True(weapon.Charge > charge);

        host.OnNextFrame(_ => pad.RightTrigger = 0f);
        Assert.True(host.RunUntil(() => SLS.Data.Game.ProjectilesCount.Value.Sum() < stock, 120), "the shot never left");
        Assert.False(weapon.IsCharging);

        Tap(host, PadButton.Start, settle: 30);
        Assert.True(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_help_names_the_pad_buttons_only_while_a_pad_is_plugged_in()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        var settings = Menus.SettingsUI!;
        var body = ((DocumentationUI)settings.HelpWindow!).Body!;
        settings.HelpAndSupport();
        Assert.DoesNotContain("Gamepad", body.Text);

        f.Host.World.Input.Gamepad.Connect("Test pad");
        settings.HelpAndSupport();
        Assert.Contains(MenuTexts.GamepadHelp, body.Text);

        f.Host.World.Input.Gamepad.Disconnect();
        settings.HelpAndSupport();
        Assert.DoesNotContain("Gamepad", body.Text);
    }
}
