using Siegeward.Engine.Hosting;
using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

/// <summary>A game started headless and taken into a level scene, with its HUD and panels running.</summary>
internal sealed class HudBed : IDisposable
{
    public HudBed(SettingsStore? settings = null, int stage = 0, int number = 0, bool hintsSeen = true)
    {
        Fixture = new GameFixture(settings, hintsSeen: hintsSeen);
        EnterLevel(stage, number);
    }

    public GameFixture Fixture { get; }

    public HeadlessHost Host => Fixture.Host;

    public Level.Game Game => Fixture.Game;

    public GameplayUI Hud => GameplayUI.Instance ?? throw new InvalidOperationException("no HUD");

    public AdsInitializer Ads => AdsInitializer.Instance ?? throw new InvalidOperationException("no advert wrapper");

    public HouseAdvertProvider House => (HouseAdvertProvider)Ads.Provider!;

    public GameData Save => SLS.Data.Game;

    /// <summary>The fight of the level scene: made here when the scene has none yet.</summary>
    public LevelBattle? Battle { get; private set; }

    public Tower.Tower Tower => Battle?.Tower ?? Host.World.FindComponent<Tower.Tower>() ?? throw new InvalidOperationException("no tower");

    public EnemySpawner Spawner => Battle?.Spawner ?? Host.World.FindComponent<EnemySpawner>() ?? throw new InvalidOperationException("no spawner");

    public Tower.TowerDefender? Defender => Host.World.FindComponent<Tower.TowerDefender>();

    /// <summary>Puts the tower, defender and spawner into the level unless the scene made them already.</summary>
    public void StartBattle(bool spawner = true)
    {
        if (Host.World.FindComponent<Tower.Tower>() == null)
        {
            Battle = LevelBattle.Create(Host.World, LevelLaunch.Current, sounds: GameFixture.Sounds);
        }

        if (!spawner)
        {
            // The scene's spawner may have sent its first enemy already; that goes too.
            foreach (var enemy in Spawner.Spawned)
            {
                enemy.SceneObject.Destroy();
            }

            Spawner.SceneObject.Destroy();
        }

        Host.Step(2);
    }

    /// <summary>Gives a new player the stored level list the map makes on its first showing.</summary>
    public static void EnsureLevels()
    {
        var levels = SLS.Data.Game.Levels.Value;
        if (levels.Count > 0)
        {
            return;
        }

        var stage = GameFixture.Design.Stages[0];
        levels.Add([
            new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(stage.MinEnemyPower, stage.MinPowerReserve, false)),
            new LevelConfig(0, 1, LevelStatus.Closed, new LevelDifficulty(stage.MinEnemyPower + 1, stage.MinPowerReserve + 4, false)),
        ]);
    }

    public void EnterLevel(int stage = 0, int number = 0)
    {
        EnsureLevels();
        Assert.NotNull(LevelLaunch.Choose(stage, number));
        SceneLoader.LoadLevel();
        Assert.True(Host.RunUntil(() => Host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !Host.World.Scenes.IsLoading, 60));
        Host.Step(2);
    }

    /// <summary>Plays until the end screen of a level end is up (2 s of game time, then play freezes).</summary>
    public void RunToEndScreen()
    {
        Assert.True(Host.RunUntil(() => Host.World.Time.TimeScale == 0f && (Hud.WinUI.SceneObject.ActiveSelf || Hud.LoseUI.SceneObject.ActiveSelf), 60 * 5));
        Host.Step(20);
    }

    /// <summary>Finds a button by object name under <paramref name="panel"/>.</summary>
    public static Button ButtonIn(CanvasGroupUI panel, string name) =>
        panel.SceneObject.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name}");

    /// <summary>Watches the house advert on screen to its end (or skips it) and lets the wrapper deliver the notice.</summary>
    public void FinishAdvert(bool watch)
    {
        var shown = House.Showing ?? throw new InvalidOperationException("no advert on screen");
        if (watch)
        {
            shown.Advance(shown.Remaining + 1f);
            Assert.True(shown.CanClose);
            Assert.True(shown.CloseButton.Click());
        }
        else
        {
            Assert.False(shown.CanClose);
            if (shown.SkipButton != null)
            {
                Assert.True(shown.SkipButton.Click());
            }
        }

        Host.Step(2);
    }

    /// <summary>Lets the house adverts load (half a second of real time).</summary>
    public void LoadAdverts() => Assert.True(Host.RunUntil(() => Ads.RewardedAd.IsLoaded && Ads.InterstitialAd.IsLoaded, 120));

    public void Dispose() => Fixture.Dispose();
}
