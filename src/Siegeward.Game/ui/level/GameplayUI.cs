using LevelGame = Siegeward.Game.Level.Game;
using LevelOutcome = Siegeward.Game.Level.LevelOutcome;
using LevelSession = Siegeward.Game.Level.LevelSession;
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
/// The level's heads-up display: the level session's progress, ammunition, tower health, pause and the
/// defender's resurrection. It shows the end screens two seconds after the end with play frozen, and counts
/// level ends for the interstitial; the session decides the win and credits the rewards.
/// </summary>
public sealed partial class GameplayUI : Engine.Scenes.Component
{
    public const string CountBetweenShowsKey = SaveLoadSystem.CountBetweenShowsKey;

    /// <summary>Stock counts below a shown count whose texts are made with it, rather than shot by shot.</summary>
    private const int ShotTextsMade = 256;

    private static readonly Vector3 _pulseFrom = Vector3.One;
    private static readonly Vector3 _pulseTo = new(1.5f, 1.5f, 1.5f);
    private readonly LabelPulses _pulses = new(0.125f, _pulseFrom, _pulseTo);
    private readonly NumberTexts _numbers = new();


    private LevelSession? _session;
    private int _projectileIndex;
    private bool _subscribed;
    private LevelGame? _game;

    /// <summary>The HUD of the level scene.</summary>
    public static GameplayUI? Instance => WorldServices.Of<GameplayUI>();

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

    public float LevelEndDelay { get; init; } = LevelSession.EndScreenDelay;

    public int DiamondsPayForRessurectCost { get; init; } = 1;

    /// <summary>Level ends since the last interstitial.</summary>
    public int CountBetweenShows { get; private set; }

    /// <summary>The level session shown; taken on the first frame.</summary>
    public LevelSession? Session => _session;

    public Rewards Rewards => _session?.Rewards ?? default;

    public int Progress => _session?.Progress ?? 0;

    public int LevelProgress => _session?.PowerKilled ?? 0;

    public int StartLevelPower => _session?.StartPower ?? 0;

    /// <summary>Progress in whole percent, rounded up and capped at 100 (the level session's rule).</summary>
    public static int ProgressPercent(int levelProgress, int startLevelPower) => LevelSession.ProgressPercent(levelProgress, startLevelPower);

    /// <summary>Hands a dead enemy's power and rewards to the level session, which wins the level at 100 %.</summary>
    public void OnEnemyDied(Rewards rewards, int power) => TakeSession().OnEnemyDied(rewards, power);

    public void OnTowerTakeDamage(int value)
    {
        TowerHealthText.Text = _numbers.Of(value);
        Pulse(TowerHealthText);
    }

    public void OpenProjectileShortage() => ProjectileShortageUI?.Show();

    public void Pause() => PauseUI.Show();

    /// <summary>The defender reports its death: the resurrection offer shows at once when it can be bought.</summary>
    public void TowerDefenderIsDead() => ShowRessurectOffer();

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

    protected override void OnCreate() => WorldServices.For(World).Set(this);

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
        _subscribed = true;
        var session = TakeSession();
        var level = session.Level;
        if (session.StartPower <= 0)
        {
            Log.Error($"The level has a power reserve of {session.StartPower}; it can only be won by the first kill.");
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
        ShowRessurectOffer();

        // Esc and P pause a running level, unless a panel took the key.
        var input = World.Input;
        if ((input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.P))
            && !UiSystem.For(World).KeyHandled && CanPause())
        {
            Pause();
        }
        else if (input.WasKeyPressed(Key.P) && PauseUI.SceneObject.ActiveSelf && PauseUI.ResumeButton.IsInteractable)
        {
            // P is a switch: the key that paused resumes, as the panel's Resume button does.
            PauseUI.ResumeButton.Click();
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

        _game = null;
        BindSession(null);
        WorldServices.Release(this);
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex FirstNumber();

    private void PlayScreenSound(Engine.Audio.AudioClip? clip)
    {
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }
    }

    private bool CanPause() => Time.TimeScale > 0f && _game is { IsLevelEnd: false } && !PauseUI.SceneObject.ActiveSelf;

    /// <summary>Shows the projectile and health of the level's tower.</summary>
    private void BindTower(int projectileIndex, string projectileIcon, int health)
    {
        _projectileIndex = projectileIndex;
        var icon = HudArt.Icon(projectileIcon);
        ProjectileIcon.Sprite = Sprites(icon);
        ProjectileIcon.FallbackColor = UiKit.FallbackIconColor(icon);
        // Shown with the level: the texts of the counts its shots take the stock down through are made here too.
        UpdateProjectileCount(SLS.Data.Game.ProjectilesCount.Value);
        TowerHealthText.Text = _numbers.Of(health);
        WinUI.OnProjectilesEnd -= OpenProjectileShortage;
        WinUI.OnProjectilesEnd += OpenProjectileShortage;
    }

    private void UpdateProjectileCount(int[] counts) =>
        ProjectileCountText.Text = _projectileIndex >= 0 && _projectileIndex < counts.Length
            ? _numbers.OfCountingDown(counts[_projectileIndex], ShotTextsMade)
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

    private void ShowRessurectOffer()
    {
        var offer = DefenderIsDead() && SLS.Data.Game.Diamonds.Value > DiamondsPayForRessurectCost;
        if (RessurectTowerDefenderObj.ActiveSelf != offer)
        {
            RessurectTowerDefenderObj.SetActive(offer);
        }
    }

    /// <summary>The session of the level in play, taken on first need (a HUD opened without a chosen level plays the last one).</summary>
    private LevelSession TakeSession()
    {
        if (_session == null)
        {
            var level = LevelSession.Of(World)?.Level ?? SLS.Data.Game.LastLevel.Value;
            BindSession(LevelSession.Take(World, level));
        }

        return _session!;
    }

    private void BindSession(LevelSession? session)
    {
        if (_session != null)
        {
            _session.Killed -= OnKilled;
            _session.Ended -= OnLevelEnd;
        }

        _session = session;
        if (session != null)
        {
            session.Killed += OnKilled;
            session.Ended += OnLevelEnd;
        }
    }

    private void OnKilled(Rewards rewards, int power)
    {
        Pulse(ProgressText);

        // A count still running continues from the number shown.
        var shown = FirstNumber().Match(ProgressText.Text);
        var from = shown.Success && int.TryParse(shown.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        RoutineTemplate.LerpRoutine(this, 0.25f, from, Progress, ShowProgress);
    }

    private void Pulse(Label text) => _pulses.Start(text, Time.FrameCount);

    // After the frame's routines, where the pulses' routines stepped before.
    protected override void OnLateFrame() => _pulses.Step(Time.FrameCount, Time.DeltaTime);

    // A hidden HUD stops its pulses where they are, as it stopped their routines.
    protected override void OnDisabled() => _pulses.Clear();

    private void OnLevelEnd(LevelOutcome outcome) => StartRoutine(LevelEndRoutine(outcome == LevelOutcome.Won));

    private IEnumerator LevelEndRoutine(bool victory)
    {
        WinUI.Hide();
        LoseUI.Hide();
        yield return Wait.Seconds(LevelEndDelay);
        Time.TimeScale = 0f;
        var sounds = WorldServices.Of<SoundBank>();
        if (victory)
        {
            _session?.Credit();
            WinUI.Show(Rewards);
            PlayScreenSound(sounds?.WinScreen);
        }
        else
        {
            LoseUI.Show();
            PlayScreenSound(sounds?.LoseScreen);
        }

        CountBetweenShows++;
        World.Settings.SetInt(CountBetweenShowsKey, CountBetweenShows);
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
