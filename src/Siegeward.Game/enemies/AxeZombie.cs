using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;

namespace Siegeward.Game.Enemies;

/// <summary>
/// A zombie that comes in empty-handed, stops a moment after it enters the field to pick up its axe, and
/// walks on once its pick-up animation says the axe is in hand.
/// </summary>
public sealed class AxeZombie : Enemy
{
    public const string TakeAxeName = "TakeAxe";
    public const string AxeTakenEvent = "AxeTaken";

    private int _takeAxeParamId;
    private int _axeTakenParamId;

    /// <summary>Seconds after it enters the field until it stops for its axe.</summary>
    public float TakeAxeDelay { get; set; } = 1f;

    public AudioClip? PickUpClip { get; set; }

    public bool IsTakingAxe { get; private set; }

    public bool HasAxe { get; private set; }

    public override void Spawned()
    {
        Invoke(TakeAxeName, TakeAxe, TakeAxeDelay);
        base.Spawned();
    }

    /// <summary>Animation event: the axe is in hand.</summary>
    public void AxeTaken()
    {
        if (IsDead || HasAxe)
        {
            return;
        }

        HasAxe = true;
        IsTakingAxe = false;
        Animator?.SetBool(_axeTakenParamId, true);
        if (Level.Game.Instance?.IsLevelEnd != true)
        {
            Move();
        }
    }

    protected override void OnFirstFrame()
    {
        _takeAxeParamId = Animator.StringToHash("takeAxe");
        _axeTakenParamId = Animator.StringToHash("axeTaken");
        base.OnFirstFrame();
        Animator?.AddEventHandler(AxeTakenEvent, AxeTaken);
    }

    protected override void Delivered() => Invoke(TakeAxeName, TakeAxe, TakeAxeDelay);

    protected override void Died()
    {
        CancelInvoke(TakeAxeName);
        IsTakingAxe = false;
    }

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(AxeTakenEvent, AxeTaken);
        base.OnDestroyed();
    }

    private void TakeAxe()
    {
        if (IsDead || HasAxe)
        {
            return;
        }

        IsTakingAxe = true;
        Animator?.SetTrigger(_takeAxeParamId);
        StopMove();
        Play(PickUpClip);
    }
}
