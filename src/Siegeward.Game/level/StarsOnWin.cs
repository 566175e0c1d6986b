using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Level;

/// <summary>Counts the stars of a won level from the tower's health left against its full health at the start.</summary>
public sealed class StarsOnWin : Component
{
    private Tower.Tower? _tower;
    private int _fullHealth;
    private Game? _game;

    protected override void OnFirstFrame()
    {
        _game = Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
        }
    }

    protected override void OnFrame()
    {
        // The tower is made by the level's set-up; its health before the first blow is the full health.
        if (_tower == null && World.FindComponent<Tower.Tower>() is { } tower)
        {
            _tower = tower;
            _fullHealth = tower.Health;
        }
    }

    protected override void OnDestroyed()
    {
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
        }
    }

    private void OnLevelEnd(bool victory)
    {
        if (!victory || EnemySpawner.LevelConfig is not { } level || _tower == null)
        {
            return;
        }

        LevelStars.For(World).RecordWin(level.StageIndex, level.Number, Math.Max(0, _tower.Health), _fullHealth);
    }
}
