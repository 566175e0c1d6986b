using LevelGame = Siegeward.Game.Level.Game;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The level's heads-up display: progress from the power of the killed enemies, ammunition, tower health,
/// pause and the defender's resurrection. It sums the rewards of the dead, declares the win at 100 %, shows
/// the end screens two seconds after the end with play frozen, and counts level ends for the interstitial.
/// </summary>
public sealed partial class GameplayUI : Engine.Scenes.Component
{
    public const string CountBetweenShowsKey = SaveLoadSystem.CountBetweenShowsKey;

    private static readonly Vector3 _pulseFrom = Vector3.One;
    private static readonly Vector3 _pulseTo = new(1.5f, 1.5f, 1.5f);

    private Rewards _rewards;
    private int _projectileIndex;
    private int _startLevelPower;
    private int _levelProgress;
    private int _progress;
    private bool _subscribed;
    private LevelGame? _game;

    /// <summary>The HUD of the level scene.</summary>
    public static GameplayUI? Instance { get; private set; }

    /// <summary>True while a panel is shown (the last Show or Hide wins); the weapon holds its shot meanwhile.</summary>
    public static bool OnEnableUI => CanvasGroupUI.OnEnableUI;

    public WinUI WinUI { get; init; } = null!;

    public LoseUI LoseUI { get; init; } = null!;

    public PauseUI PauseUI { get; init; } = null!;

    public CanvasGroupUI? ProjectileShortageUI { get; init; }

    public Button PauseButton { get; init; } = null!;

    /// <summary>The resurrection offer, shown only while it can be bought.</summary>
    public Engine.Scenes.SceneObject RessurectTowerDefenderObj { get; init; } = null!;

    public Button RessurectTowerDefenderButton { get; init; } = null!;

    public Image ProjectileIcon { get; init; } = null!;

    public Label ProjectileCountText { get; init; } = null!;

    public Label ProgressText { get; init; } = null!;

    public Label TowerHealthText { get; init; } = null!;

    /// <summary>The level's name over the progress bar; optional.</summary>
    public Label? LevelNameText { get; init; }

    /// <summary>Fill of the progress bar, following the count shown; optional.</summary>
    public Slider? ProgressBar { get; init; }

    /// <summary>Art lookup for the projectile icon.</summary>
    public Func<string, Sprite?> Sprites { get; init; } = static _ => null;

    public float LevelEndDelay { get; init; } = 2f;

    public int DiamondsPayForRessurectCost { get; init; } = 1;

    /// <summary>Level ends since the last interstitial.</summary>
    public int CountBetweenShows { get; private set; }

    public Rewards Rewards => _rewards;

    public int Progress => _progress;

    public int LevelProgress => _levelProgress;

    public int StartLevelPower => _startLevelPower;

    internal static void ResetStatics() => Instance = null;

    /// <summary>
    /// Progress in whole percent, rounded up and capped at 100. Worked out in whole numbers: float division
    /// turned 3 of 10 into 31 % and could round a level to 100 % before its reserve was dead.
    /// </summary>
    public static int ProgressPercent(int levelProgress, int startLevelPower)
    {
        if (startLevelPower <= 0)
        {
            return 100;
        }

        var percent = ((100L * levelProgress) + startLevelPower - 1) / startLevelPower;
        return (int)Math.Clamp(percent, 0L, 100L);
    }

    /// <summary>A dead enemy's power and rewards; at 100 % the level is won.</summary>
    public void OnEnemyDied(Rewards rewards, int power)
    {
        _levelProgress += power;
        _progress = ProgressPercent(_levelProgress, _startLevelPower);
        _rewards += rewards;
        Pulse(ProgressText);

        // A count still running continues from the number shown.
        var shown = FirstNumber().Match(ProgressText.Text);
        var from = shown.Success && int.TryParse(shown.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        var target = _progress;
        RoutineTemplate.LerpRoutine(this, 0.25f, from, target, ShowProgress);
        if (_progress >= 100)
        {
            _game?.LevelEnd(true, false);
        }
    }

    public void OnTowerTakeDamage(int value)
    {
        TowerHealthText.Text = value.ToString(CultureInfo.InvariantCulture);
        Pulse(TowerHealthText);
    }

    public void OpenProjectileShortage() => ProjectileShortageUI?.Show();

    public void Pause() => PauseUI.Show();

    /// <summary>The defender reports its death; the offer follows the defender's state in the frame update.</summary>
    public void TowerDefenderIsDead()
    {
    }

    public void TowerDefenderRessurect()
    {
        var diamonds = SLS.Data.Game.Diamonds;

        // The offer may still show for a frame after the balance dropped.
        if (diamonds.Value <= DiamondsPayForRessurectCost)
        {
            return;
        }

        RessurectTowerDefenderObj.SetActive(false);
        RessurectDefender();
        diamonds.Value -= DiamondsPayForRessurectCost;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame()
    {
        Time.TimeScale = 1f;
        CountBetweenShows = World.Settings.GetInt(CountBetweenShowsKey, 0);
        RessurectTowerDefenderButton.OnClick.AddListener(TowerDefenderRessurect);
        PauseButton.OnClick.AddListener(Pause);
        ProgressText.Text = "0%";
        if (ProgressBar != null)
        {
            ProgressBar.Value = 0f;
        }

        SLS.Data.Game.ProjectilesCount.OnValueChanged += UpdateProjectileCount;
        _game = LevelGame.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinued;
        }

        SubscribeLevel();
        _subscribed = true;
        var level = LevelForHud();
        _startLevelPower = level?.Difficulty.PowerReserve ?? 0;
        if (_startLevelPower <= 0)
        {
            Log.Error($"The level has a power reserve of {_startLevelPower}; it can only be won by the first kill.");
        }

        if (LevelNameText != null)
        {
            LevelNameText.Text = level != null ? $"Stage {level.StageIndex + 1} · Level {level.Number + 1}" : "";
        }

        RessurectTowerDefenderObj.SetActive(false);
        InterstitialCheck();
    }

    protected override void OnFrame()
    {
        var offer = DefenderIsDead() && SLS.Data.Game.Diamonds.Value > DiamondsPayForRessurectCost;
        if (RessurectTowerDefenderObj.ActiveSelf != offer)
        {
            RessurectTowerDefenderObj.SetActive(offer);
        }

        // Esc and P pause a running level, unless a panel took the key.
        var input = World.Input;
        if ((input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.P))
            && !UiSystem.For(World).KeyHandled && CanPause())
        {
            Pause();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && CanPause())
        {
            PauseUI.Show();
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            SLS.Data.Game.ProjectilesCount.OnValueChanged -= UpdateProjectileCount;
            UnsubscribeLevel();
            _subscribed = false;
        }

        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinued;
            _game = null;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex FirstNumber();

    private bool CanPause() => Time.TimeScale > 0f && _game is { IsLevelEnd: false } && !PauseUI.SceneObject.ActiveSelf;

    /// <summary>Shows the projectile and health of the level's tower.</summary>
    private void BindTower(int projectileIndex, string projectileIcon, int health)
    {
        _projectileIndex = projectileIndex;
        var icon = HudArt.Icon(projectileIcon);
        ProjectileIcon.Sprite = Sprites(icon);
        ProjectileIcon.FallbackColor = UiKit.FallbackIconColor(icon);
        UpdateProjectileCount(SLS.Data.Game.ProjectilesCount.Value);
        TowerHealthText.Text = health.ToString(CultureInfo.InvariantCulture);
        WinUI.OnProjectilesEnd -= OpenProjectileShortage;
        WinUI.OnProjectilesEnd += OpenProjectileShortage;
    }

    private void UpdateProjectileCount(int[] counts) =>
        ProjectileCountText.Text = _projectileIndex >= 0 && _projectileIndex < counts.Length
            ? counts[_projectileIndex].ToString(CultureInfo.InvariantCulture)
            : "0";

    private void ShowProgress(float v)
    {
        var shown = (int)MathF.Round(v, MidpointRounding.ToEven);
        ProgressText.Text = shown.ToString(CultureInfo.InvariantCulture) + "%";
        if (ProgressBar != null)
        {
            ProgressBar.Value = Math.Clamp(v / 100f, 0f, 1f);
        }
    }

    private void Pulse(Label text) =>
        RoutineTemplate.LerpRoutine(this, 0.125f, _pulseFrom, _pulseTo, v => text.Transform.LocalScale = v, null,
            new RoutineTemplate.Settings(pingPong: true));

    private void OnLevelEnd(bool victory) => StartRoutine(LevelEndRoutine(victory));

    private IEnumerator LevelEndRoutine(bool victory)
    {
        WinUI.Hide();
        LoseUI.Hide();
        yield return Wait.Seconds(LevelEndDelay);
        Time.TimeScale = 0f;
        if (victory)
        {
            WinUI.Show(_rewards);
        }
        else
        {
            LoseUI.Show();
        }

        CountBetweenShows++;
        World.Settings.SetInt(CountBetweenShowsKey, CountBetweenShows);
    }

    private void OnLevelContinued()
    {
        if (_progress >= 100)
        {
            // The end flag drops only after the continue's listeners ran; a frame later the win goes through.
            RoutineTemplate.DoAfterNextFrameRoutine(this, () => _game?.LevelEnd(true, false));
        }
    }

    private void InterstitialCheck()
    {
        if (CountBetweenShows > 4)
        {
            var ads = AdsInitializer.Instance;
            if (ads == null || !ads.InterstitialAd.IsLoaded)
            {
                return;
            }

            ads.ShowInterstitial();
            CountBetweenShows = 0;
        }

        World.Settings.SetInt(CountBetweenShowsKey, CountBetweenShows);
    }
}
