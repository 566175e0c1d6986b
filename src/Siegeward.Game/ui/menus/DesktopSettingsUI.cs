/*
 * Shows the stored volumes and display options and writes changes back at once. A slider change
 * goes through OnVolume to the AudioController, or to the settings when there is none; the display
 * buttons write through DisplayOptions and then call Refresh, so the labels show what was really
 * stored. The flag _refreshing ties Refresh and OnVolume together: it stops values loaded into the
 * sliders from being handled as changes by the player. Init sets the slider ranges and attaches
 * the listeners once.
 */
using System.Globalization;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The desktop section of the settings: music and effects volume (0 to 100; the settings panel's switches
/// still mute), window or full screen, V-sync and the interface size. Every change is stored and applied at once.
/// </summary>
public sealed class DesktopSettingsUI : CanvasGroupUI
{
    public const string WindowedText = "Windowed";
    public const string FullscreenText = "Full screen";
    public const string OnText = "On";
    public const string OffText = "Off";

    /// <summary>How far one press of − or + moves a volume.</summary>
    public const int VolumeStep = 10;

    private bool _wired;
    /// <summary>
    /// True just while Refresh moves the sliders; OnVolume ignores events in that time.
    /// </summary>
    private bool _refreshing;

    public Slider MusicSlider { get; init; } = null!;

    public Label MusicValue { get; init; } = null!;

    public Slider EffectsSlider { get; init; } = null!;

    public Label EffectsValue { get; init; } = null!;

    /// <summary>The − and + buttons beside each slider, for keys and the pad.</summary>
    public Button[] MusicSteps { get; init; } = [];

    public Button[] EffectsSteps { get; init; } = [];

    public Button WindowModeBtn { get; init; } = null!;

    public Label WindowModeState { get; init; } = null!;

    public Button VSyncBtn { get; init; } = null!;

    public Label VSyncState { get; init; } = null!;

    public Button InterfaceScaleBtn { get; init; } = null!;

    public Label InterfaceScaleState { get; init; } = null!;

    public Button[] CloseBtn { get; init; } = [];

    public override void Show()
    {
        // The values are read before the window appears, so it does not open with old ones.
        Refresh();
        base.Show();
    }

    /// <summary>Shows what is stored (F11 may have changed the window mode meanwhile).</summary>
    public void Refresh()
    {
        // Setting a slider's value can raise OnValueChanged, and without the flag the value just
        // read would be stored and applied again.
        _refreshing = true;
        var audio = AudioController.Instance;
        MusicSlider.Value = audio?.MusicVolume ?? AudioController.FullVolume;
        EffectsSlider.Value = audio?.EffectsVolume ?? AudioController.FullVolume;
        _refreshing = false;
        // OnVolume normally writes these two labels, but it returns early during a refresh, so
        // they are set here.
        MusicValue.Text = Percent(MusicSlider.Value);
        EffectsValue.Text = Percent(EffectsSlider.Value);
        WindowModeState.Text = DisplayOptions.Fullscreen(World) ? FullscreenText : WindowedText;
        VSyncState.Text = DisplayOptions.VSync(World) ? OnText : OffText;
        InterfaceScaleState.Text = $"{DisplayOptions.InterfaceScale(World)} %";
    }

    public void ToggleWindowMode()
    {
        MenuClick.Play(this, ButtonClip);
        // The new mode is the opposite of the stored one and not of the label, which may be out of
        // date.
        DisplayOptions.SetFullscreen(World, !DisplayOptions.Fullscreen(World));
        Refresh();
    }

    public void ToggleVSync()
    {
        MenuClick.Play(this, ButtonClip);
        DisplayOptions.SetVSync(World, !DisplayOptions.VSync(World));
        Refresh();
    }

    public void NextInterfaceScale()
    {
        MenuClick.Play(this, ButtonClip);
        DisplayOptions.SetInterfaceScale(World, DisplayOptions.NextInterfaceScale(DisplayOptions.InterfaceScale(World)));
        Refresh();
    }

    protected override void Init()
    {
        // A second wiring would run the handlers twice per click: a step would move the volume by
        // 20, and a toggle would switch back at once.
        if (!_wired)
        {
            _wired = true;
            // Ranges are set before the listeners are attached, so a value the slider adjusts to
            // fit them is not stored as a change.
            MusicSlider.MinValue = 0;
            MusicSlider.MaxValue = AudioController.FullVolume;
            MusicSlider.WholeNumbers = true;
            EffectsSlider.MinValue = 0;
            EffectsSlider.MaxValue = AudioController.FullVolume;
            EffectsSlider.WholeNumbers = true;
            MusicSlider.OnValueChanged.AddListener(v => OnVolume(v, music: true));
            EffectsSlider.OnValueChanged.AddListener(v => OnVolume(v, music: false));
            WireSteps(MusicSteps, MusicSlider);
            WireSteps(EffectsSteps, EffectsSlider);
            WindowModeBtn.OnClick.AddListener(ToggleWindowMode);
            VSyncBtn.OnClick.AddListener(ToggleVSync);
            InterfaceScaleBtn.OnClick.AddListener(NextInterfaceScale);
            foreach (var button in CloseBtn)
            {
                button.OnClick.AddListener(() =>
                {
                    MenuClick.Play(this, ButtonClip);
                    Hide();
                });
            }
        }

        base.Init();
    }

    // The first button lowers, the second raises; the slider's own event stores and applies the value.
    private void WireSteps(Button[] steps, Slider slider)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own step.
            var delta = i == 0 ? -VolumeStep : VolumeStep;
            steps[i].OnClick.AddListener(() =>
            {
                MenuClick.Play(this, ButtonClip);
                // The clamp holds the result in range: with a full volume of 100, 95 plus 10 gives
                // 100, and 4 minus 10 gives 0. Assigning the slider is enough, since its event
                // leads to OnVolume.
                slider.Value = Math.Clamp((int)MathF.Round(slider.Value) + delta, 0, AudioController.FullVolume);
            });
        }
    }

    /// <summary>
    /// Gives the bare whole number without a percent sign. A half rounds to the even neighbour, so
    /// 2.5 becomes "2".
    /// </summary>
    private static string Percent(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private void OnVolume(float value, bool music)
    {
        if (_refreshing)
        {
            return;
        }

        var volume = (int)MathF.Round(value);
        if (AudioController.Instance is { } audio)
        {
            if (music)
            {
                audio.SetMusicVolume(volume);
            }
            else
            {
                audio.SetEffectsVolume(volume);
            }
        }
        else
        {
            // With no AudioController the volume is still kept, under the controller's own key.
            World.Settings.SetInt(music ? AudioController.MusicVolumeKey : AudioController.EffectsVolumeKey, volume);
        }

        (music ? MusicValue : EffectsValue).Text = Percent(value);
    }
}
