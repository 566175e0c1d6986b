using System.Globalization;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// One stat row of the stats window: icon, value and a small upgrade button that stays hidden until the
/// window's upgrade button reveals it. A press raises the stat one step and pays the price captured then.
/// </summary>
public sealed class StatUI : Component
{
    /// <summary>Seconds the upgrade button takes to fade in or out.</summary>
    public const float FadeTime = 0.25f;

    private Image? _icon;
    private Button? _upgradeBtn;
    private Label? _valueText;
    private AudioClip? _buttonClip;
    private Stats _stat;
    private UnitData? _unitData;
    private int _curCost;

    public Image? Icon { get => _icon; set => _icon = value; }

    /// <summary>Its graphic's alpha shows or hides it.</summary>
    public Button? UpgradeBtn { get => _upgradeBtn; set => _upgradeBtn = value; }

    public Label? ValueText { get => _valueText; set => _valueText = value; }

    /// <summary>The stat's name, written at <see cref="Init"/>.</summary>
    public Label? NameText { get; set; }

    public AudioClip? ButtonClip { get => _buttonClip; set => _buttonClip = value; }

    public Stats Stat => _stat;

    /// <summary>The price the row pays per step: what the window asked when it last revealed the button.</summary>
    public int CurCost => _curCost;

    /// <summary>True while the upgrade button is revealed and can be pressed.</summary>
    public bool IsRevealed => _upgradeBtn is { Interactable: true };

    public void Init(Sprite? icon, Stats stat, UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_icon != null)
        {
            _icon.Sprite = icon;
        }

        _unitData = data;
        _stat = stat;
        if (NameText != null)
        {
            NameText.Text = NameOf(stat);
        }

        if (_upgradeBtn != null)
        {
            _upgradeBtn.OnClick.AddListener(Upgrade);
            _upgradeBtn.Interactable = false;
            SetButtonAlpha(0f);
        }

        ShowFor(data);
        SetCountToText(GetStatValue(false));
    }

    /// <summary>What a row calls its stat.</summary>
    public static string NameOf(Stats stat) => stat switch
    {
        Stats.Damage => "Damage",
        Stats.Health => "Health",
        Stats.AttackDistance => "Range",
        _ => "Gate",
    };

    /// <summary>Shows the stat of another unit; the row hides when that unit's kind has no such stat.</summary>
    public void SwitchItem(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ShowFor(data);
        _unitData = data;
        SetCountToText(GetStatValue(false));
    }

    /// <summary>The stat's total, or only its upgrades; for a stat the unit lacks, the number the row shows.</summary>
    public int GetStatValue(bool onlyExtra)
    {
        if (_unitData == null || !_unitData.HasStat(_stat))
        {
            return int.TryParse(_valueText?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        }

        return Saved().StatValue(_stat, onlyExtra);
    }

    /// <summary>Reveals the upgrade button at <paramref name="cost"/> a step, unless the stat is at its limit or the row hidden.</summary>
    public void ShowButton(int cost)
    {
        if (GetStatValue(true) >= UnitData.MaxStatSteps || !SceneObject.ActiveInHierarchy || _upgradeBtn == null)
        {
            return;
        }

        _curCost = cost;
        _upgradeBtn.Interactable = true;
        StopAllRoutines();
        FadeButton(1f);
    }

    public void HideButton()
    {
        if (!SceneObject.ActiveInHierarchy || _upgradeBtn == null)
        {
            return;
        }

        _upgradeBtn.Interactable = false;
        StopAllRoutines();
        FadeButton(0f);
    }

    /// <summary>
    /// The row's button: one step on the stat, paid at the captured price. The balance is checked at the moment
    /// of paying, so a second press after the coins fell below the price does nothing rather than go into debt.
    /// </summary>
    public void Upgrade()
    {
        var game = SLS.Data?.Game;
        if (game == null || _unitData == null || game.Coins.Value < _curCost || GetStatValue(true) >= UnitData.MaxStatSteps)
        {
            return;
        }

        MenuClick.Play(this, _buttonClip);
        var value = IncreaseStat(game);
        if (GetStatValue(true) >= UnitData.MaxStatSteps)
        {
            HideButton();
        }

        SetCountToText(value);
        game.Coins.Value -= _curCost;
    }

    // A fade cut short by the panel closing ends where it was going.
    protected override void OnDisabled()
    {
        if (_upgradeBtn != null)
        {
            SetButtonAlpha(_upgradeBtn.Interactable ? 1f : 0f);
        }
    }

    private int IncreaseStat(GameData game)
    {
        var unit = Saved();
        unit.UpgradeStat(_stat);
        UnitRecords.Publish(game, unit);
        return unit.HasStat(_stat) ? unit.StatValue(_stat, false) : 0;
    }

    private UnitData Saved()
    {
        var game = SLS.Data?.Game;
        return game != null ? UnitRecords.Saved(game, _unitData!) : _unitData!;
    }

    private void ShowFor(UnitData data)
    {
        // Damage and health belong to every unit; the third row is the kind's own.
        var shown = data.HasStat(_stat);
        if (!shown)
        {
            SetButtonAlpha(0f);
        }

        SceneObject.SetActive(shown);
    }

    private void SetCountToText(int value)
    {
        if (_valueText != null)
        {
            _valueText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void FadeButton(float to)
    {
        if (_upgradeBtn?.TargetGraphic is { } graphic)
        {
            RoutineTemplate.ChangeAlpha(this, FadeTime, graphic, to);
        }
    }

    private void SetButtonAlpha(float alpha)
    {
        if (_upgradeBtn?.TargetGraphic is { } graphic)
        {
            var c = graphic.Color;
            graphic.Color = Color.FromFloats(c.Rf, c.Gf, c.Bf, alpha);
        }
    }
}
