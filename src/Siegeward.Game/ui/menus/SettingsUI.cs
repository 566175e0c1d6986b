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
    public const string SignInUnavailable = "Sign-in is not available in this build";

    private bool _explicitlyInitialized;
    private SettingsData? _watched;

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

    /// <summary>The short line in the window that tells what a button could not do.</summary>
    public MenuNotice? Notice { get; set; }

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

        // The switches follow the stored flags, whoever changes them (M, for one, while the panel is shut).
        _watched = settings;
        settings.MusicEnabled.OnValueChanged += OnStoredChanged;
        settings.SoundEnabled.OnValueChanged += OnStoredChanged;
        settings.VibrationEnabled.OnValueChanged += OnStoredChanged;
        Refresh();
        if (ConfidentialityText != null)
        {
            ConfidentialityText.Text = ConfidentialityTextAsset;
        }

        base.Init();
    }

    public override void Show()
    {
        Refresh();
        base.Show();
    }

    /// <summary>Shows the stored music, sound and vibration flags on the switches.</summary>
    public void Refresh()
    {
        if (SaveLoadSystem.Instance?.Data is not { } data)
        {
            return;
        }

        SetText(MusicState, data.Settings.MusicEnabled.Value);
        SetText(SoundState, data.Settings.SoundEnabled.Value);
        SetText(VibrationState, data.Settings.VibrationEnabled.Value);
    }

    public override void Hide()
    {
        base.Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenStartMenu();
    }

    /// <summary>Flips the stored music flag (the switch shows what is stored, so it never disagrees with M).</summary>
    public void ToggleMusic()
    {
        MenuClick.Play(this, ButtonClip);
        Flip(SLS.Data.Settings.MusicEnabled, static (audio, on) => audio.SetMusic(on));
    }

    public void ToggleSFX()
    {
        // Before the switch, so switching the sound off is still heard.
        MenuClick.Play(this, ButtonClip);
        Flip(SLS.Data.Settings.SoundEnabled, static (audio, on) => audio.SetSound(on));
    }

    public void ToggleVibration()
    {
        MenuClick.Play(this, ButtonClip);
        var value = SLS.Data.Settings.VibrationEnabled;
        value.Value = !value.Value;
        Refresh();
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
        var service = FacebookServices.Instance;
        service?.LogIn();
        if (service == null || !service.Client.IsLoggedIn)
        {
            Notice?.Show(SignInUnavailable);
        }
    }

    public void GoogleLogIn()
    {
        MenuClick.Play(this, ButtonClip);
        var service = GPServices.Instance;
        service?.LogIn();
        if (service == null || !service.Client.IsAuthenticated)
        {
            Notice?.Show(SignInUnavailable);
        }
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

    protected override void OnDestroyed()
    {
        if (_watched != null)
        {
            _watched.MusicEnabled.OnValueChanged -= OnStoredChanged;
            _watched.SoundEnabled.OnValueChanged -= OnStoredChanged;
            _watched.VibrationEnabled.OnValueChanged -= OnStoredChanged;
            _watched = null;
        }
    }

    private static void SetText(Label? label, bool on)
    {
        if (label != null)
        {
            label.Text = StateText(on);
            label.SceneObject.Transform.Parent?.SceneObject.GetComponent<SwitchLook>()?.Show(on);
        }
    }

    private void OnStoredChanged(bool value) => Refresh();

    // Through the audio controller, which sets the mixer and the stored flag together; the flag alone without one.
    private void Flip(StoredValue<bool> flag, Action<AudioController, bool> set)
    {
        var on = !flag.Value;
        if (AudioController.Instance is { } audio)
        {
            set(audio, on);
        }
        else
        {
            flag.Value = on;
        }

        Refresh();
    }

    private void Open(CanvasGroupUI? window)
    {
        MenuClick.Play(this, ButtonClip);
        window?.Show();
    }
}
