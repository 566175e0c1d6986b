using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The character screen: a tab of towers and a tab of defenders, the shown unit's title and description, the
/// shared previous, next and select buttons, and the stats window of the shown unit.
/// </summary>
public sealed class CharacterSettingsUI : CanvasGroupUI
{
    private bool _setUp;

    public Button? CloseBtn { get; set; }

    /// <summary>Where the lists of all tabs are placed.</summary>
    public RectTransform? ScrollView { get; set; }

    public ToggleGroup? ToggleGroup { get; set; }

    public CharacterSettingsTabUI[] Tabs { get; set; } = [];

    public Button? PrevItemBtn { get; set; }

    public Button? NextItemBtn { get; set; }

    public Button? SelectBtn { get; set; }

    public Label? TitleText { get; set; }

    public Label? DescriptionText { get; set; }

    public StatsWindowUI? StatsWindowUI { get; set; }

    /// <summary>A larger picture of the shown unit; hidden until a tab is on.</summary>
    public Image? Portrait { get; set; }

    /// <summary>Finds a unit's portrait by its design <c>Id</c>.</summary>
    public Func<string, Sprite?> PortraitSprites { get; set; } = static _ => null;

    /// <summary>The tab that is on, if any.</summary>
    public CharacterSettingsTabUI? ActiveTab => Tabs.FirstOrDefault(t => t.IsActive);

    public override void Show()
    {
        base.Show();
        if (ToggleGroup?.ActiveToggle is { } on)
        {
            // The tab that was on stays on.
            on.IsOn = true;
        }
    }

    public void Close()
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        MenuSwitcher.Instance?.OpenMap();
    }

    protected override void OnFirstFrame() => SetUp();

    /// <summary>Builds the tabs' lists and wires the panel; runs once, on the panel's first frame.</summary>
    public void SetUp()
    {
        if (_setUp || ToggleGroup == null)
        {
            return;
        }

        _setUp = true;
        foreach (var tab in Tabs)
        {
            // After the tab's own set-up: its first switch reaches nobody.
            tab.Init(ToggleGroup, this);
            tab.OnSwitchItem += OnSwitchItem;
            tab.Toggle?.OnValueChanged.AddListener(_ => ShowSharedButtons());
        }

        ToggleGroup.SetAllTogglesOff(sendCallback: true);
        ShowSharedButtons();

        // No tab is on yet: the shown unit's texts wait for the first tab the player picks.
        if (TitleText != null)
        {
            TitleText.Text = "";
        }

        if (DescriptionText != null)
        {
            DescriptionText.Text = "";
        }

        CloseBtn?.OnClick.AddListener(Close);
    }

    protected override void OnDestroyed()
    {
        foreach (var tab in Tabs)
        {
            tab.OnSwitchItem -= OnSwitchItem;
        }
    }

    // The previous, next and select buttons act for the tab that is on; with none on they would do nothing, so they show with a tab.
    private void ShowSharedButtons()
    {
        var shown = ActiveTab != null;
        foreach (var button in new[] { PrevItemBtn, NextItemBtn, SelectBtn })
        {
            button?.SceneObject.SetActive(shown);
        }
    }

    private void OnSwitchItem(object sender, UnitBasicConfig config)
    {
        if (Portrait != null)
        {
            Portrait.Sprite = PortraitSprites(config.Id);
            Portrait.SceneObject.SetActive(true);
        }

        var game = SLS.Data.Game;
        if (StatsWindowUI != null && UnitRecords.Saved(game, config is TowerConfig, config.Index) is { } unit)
        {
            StatsWindowUI.SwitchItem(unit);
        }
    }
}
