/*
 * Keeps the daily quest rows in step with the quest list of the save. Init wires the close button
 * and the handler's update event once and builds the first rows; OnFrame then keeps the countdown
 * current. When the handler raises OnUpdateQuests, Rebuild destroys the old row objects and
 * BuildRows makes new ones from the save. A row in _questsUI is one the panel listens to, so code
 * that drops a row must unsubscribe from its OnGetReward first.
 */
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The daily quests over the map: one <see cref="QuestUI"/> row per quest of the save, rebuilt when a new batch
/// is issued, and a line saying when the next batch comes.
/// </summary>
public sealed class DailyQuestsUI : CanvasGroupUI
{
    public const string NextBatchFormat = "New quests in {0}";
    public const string AllClaimedText = "Every quest of today is claimed.";

    private readonly List<QuestUI> _questsUI = [];
    private Func<SceneObject, QuestUI>? _questPrefab;
    private RectTransform? _questHolder;
    private Button? _closeBtn;
    private Label? _nextBatchText;
    private Label? _emptyText;
    private DailyQuestsHandler? _handler;
    /// <summary>
    /// OnFrame clamps the time to zero or more, so this start value cannot match it and the first
    /// countdown is written.
    /// </summary>
    private long _shownSeconds = long.MinValue;
    private bool _wired;

    /// <summary>Makes one row under the given parent.</summary>
    public Func<SceneObject, QuestUI>? QuestPrefab { get => _questPrefab; set => _questPrefab = value; }

    public RectTransform? QuestHolder { get => _questHolder; set => _questHolder = value; }

    public Button? CloseBtn { get => _closeBtn; set => _closeBtn = value; }

    public Label? NextBatchText { get => _nextBatchText; set => _nextBatchText = value; }

    /// <summary>Shown when the list is empty.</summary>
    public Label? EmptyText { get => _emptyText; set => _emptyText = value; }

    /// <summary>The rows shown now, in the order of the quests.</summary>
    public IReadOnlyList<QuestUI> Rows => _questsUI;

    public void Close()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenMap();
    }

    protected override void Init()
    {
        if (!_wired)
        {
            _wired = true;
            _closeBtn?.OnClick.AddListener(Close);
            // Rows come from the save and not from the handler, so they appear even when there is
            // no handler; the countdown is then left alone.
            BuildRows();
            _handler = DailyQuestsHandler.Instance;
            if (_handler != null)
            {
                _handler.OnUpdateQuests += Rebuild;
            }
        }

        base.Init();
    }

    protected override void OnFrame()
    {
        if (_nextBatchText == null || _handler == null)
        {
            return;
        }

        // An overdue batch reads as zero: -3 seconds left becomes 0.
        var left = Math.Max(0L, _handler.SecondsLeft);
        // The label is formatted again when the number of seconds changes, not on each frame.
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _nextBatchText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, NextBatchFormat, QuestUI.TimeLeftFor(left));
        }
    }

    protected override void OnDestroyed()
    {
        // Without this the handler would go on calling Rebuild on a destroyed panel.
        if (_handler != null)
        {
            _handler.OnUpdateQuests -= Rebuild;
            _handler = null;
        }

        foreach (var row in _questsUI)
        {
            row.OnGetReward -= OnGetReward;
        }

        _questsUI.Clear();
    }

    private void Rebuild()
    {
        if (_questHolder != null)
        {
            // The loop walks a copy, because destroying a child can change the list of children.
            foreach (var child in _questHolder.Transform.Children.ToArray())
            {
                child.SceneObject.SetActive(false);
                child.SceneObject.Destroy();
            }
        }

        // This must come before BuildRows, which clears the list and with it the panel's
        // references to the old rows.
        foreach (var row in _questsUI)
        {
            row.OnGetReward -= OnGetReward;
        }

        BuildRows();
    }

    private void BuildRows()
    {
        _questsUI.Clear();
        // A missing holder, prefab or save leaves the list empty, and the empty text is shown.
        if (_questHolder != null && _questPrefab != null && SaveLoadSystem.Instance?.Data is { } data)
        {
            foreach (var quest in data.Quests.Quests.Value)
            {
                var row = _questPrefab(_questHolder.SceneObject);
                _questsUI.Add(row);
                row.Init(quest);
                row.OnGetReward += OnGetReward;
            }
        }

        ShowEmpty();
    }

    // The handler has taken the quest out of the save's list and paid; the panel forgets the row.
    private void OnGetReward(DailyQuest quest)
    {
        // The row is matched by its quest; its scene object is not touched here, just the
        // subscription and the list entry.
        var row = _questsUI.Find(r => r.Quest == quest);
        if (row != null)
        {
            row.OnGetReward -= OnGetReward;
            _questsUI.Remove(row);
        }

        ShowEmpty();
    }

    private void ShowEmpty() => _emptyText?.SceneObject.SetActive(_questsUI.Count == 0);
}
