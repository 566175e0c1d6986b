/*
 * Plays the menus and a level through a fake gamepad on a headless host, checking which window
 * opens, where the focus goes and what the weapon does. Pad changes are queued with OnNextFrame
 * and take effect only as the host steps, so the helpers queue a press and its release and then
 * step past both. The menu tests follow the static Menus windows and the UI system's EnterTarget,
 * the button that A will press. The level test has a bed with a host of its own and connects its
 * pad there.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Scenes;
using Siegeward.Game.Tower;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>The game played with a fake pad fed through the engine's input layer, as the desktop feeds a real one.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// Two frames cover the queued press and release; settle adds frames for whatever the press
    /// started, such as a window change. The default therefore runs 22 frames, and settle 0 runs
    /// just the press and the release.
    /// </summary>
    private static void Tap(HeadlessHost host, PadButton button, int settle = 20)
    {
        var pad = host.World.Input.Gamepad;
        host.OnNextFrame(_ => pad.SetButton(button, true));
        host.OnNextFrame(_ => pad.SetButton(button, false));
        host.Step(2 + settle);
    }

    /// <summary>
    /// The pad is connected before the 20 frames run, so the start menu settles with the pad
    /// already present. The caller owns the fixture and has to dispose it.
    /// </summary>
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
        // No settling here, because RunUntil steps the host itself and allows 120 frames for the
        // level scene to become active.
        Tap(f.Host, PadButton.A, settle: 0);
        Assert.True(f.Host.RunUntil(() => f.Host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName, 120));
    }

    /// <summary>
    /// The stick goes back to zero after the lean, so each call is one separate push and the next
    /// call starts from a centred stick.
    /// </summary>
    private static void Lean(HeadlessHost host, System.Numerics.Vector2 stick)
    {
        var pad = host.World.Input.Gamepad;
        host.OnNextFrame(_ => pad.LeftStick = stick);
        host.OnNextFrame(_ => pad.LeftStick = System.Numerics.Vector2.Zero);
        host.Step(4);
    }

    [Fact]
    public void The_stick_and_D_pad_move_the_focus_ring_over_the_start_menu_and_the_map_and_A_presses_the_ringed_button()
    {
        using var f = WithPad();
        var ui = Engine.Ui.UiSystem.For(f.Host.World);
        var start = (StartMenuUI)Menus.StartUI!;
        Assert.Same(start.PlayBtn, ui.EnterTarget);

        // A positive Y leans down: the ring goes from Play to Settings, and D-pad up then undoes
        // that move.
        Lean(f.Host, new System.Numerics.Vector2(0f, 0.9f));
        Assert.Same(start.SettingsBtn, ui.EnterTarget);
        Tap(f.Host, PadButton.DPadUp, settle: 2);
        Assert.Same(start.PlayBtn, ui.EnterTarget);
        Tap(f.Host, PadButton.DPadDown, settle: 2);
        Tap(f.Host, PadButton.A);
        Assert.True(IsOpen(Menus.SettingsUI));
        Tap(f.Host, PadButton.B);
        Assert.True(IsOpen(Menus.StartUI));

        // On the map the ring walks the buttons; B leaves it as it came.
        Tap(f.Host, PadButton.DPadUp, settle: 2);
        Tap(f.Host, PadButton.A);
        Assert.True(IsOpen(Menus.MapUI));
        // Which button the map focuses first is left open; it only has to be some button, and it
        // counts as the first one seen.
        var first = ui.EnterTarget;
        Assert.NotNull(first);
        var seen = new HashSet<Engine.Ui.Button> { first! };
        for (var i = 0; i < 4; i++)
        {
            // Passes 0 and 1 lean right, passes 2 and 3 lean down. The set keeps distinct buttons,
            // so the check for three tolerates leans that don't reach a new one.
            Lean(f.Host, new System.Numerics.Vector2(i < 2 ? 0.9f : 0f, i < 2 ? 0f : 0.9f));
            seen.Add(ui.EnterTarget!);
        }

        Assert.True(seen.Count >= 3, $"the ring reached {seen.Count} buttons");
        Tap(f.Host, PadButton.B);
        Assert.True(IsOpen(Menus.StartUI));
    }

    [Fact]
    public void In_the_desktop_section_the_pad_reaches_the_volume_buttons_and_A_steps_the_volume()
    {
        using var f = WithPad();
        var ui = Engine.Ui.UiSystem.For(f.Host.World);
        Menus.OpenSettings();
        f.Host.Step(20);
        Menus.SettingsUI!.DesktopOptions();
        f.Host.Step(20);
        var desktop = (DesktopSettingsUI)Menus.SettingsUI.DesktopWindow!;
        // The first music step is the minus button: pressing it has to lower the volume.
        var minus = desktop.MusicSteps[0];

        // Up and left lead to the first row's − from anywhere in the window.
        for (var i = 0; i < 12 && ui.EnterTarget != minus; i++)
        {
            // Even passes go up and odd ones left, and the loop stops as soon as the ring is on
            // the minus. If twelve taps aren't enough, the Assert.Same below fails.
            Tap(f.Host, i % 2 == 0 ? PadButton.DPadUp : PadButton.DPadLeft, settle: 2);
        }

        Assert.Same(minus, ui.EnterTarget);
        Tap(f.Host, PadButton.A, settle: 4);
        // One press takes exactly one step off, counted from full volume, where the music has to
        // stand beforehand.
        Assert.Equal(AudioController.FullVolume - DesktopSettingsUI.VolumeStep, f.Audio.MusicVolume);
        Tap(f.Host, PadButton.B);
        Assert.False(IsOpen(desktop));
    }

    [Fact]
    public void B_on_the_start_menu_asks_to_quit_and_B_again_stays()
    {
        using var f = WithPad();
        var start = (StartMenuUI)Menus.StartUI!;
        Tap(f.Host, PadButton.B);
        Assert.True(IsOpen(start.QuitPrompt));
        // The second B has to dismiss the prompt and not confirm it, which is why QuitRequested is
        // checked as well as the window.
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
        // Summing over the projectile kinds keeps the check independent of which kind the weapon
        // fires.
        var stock = SLS.Data.Game.ProjectilesCount.Value.Sum();

        // The trigger keeps its value until another callback changes it, so it stays pulled
        // through both waits. The charge must still be growing after the first 20 frames for the
        // second comparison to hold.
        host.OnNextFrame(_ => pad.RightTrigger = 1f);
        host.Step(20);
        Assert.True(weapon.IsCharging);
        var charge = weapon.Charge;
        host.Step(10);
        Assert.True(weapon.Charge > charge);

        host.OnNextFrame(_ => pad.RightTrigger = 0f);
        // The queued release is applied once RunUntil starts stepping; the shot counts as fired
        // when the stock drops below its starting sum.
        Assert.True(host.RunUntil(() => SLS.Data.Game.ProjectilesCount.Value.Sum() < stock, 120), "the shot never left");
        Assert.False(weapon.IsCharging);

        Tap(host, PadButton.Start, settle: 30);
        Assert.True(bed.Hud.PauseUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_help_names_the_pad_buttons_only_while_a_pad_is_plugged_in()
    {
        // A plain fixture, since the first reading needs a game with no pad connected.
        using var f = new GameFixture();
        f.Host.Step(20);
        var settings = Menus.SettingsUI!;
        var body = ((DocumentationUI)settings.HelpWindow!).Body!;
        settings.HelpAndSupport();
        Assert.DoesNotContain("Gamepad", body.Text);

        f.Host.World.Input.Gamepad.Connect("Test pad");
        // The help is asked for again after each connect or disconnect, so what is tested is the
        // text as of that call, not a live update of an open window.
        settings.HelpAndSupport();
        Assert.Contains(MenuTexts.GamepadHelp, body.Text);

        f.Host.World.Input.Gamepad.Disconnect();
        settings.HelpAndSupport();
        Assert.DoesNotContain("Gamepad", body.Text);
    }
}
