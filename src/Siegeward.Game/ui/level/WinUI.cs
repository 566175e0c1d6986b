using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Level;

/// <summary>The win screen: lists and credits the rewards of the level, then offers the next level or the map.</summary>
public sealed class WinUI : CanvasGroupUI
{
    private readonly List<RewardUI> _rows = [];
    private bool _credited;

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

    /// <summary>Shows the screen and credits <paramref name="rewards"/> to the save, once per screen.</summary>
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

        // A second win of the same level would pay twice.
        if (_credited)
        {
            Log.Warning("The win screen was shown again; the rewards were credited already.");
            return;
        }

        _credited = true;
        var game = SLS.Data.Game;
        game.Coins.Value += rewards.Gold;
        var saved = game.Resources.Value;
        var list = saved.ToList();
        foreach (var r in resources)
        {
            var at = list.FindIndex(s => s.Type == r.Type);
            if (at >= 0)
            {
                list[at] = new Resource(r.Type, list[at].Count + r.Count);
            }
            else
            {
                // A save without that resource's slot still gets what was won.
                list.Add(r);
            }
        }

        // One store: one write request and one change notice.
        game.Resources.Value = [.. list];

        // What was just won is written now, not at the end of a write hold.
        SLS.Save();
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

        EnemySpawner.LevelConfig = next;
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
