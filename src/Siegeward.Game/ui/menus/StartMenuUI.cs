/*
 * Wires the title screen's buttons to their handlers once at set-up, then lets each press drive
 * the change of screen. Play and settings hide this menu, sound the click and hand over to the
 * shared menu switcher, while quitting only raises a prompt. Showing and hiding also trigger the
 * matching move of the artwork, when there is one.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>The title screen: play, settings, and (on a desktop) quit behind a question.</summary>
public sealed class StartMenuUI : CanvasGroupUI
{
    private Button? _playBtn;
    private Button? _settingsBtn;
    private Button? _quitBtn;
    private CanvasGroupUI? _quitPrompt;
    private TitleSway? _animator;

    public Button? PlayBtn { get => _playBtn; set => _playBtn = value; }

    public Button? SettingsBtn { get => _settingsBtn; set => _settingsBtn = value; }

    /// <summary>Asks whether to quit (Esc on the start menu presses it).</summary>
    public Button? QuitBtn { get => _quitBtn; set => _quitBtn = value; }

    public CanvasGroupUI? QuitPrompt { get => _quitPrompt; set => _quitPrompt = value; }

    /// <summary>Plays the artwork's "show" and "hide" moves.</summary>
    public TitleSway? Animator { get => _animator; set => _animator = value; }

    public override void Show()
    {
        base.Show();
        _animator?.SetTrigger(TitleSway.ShowTrigger);
    }

    public override void Hide()
    {
        base.Hide();
        _animator?.SetTrigger(TitleSway.HideTrigger);
    }

    public void Play()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenMap();
    }

    public void OpenSettings()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenSettings();
    }

    /// <summary>
    /// Unlike the other two handlers this does not call Hide, so the menu stays shown behind the
    /// prompt; without a prompt, a press only clicks.
    /// </summary>
    public void AskToQuit()
    {
        MenuClick.Play(this, ButtonClip);
        _quitPrompt?.Show();
    }

    /// <summary>
    /// The buttons must be assigned before this runs: the property setters only store, so one set
    /// later gets no listener.
    /// </summary>
    protected override void Init()
    {
        _playBtn?.OnClick.AddListener(Play);
        _settingsBtn?.OnClick.AddListener(OpenSettings);
        _quitBtn?.OnClick.AddListener(AskToQuit);
        base.Init();
    }
}
