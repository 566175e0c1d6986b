/*
 * Checks the desktop section of the settings: volumes, window mode, vsync and interface size.
 * Tests open it by clicks from the start menu, change a value through its widgets, and compare
 * what the section shows with the settings store and with the real effect, which is the decibels
 * at the mixer or the size of the laid-out panels. A store created by the test and passed to the
 * fixture lets it prepare values before the game starts, or start a second game on what the first
 * one saved.
 */
using System.Numerics;
using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

public class DesktopSettingsTests
{
    private static DesktopSettingsUI OpenDesktop(GameFixture f)
    {
        f.Host.Step(20);
        Click(f.Host, ((StartMenuUI)Menus.StartUI!).SettingsBtn!);
        Click(f.Host, Menus.SettingsUI!.DesktopBtn!);
        var desktop = Assert.IsType<DesktopSettingsUI>(Menus.SettingsUI!.DesktopWindow);
        Assert.True(IsOpen(desktop));
        return desktop;
    }

    /// <summary>
    /// Reads the parameters from the mixers themselves, so a volume that was stored but not applied
    /// is noticed.
    /// </summary>
    private static (float Music, float Effects) Db(GameFixture f)
    {
        Assert.True(f.Audio.MusicMixer!.Mixer.GetFloat(AudioController.MusicVolumeParamName, out var music));
        Assert.True(f.Audio.SfxMixer!.Mixer.GetFloat(AudioController.SFXVolumeParamName, out var effects));
        return (music, effects);
    }

    // Drags a slider's knob to a fraction of its track, as a player would.
    private static void Drag(GameFixture f, Slider slider, float fraction)
    {
        var r = slider.Rect.ScreenRect;
        var at = new Vector2(r.X + (r.Width * fraction), r.Center.Y);
        // Press, move and release each get their own frame, because the slider has to see the
        // pointer travel while it is held down.
        f.Host.OnNextFrame(i => i.SetPointer(r.Center, true));
        f.Host.OnNextFrame(i => i.SetPointer(at, true));
        f.Host.OnNextFrame(i => i.SetPointer(at, false));
        f.Host.Step(4);
    }

    /// <summary>
    /// The values follow 20 * log10(volume / 100): 50 gives -6.02 and 10 gives -20. Zero has no
    /// finite logarithm, so it and anything below take the muted level, while anything above 100
    /// counts as 100.
    /// </summary>
    [Theory]
    [InlineData(100, 0f)]
    [InlineData(50, -6.0206f)]
    [InlineData(10, -20f)]
    [InlineData(1, -40f)]
    [InlineData(0, AudioController.MutedDb)]
    [InlineData(-5, AudioController.MutedDb)]
    [InlineData(250, 0f)]
    public void A_volume_becomes_decibels_at_the_mixer(int volume, float db)
    {
        Assert.Equal(db, AudioController.VolumeToDb(volume), 3);
    }

    [Fact]
    public void The_volume_sliders_reach_the_mixer_in_decibels_and_survive_a_restart()
    {
        var store = SettingsStore.InMemory();
        // The block disposes the first game before the second one starts, so only the store links
        // the two.
        using (var f = new GameFixture(store))
        {
            var desktop = OpenDesktop(f);
            Assert.Equal((0f, 0f), Db(f));
            Drag(f, desktop.MusicSlider, 0.5f);
            Drag(f, desktop.EffectsSlider, 0.1f);
            var music = f.Audio.MusicVolume;
            var effects = f.Audio.EffectsVolume;
            // A range, because the knob lands only near the wanted fraction; the checks after it
            // use the volume actually reached.
            Assert.InRange(music, 40, 60);
            Assert.InRange(effects, 2, 20);
            Assert.Equal(music.ToString(System.Globalization.CultureInfo.InvariantCulture), desktop.MusicValue.Text);
            Assert.Equal(AudioController.VolumeToDb(music), Db(f).Music, 3);
            Assert.Equal(AudioController.VolumeToDb(effects), Db(f).Effects, 3);
            Assert.Equal(music, store.GetInt(AudioController.MusicVolumeKey, -1));
        }

        using var again = new GameFixture(store);
        again.Host.Step(2);
        Assert.Equal(AudioController.VolumeToDb(store.GetInt(AudioController.MusicVolumeKey, -1)), Db(again).Music, 3);
        Assert.Equal(AudioController.VolumeToDb(store.GetInt(AudioController.EffectsVolumeKey, -1)), Db(again).Effects, 3);
    }

    [Fact]
    public void The_minus_and_plus_buttons_step_a_volume_for_keys_and_the_pad_and_stop_at_the_ends()
    {
        using var f = new GameFixture();
        var desktop = OpenDesktop(f);
        // Index 1 is plus and index 0 is minus. Plus at full volume changes nothing, then two
        // presses of minus take 100 to 80.
        Click(f.Host, desktop.EffectsSteps[1]);
        Assert.Equal(AudioController.FullVolume, f.Audio.EffectsVolume);
        Click(f.Host, desktop.EffectsSteps[0]);
        Click(f.Host, desktop.EffectsSteps[0]);
        Assert.Equal(80, f.Audio.EffectsVolume);
        Assert.Equal("80", desktop.EffectsValue.Text);
        Assert.Equal(AudioController.VolumeToDb(80), Db(f).Effects, 3);

        // At 10 a press, ten presses reach 0 and the other two show that it stops there.
        for (var i = 0; i < 12; i++)
        {
            Click(f.Host, desktop.MusicSteps[0], settle: 1);
        }

        Assert.Equal(0, f.Audio.MusicVolume);
        Assert.Equal(AudioController.MutedDb, Db(f).Music);
    }

    [Fact]
    public void The_switches_still_mute_whatever_the_slider_and_bring_back_its_level()
    {
        using var f = new GameFixture();
        var desktop = OpenDesktop(f);
        f.Audio.SetMusicVolume(30);
        Assert.Equal(AudioController.VolumeToDb(30), Db(f).Music, 3);

        f.Audio.ToggleMusic(false);
        Assert.Equal(AudioController.MutedDb, Db(f).Music);
        // A volume set while muted is remembered but not heard; switching the music on again
        // brings 80, not the earlier 30.
        f.Audio.SetMusicVolume(80);
        Assert.Equal(AudioController.MutedDb, Db(f).Music);
        f.Audio.ToggleMusic(true);
        Assert.Equal(AudioController.VolumeToDb(80), Db(f).Music, 3);

        // The volume was changed behind the open section, so the slider has to be told to read it
        // again.
        desktop.Refresh();
        Assert.Equal(80f, desktop.MusicSlider.Value);
    }

    /// <summary>
    /// Just outside 0 to 100 on either side. A bad stored value falls back to full volume, unlike
    /// the decibel conversion, where a negative volume is muted.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_stored_volume_out_of_range_plays_at_full(int stored)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(AudioController.MusicVolumeKey, stored);
        using var f = new GameFixture(store);
        Assert.Equal(AudioController.FullVolume, f.Audio.MusicVolume);
        Assert.Equal(0f, Db(f).Music);
    }

    [Fact]
    public void Window_mode_and_vsync_buttons_store_their_choice_for_the_host()
    {
        var store = SettingsStore.InMemory();
        using var f = new GameFixture(store);
        var desktop = OpenDesktop(f);
        Assert.Equal((DesktopSettingsUI.WindowedText, DesktopSettingsUI.OnText), (desktop.WindowModeState.Text, desktop.VSyncState.Text));

        Click(f.Host, desktop.WindowModeBtn);
        Click(f.Host, desktop.VSyncBtn);
        Assert.Equal((DesktopSettingsUI.FullscreenText, DesktopSettingsUI.OffText), (desktop.WindowModeState.Text, desktop.VSyncState.Text));
        // The fallback in each of these reads is the opposite of the expected value, so a key that
        // was never written fails the test.
        Assert.Equal(1, store.GetInt(DisplayOptions.FullscreenKey, 0));
        Assert.Equal(0, store.GetInt(DisplayOptions.VSyncKey, 1));

        // F11 in the window changes the stored mode too: the section shows it when it opens again.
        store.SetInt(DisplayOptions.FullscreenKey, 0);
        desktop.Show();
        Assert.Equal(DesktopSettingsUI.WindowedText, desktop.WindowModeState.Text);
    }

    [Fact]
    public void The_interface_size_cycles_and_grows_what_is_laid_out_against_the_corners()
    {
        var store = SettingsStore.InMemory();
        using var f = new GameFixture(store);
        var desktop = OpenDesktop(f);
        var close = desktop.CloseBtn[0].Rect;
        var settingsPanel = Menus.SettingsUI!.BackBtn!.Rect.ParentRect!;
        var sizes = new List<(float Button, float Height, float Settings)>();
        foreach (var expected in new[] { "125 %", "150 %", "100 %" })
        {
            // Measured before each click, so entry 0 is taken at 100 %, entry 1 at 125 % and entry
            // 2 at 150 %; the one added after the loop is back at 100 %.
            sizes.Add((close.ScreenRect.Width, close.ParentRect!.ScreenRect.Height, settingsPanel.ScreenRect.Height));
            Click(f.Host, desktop.InterfaceScaleBtn);
            Assert.Equal(expected, desktop.InterfaceScaleState.Text);
        }

        sizes.Add((close.ScreenRect.Width, close.ParentRect!.ScreenRect.Height, settingsPanel.ScreenRect.Height));
        Assert.Equal(100, store.GetInt(DisplayOptions.InterfaceScaleKey, 0));

        // The section's panel has room at 125 %: it and its buttons grow by the scale.
        Assert.Equal(sizes[0].Button * 1.25f, sizes[1].Button, 1);
        Assert.Equal(sizes[0].Height * 1.25f, sizes[1].Height, 1);

        // At 150 % the panels would overflow: they grow as far as the screen allows and no further.
        var screen = f.Host.World.ScreenSize.Y;
        Assert.True(sizes[2].Button > sizes[1].Button);
        Assert.All(sizes, s => Assert.True(s.Height <= screen + 0.5f && s.Settings <= screen + 0.5f, $"a panel taller than the screen: {s}"));
        // The settings panel fills the height exactly, which shows that the screen is what limits
        // it at this size.
        Assert.Equal(screen, sizes[2].Settings, 1);
        // Compared without tolerance: a full cycle must not leave any rounding behind.
        Assert.Equal(sizes[0], sizes[3]);
    }

    [Fact]
    public void At_the_largest_interface_size_the_start_menu_and_the_map_keep_every_button_on_screen()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(DisplayOptions.InterfaceScaleKey, 150);
        using var f = new GameFixture(store);
        f.Host.Step(20);
        var screen = new Engine.Rendering.RectF(0, 0, f.Host.World.ScreenSize.X, f.Host.World.ScreenSize.Y);
        foreach (var panel in new Ui.Level.CanvasGroupUI[] { Menus.StartUI!, Menus.MapUI! })
        {
            panel.Show();
            f.Host.Step(20);
            var all = new List<Button>();
            panel.SceneObject.GetComponentsInChildren(all);

            // Levels on the map's scrolling strip lie beyond the edge until scrolled to.
            var buttons = all.Where(b => !InScroll(b)).ToList();
            Assert.NotEmpty(buttons);
            // Half a pixel is allowed on each side for layout rounding.
            Assert.All(buttons, b => Assert.True(
                b.Rect.ScreenRect.X >= screen.X - 0.5f && b.Rect.ScreenRect.Right <= screen.Right + 0.5f
                && b.Rect.ScreenRect.Y >= screen.Y - 0.5f && b.Rect.ScreenRect.Bottom <= screen.Bottom + 0.5f,
                $"{b.SceneObject.Name} at {b.Rect.ScreenRect} is off the screen"));
            // Hidden again so that the next panel is laid out and measured alone.
            panel.Hide();
            f.Host.Step(20);
        }
    }

    /// <summary>
    /// Climbs from the button's parent to the root and stops at the first scroll view, so a button
    /// at any depth inside one is found.
    /// </summary>
    private static bool InScroll(Button b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() != null)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void A_stored_interface_size_is_laid_out_from_the_start_and_an_odd_one_is_ignored()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(DisplayOptions.InterfaceScaleKey, 150);
        using (var f = new GameFixture(store))
        {
            Assert.Equal(1.5f, UiSystem.For(f.Host.World).InterfaceScale);
        }

        store.SetInt(DisplayOptions.InterfaceScaleKey, 175);
        // A new game is started because the size is taken from the store at startup. 175 is not
        // one of the sizes the button cycles through, so the scale stays at 1.
        using var odd = new GameFixture(store);
        Assert.Equal(1f, UiSystem.For(odd.Host.World).InterfaceScale);
    }
}
