using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The menu navigator of the menu scene. For now it holds the flag the scene loader sets and the panel
/// operations other panels call; the panels and their navigation come with the menus.
/// </summary>
public sealed class MenuSwitcher : Component
{
    /// <summary>Open the map instead of the start menu when the menu scene starts; false when the process starts.</summary>
    public static bool OpenMapAfterLoad { get; set; }

    public static MenuSwitcher? Instance { get; private set; }

    public void HideMap()
    {
    }

    public void OpenForge()
    {
    }

    public void OpenCharacterSettings()
    {
    }

    internal static void ResetStatics()
    {
        OpenMapAfterLoad = false;
        Instance = null;
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
