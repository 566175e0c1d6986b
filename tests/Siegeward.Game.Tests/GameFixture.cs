using Siegeward.Engine.Audio;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tests;

/// <summary>A fresh game in its own headless host: bootstrap run, the first frame played.</summary>
internal sealed class GameFixture : IDisposable
{
    // Synthesising takes a moment; the samples never change, so every test shares them.
    public static readonly SoundBank Sounds = SoundSynth.CreateBank();

    // The shipped dataset, read once for all tests.
    public static readonly Siegeward.Game.Design.DesignData Design = Siegeward.Game.Design.DesignDataLoader.LoadDefault();

    private readonly LogCapture _log;

    /// <param name="hintsSeen">A player who has completed the one-time hints, so they do not freeze the levels a test plays.</param>
    public GameFixture(SettingsStore? settings = null, bool withSceneCard = false, bool firstFrame = true, LaunchOptions? options = null, Siegeward.Game.Design.DesignData? design = null, FakeClock? clock = null, Siegeward.Game.Art.GameArt? art = null, bool hintsSeen = true)
    {
        _log = Engine.Services.Log.Capture();
        Host = new HeadlessHost(settings: settings, clock: clock);
        if (hintsSeen)
        {
            foreach (var key in Siegeward.Game.Save.SaveLoadSystem.TutorialKeys)
            {
                Host.World.Settings.SetInt(key, 1);
            }
        }

        Services = GameBootstrap.Start(Host.World, Sounds, withSceneCard, design ?? Design, art: art, options: options);
        if (firstFrame)
        {
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }

    public GameServices Services { get; }

    public Level.Game Game => Services.Game;

    public AudioController Audio => Services.Audio;

    public LogCapture Log => _log;

    /// <summary>Live one-shot sources playing <paramref name="clip"/> (not those put away to be used again).</summary>
    public List<AudioSource> OneShots(AudioClip clip) =>
        [.. Host.World.Objects
            .Where(o => o.IsAlive && !o.IsDestroying && !o.IsRetired && o.Name == AudioController.OneShotName)
            .Select(o => o.GetComponent<AudioSource>()!)
            .Where(s => s.Clip == clip)];

    /// <summary>
    /// Takes away the tower and archer the menu scene stands for display, for a test that builds its own fight
    /// or set-up in the menu scene: two towers would stand where one is meant.
    /// </summary>
    public void ClearMenuDisplay()
    {
        if (Level.TowerInitializator.Instance is not { InMenuInit: true } display)
        {
            return;
        }

        if (display.SpawnedTowerDefender is { } archer)
        {
            WorldServices.For(Host.World).Remove(archer);
        }

        if (display.SpawnedTower is { } tower)
        {
            Host.World.Destroy(tower.SceneObject);
        }

        Host.World.Destroy(display.SceneObject);
        Host.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
    }
}
