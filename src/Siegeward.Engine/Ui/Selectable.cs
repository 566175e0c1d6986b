using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// Base of pressable widgets: the interactable flag (with the panel groups above), hover/pressed/disabled tints
/// multiplied into <see cref="TargetGraphic"/>, and a press scale eased in real time so it works while paused.
/// </summary>
public abstract class Selectable : Component, IPointerPressHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => UiSystem.SetState(this, ref _interactable, value);
    }

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = UiStyle.TintNormal;

    public Color HoverTint { get; set; } = UiStyle.TintHover;

    public Color PressedTint { get; set; } = UiStyle.TintPressed;

    public Color DisabledTint { get; set; } = UiStyle.TintDisabled;

    /// <summary>Scale while held down; 1 turns the feedback off.</summary>
    public float PressScale { get; set; } = 0.94f;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Interactable, enabled, on an active object and under no group that forbids interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public RectTransform Rect { get; private set; } = null!;

    protected internal override void OnCreate()
    {
        Rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        TargetGraphic ??= SceneObject.GetComponent<Image>();
        Rect.HoldsKeyTarget |= this is Button;
        UiSystem.For(World);
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
        Rect.VisualScale = 1f;
        if (TargetGraphic != null)
        {
            TargetGraphic.StateTint = Color.White;
        }
    }

    protected internal override void OnLateFrame() => RefreshVisuals(World.Time.UnscaledDeltaTime);

    /// <summary>Applies the state tint and eases the press scale (called every frame; tests may call it).</summary>
    public void RefreshVisuals(float realDelta)
    {
        var interactable = IsInteractable;
        var tint = !interactable ? DisabledTint : IsPressed && IsHovered ? PressedTint : IsHovered ? HoverTint : NormalTint;
        if (TargetGraphic != null)
        {
            TargetGraphic.StateTint = tint;
        }

        var target = interactable && IsPressed && IsHovered ? PressScale : 1f;
        var k = Math.Clamp(realDelta * 25f, 0f, 1f);
        Rect.VisualScale += (target - Rect.VisualScale) * k;
        if (MathF.Abs(Rect.VisualScale - target) < 0.002f)
        {
            Rect.VisualScale = target;
        }
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
    }

    public virtual void OnPointerUp(PointerEvent e, bool inside)
    {
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
    }
}
