using System.Globalization;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The character screen's stats window: the shown unit's level and progress, a row per stat, its perk icons
/// and the price of the next upgrade step. Its upgrade button reveals the rows' own buttons; when every
/// shown stat is at its limit the level-maximum control stands in its place.
/// </summary>
public sealed class StatsWindowUI : Component
{
    /// <summary>Template names of a stat row and a perk slot.</summary>
    public const string StatTemplate = "StatRow";
    public const string PercTemplate = "PercSlot";

    /// <summary>Seconds of the cost, level and progress tweens.</summary>
    public const float TweenTime = 0.25f;

    public const int PercSlots = 2;

    private readonly List<PercUI> _percs = [];
    private readonly List<StatUI> _stats = [];
    private UnitData? _unitData;
    private bool _isInitialized;
    private Save.GameData? _game;

    public Sprite? DamagStatSprite { get; set; }

    public Sprite? HealthStatSprite { get; set; }

    public Sprite? DistanceStatSprite { get; set; }

    public Sprite? TowerAbilityStatSprite { get; set; }

    /// <summary>Finds a perk icon by its design name ("perk_health").</summary>
    public Func<string, Sprite?> PercSprites { get; set; } = static _ => null;

    public string StatPrefab { get; set; } = StatTemplate;

    public string PercPrefab { get; set; } = PercTemplate;

    public RectTransform? PercsGroup { get; set; }

    public RectTransform? StatsGroup { get; set; }

    /// <summary>Progress towards the next level, 0 to 1.</summary>
    public Slider? ProgressSlider { get; set; }

    /// <summary>The level, a decimal integer.</summary>
    public Label? ProgressLevelText { get; set; }

    public Button? UpgradeBtn { get; set; }

    public Button? LvlMaxBtn { get; set; }

    /// <summary>The price of the next step in coins, a decimal integer.</summary>
    public Label? UpgradeCostText { get; set; }

    public AudioClip? ButtonClip { get; set; }

    public IReadOnlyList<StatUI> Stats => _stats;

    public IReadOnlyList<PercUI> Percs => _percs;

    public UnitData? UnitData => _unitData;

    public bool IsInitialized => _isInitialized;

    /// <summary>Shows another unit; the first call sets the window up with it.</summary>
    public void SwitchItem(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!_isInitialized)
        {
            Init(data);
            return;
        }

        _unitData = data;
        UpdateFields();
        foreach (var row in _stats)
        {
            row.HideButton();
            row.SwitchItem(data);
        }

        ShowPercs();
        CheckLvlMax();
    }

    public void Init(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_isInitialized)
        {
            return;
        }

        // The window stands empty until it has a unit to show.
        SceneObject.SetActive(true);
        _unitData = data;
        foreach (var stat in Enum.GetValues<Save.Stats>())
        {
            var obj = World.Templates.Create(StatPrefab, Transform.Position, StatsGroup?.SceneObject ?? SceneObject);
            var row = obj.GetComponent<StatUI>() ?? throw new InvalidOperationException($"Template \"{StatPrefab}\" has no StatUI.");
            row.ButtonClip ??= ButtonClip;
            row.Init(IconOf(stat), stat, data);
            _stats.Add(row);
        }

        for (var i = 0; i < PercSlots; i++)
        {
            var obj = World.Templates.Create(PercPrefab, Transform.Position, PercsGroup?.SceneObject ?? SceneObject);
            _percs.Add(obj.GetComponent<PercUI>() ?? throw new InvalidOperationException($"Template \"{PercPrefab}\" has no PercUI."));
        }

        ShowPercs();
        UpgradeBtn?.OnClick.AddListener(Upgrade);
        UpdateFields();
        _game = SLS.Data.Game;
        _game.Coins.OnValueChanged += OnCoinsChaged;
        _isInitialized = true;
    }

    /// <summary><c>StatUpgradeCost</c> of the unit's design record times its level.</summary>
    public int GetUpgradeCost()
    {
        if (_unitData == null)
        {
            return 0;
        }

        var rec = Saved();
        var cost = (long)(UnitRecords.Config(AssetsHolder.Instance, rec)?.PurchaseStats.StatUpgradeCost ?? 0) * Math.Max(rec.UpgradeLevel, 1);
        return (int)Math.Clamp(cost, 0, int.MaxValue);
    }

    /// <summary>The window's upgrade button: every row that can still grow shows its own button at the current price.</summary>
    public void Upgrade()
    {
        MenuClick.Play(this, ButtonClip);
        var cost = GetUpgradeCost();
        foreach (var row in _stats)
        {
            row.ShowButton(cost);
        }

        CheckLvlMax();
    }

    /// <summary>True when every shown row's stat is at its limit: the level-maximum control is shown.</summary>
    public bool CheckLvlMax()
    {
        var limit = _stats.Where(r => r.SceneObject.ActiveInHierarchy).All(r => r.GetStatValue(true) >= UnitData.MaxStatSteps);
        LvlMaxBtn?.SceneObject.SetActive(limit);
        UpgradeBtn?.SceneObject.SetActive(!limit);
        return limit;
    }

    protected override void OnEnabled()
    {
        if (_isInitialized)
        {
            CheckLvlMax();
        }
    }

    protected override void OnDestroyed()
    {
        if (_game != null)
        {
            _game.Coins.OnValueChanged -= OnCoinsChaged;
            _game = null;
        }
    }

    private void OnCoinsChaged(int coins)
    {
        UpdateFields();
        if (coins < GetUpgradeCost())
        {
            foreach (var row in _stats)
            {
                row.HideButton();
            }
        }
    }

    private void UpdateFields()
    {
        var rec = Saved();
        var level = rec.UpgradeLevel;
        var progress = rec.UpgradeProgress / (float)UnitLevels.StepsPerLevel;
        var cost = GetUpgradeCost();
        if (UpgradeBtn != null)
        {
            UpgradeBtn.Interactable = rec.IsPurchased && SLS.Data.Game.Coins.Value >= cost;
        }

        if (SceneObject.ActiveInHierarchy)
        {
            StopAllRoutines();
            Tween(UpgradeCostText, cost);
            Tween(ProgressLevelText, level);
            if (ProgressSlider is { } slider)
            {
                RoutineTemplate.LerpRoutine(this, TweenTime, slider.Value, progress, v => slider.Value = v);
            }
        }
        else
        {
            SetFields(cost, level, progress);
        }

        CheckLvlMax();
    }

    // Tweens cut short by the panel closing end on their values.
    protected override void OnDisabled()
    {
        if (_isInitialized)
        {
            var rec = Saved();
            SetFields(GetUpgradeCost(), rec.UpgradeLevel, rec.UpgradeProgress / (float)UnitLevels.StepsPerLevel);
        }
    }

    private void SetFields(int cost, int level, float progress)
    {
        SetNumber(UpgradeCostText, cost);
        SetNumber(ProgressLevelText, level);
        if (ProgressSlider != null)
        {
            ProgressSlider.Value = progress;
        }
    }

    private void Tween(Label? text, int to)
    {
        if (text == null)
        {
            return;
        }

        var from = int.TryParse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        RoutineTemplate.LerpRoutine(this, TweenTime, from, to, v => SetNumber(text, (int)Math.Round(v, MidpointRounding.ToEven)));
    }

    private static void SetNumber(Label? text, int value)
    {
        if (text != null)
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowPercs()
    {
        var icons = UnitRecords.Config(AssetsHolder.Instance, _unitData!)?.PercIcons ?? [];
        for (var i = 0; i < _percs.Count; i++)
        {
            if (i < icons.Length)
            {
                _percs[i].SetIcon(PercSprites(icons[i]));
            }
            else
            {
                _percs[i].Deactivate();
            }
        }
    }

    private Sprite? IconOf(Save.Stats stat) => stat switch
    {
        Save.Stats.Damage => DamagStatSprite,
        Save.Stats.Health => HealthStatSprite,
        Save.Stats.AttackDistance => DistanceStatSprite,
        _ => TowerAbilityStatSprite,
    };

    private UnitData Saved() => UnitRecords.Saved(SLS.Data.Game, _unitData!);
}
