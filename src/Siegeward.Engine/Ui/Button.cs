using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// A button: click listeners run when a press that began on it ends on it, and only while it is interactable.
/// A panel can mark one button as its default (Enter) and one as its cancel (Esc).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Enter clicks this button when it is the topmost interactable default on screen.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Esc clicks this button when it is the topmost interactable cancel on screen.</summary>
    public bool IsCancel { get; set; }

    protected internal override void OnEnabled() => UiSystem.For(World).RegisterButton(this);

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        World.GetSystem<UiSystem>()?.UnregisterButton(this);
    }

    /// <summary>Clicks as the player would (keyboard, tests); does nothing when not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (Click())
        {
            UiSystem.For(World).Focused = this;
        }
    }
}
