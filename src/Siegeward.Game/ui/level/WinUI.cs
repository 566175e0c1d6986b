using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Level;

/// <summary>The win screen: lists the rewards the level session credited, then offers the next level or the map.</summary>
public sealed class WinUI : CanvasGroupUI
{
    private readonly List<RewardUI> _rows = [];

    /// <summary>The container the reward rows go under.</summary>
    public RectTransform RewardsHolder { get; init; } = null!;

    /// <summary>Makes one reward row under the holder.</summary>
    public Func<RectTransform, RewardUI> RewardTemplate { get; init; } = null!;

    /// <summary>Art lookup for the row icons; none draws the flat fallbacks.</summary>
    public Func<string, Sprite?> Sprites { get; init; } = static _ => null;

    public Button NextLevelButton { get; init; } = null!;

    public Button ExitButton { get; init; } = null!;

    public IReadOnlyList<RewardUI> Rows => _rows;

    /// <summary>Raised when the next level is asked for without ammunition: the HUD opens the ammunition offer.</summary>
    public event Action? OnProjectilesEnd;

    /// <summary>Shows the screen listing <paramref name="rewards"/>; the level session credited them at the win.</summary>
    public void Show(Rewards rewards)
    {
        Show();
        foreach (var row in _rows)
        {
            World.Destroy(row.SceneObject);
        }

        _rows.Clear();
        AddRow(HudArt.Coin, rewards.Gold);
        var resources = rewards.Resources ?? [];
        foreach (var r in resources.Where(r => r.Count != 0))
        {
            var config = AssetsHolder.Instance?.ResourceConfigs.FirstOrDefault(c => c.Type == r.Type);
            AddRow(HudArt.Icon(config?.RewardIcon ?? r.Type.ToString()), r.Count);
        }
    }

    public override void Hide()
    {
        Time.TimeScale = 1f;
        base.Hide();
    }

    public void NextLevel()
    {
        if (SelectedProjectile.Count() <= 0)
        {
            OnProjectilesEnd?.Invoke();
            return;
        }

        Time.TimeScale = 1f;
        var next = SLS.Data.Game.GetNextLevel();
        if (next == null)
        {
            // After the last level there is nowhere further to go than the map.
            SceneLoader.LoadMenu();
            return;
        }

        LevelLaunch.Current = next;
        SLS.Data.Game.LastLevel.Value = next;
        SceneLoader.LoadLevel();
    }

    protected override void Init()
    {
        ExitButton.OnClick.AddListener(SceneLoader.LoadMenu);
        NextLevelButton.OnClick.AddListener(NextLevel);
        base.Init();
    }

    private void AddRow(string icon, int count)
    {
        var row = RewardTemplate(RewardsHolder);
        row.Icon.FallbackColor = UiKit.FallbackIconColor(icon);
        row.Init(Sprites(icon), count);
        _rows.Add(row);
    }
}
