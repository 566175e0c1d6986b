using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Ui.Level;

/// <summary>The HUD's ties to the battle objects: the tower, the spawner's enemies and the defender.</summary>
public sealed partial class GameplayUI
{
    private Tower.Tower? _tower;
    private Weapon? _weapon;

    /// <summary>The live tower defender; the defender writes itself here when it starts in a level.</summary>
    public TowerDefender? CurrentTowerDefender { get; set; }

    /// <summary>The level's tower, once the set-up handed it over.</summary>
    public Tower.Tower? CurrentTower => _tower;

    /// <summary>Called by the level set-up once the tower exists; the defender reports itself, so the second argument is not used.</summary>
    public void SetTower(Tower.Tower tower, TowerDefender? towerDefender)
    {
        _ = towerDefender;
        if (_tower != null)
        {
            _tower.OnTakeDamage -= OnTowerTakeDamage;
        }

        if (_weapon != null)
        {
            _weapon.OnProjectilesEnd -= OpenProjectileShortage;
        }

        _tower = tower;
        tower.OnTakeDamage += OnTowerTakeDamage;
        _weapon = tower.Weapon;
        if (_weapon != null)
        {
            _weapon.OnProjectilesEnd += OpenProjectileShortage;
        }

        // The set-up records the level for the spawner just before; before any kill the HUD may follow it.
        if (_levelProgress == 0 && EnemySpawner.LevelConfig is { } level && level.Difficulty.PowerReserve > 0)
        {
            _startLevelPower = level.Difficulty.PowerReserve;
        }

        var projectile = _weapon?.Config?.ProjectileConfig;
        BindTower(projectile?.Index ?? SelectedProjectile.Index(), projectile?.Icon ?? "", tower.Stats.Health);
    }

    /// <summary>Subscribed to the spawner: every enemy's death counts.</summary>
    public void OnEnemySpawned(Enemy enemy) => enemy.OnDead += OnEnemyDied;

    private static LevelConfig? LevelForHud() => EnemySpawner.LevelConfig ?? LevelLaunch.Current ?? SLS.Data.Game.LastLevel.Value;

    private void SubscribeLevel() => EnemySpawner.OnEnemySpawned += OnEnemySpawned;

    private void UnsubscribeLevel()
    {
        EnemySpawner.OnEnemySpawned -= OnEnemySpawned;
        if (_tower != null)
        {
            _tower.OnTakeDamage -= OnTowerTakeDamage;
        }

        if (_weapon != null)
        {
            _weapon.OnProjectilesEnd -= OpenProjectileShortage;
        }

        WinUI.OnProjectilesEnd -= OpenProjectileShortage;
    }

    private bool DefenderIsDead() => CurrentTowerDefender is { IsAlive: true, IsDead: true };

    private void RessurectDefender() => CurrentTowerDefender?.Ressurect();
}
