using System.Numerics;

namespace Siegeward.Game.Tower;

/// <summary>
/// The shots that struck a unit and stuck in it, knocked loose when it dies. A shot put back in its pool and fired
/// again is no longer the shot that struck: it is left alone, as a destroyed one was.
/// </summary>
public sealed class StuckShots
{
    private readonly List<Projectile> _shots = [];
    private readonly List<int> _rounds = [];

    public IReadOnlyList<Projectile> Shots => _shots;

    public void Add(Projectile shot)
    {
        _shots.Add(shot);
        _rounds.Add(shot.Round);
    }

    /// <summary>Frees every shot still in play from <paramref name="from"/> (the unit's position) and forgets them all.</summary>
    public void KnockLoose(Vector3 from)
    {
        // Only those there now: a shot freed here that strikes something else belongs to that one.
        var count = _shots.Count;
        for (var i = 0; i < count; i++)
        {
            var shot = _shots[i];
            if (shot.IsAlive && shot.Round == _rounds[i])
            {
                shot.Unstuck(from);
            }
        }

        Clear();
    }

    public void Clear()
    {
        _shots.Clear();
        _rounds.Clear();
    }
}
