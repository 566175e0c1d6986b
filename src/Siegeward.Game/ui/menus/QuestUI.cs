using System.Globalization;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// One row of the daily quests: title, progress, reward, the time left of the batch, a check mark when the quest is
/// done and the button that claims its reward.
/// </summary>
public sealed class QuestUI : Component
{
    private Label? _titleText;
    private Label? _rewardText;
    private Label? _timeLeftText;
    private Label? _progressText;
    private Slider? _progressBar;
    private Toggle? _toggle;
    private Button? _getBtn;
    private Image? _background;
    private Image? _icon;
    private AudioClip? _getClip;
    private DailyQuest? _quest;
    private long _shownSeconds = long.MinValue;
    private bool _claimed;
    private bool _wired;

    /// <summary>Raised once, when the reward has been paid.</summary>
    public event Action<DailyQuest>? OnGetReward;

    public Label? TitleText { get => _titleText; set => _titleText = value; }

    public Label? RewardText { get => _rewardText; set => _rewardText = value; }

    public Label? TimeLeftText { get => _timeLeftText; set => _timeLeftText = value; }

    public Label? ProgressText { get => _progressText; set => _progressText = value; }

    public Slider? ProgressBar { get => _progressBar; set => _progressBar = value; }

    public Toggle? Toggle { get => _toggle; set => _toggle = value; }

    public Button? GetBtn { get => _getBtn; set => _getBtn = value; }

    /// <summary>The row's plaque; it takes <see cref="DoneSprite"/> once the quest is done.</summary>
    public Image? Background { get => _background; set => _background = value; }

    public Image? Icon { get => _icon; set => _icon = value; }

    public AudioClip? GetClip { get => _getClip; set => _getClip = value; }

    public Sprite? RunningSprite { get; set; }

    public Sprite? DoneSprite { get; set; }

    /// <summary>The picture for a kind of quest.</summary>
    public Func<QuestTypes, Sprite?> TypeIcons { get; set; } = static _ => null;

    public DailyQuest? Quest => _quest;

    /// <summary>
    /// The remaining time as hours, minutes and seconds, counted down: never below "00:00:00", and a whole day
    /// reads "24:00:00" (hours go past 24 for a batch longer than a day).
    /// </summary>
    public static string TimeLeftFor(long secondsLeft)
    {
        var s = Math.Max(0L, secondsLeft);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }

    /// <summary>"{reward}&lt;sprite=N&gt;": the coin is sprite 1 of the texts' sheet, the diamond sprite 0.</summary>
    public static string RewardFor(DailyQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        return string.Format(CultureInfo.InvariantCulture, "{0}<sprite={1}>", quest.Reward, quest.RewardType == CurrencyTypes.Coins ? 1 : 0);
    }

    public void Init(DailyQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (_quest != null)
        {
            _quest.OnProgressUpdate -= ShowState;
        }

        _quest = quest;
        _claimed = false;
        if (_titleText != null)
        {
            _titleText.Text = quest.Title ?? "";
        }

        if (_rewardText != null)
        {
            _rewardText.Text = RewardFor(quest);
        }

        if (_icon != null)
        {
            _icon.Sprite = TypeIcons(quest.Type) ?? _icon.Sprite;
        }

        ShowState();
        WriteTimeLeft();
        if (!_wired && _getBtn != null)
        {
            _wired = true;
            _getBtn.OnClick.AddListener(GetReward);
        }

        // Progress made while the list is open (a claimed gold reward counts as income) shows at once.
        quest.OnProgressUpdate += ShowState;
    }

    /// <summary>Claims the reward through the quest handler, which pays each quest once; then the row goes.</summary>
    public void GetReward()
    {
        var quest = _quest;
        if (quest == null || _claimed)
        {
            return;
        }

        var handler = DailyQuestsHandler.Instance;
        if (handler == null || !handler.Claim(quest))
        {
            // Not claimable (any more): the row shows what is true now.
            ShowState();
            return;
        }

        _claimed = true;
        MenuClick.Play(this, _getClip);
        if (_getBtn != null)
        {
            _getBtn.Interactable = false;
        }

        OnGetReward?.Invoke(quest);

        // Out of the list's layout at once; gone at the end of the frame.
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }

    protected override void OnFrame()
    {
        if (_quest != null)
        {
            WriteTimeLeft();
        }
    }

    protected override void OnDestroyed()
    {
        if (_quest != null)
        {
            _quest.OnProgressUpdate -= ShowState;
        }
    }

    private void ShowState()
    {
        if (_quest is not { } quest)
        {
            return;
        }

        var done = quest.State == QuestStates.Completed;
        _toggle?.SetIsOnWithoutNotify(done);
        if (_getBtn != null)
        {
            _getBtn.Interactable = done && !_claimed;
        }

        if (_background != null && (done ? DoneSprite : RunningSprite) is { } plaque)
        {
            _background.Sprite = plaque;
        }

        var target = Math.Max(1, quest.TargetAmount);
        if (_progressBar != null)
        {
            _progressBar.SetValueWithoutNotify(Math.Clamp(quest.Progress / (float)target, 0f, 1f));
        }

        if (_progressText != null)
        {
            _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Min(quest.Progress, quest.TargetAmount), quest.TargetAmount);
        }
    }

    private void WriteTimeLeft()
    {
        if (_timeLeftText == null || _quest == null)
        {
            return;
        }

        var left = Math.Max(0L, _quest.TimeLeft - World.Clock.UnixSeconds);
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _timeLeftText.Text = TimeLeftFor(left);
        }
    }
}
