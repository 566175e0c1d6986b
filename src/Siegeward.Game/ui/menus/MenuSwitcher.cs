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

    public static MenuSwitcher? Instance => WorldServices.Of<MenuSwitcher>();

    /// <summary>Open the map instead of the start menu when the menu scene starts; false when the process starts.</summary>
    public static bool OpenMapAfterLoad
    {
        get => WorldServices.Of<MapRequest>()?.OpenMap ?? false;
        set => WorldServices.For(World.Current).GetOrAdd(static () => new MapRequest()).OpenMap = value;
    }

    public CanvasGroupUI? StartUI { get => _startUI; set => _startUI = value; }

    public SettingsUI? SettingsUI { get => _settingsUI; set => _settingsUI = value; }

    public CanvasGroupUI? MapUI { get => _mapUI; set => _mapUI = value; }

    public CanvasGroupUI? ShopUI { get => _shopUI; set => _shopUI = value; }

    public CanvasGroupUI? ForgeUI { get => _forgeUI; set => _forgeUI = value; }

    public CanvasGroupUI? CharacterSettingsUI { get => _characterSettingsUI; set => _characterSettingsUI = value; }

    public CanvasGroupUI? ProjectileShortageUI { get => _projectileShortageUI; set => _projectileShortageUI = value; }

    public CanvasGroupUI? DailyQuestsUI { get => _dailyQuestsUI; set => _dailyQuestsUI = value; }

    public void OpenStartMenu() => ShowPanel(_startUI, "start menu");

    public void OpenSettings() => ShowPanel(_settingsUI, "settings panel");

    public void OpenMap() => ShowPanel(_mapUI, "map");

    public void HideMap() => _mapUI?.Hide();

    public void OpenShop() => ShowPanel(_shopUI, "shop");

    /// <summary>The shop on the tab of <paramref name="category"/>, at <paramref name="itemIndex"/> when it is 0 or more.</summary>
    public void OpenShop(ItemCategory category, int itemIndex)
    {
        if (_shopUI is ShopUI shop && shop.IsAlive)
        {
            shop.Show(category, itemIndex);
            return;
        }

        OpenShop();
    }

    public void OpenForge() => ShowPanel(_forgeUI, "forge");

    public void OpenCharacterSettings() => ShowPanel(_characterSettingsUI, "character screen");

    public void OpenProjectileShortage() => ShowPanel(_projectileShortageUI, "ammunition offer");

    public void OpenDailyQuests() => ShowPanel(_dailyQuestsUI, "daily quests");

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
