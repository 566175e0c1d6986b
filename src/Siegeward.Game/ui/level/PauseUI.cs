using LevelGame = Siegeward.Game.Level.Game;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The pause panel. Play runs on while it fades in and stops once it is fully shown; resume lets it run
/// again, exit goes to the map.
/// </summary>
public sealed class PauseUI : CanvasGroupUI
{
    private CanvasGroup _pausePanel = null!;
    private int _showId;
    private int _hideId;

    public Button ResumeButton { get; init; } = null!;

    public Button ExitButton { get; init; } = null!;

    /// <summary>Plays the panel's "show" and "hide" moves; none is fine.</summary>
    public Animator? Animator { get; init; }

    public override void Show()
    {
        LevelGame.Instance?.LevelPause(true);
        base.Show();
        Animator?.SetTrigger(_showId);
    }

    public override void Hide()
    {
        base.Hide();
        Animator?.SetTrigger(_hideId);
    }

    public void Resume()
    {
        LevelGame.Instance?.LevelPause(false);
        Time.TimeScale = 1f;
        _pausePanel.Alpha = 0f;
        Hide();
    }

    public void ExitToMap()
    {
        _pausePanel.Alpha = 0f;
        Time.TimeScale = 1f;
        SceneLoader.LoadMenu();
    }

    protected override void Init()
    {
        _pausePanel = Group;
        _showId = Animator.StringToHash("show");
        _hideId = Animator.StringToHash("hide");
        ResumeButton.OnClick.AddListener(Resume);
        ExitButton.OnClick.AddListener(ExitToMap);
        base.Init();
    }

    protected override void OnFrame() => Time.TimeScale = _pausePanel.Alpha >= 1f ? 0f : 1f;
}
