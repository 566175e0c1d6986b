using Siegeward.Engine.Services;

namespace Siegeward.Sim.Players;

/// <summary>How a player who aims at enemies plays: how quickly, how well, and whether it leads its shots.</summary>
public sealed record AimingStyle(
    string Name,
    float ReactionMin,
    float ReactionMax,
    float AimErrorSd,
    bool LeadsShots,
    float PauseMin,
    float PauseMax,
    float LateReleaseMax);

/// <summary>
/// A player who picks the enemy nearest the tower, presses on the weapon, watches the arc grow and lets go
/// when it ends where it wants the shot to land. The style sets its reaction, its error and whether it
/// aims where the enemy will be when the shot arrives. Seeded: the same seed plays the same game.
/// </summary>
public sealed class AimingPlayer(AimingStyle style, int seed) : IPlayer
{
    private readonly SeededRandom _random = new(seed);
    private EnemyView? _target;
    private float _targetSeenAt = -1f;
    private float _reaction;
    private float _error;
    private float _nextShotAt;
    private float _releaseAt = float.NaN;
    private bool _holding;

    public string Name => style.Name;

    public AimingStyle Style => style;

    public bool Hold(FieldView field)
    {
        return _holding ? KeepCharging(field) : MaybePress(field);
    }

    private bool MaybePress(FieldView field)
    {
        if (field.Weapon == null || field.IsLoaded || field.Time < _nextShotAt || field.Enemies.Count == 0)
        {
            _targetSeenAt = field.Enemies.Count == 0 ? -1f : _targetSeenAt;
            return false;
        }

        var nearest = field.Enemies[0];
        if (_target?.Enemy != nearest.Enemy)
        {
            // A new enemy to deal with: it takes a moment to notice it.
            _target = nearest;
            _targetSeenAt = field.Time;
            _reaction = Range(style.ReactionMin, style.ReactionMax);
        }

        if (field.Time - _targetSeenAt < _reaction)
        {
            return false;
        }

        _error = Gaussian() * style.AimErrorSd;
        _releaseAt = float.NaN;
        _holding = true;
        return true;
    }

    private bool KeepCharging(FieldView field)
    {
        if (!field.IsCharging)
        {
            // The weapon did not take the press (out of ammunition, a panel over it): try again later.
            return Let(field, fired: false);
        }

        if (!float.IsNaN(_releaseAt))
        {
            return field.Time < _releaseAt || Let(field, fired: true);
        }

        var target = Current(field);
        var end = field.ArcEnd;
        if (target == null || end == null)
        {
            return Let(field, fired: true);
        }

        var aimX = target.Value.Position.X + _error;
        if (style.LeadsShots)
        {
            var flight = field.ArcFlightTime + field.LaunchDelay;
            aimX += target.Value.Velocity.X * flight;
        }

        var full = field.Weapon != null && field.Weapon.Config != null && field.Weapon.Charge >= field.Weapon.Config.Stats.MaxCharge;
        if (end.Value.X >= aimX || full)
        {
            _releaseAt = field.Time + Range(0f, style.LateReleaseMax);
            return field.Time < _releaseAt || Let(field, fired: true);
        }

        return true;
    }

    private EnemyView? Current(FieldView field)
    {
        foreach (var e in field.Enemies)
        {
            if (e.Enemy == _target?.Enemy)
            {
                return e;
            }
        }

        // The aimed-at enemy died meanwhile: the shot goes to whoever is nearest now.
        return field.Enemies.Count > 0 ? field.Enemies[0] : null;
    }

    private bool Let(FieldView field, bool fired)
    {
        _holding = false;
        _nextShotAt = field.Time + Range(style.PauseMin, style.PauseMax);
        if (fired)
        {
            field.Released();
        }

        return false;
    }

    private float Range(float min, float max) => max <= min ? min : _random.Range(min, max);

    // Box-Muller over the seeded uniform: most shots near the mark, a few far off.
    private float Gaussian()
    {
        var u1 = MathF.Max(_random.Value, 1e-6f);
        var u2 = _random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }
}
