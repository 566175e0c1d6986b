using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// Music, sound and vibration switches, the help, terms-of-use and confidentiality windows, the game's
/// pages and the sign-ins. Its initialisation also applies the stored sound settings, so the menu scene
/// runs it at every start whether or not the panel is ever opened.
/// </summary>
public sealed class SettingsUI : CanvasGroupUI
{
    public const string EnabledState = "Enabled";
    public const string DisabledState = "Disabled";

    private bool _explicitlyInitialized;

    public Button? MusicBtn { get; set; }

    public Label? MusicState { get; set; }

    public Button? SoundBtn { get; set; }

    public Label? SoundState { get; set; }

    public Button? VibrationBtn { get; set; }

    public Label? VibrationState { get; set; }

    public Button? HelpBtn { get; set; }

    public Button? TermsOfUseBtn { get; set; }

    public Button? ConfidentialityBtn { get; set; }

    public CanvasGroupUI? HelpWindow { get; set; }

    public CanvasGroupUI? TermsOfUseWindow { get; set; }

    public CanvasGroupUI? ConfidentialityWindow { get; set; }

    /// <summary>The desktop section: volume sliders and display choices.</summary>
    public Button? DesktopBtn { get; set; }

    public CanvasGroupUI? DesktopWindow { get; set; }

    public Label? ConfidentialityText { get; set; }

    /// <summary>The confidentiality text shipped with the game.</summary>
    public string ConfidentialityTextAsset { get; set; } = MenuTexts.Confidentiality;

    public Button? FacebookSN { get; set; }

    public Button? InstaSN { get; set; }

    public Button? FacebookLogin { get; set; }

    public Button? GoogleLogin { get; set; }

    public Button? ExitBtn { get; set; }

    public Button? BackBtn { get; set; }

    /// <summary>True on phones, where switching vibration on buzzes once; a desktop has no motor to try.</summary>
    public bool IsMobilePlatform { get; set; }

    public IVibration? Vibration { get; set; }

    public static string StateText(bool on) => on ? EnabledState : DisabledState;

    /// <summary>Wires the panel and applies the stored music and sound settings; once per menu scene.</summary>
    public new void Init()
    {
        if (_explicitlyInitialized)
        {
            return;
        }

        _explicitlyInitialized = true;
        MusicBtn?.OnClick.AddListener(ToggleMusic);
        SoundBtn?.OnClick.AddListener(ToggleSFX);
        VibrationBtn?.OnClick.AddListener(ToggleVibration);
        HelpBtn?.OnClick.AddListener(HelpAndSupport);
        TermsOfUseBtn?.OnClick.AddListener(TermsOfUse);
        ConfidentialityBtn?.OnClick.AddListener(Confidentiality);
        DesktopBtn?.OnClick.AddListener(DesktopOptions);
        FacebookSN?.OnClick.AddListener(OpenFacebook);
        InstaSN?.OnClick.AddListener(OpenInstagram);
        FacebookLogin?.OnClick.AddListener(FacebookLogIn);
        GoogleLogin?.OnClick.AddListener(GoogleLogIn);
        ExitBtn?.OnClick.AddListener(Hide);
        BackBtn?.OnClick.AddListener(Hide);

        var settings = SLS.Data.Settings;
        AudioController.Instance?.ToggleMusic(settings.MusicEnabled.Value);
        AudioController.Instance?.ToggleSFX(settings.SoundEnabled.Value);
        SetText(MusicState, settings.MusicEnabled.Value);
        SetText(SoundState, settings.SoundEnabled.Value);
        SetText(VibrationState, settings.VibrationEnabled.Value);
        if (ConfidentialityText != null)
        {
            ConfidentialityText.Text = ConfidentialityTextAsset;
        }

        base.Init();
    }

    public override void Hide()
    {
        base.Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenStartMenu();
    }

    public void ToggleMusic()
    {
        MenuClick.Play(this, ButtonClip);
        var on = AudioController.Instance?.ToggleMusic() ?? !SLS.Data.Settings.MusicEnabled.Value;
        SetText(MusicState, on);
        SLS.Data.Settings.MusicEnabled.Value = on;
    }

    public void ToggleSFX()
    {
        // Before the switch, so switching the sound off is still heard.
        MenuClick.Play(this, ButtonClip);
        var on = AudioController.Instance?.ToggleSFX() ?? !SLS.Data.Settings.SoundEnabled.Value;
        SetText(SoundState, on);
        SLS.Data.Settings.SoundEnabled.Value = on;
    }

    public void ToggleVibration()
    {
        MenuClick.Play(this, ButtonClip);
        var value = SLS.Data.Settings.VibrationEnabled;
        value.Value = !value.Value;
        SetText(VibrationState, value.Value);
        if (value.Value && IsMobilePlatform)
        {
            Vibration?.Vibrate();
        }
    }

    public void OpenFacebook()
    {
        MenuClick.Play(this, ButtonClip);
        MenuLinks.Open(MenuLinks.FacebookLink);
    }

    public void OpenInstagram()
    {
        MenuClick.Play(this, ButtonClip);
        MenuLinks.Open(MenuLinks.InstagramLink);
    }

    public void FacebookLogIn()
    {
        MenuClick.Play(this, ButtonClip);
        FacebookServices.Instance?.LogIn();
    }

    public void GoogleLogIn()
    {
        MenuClick.Play(this, ButtonClip);
        GPServices.Instance?.LogIn();
    }

    public void HelpAndSupport()
    {
        // A pad plugged in since the last look gets its buttons named.
        if (HelpWindow is DocumentationUI { Body: { } body })
        {
            body.Text = MenuTexts.HelpFor(World.Input.Gamepad.Connected);
        }

        Open(HelpWindow);
    }

    public void TermsOfUse() => Open(TermsOfUseWindow);

    public void Confidentiality() => Open(ConfidentialityWindow);

    public void DesktopOptions() => Open(DesktopWindow);

    private static void SetText(Label? label, bool on)
    {
        if (label != null)
        {
            label.Text = StateText(on);
        }
    }

    private void Open(CanvasGroupUI? window)
    {
        MenuClick.Play(this, ButtonClip);
        window?.Show();
    }
}
