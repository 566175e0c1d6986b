using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The shop: one tab per item category, exclusive through a toggle group. The map opens it as it was left or
/// on its currency tab; the character screen opens it on the tab and position of a unit.
/// </summary>
public sealed class ShopUI : CanvasGroupUI
{
    private Button? _closeBtn;
    private TabUI[] _tabs = [];
    private ToggleGroup? _toggleGroup;
    private bool _wired;

    public Button? CloseBtn { get => _closeBtn; set => _closeBtn = value; }

    public TabUI[] Tabs { get => _tabs; set => _tabs = value ?? []; }

    public ToggleGroup? ToggleGroup { get => _toggleGroup; set => _toggleGroup = value; }

    /// <summary>The tab that is on; none until one is chosen.</summary>
    public TabUI? ActiveTab => Array.Find(_tabs, t => t.IsActive);

    /// <summary>Opens on the tab of <paramref name="category"/>, scrolled to <paramref name="itemIndex"/> of its list when that is 0 or more.</summary>
    public void Show(ItemCategory category, int itemIndex)
    {
        Show();
        var tab = Array.Find(_tabs, t => t.ItemCategory == category)
            ?? throw new ArgumentException($"The shop has no tab for {category}.", nameof(category));
        tab.ActivateTab();
        if (itemIndex >= 0)
        {
            tab.ScrollTo(itemIndex);
        }
    }

    public void Close()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenMap();
    }

    protected override void Init()
    {
        if (!_wired && _toggleGroup != null)
        {
            _wired = true;
            foreach (var tab in _tabs)
            {
                tab.Init(_toggleGroup);
            }

            _toggleGroup.SetAllTogglesOff(sendCallback: true);
            _closeBtn?.OnClick.AddListener(Close);
        }

        base.Init();
    }
}
