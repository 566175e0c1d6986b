using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// One unit in the character screen's list: its icon and a status, "Selected" on the selected unit and
/// "Buy Now" on one not owned, whose button opens the shop on it.
/// </summary>
public sealed class CSItem : Component
{
    public const string SelectedText = "Selected";
    public const string BuyNowText = "Buy Now";

    /// <summary>Seconds the status takes to fade in after a change.</summary>
    public const float StatusFadeTime = 0.2f;

    private UnitBasicConfig? _config;
    private CharacterSettingsTabUI? _tab;
    private IDisposable? _itemsSubscription;

    public Image? Icon { get; set; }

    public Label? StatusText { get; set; }

    public Button? PurchaseBtn { get; set; }

    public Color SelectedColor { get; set; } = UiStyle.PrimaryDark;

    public Color BuyNowColor { get; set; } = UiStyle.Timber;

    /// <summary>Finds the list icon by its design name.</summary>
    public Func<string, Sprite?> Sprites { get; set; } = static _ => null;

    public UnitBasicConfig? Config => _config;

    /// <summary>True while the status text shows.</summary>
    public bool StatusShown => StatusText != null && StatusText.SceneObject.ActiveSelf;

    public void Init(UnitBasicConfig config, CharacterSettingsTabUI tab)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(tab);
        _config = config;
        _tab = tab;
        _tab.OnSelected += OnSelected;
        if (Icon != null)
        {
            Icon.Sprite = Sprites(config.MenuIcon);
        }

        PurchaseBtn?.OnClick.AddListener(BuyItem);
        SetStatus(false);
        _itemsSubscription = UnitRecords.Listen(SLS.Data.Game, config is TowerConfig, OnItemsChanged);
    }

    public void SetStatus(bool fade)
    {
        if (_config == null)
        {
            return;
        }

        var game = SLS.Data.Game;
        var towers = _config is TowerConfig;
        var owned = UnitRecords.IsOwned(game, towers, _config.Index);
        var selected = UnitRecords.SelectedIndex(game, towers);
        if (StatusText != null)
        {
            StatusText.Text = owned ? SelectedText : BuyNowText;
            StatusText.Color = owned ? SelectedColor : BuyNowColor;
            StatusText.SceneObject.SetActive(!owned || _config.Index == selected);
        }

        if (PurchaseBtn != null)
        {
            PurchaseBtn.Interactable = !owned;
        }

        if (fade && SceneObject.ActiveInHierarchy && StatusText != null)
        {
            var c = StatusText.Color;
            StatusText.Color = Color.FromFloats(c.Rf, c.Gf, c.Bf, 0f);
            RoutineTemplate.ChangeAlpha(this, StatusFadeTime, StatusText, 1f);
        }
    }

    /// <summary>Opens the shop on this unit.</summary>
    public void BuyItem()
    {
        if (_tab != null && _config != null)
        {
            _tab.OpenShop(_config.Index);
        }
    }

    protected override void OnDestroyed()
    {
        if (_tab != null)
        {
            _tab.OnSelected -= OnSelected;
        }

        _itemsSubscription?.Dispose();
        _itemsSubscription = null;
    }

    // A fade-in cut short by the panel closing ends shown.
    protected override void OnDisabled()
    {
        if (StatusText != null)
        {
            var c = StatusText.Color;
            StatusText.Color = Color.FromFloats(c.Rf, c.Gf, c.Bf, 1f);
        }
    }

    private void OnSelected() => SetStatus(true);

    private void OnItemsChanged() => SetStatus(true);
}
