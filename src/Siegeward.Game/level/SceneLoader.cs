using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Level;

/// <summary>Loads the menu or the level scene asynchronously and announces the start and the end of each load.</summary>
public static class SceneLoader
{
    private static readonly int _menuSceneIndex = 0;
    private static readonly int _levelSceneIndex = 1;

    /// <summary>Raised when a load of the running world starts.</summary>
    public static event Action? OnSceneLoadStart
    {
        add => Listeners(World.Current).LoadStart += value;
        remove => Listeners(World.Current).LoadStart -= value;
    }

    /// <summary>Raised once the loaded scene's objects exist, before their first frame.</summary>
    public static event Action? OnSceneLoadComplete
    {
        add => Listeners(World.Current).LoadComplete += value;
        remove => Listeners(World.Current).LoadComplete -= value;
    }

    public static int MenuSceneIndex => _menuSceneIndex;

    public static int LevelSceneIndex => _levelSceneIndex;

    public static void LoadLevel() => Load(_levelSceneIndex);

    /// <summary>Loads the menu and asks it to open on the map; the flag is set before the menu scene's components run.</summary>
    public static void LoadMenu()
    {
        World.Current.Time.TimeScale = 1f;
        Load(_menuSceneIndex);
        MenuSwitcher.OpenMapAfterLoad = true;
    }

    private static void Load(int index)
    {
        var world = World.Current;
        world.Time.TimeScale = 1f;

        // Checked before announcing: a loading screen shown for a load that never comes would stay for good.
        if (!world.Scenes.HasScene(index))
        {
            Log.Error($"There is no scene with build index {index}; the current scene stays.");
            return;
        }

        var listeners = Listeners(world);
        listeners.LoadStart?.Invoke();
        var operation = world.Scenes.LoadSceneAsync(index);

        void Completed(SceneLoadOperation op)
        {
            op.Completed -= Completed;
            listeners.LoadComplete?.Invoke();
        }

        operation.Completed += Completed;
    }

    private static LoadListeners Listeners(World world) => WorldServices.For(world).GetOrAdd(static () => new LoadListeners());

    // The subscribers of one world's loads.
    private sealed class LoadListeners
    {
        public Action? LoadStart { get; set; }

        public Action? LoadComplete { get; set; }
    }
}
