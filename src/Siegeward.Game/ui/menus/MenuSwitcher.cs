using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The menu navigator of the menu scene. For now it only holds the flag the scene loader sets;
/// the panels and their navigation come with the menus.
/// </summary>
public sealed class MenuSwitcher : Component
{
    /// <summary>Open the map instead of the start menu when the menu scene starts; false when the process starts.</summary>
    public static bool OpenMapAfterLoad { get; set; }

    internal static void ResetStatics() => OpenMapAfterLoad = false;
}
