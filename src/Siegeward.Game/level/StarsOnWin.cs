using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// Counts the stars of a won level, when the level's session declares the win, from the tower's health left
/// against its full health at the start.
/// </summary>
public sealed class StarsOnWin : Component
{
    private Tower.Tower? _tower;
    private int _fullHealth;
    private LevelSession? _session;

    protected override void OnFirstFrame()
    {
        _session = LevelSession.Of(World);
        if (_session == null)
        {
            Log.Warning("The level has no session; its stars are not counted.");
            return;
        }

        _session.Ended += OnEnded;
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
        if (_session != null)
        {
            _session.Ended -= OnEnded;
        }
    }

    private void OnEnded(LevelOutcome outcome)
    {
        if (outcome != LevelOutcome.Won || _session?.Level is not { } level || _tower == null)
        {
            return;
        }

        LevelStars.For(World).RecordWin(level.StageIndex, level.Number, Math.Max(0, _tower.Health), _fullHealth);
    }
}
