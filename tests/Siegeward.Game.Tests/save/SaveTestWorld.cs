/*
 * Sets up the world the save tests run in, in the order the save system needs: log capture, a
 * store holding any given text, the host, the asset registry and last the save system, which loads
 * the text as it is created. Tests then change the data, step the host and look at the store or
 * the captured log. Design gives the real dataset and SmallDesign a fixed one whose numbers tests
 * can spell out.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Design;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

/// <summary>A headless world with the real dataset's registry and a save system over an in-memory store.</summary>
public sealed class SaveTestWorld : IDisposable
{
    /// <summary>
    /// Shared by the worlds of a test run, so the dataset is read on first use and not once per
    /// test.
    /// </summary>
    private static readonly Lazy<DesignData> _design = new(DesignDataLoader.LoadDefault);

    /// <summary>
    /// A given text is put into the store even when the caller supplies that store, replacing what
    /// it held under the save key. Without createSaveSystem, System stays null.
    /// </summary>
    public SaveTestWorld(string? storedText = null, float saveDelay = 1f, string? dataFolder = null, bool resetSaves = false, SettingsStore? store = null, bool createSaveSystem = true, DesignData? design = null)
    {
        // Capture starts first so that warnings logged during loading are caught too.
        Log = Siegeward.Engine.Services.Log.Capture();
        Settings = store ?? SettingsStore.InMemory();
        if (storedText != null)
        {
            Settings.SetString(SaveLoadSystem.DataKey, storedText);
        }

        Host = new HeadlessHost(settings: Settings, dataFolder: dataFolder);
        // An exception in a component hook then fails the test directly.
        Host.World.ThrowOnHookError = true;
        Assets = AssetsHolder.Create(Host.World, design ?? Design);
        if (createSaveSystem)
        {
            System = SaveLoadSystem.Create(Host.World, saveDelay, resetSaves);
        }
    }

    /// <summary>The shipped dataset, loaded once.</summary>
    public static DesignData Design => _design.Value;

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SettingsStore Settings { get; }

    public LogCapture Log { get; }

    public AssetsHolder Assets { get; }

    public SaveLoadSystem System { get; private set; } = null!;

    /// <summary>
    /// Empty while nothing has been saved, so tests can compare it without a null check.
    /// </summary>
    public string StoredText => Settings.GetString(SaveLoadSystem.DataKey, "");

    /// <summary>A fixed little dataset (two of each unit, three resources, two projectiles) for layout tests that must not move with balance changes.</summary>
    public static DesignData SmallDesign() => new()
    {
        Resources = [new() { Type = ResourceTypes.Wood }, new() { Type = ResourceTypes.Iron }, new() { Type = ResourceTypes.Stone }],
        Projectiles = [new() { Id = "p0", Index = 0 }, new() { Id = "p1", Index = 1 }],
        Towers =
        [
            new() { Id = "t0", Index = 0, Stats = new TowerStats(30, 10, 1), PurchaseStats = new PurchaseStats { IsPurchased = true } },
            new() { Id = "t1", Index = 1, Stats = new TowerStats(45, 14, 2) },
        ],
        Defenders =
        [
            new() { Id = "d0", Index = 0, Stats = new TowerDefenderStats(10, 4, 0), PurchaseStats = new PurchaseStats { IsPurchased = true } },
            new() { Id = "d1", Index = 1, Stats = new TowerDefenderStats(14, 6, 2) },
        ],
    };

    public void Dispose()
    {
        // Only the log capture is released; a store passed in stays usable for the caller.
        Log.Dispose();
    }
}
