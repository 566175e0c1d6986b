using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A tab of the character screen: the towers or the defenders as a list, one of them shown with its title
/// and description. While the tab is on it alone answers the panel's shared previous, next and select buttons.
/// </summary>
public sealed class CharacterSettingsTabUI : TabUI
{
    private readonly List<CSItem> _items = [];
    private UnitBasicConfig[] _itemsConfigs = [];
    private CharacterSettingsFactory _factory = new();
    private CharacterSettingsUI? _windowUI;
    private Button? _prevItemBtn;
    private Button? _nextItemBtn;
    private Button? _selectBtn;
    private Label? _itemTitle;
    private Label? _description;
    private UnitBasicConfig? _curConfig;
    private IDisposable? _itemsSubscription;
    private bool _answering;

    /// <summary>Raised after the player selected a unit of this tab.</summary>
    public event Action? OnSelected;

    /// <summary>Raised when the shown unit changes by the player's action or as the tab comes on.</summary>
    public event Action<object, UnitBasicConfig>? OnSwitchItem;

    /// <summary>The tab's units; sorted by <c>Index</c> at <see cref="Init(ToggleGroup, CharacterSettingsUI)"/>.</summary>
    public UnitBasicConfig[] ItemsConfigs { get => _itemsConfigs; set => _itemsConfigs = value ?? []; }

    public CharacterSettingsFactory Factory { get => _factory; set => _factory = value ?? new CharacterSettingsFactory(); }

    public UnitBasicConfig? CurConfig => _curConfig;

    public IReadOnlyList<CSItem> Items => _items;

    /// <summary>The first record decides: a tab of towers or of defenders.</summary>
    public bool IsTowers => _itemsConfigs.Length > 0 && _itemsConfigs[0] is TowerConfig;

    /// <summary>Where entry <paramref name="itemIndex"/> of <paramref name="count"/> lies along the list (0 left end, 1 right end).</summary>
    public static float Offset(int itemIndex, int count) =>
        // A single unit has nowhere to scroll to (the plain formula divides by zero).
        count <= 1 ? 0f : Math.Clamp(itemIndex / (float)(count - 1), 0f, 1f);

    public void Init(ToggleGroup group, CharacterSettingsUI windowUI)
    {
        ArgumentNullException.ThrowIfNull(windowUI);
        if (IsInitialized)
        {
            return;
        }

        if (_itemsConfigs.Length == 0)
        {
            throw new InvalidOperationException("A character tab needs at least one unit.");
        }

        base.Init(group);
        foreach (var config in _itemsConfigs)
        {
            var item = _factory.GetItem(config, this, World);
            if (ContentHolder != null)
            {
                item.SceneObject.SetParent(ContentHolder.SceneObject, worldPositionStays: false);
            }

            _items.Add(item);
        }

        _windowUI = windowUI;
        _prevItemBtn = windowUI.PrevItemBtn;
        _nextItemBtn = windowUI.NextItemBtn;
        _selectBtn = windowUI.SelectBtn;
        _itemTitle = windowUI.TitleText;
        _description = windowUI.DescriptionText;
        var game = SLS.Data.Game;
        _itemsSubscription = UnitRecords.Listen(game, IsTowers, OnItemsChanged);

        // The tab starts on the selected unit.
        var selected = UnitRecords.SelectedIndex(game, IsTowers);
        var start = Array.FindIndex(_itemsConfigs, c => c.Index == selected);
        SwitchItem(Math.Max(start, 0), true);
    }

    public override void ToggleTab(bool active)
    {
        base.ToggleTab(active);
        if (!IsInitialized || _curConfig == null)
        {
            return;
        }

        if (active)
        {
            Answer(true);
            SwitchItem(_curConfig.Index, true);
        }
        else
        {
            Answer(false);
        }
    }

    public override void ScrollTo(int itemIndex)
    {
        if (ScrollRect != null)
        {
            ScrollTo(ScrollRect, Offset(itemIndex, _itemsConfigs.Length));
        }
    }

    /// <summary>Shows unit <paramref name="index"/> of the tab: its title, description and whether it can be selected.</summary>
    public void SwitchItem(int index, bool callEvent)
    {
        _curConfig = _itemsConfigs[index];
        if (_itemTitle != null)
        {
            _itemTitle.Text = _curConfig.Title;
        }

        if (_description != null)
        {
            _description.Text = _curConfig.Description;
        }

        if (_selectBtn != null)
        {
            var game = SLS.Data.Game;
            _selectBtn.Interactable = UnitRecords.IsOwned(game, IsTowers, index) && index != UnitRecords.SelectedIndex(game, IsTowers);
        }

        ScrollTo(index);
        if (callEvent)
        {
            OnSwitchItem?.Invoke(this, _curConfig);
        }
    }

    /// <summary>The unit before the shown one; nothing at all on the first.</summary>
    public void PrevItem()
    {
        if (_curConfig == null || _curConfig.Index <= 0)
        {
            return;
        }

        MenuClick.Play(this, ButtonClip);
        SwitchItem(_curConfig.Index - 1, true);
    }

    /// <summary>The unit after the shown one; nothing at all on the last.</summary>
    public void NextItem()
    {
        if (_curConfig == null || _curConfig.Index >= _itemsConfigs.Length - 1)
        {
            return;
        }

        MenuClick.Play(this, ButtonClip);
        SwitchItem(_curConfig.Index + 1, true);
    }

    /// <summary>Makes the shown unit the one that fights, and rebuilds the pair standing in the menu scene.</summary>
    public void Select()
    {
        if (_curConfig == null)
        {
            return;
        }

        MenuClick.Play(this, ButtonClip);
        if (_selectBtn != null)
        {
            _selectBtn.Interactable = false;
        }

        UnitRecords.Select(SLS.Data.Game, IsTowers, _curConfig.Index);
        OnSelected?.Invoke();
        TowerInitializator.Instance?.SetTower();
    }

    /// <summary>Hides the character screen and opens the shop on this tab's category at <paramref name="itemIndex"/>.</summary>
    public void OpenShop(int itemIndex)
    {
        _windowUI?.Hide();
        MenuSwitcher.Instance?.OpenShop(ItemCategory, itemIndex);
    }

    protected override void SortAscendingConfigs() => _itemsConfigs = [.. _itemsConfigs.OrderBy(c => c.Index)];

    protected override void OnDestroyed()
    {
        Answer(false);
        _itemsSubscription?.Dispose();
        _itemsSubscription = null;
    }

    // A purchase or an upgrade: the select button and the texts follow, without telling the stats window again.
    private void OnItemsChanged()
    {
        if (IsInitialized && _curConfig != null)
        {
            SwitchItem(_curConfig.Index, false);
        }
    }

    private void Answer(bool on)
    {
        if (on == _answering)
        {
            return;
        }

        _answering = on;
        foreach (var (button, handler) in new (Button?, Action)[] { (_prevItemBtn, PrevItem), (_nextItemBtn, NextItem), (_selectBtn, Select) })
        {
            if (on)
            {
                button?.OnClick.AddListener(handler);
            }
            else
            {
                button?.OnClick.RemoveListener(handler);
            }
        }
    }
}
