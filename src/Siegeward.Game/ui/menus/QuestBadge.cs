/*
 * Keeps a badge's number in step with the saved quest list. OnCreate subscribes to the stored
 * list, each change calls Refresh, which asks DailyQuestsHandler for the count again, and
 * OnDestroyed unsubscribes.
 */
using System.Globalization;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>The number on the map's Quests button: how many quests wait to be claimed; hidden at none.</summary>
public sealed class QuestBadge : Component
{
    private SceneObject? _badge;
    private Label? _countText;
    private StoredValue<List<DailyQuest>>? _quests;

    /// <summary>The badge's object, shown only with something to claim.</summary>
    public SceneObject? Badge { get => _badge; set => _badge = value; }

    public Label? CountText { get => _countText; set => _countText = value; }

    public int Shown { get; private set; }

    public void Refresh()
    {
        Shown = DailyQuestsHandler.ReadyToClaim;
        if (_countText != null)
        {
            _countText.Text = Shown.ToString(CultureInfo.InvariantCulture);
        }

        _badge?.SetActive(Shown > 0);
    }

    protected override void OnCreate()
    {
        if (SaveLoadSystem.Instance?.Data is { } data)
        {
            // Kept in a field so that OnDestroyed detaches from the very object subscribed to
            // here.
            _quests = data.Quests.Quests;
            _quests.OnValueChanged += OnQuestsChanged;
        }

        // Needed for the first count, since the event reports only later changes.
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_quests != null)
        {
            // Otherwise the stored list would go on holding the destroyed badge and calling it.
            _quests.OnValueChanged -= OnQuestsChanged;
            _quests = null;
        }
    }

    private void OnQuestsChanged(List<DailyQuest> quests) => Refresh();
}
