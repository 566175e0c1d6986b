using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Enemies;

/// <summary>
/// A lasting effect on the object it sits on: counts its time down after every frame's movement, and takes
/// its effect back when it goes (timed out, or with its object).
/// </summary>
public abstract class Modifier : Component
{
    private float _duration;
    private float _value;

    /// <summary>Seconds of game time left.</summary>
    public float Duration => _duration;

    public float Value => _value;

    public void Init(float duration, float value)
    {
        _duration = duration;
        _value = value;
    }

    protected float TimeLeft
    {
        get => _duration;
        set => _duration = value;
    }

    protected override void OnLateFrame() => Timer();

    protected override void OnDestroyed() => CancelEffect();

    protected abstract void Timer();

    protected abstract void ApplyEffect();

    protected abstract void CancelEffect();
}
