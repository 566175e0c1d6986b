using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Level;

/// <summary>Creates the selected tower and its defender from the save when its scene starts.</summary>
public sealed class TowerInitializator : Component
{
    public static TowerInitializator? towerInitializator { get; private set; }

    internal static void ResetStatics() => towerInitializator = null;
}
