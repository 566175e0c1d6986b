/*
 * Plays the settings panel through real clicks and key presses and compares three views of each
 * switch: the text on the panel, the flag in SLS.Data.Settings and, for music, the level in the
 * audio mixer. Most tests start with OpenSettings, which goes from the start menu to the panel,
 * and then act through MenuTestKit. Menus and SLS are static and follow the running fixture, so
 * panels have to be fetched again once a new fixture starts.
 */
using Siegeward.Engine.Input;
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class SettingsPanelTests
{
    /// <summary>
    /// Needs a fixture still on its start menu. The 20 frames let the menu settle before its button
    /// is clicked at its place on screen, and the two asserts make a failed opening show up here
    /// and not later in the calling test.
    /// </summary>
    private static SettingsUI OpenSettings(GameFixture f)
    {
        f.Host.Step(20);
        Click(f.Host, ((StartMenuUI)Menus.StartUI!).SettingsBtn!);
        var settings = Menus.SettingsUI!;
        Assert.True(IsOpen(settings));
        Assert.False(IsOpen(Menus.StartUI));
        return settings;
    }

    private static float MusicDb(GameFixture f)
    {
        // GetFloat returns false for an unknown parameter; asserting it keeps a default db from
        // passing as a reading.
        Assert.True(f.Audio.MusicMixer!.Mixer.GetFloat(AudioController.MusicVolumeParamName, out var db));
        return db;
    }

    [Fact]
    public void Switches_flip_their_state_texts_and_the_stored_flags_which_a_restart_applies_without_opening_the_panel()
    {
        var store = SettingsStore.InMemory();
        using (var f = new GameFixture(store))
        {
            var settings = OpenSettings(f);
            Assert.Equal(["Enabled", "Enabled", "Enabled"], new[] { settings.MusicState!.Text, settings.SoundState!.Text, settings.VibrationState!.Text });

            Click(f.Host, settings.MusicBtn!);
            Click(f.Host, settings.VibrationBtn!);
            // Sound was not pressed and stays "Enabled", which shows that the switches work
            // independently.
            Assert.Equal(("Disabled", "Enabled", "Disabled"), (settings.MusicState.Text, settings.SoundState.Text, settings.VibrationState.Text));
            Assert.False(SLS.Data.Settings.MusicEnabled.Value);
            Assert.False(SLS.Data.Settings.VibrationEnabled.Value);
            Assert.Equal(AudioController.MutedDb, MusicDb(f));
            SLS.Save();
        }

        // Only the store carries over from the first run. The panel is not opened here, so the
        // muted mixer after two frames must come from the stored flags.
        using var again = new GameFixture(store);
        again.Host.Step(2);
        Assert.Equal(AudioController.MutedDb, MusicDb(again));
        var panel = Menus.SettingsUI!;
        Assert.Equal(("Disabled", "Enabled", "Disabled"), (panel.MusicState!.Text, panel.SoundState!.Text, panel.VibrationState!.Text));
    }

    /// <summary>Before, M wrote both flags off while the panel, set up once, went on saying "Enabled".</summary>
    [Fact]
    public void After_M_the_panel_shows_the_stored_state_and_the_next_press_switches_from_it()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        // M acts on both flags together, while a press on the panel changes one. As (music, sound)
        // the test goes: M gives off/off, the music button on/off, M off/off, M on/on. In the
        // mixed state M follows music and sets both to its opposite.
        Press(f.Host, Key.M);
        Assert.False(SLS.Data.Settings.MusicEnabled.Value);
        var settings = OpenSettings(f);
        Assert.Equal(("Disabled", "Disabled"), (settings.MusicState!.Text, settings.SoundState!.Text));
        Assert.False(settings.MusicBtn!.SceneObject.GetComponent<SwitchLook>()!.IsOn);

        Click(f.Host, settings.MusicBtn);
        Assert.Equal(("Enabled", "Disabled"), (settings.MusicState.Text, settings.SoundState.Text));
        Assert.True(SLS.Data.Settings.MusicEnabled.Value);
        Assert.Equal(AudioController.OnDb, MusicDb(f));

        // M with the panel open: music was on, so both go off, and the switches follow.
        Press(f.Host, Key.M);
        Assert.Equal(("Disabled", "Disabled"), (settings.MusicState.Text, settings.SoundState.Text));
        Assert.Equal(AudioController.MutedDb, MusicDb(f));
        Press(f.Host, Key.M);
        Assert.Equal(("Enabled", "Enabled"), (settings.MusicState.Text, settings.SoundState.Text));
        Assert.True(settings.SoundBtn!.SceneObject.GetComponent<SwitchLook>()!.IsOn);
    }

    [Fact]
    public void Each_sign_in_button_says_in_the_window_that_sign_in_is_not_available_and_the_line_then_goes()
    {
        using var f = new GameFixture();
        var settings = OpenSettings(f);
        // One notice serves both buttons, so the first message must be gone before the second
        // press can prove anything.
        foreach (var button in new[] { settings.FacebookLogin!, settings.GoogleLogin! })
        {
            Click(f.Host, button);
            Assert.True(settings.Notice!.IsShowing);
            Assert.Equal(SettingsUI.SignInUnavailable, settings.Notice.Text!.Text);
            // One second more than the display time, so the check does not fall on the very moment
            // the line goes.
            f.Host.RunFor(MenuNotice.ShowSeconds + 1f);
            Assert.False(settings.Notice.IsShowing);
        }
    }

    [Fact]
    public void Switching_sound_off_is_still_heard_because_the_click_comes_first()
    {
        using var f = new GameFixture();
        var settings = OpenSettings(f);
        // Opening the panel may already have played clicks, so only the increase is compared.
        var before = f.OneShots(GameFixture.Sounds.Click).Count;
        // Click is called on the button directly and no frame is stepped, so the sound, the flag
        // and the text must all change within the call.
        Assert.True(settings.SoundBtn!.Click());
        Assert.Equal(before + 1, f.OneShots(GameFixture.Sounds.Click).Count);
        Assert.False(SLS.Data.Settings.SoundEnabled.Value);
        Assert.Equal("Disabled", settings.SoundState!.Text);
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("back")]
    [InlineData("esc")]
    public void Every_way_out_of_the_settings_returns_to_the_start_menu(string how)
    {
        using var f = new GameFixture();
        var settings = OpenSettings(f);
        switch (how)
        {
            case "exit":
                Click(f.Host, settings.ExitBtn!);
                break;
            case "back":
                Click(f.Host, settings.BackBtn!);
                break;
            default:
                Press(f.Host, Key.Escape);
                break;
        }

        Assert.False(IsOpen(settings));
        Assert.True(IsOpen(Menus.StartUI));
    }

    [Fact]
    public void A_text_window_opens_over_the_settings_and_esc_or_enter_close_only_the_window()
    {
        using var f = new GameFixture();
        var settings = OpenSettings(f);
        // Each window is closed before the next is opened. Both closing keys are covered, and
        // since Escape also leaves the settings when no window is open, the last assert shows that
        // one press closes one layer only.
        foreach (var (button, window, key) in new[]
        {
            (settings.HelpBtn!, settings.HelpWindow!, Key.Escape),
            (settings.TermsOfUseBtn!, settings.TermsOfUseWindow!, Key.Enter),
            (settings.ConfidentialityBtn!, settings.ConfidentialityWindow!, Key.Escape),
        })
        {
            Click(f.Host, button);
            Assert.True(IsOpen(window));
            Assert.True(IsOpen(settings));
            Press(f.Host, key);
            Assert.False(IsOpen(window));
            Assert.True(IsOpen(settings));
        }
    }

    [Fact]
    public void The_confidentiality_text_says_the_only_data_is_the_local_save_and_where_it_is()
    {
        using var f = new GameFixture();
        var text = Menus.SettingsUI!.ConfidentialityText!.Text;
        Assert.Contains("local save file", text, StringComparison.Ordinal);
        Assert.Contains("settings.json", text, StringComparison.Ordinal);
        // With null the text names the default folder; with a folder given it names that one.
        Assert.Contains(".local/share/siegeward", MenuTexts.ConfidentialityFor(null), StringComparison.Ordinal);
        Assert.Contains("/data/here", MenuTexts.ConfidentialityFor("/data/here"), StringComparison.Ordinal);
    }
}
