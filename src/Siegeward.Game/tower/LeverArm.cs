using Siegeward.Engine.Animation;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Tower;

/// <summary>
/// The tower's lever: a press on it clicks at once (on the press, not the release). It stays grey and
/// unusable after its one use; in the menus it takes no presses at all.
/// </summary>
public sealed class LeverArm : Component
{
    private int _activateParamId;

    /// <summary>Raised by a press on the lever (the tower opens its gate).</summary>
    public event Action? OnClick;

    /// <summary>False once used: further presses do nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The lever's own press handling; off in the menus.</summary>
    public bool ButtonEnabled { get; set; } = true;

    public Animator? Animator => GetComponent<Animator>();

    public Skeleton? Skeleton => GetComponent<Skeleton>();

    /// <summary>Plays the lever's pull.</summary>
    public void ActivateLever() => Animator?.SetTrigger(_activateParamId);

    /// <summary>Clicks the lever as a press does.</summary>
    public void Click()
    {
        // The display tower of the menus must not open its gate, whoever clicks.
        if (!ButtonEnabled || !Interactable)
        {
            return;
        }

        OnClick?.Invoke();
    }

    protected override void OnCreate() => _activateParamId = Animator.StringToHash("activate");

    protected override void OnPointerDown(PointerEventData eventData) => Click();
}
