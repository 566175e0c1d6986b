using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Level;

/// <summary>One level button of the map: its picture follows the level's status, a press starts the level.</summary>
public sealed class Level : Component, IKeepsSprites
{
    private Button? _button;
    private Image? _background;
    private Label? _number;
    private SceneObject? _lockMark;
    private SceneObject? _completedMark;
    private Sprite? _closedIcon;
    private Sprite? _openedIcon;
    private Sprite? _completedIcon;
    private LevelConfig? _config;

    public Button? Button
    {
        get => _button;
        set => _button = value;
    }

    /// <summary>The picture that shows the status.</summary>
    public Image? Background
    {
        get => _background;
        set => _background = value;
    }

    public Label? Number
    {
        get => _number;
        set => _number = value;
    }

    /// <summary>Shown over a closed level.</summary>
    public SceneObject? LockMark
    {
        get => _lockMark;
        set => _lockMark = value;
    }

    /// <summary>Shown over a completed level.</summary>
    public SceneObject? CompletedMark
    {
        get => _completedMark;
        set => _completedMark = value;
    }

    public Sprite? ClosedIcon
    {
        get => _closedIcon;
        set => _closedIcon = value;
    }

    public Sprite? OpenedIcon
    {
        get => _openedIcon;
        set => _openedIcon = value;
    }

    public Sprite? CompletedIcon
    {
        get => _completedIcon;
        set => _completedIcon = value;
    }

    /// <summary>The stored level record this button shows (the list's own object).</summary>
    public LevelConfig? Config => _config;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    /// <summary>The selected tower's projectile stock, as the map shows it; null when the save or the design lacks it.</summary>
    public static int? SelectedProjectileStock()
    {
        var assets = AssetsHolder.Instance;
        var game = SLS.Data.Game;
        var tower = game.SelectedTower.Value;
        if (assets == null || tower == null || tower.Index < 0 || tower.Index >= assets.TowerConfigs.Count)
        {
            return null;
        }

        var projectile = assets.TowerConfigs[tower.Index].WeaponConfig?.ProjectileConfig;
        var stock = game.ProjectilesCount.Value;
        return projectile == null || stock == null || projectile.Index < 0 || projectile.Index >= stock.Length
            ? null
            : stock[projectile.Index];
    }

    public void RefreshSprites(Func<Sprite?, Sprite?> again)
    {
        ArgumentNullException.ThrowIfNull(again);
        _closedIcon = again(_closedIcon);
        _openedIcon = again(_openedIcon);
        _completedIcon = again(_completedIcon);
    }

    public void Init(LevelConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        var (sprite, fallback) = config.Status switch
        {
            LevelStatus.Opened => (_openedIcon, UiStyle.Secondary),
            LevelStatus.Completed => (_completedIcon, UiStyle.Primary),
            _ => (_closedIcon, UiStyle.Disabled),
        };
        if (_background != null)
        {
            _background.Sprite = sprite;
            _background.FallbackColor = fallback;
        }

        if (_number != null)
        {
            _number.Text = (config.Number + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _lockMark?.SetActive(config.Status == LevelStatus.Closed);
        _completedMark?.SetActive(config.Status == LevelStatus.Completed);
        if (_button != null)
        {
            _button.Interactable = config.Status != LevelStatus.Closed;
            _button.OnClick.RemoveListener(Select);
            _button.OnClick.AddListener(Select);
        }
    }

    /// <summary>Starts the level, or opens the ammunition offer when the selected tower has nothing to shoot.</summary>
    public void Select()
    {
        if (_config == null || _config.Status == LevelStatus.Closed)
        {
            return;
        }

        if (SelectedProjectileStock() is not { } stock || stock <= 0)
        {
            if (MenuSwitcher.Instance is { } menus)
            {
                menus.OpenProjectileShortage();
            }
            else
            {
                Log.Warning("No menu to show the ammunition offer in; the level does not start without projectiles.");
            }

            return;
        }

        StartLevel(_config);
    }

    /// <summary>Makes the level the current and the last one and loads the level scene.</summary>
    public static void StartLevel(LevelConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        LevelLaunch.Current = config;
        SLS.Data.Game.LastLevel.Value = config;
        SceneLoader.LoadLevel();
    }
}
