/*
 * Runs the map screen once its buttons and labels have been assigned. Init attaches the button
 * handlers and listens to the saved projectile counts, so UpdateProjectilesCount runs on each
 * change as well as from Show. Show also re-reads which screens exist and whether adverts are on,
 * then decides about the rating request. OnDestroyed takes the save listener off again.
 */
using System.Globalization;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The hub between levels: the map of stages, the selected tower's projectile stock, the way to every
/// other panel, and (once, on the second start of the game) the request to rate the game.
/// </summary>
public sealed class MapUI : CanvasGroupUI
{
    private Button? _backBtn;
    private Button? _forgeBtn;
    private Button? _projectilesBtn;
    private Button? _shopBtn;
    private Button? _characterBtn;
    private Button? _dailyQuestsBtn;
    private Button? _noAdsBtn;
    private Button? _buyCurrencyBtn;
    private Image? _projectilesImage;
    private Label? _projectileCountText;
    private CanvasGroupUI? _noAdsUI;
    private CanvasGroupUI? _rateUI;
    private Func<string, Sprite?> _sprites = static _ => null;
    /// <summary>
    /// Keeps a repeated Init from adding the save listener twice, and tells OnDestroyed whether
    /// there is one to remove.
    /// </summary>
    private bool _subscribed;

    public Button? BackBtn { get => _backBtn; set => _backBtn = value; }

    public Button? ForgeBtn { get => _forgeBtn; set => _forgeBtn = value; }

    public Button? ProjectilesBtn { get => _projectilesBtn; set => _projectilesBtn = value; }

    public Button? ShopBtn { get => _shopBtn; set => _shopBtn = value; }

    public Button? CharacterBtn { get => _characterBtn; set => _characterBtn = value; }

    public Button? DailyQuestsBtn { get => _dailyQuestsBtn; set => _dailyQuestsBtn = value; }

    public Button? NoAdsBtn { get => _noAdsBtn; set => _noAdsBtn = value; }

    public Button? BuyCurrencyBtn { get => _buyCurrencyBtn; set => _buyCurrencyBtn = value; }

    public Image? ProjectilesImage { get => _projectilesImage; set => _projectilesImage = value; }

    public Label? ProjectileCountText { get => _projectileCountText; set => _projectileCountText = value; }

    public CanvasGroupUI? NoAdsUI { get => _noAdsUI; set => _noAdsUI = value; }

    public CanvasGroupUI? RateUI { get => _rateUI; set => _rateUI = value; }

    /// <summary>Finds the projectile's map icon by art name.</summary>
    public Func<string, Sprite?> Sprites { get => _sprites; set => _sprites = value ?? (static _ => null); }

    public override void Show()
    {
        base.Show();
        RefreshAvailability();
        // Read afresh at each Show; this class does not listen to the setting, so a change made
        // while the map is open shows the next time it opens.
        _noAdsBtn?.SceneObject.SetActive(SLS.Data.Settings.AdsEnabled.Value);
        // Needed although the counts have a listener: the selected tower may have changed while
        // the counts stayed the same, and nothing here listens to the tower.
        UpdateProjectilesCount(SLS.Data.Game.ProjectilesCount.Value);

        var settings = World.Settings;
        // The launch count must be exactly 2, and a key that was never stored reads as 0. The flag
        // is set as soon as the request is shown, whatever the player answers, so it does not come
        // back.
        if (settings.GetInt(SaveLoadSystem.CountLaunchGameKey, 0) == 2 && settings.GetInt(SaveLoadSystem.IsRateGameKey, 0) == 0)
        {
            _rateUI?.Show();
            settings.SetInt(SaveLoadSystem.IsRateGameKey, 1);
        }
    }

    /// <summary>A screen that is not in this build has its buttons shown disabled rather than leading nowhere.</summary>
    public void RefreshAvailability()
    {
        // Without a navigator each of these lookups falls back to false, which disables the
        // buttons.
        var menus = MenuSwitcher.Instance;
        static void Set(Button? button, bool inBuild)
        {
            if (button != null)
            {
                button.Interactable = inBuild;
            }
        }

        // Asked without making the panels: a panel is made when first opened.
        Set(_forgeBtn, menus?.HasForge ?? false);
        // Shares the forge's condition because this button opens the forge too.
        Set(_projectilesBtn, menus?.HasForge ?? false);
        Set(_shopBtn, menus?.HasShop ?? false);
        Set(_buyCurrencyBtn, menus?.HasShop ?? false);
        Set(_characterBtn, menus?.HasCharacterSettings ?? false);
        Set(_dailyQuestsBtn, menus?.HasDailyQuests ?? false);
        if (menus?.ProjectileShortageIfMade is ProjectilesShortageUI shortage)
        {
            Set(shortage.ForgeButton, menus.HasForge);
            Set(shortage.CharacterSettingsButton, menus.HasCharacterSettings);
        }

        // The property is typed as the base panel, so the pattern both checks for null and reaches
        // the button that leads to the shop.
        if (_noAdsUI is NoAdsUI noAds)
        {
            Set(noAds.BuyDiamondsBtn, menus?.HasShop ?? false);
        }
    }

    /// <summary>Shows the stock of the selected tower's projectile and its map icon.</summary>
    public void UpdateProjectilesCount(int[] projectiles)
    {
        var assets = AssetsHolder.Instance;
        var tower = SLS.Data.Game.SelectedTower.Value;
        // With no design data or no valid tower the method leaves the old icon and figure
        // standing.
        if (assets == null || tower == null || tower.Index < 0 || tower.Index >= assets.TowerConfigs.Count)
        {
            return;
        }

        // A tower without a weapon, or a weapon without a projectile, gives -1, which the next
        // check rejects. Otherwise the projectile's own index, not the tower's, picks the stock:
        // tower 0 firing projectile 2 shows projectiles[2].
        var p = assets.TowerConfigs[tower.Index].WeaponConfig?.ProjectileConfig?.Index ?? -1;
        if (p < 0 || p >= assets.ProjectileConfigs.Count)
        {
            return;
        }

        if (_projectilesImage != null)
        {
            var icon = assets.ProjectileConfigs[p].MapIcon;
            // When the art is not found the previous picture stays.
            _projectilesImage.Sprite = _sprites("map/" + icon) ?? _projectilesImage.Sprite;
        }

        // Checked apart from the design list, since the saved array can be shorter than the list
        // of projectiles.
        if (_projectileCountText != null && projectiles != null && p < projectiles.Length)
        {
            _projectileCountText.Text = projectiles[p].ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Init()
    {
        Wire(_backBtn, () => MenuSwitcher.Instance?.OpenStartMenu());
        Wire(_forgeBtn, () => MenuSwitcher.Instance?.OpenForge());
        Wire(_projectilesBtn, () => MenuSwitcher.Instance?.OpenForge());
        Wire(_shopBtn, () => MenuSwitcher.Instance?.OpenShop());
        Wire(_characterBtn, () => MenuSwitcher.Instance?.OpenCharacterSettings());
        Wire(_dailyQuestsBtn, () => MenuSwitcher.Instance?.OpenDailyQuests());
        Wire(_buyCurrencyBtn, () => MenuSwitcher.Instance?.OpenShop(ItemCategory.Currency, 0));
        // Not attached through Wire, because this pop-up opens over the map and the map must stay
        // shown.
        _noAdsBtn?.OnClick.AddListener(() =>
        {
            MenuClick.Play(this, ButtonClip);
            _noAdsUI?.Show();
        });

        if (!_subscribed)
        {
            _subscribed = true;
            SLS.Data.Game.ProjectilesCount.OnValueChanged += UpdateProjectilesCount;
        }

        base.Init();
    }

    protected override void OnDestroyed()
    {
        // The save system may already be gone at shutdown; then there is nothing to detach from.
        if (_subscribed && SaveLoadSystem.Instance?.Data is { } data)
        {
            data.Game.ProjectilesCount.OnValueChanged -= UpdateProjectilesCount;
        }

        _subscribed = false;
    }

    /// <summary>
    /// Attaches a handler that hides the map before opening the next screen. The navigator is
    /// looked up inside the action, at the press, so it need not exist when Init runs. A null
    /// button is skipped.
    /// </summary>
    private void Wire(Button? button, Action open) => button?.OnClick.AddListener(() =>
    {
        Hide();
        MenuClick.Play(this, ButtonClip);
        open();
    });
}
