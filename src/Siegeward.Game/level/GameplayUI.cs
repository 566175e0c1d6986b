using Siegeward.Engine.Scenes;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Level;

/// <summary>
/// The level's HUD as the battle sees it. The panels, progress and level end come with the HUD itself;
/// until then this only remembers the tower and the live defender the battle hands it.
/// </summary>
public class GameplayUI : Component
{
    /// <summary>The HUD of the level scene, or null when the scene has none.</summary>
    public static GameplayUI? Instance { get; private set; }

    /// <summary>The defender standing on the tower in this level.</summary>
    public TowerDefender? CurrentTowerDefender { get; set; }

    public Tower.Tower? CurrentTower { get; private set; }

    /// <summary>Called by the level set-up; the defender argument is not used (the defender reports itself).</summary>
    public virtual void SetTower(Tower.Tower tower, TowerDefender? towerDefender) => CurrentTower = tower;

    /// <summary>Called by the defender when it dies.</summary>
    public virtual void TowerDefenderIsDead()
    {
    }

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
