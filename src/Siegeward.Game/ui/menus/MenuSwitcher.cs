using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The menu scene's navigator: holds every panel, opens the start menu on the first visit of a run and the
/// map on every later one, and gives any panel a way to open another. A panel that does not exist yet in
/// this build is reported and stays closed.
/// </summary>
public sealed class MenuSwitcher : Component
{
    private CanvasGroupUI? _startUI;
    private SettingsUI? _settingsUI;
    private CanvasGroupUI? _mapUI;
    private CanvasGroupUI? _shopUI;
    private CanvasGroupUI? _forgeUI;
    private CanvasGroupUI? _characterSettingsUI;
    private CanvasGroupUI? _projectileShortageUI;
    private CanvasGroupUI? _dailyQuestsUI;
    private MenuPanel? _lazyMap;
    private MenuPanel? _lazyShop;
    private MenuPanel? _lazyForge;
    private MenuPanel? _lazyCharacter;
    private MenuPanel? _lazyShortage;
    private MenuPanel? _lazyQuests;
    private Action? _openWhenArtReady;
    private bool _shownOnce;

    public static MenuSwitcher? Instance => WorldServices.Of<MenuSwitcher>();

    /// <summary>Open the map instead of the start menu when the menu scene starts; false when the process starts.</summary>
    public static bool OpenMapAfterLoad
    {
        get => WorldServices.Of<MapRequest>()?.OpenMap ?? false;
        set => WorldServices.For(World.Current).GetOrAdd(static () => new MapRequest()).OpenMap = value;
    }

    public CanvasGroupUI? StartUI { get => _startUI; set => _startUI = value; }

    public SettingsUI? SettingsUI { get => _settingsUI; set => _settingsUI = value; }

    public CanvasGroupUI? MapUI { get => _lazyMap != null ? Made(_lazyMap) : _mapUI; set => Replace(ref _mapUI, ref _lazyMap, value); }

    public CanvasGroupUI? ShopUI { get => _lazyShop != null ? Made(_lazyShop) : _shopUI; set => Replace(ref _shopUI, ref _lazyShop, value); }

    public CanvasGroupUI? ForgeUI { get => _lazyForge != null ? Made(_lazyForge) : _forgeUI; set => Replace(ref _forgeUI, ref _lazyForge, value); }

    public CanvasGroupUI? CharacterSettingsUI { get => _lazyCharacter != null ? Made(_lazyCharacter) : _characterSettingsUI; set => Replace(ref _characterSettingsUI, ref _lazyCharacter, value); }

    public CanvasGroupUI? ProjectileShortageUI { get => _lazyShortage != null ? Made(_lazyShortage) : _projectileShortageUI; set => Replace(ref _projectileShortageUI, ref _lazyShortage, value); }

    public CanvasGroupUI? DailyQuestsUI { get => _lazyQuests != null ? Made(_lazyQuests) : _dailyQuestsUI; set => Replace(ref _dailyQuestsUI, ref _lazyQuests, value); }

    public void OpenStartMenu() => ShowPanel(_startUI, "start menu");

    public void OpenSettings() => ShowPanel(_settingsUI, "settings panel");

    public void OpenMap() => WhenArtReady(_lazyMap, () => ShowPanel(MapUI, "map"));

    /// <summary>Hides the map if it was ever made (a map never opened is hidden already).</summary>
    public void HideMap()
    {
        if (_lazyMap == null || _lazyMap.IsBuilt)
        {
            MapUI?.Hide();
        }
    }

    public void OpenShop() => WhenArtReady(_lazyShop, () => ShowPanel(ShopUI, "shop"));

    /// <summary>The shop on the tab of <paramref name="category"/>, at <paramref name="itemIndex"/> when it is 0 or more.</summary>
    public void OpenShop(ItemCategory category, int itemIndex) => WhenArtReady(_lazyShop, () =>
    {
        if (ShopUI is ShopUI shop && shop.IsAlive)
        {
            shop.Show(category, itemIndex);
            return;
        }

        ShowPanel(ShopUI, "shop");
    });

    public void OpenForge() => WhenArtReady(_lazyForge, () => ShowPanel(ForgeUI, "forge"));

    public void OpenCharacterSettings() => WhenArtReady(_lazyCharacter, () => ShowPanel(CharacterSettingsUI, "character screen"));

    public void OpenProjectileShortage() => WhenArtReady(_lazyShortage, () => ShowPanel(ProjectileShortageUI, "ammunition offer"));

    public void OpenDailyQuests() => WhenArtReady(_lazyQuests, () => ShowPanel(DailyQuestsUI, "daily quests"));

    /// <summary>Whether the map's panels are in this build, asked without making them (for the map's buttons).</summary>
    public bool HasForge => Has(_lazyForge, _forgeUI);

    public bool HasShop => Has(_lazyShop, _shopUI);

    public bool HasCharacterSettings => Has(_lazyCharacter, _characterSettingsUI);

    public bool HasDailyQuests => Has(_lazyQuests, _dailyQuestsUI);

    /// <summary>The ammunition offer if it was made already; null before (its buttons are set when it is made).</summary>
    public CanvasGroupUI? ProjectileShortageIfMade => _lazyShortage == null || _lazyShortage.IsBuilt ? ProjectileShortageUI : null;

    /// <summary>The panels made when first needed, each in the slot that keeps its place among the menu's panels.</summary>
    public void MakeWhenNeeded(MenuPanel? map, MenuPanel? shop, MenuPanel? forge, MenuPanel? character, MenuPanel? shortage, MenuPanel? quests)
    {
        _lazyMap = map;
        _lazyShop = shop;
        _lazyForge = forge;
        _lazyCharacter = character;
        _lazyShortage = shortage;
        _lazyQuests = quests;
    }

    /// <summary>
    /// After the first frame, when the art is in and nothing waits to open, one panel not made yet is made per frame,
    /// so a panel opened later is there at once.
    /// </summary>
    protected override void OnFrame()
    {
        if (!WorldServices.Holds(this))
        {
            return;
        }

        if (!ArtReady)
        {
            return;
        }

        if (_openWhenArtReady is { } open)
        {
            _openWhenArtReady = null;
            LoadingScreen.Instance?.Hide();
            open();
            return;
        }

        if (!_shownOnce)
        {
            // The first frame is drawn before anything more is made.
            _shownOnce = true;
            return;
        }

        if (NotMadeYet() is { } next)
        {
            Made(next);
        }
    }

    private MenuPanel? NotMadeYet()
    {
        if (_lazyMap is { IsBuilt: false })
        {
            return _lazyMap;
        }

        if (_lazyCharacter is { IsBuilt: false })
        {
            return _lazyCharacter;
        }

        if (_lazyShop is { IsBuilt: false })
        {
            return _lazyShop;
        }

        if (_lazyForge is { IsBuilt: false })
        {
            return _lazyForge;
        }

        if (_lazyQuests is { IsBuilt: false })
        {
            return _lazyQuests;
        }

        return _lazyShortage is { IsBuilt: false } ? _lazyShortage : null;
    }

    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this, keepAcrossLoads: false))
        {
            return;
        }
    }

    protected override void OnFirstFrame()
    {
        if (!WorldServices.Holds(this))
        {
            return;
        }

        _settingsUI?.Init();
        if (OpenMapAfterLoad)
        {
            OpenMap();
            return;
        }

        // The first menu of a run may be asked for on the command line (for looking at one panel).
        switch (LaunchOptions.Current.MenuPanel)
        {
            case "map":
                OpenMap();
                break;
            case "character":
                OpenCharacterSettings();
                break;
            case "quests":
                OpenDailyQuests();
                break;
            case "settings":
            case "help":
            case "terms":
            case "confidentiality":
            case "desktop":
                OpenSettings();
                var window = LaunchOptions.Current.MenuPanel switch
                {
                    "help" => _settingsUI?.HelpWindow,
                    "terms" => _settingsUI?.TermsOfUseWindow,
                    "confidentiality" => _settingsUI?.ConfidentialityWindow,
                    "desktop" => _settingsUI?.DesktopWindow,
                    _ => null,
                };
                window?.Show();
                break;
            case "forge":
                OpenForge();
                break;
            case "shop-towers":
                OpenShop(ItemCategory.Tower, 0);
                break;
            case "shop-defenders":
                OpenShop(ItemCategory.Defender, 0);
                break;
            case "shop-resources":
                OpenShop(ItemCategory.Resources, 0);
                break;
            case "shop-currency":
                OpenShop(ItemCategory.Currency, 0);
                break;
            default:
                OpenStartMenu();
                break;
        }
    }

    protected override void OnDestroyed()
    {
        if (WorldServices.Holds(this))
        {
            WorldServices.Release(this);

            // The menus go with their scene; a panel left shown here must not keep the next level's weapon from firing.
            PanelFocus.For(World).OnEnableUI = false;
        }
    }

    // The art is made on worker threads at the start; headless, or with no art at all, there is nothing to wait for.
    private static bool ArtReady => Art.GameArt.Current is not { } art || art.IsComplete;

    private static bool Has(MenuPanel? lazy, CanvasGroupUI? panel) => lazy != null ? lazy.IsInBuild : panel is { IsAlive: true };

    private static void Replace(ref CanvasGroupUI? field, ref MenuPanel? lazy, CanvasGroupUI? value)
    {
        field = value;
        lazy = null;
    }

    // The panel, made now if it was not yet; a panel made now refreshes the map's buttons that lead to it.
    private CanvasGroupUI? Made(MenuPanel lazy)
    {
        if (lazy.IsBuilt)
        {
            return lazy.Get();
        }

        var panel = lazy.Get();
        if (panel != null && lazy != _lazyMap && (_lazyMap == null || _lazyMap.IsBuilt) && MapUI is MapUI map && map.IsAlive)
        {
            map.RefreshAvailability();
        }

        return panel;
    }

    // A panel not made yet whose art is still coming waits behind the loading screen and opens when the art is in,
    // so it never draws a missing picture; made already, or its art in, it opens now.
    private void WhenArtReady(MenuPanel? lazy, Action open)
    {
        if (lazy is { IsBuilt: false } && !ArtReady)
        {
            _openWhenArtReady = open;
            LoadingScreen.Instance?.Show();
            return;
        }

        _openWhenArtReady = null;
        open();
    }

    private static void ShowPanel(CanvasGroupUI? panel, string name)
    {
        if (panel == null || !panel.IsAlive)
        {
            Log.Warning($"The {name} is not in this build; nothing is opened.");
            return;
        }

        panel.Show();
    }

    // Whether the next menu scene opens on the map, asked for before that scene exists.
    private sealed class MapRequest
    {
        public bool OpenMap { get; set; }
    }
}
