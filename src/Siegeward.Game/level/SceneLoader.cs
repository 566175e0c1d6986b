using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Level;

/// <summary>Loads the menu or the level scene asynchronously and announces the start and the end of each load.</summary>
public static class SceneLoader
{
    private static readonly int _menuSceneIndex = 0;
    private static readonly int _levelSceneIndex = 1;

    public static event Action? OnSceneLoadStart;

    /// <summary>Raised once the loaded scene's objects exist, before their first frame.</summary>
    public static event Action? OnSceneLoadComplete;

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

    /// <summary>Drops every subscriber; tests start each game from nothing.</summary>
    internal static void ResetStatics()
    {
        OnSceneLoadStart = null;
        OnSceneLoadComplete = null;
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

        OnSceneLoadStart?.Invoke();
        var operation = world.Scenes.LoadSceneAsync(index);

        void Completed(SceneLoadOperation op)
        {
            op.Completed -= Completed;
            OnSceneLoadComplete?.Invoke();
        }

        operation.Completed += Completed;
    }
}
