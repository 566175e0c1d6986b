using System.Collections;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;
using Siegeward.Game.Services;

namespace Siegeward.Game.Scenery;

/// <summary>
/// One wind for all clouds: its strength glides slowly from where it is towards a random target, and the
/// target changes every half minute or so, so the sky drifts and seldom settles.
/// </summary>
public sealed class Wind : Component
{
    private float _minSpeed = -5f;
    private float _maxSpeed = 5f;
    private float _minAcceleration = 0.001f;
    private float _maxAcceleration = 0.009f;
    private float _minChangeDelay = 30f;
    private float _maxChangeDelay = 60f;
    private float _startStrength;
    private float _targetStrength;
    private float _speed;
    private float _lerpTime;

    /// <summary>The current wind strength, read by every cloud each physics step; positive blows to the right.</summary>
    public static float Strength
    {
        get => WorldServices.Of<Air>()?.Strength ?? 0f;
        set => WorldServices.SharedForWrite<Air>().Strength = value;
    }

    public float MinSpeed { get => _minSpeed; set => _minSpeed = value; }

    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = value; }

    /// <summary>Lower bound of how fast the interpolation fraction grows, per second.</summary>
    public float MinAcceleration { get => _minAcceleration; set => _minAcceleration = value; }

    public float MaxAcceleration { get => _maxAcceleration; set => _maxAcceleration = value; }

    /// <summary>Lower bound of the seconds between changes of target.</summary>
    public float MinChangeDelay { get => _minChangeDelay; set => _minChangeDelay = value; }

    public float MaxChangeDelay { get => _maxChangeDelay; set => _maxChangeDelay = value; }

    public float StartStrength => _startStrength;

    public float TargetStrength => _targetStrength;

    public float LerpSpeed => _speed;

    public float LerpTime => _lerpTime;

    protected override void OnFirstFrame()
    {
        _speed = World.Random.Range(_minAcceleration, _maxAcceleration);
        _targetStrength = World.Random.Range(_minSpeed, _maxSpeed);
        StartRoutine(ChangeRoutine());
    }

    protected override void OnFrame()
    {
        Strength = _startStrength + ((_targetStrength - _startStrength) * Math.Clamp(_lerpTime, 0f, 1f));
        _lerpTime += Time.DeltaTime * _speed;
    }

    private IEnumerator ChangeRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(World.Random.Range(_minChangeDelay, _maxChangeDelay));
            _speed = World.Random.Range(_minAcceleration, _maxAcceleration);
            _startStrength = Strength;
            _targetStrength = World.Random.Range(_minSpeed, _maxSpeed);
            _lerpTime = 0f;
        }
    }

    // The one wind of a world.
    private sealed class Air
    {
        public float Strength { get; set; }
    }
}
