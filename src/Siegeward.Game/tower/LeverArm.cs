using System.Numerics;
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

    /// <summary>
    /// Sizes the press area to the whole drawn lever, knob and shaft as well as the base, in its resting pose
    /// and its pulled one (the handle swings over to the other side of the base).
    /// </summary>
    public void FitPressArea()
    {
        if (Skeleton is not { Data: not null } skeleton || GetComponent<BoxCollider2D>() is not { } box)
        {
            return;
        }

        var drawn = skeleton.Bounds;
        var at = Transform.Position2D;
        var scale = Transform.LossyScale;
        var sx = MathF.Abs(scale.X) < 1e-6f ? 1f : MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y) < 1e-6f ? 1f : MathF.Abs(scale.Y);
        var reach = MathF.Max(MathF.Abs(drawn.X - at.X), MathF.Abs(drawn.Right - at.X)) / sx;
        var bottom = (drawn.Y - at.Y) / sy;
        var top = (drawn.Bottom - at.Y) / sy;
        if (reach <= 0f || top <= bottom)
        {
            return;
        }

        box.Size = new Vector2(2f * reach, top - bottom);
        box.Offset = new Vector2(0f, (top + bottom) / 2f);
    }

    protected override void OnCreate() => _activateParamId = Animator.StringToHash("activate");

    protected override void OnFirstFrame() => FitPressArea();

    protected override void OnPointerDown(PointerEventData eventData) => Click();
}
