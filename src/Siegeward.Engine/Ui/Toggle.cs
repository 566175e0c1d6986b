using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// An on/off switch. In a <see cref="ToggleGroup"/> that does not allow switching off, a click on the
/// toggle that is on keeps it on. Its look: <see cref="Checkmark"/> shown when on, the background's sprite
/// (or, without art, its fallback colour) swapped, and an optional knob slid to the right when on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark { get; set; }

    public Image? Background { get; set; }

    public Sprite? OnSprite { get; set; }

    public Sprite? OffSprite { get; set; }

    public Color OnColor { get; set; } = UiStyle.Primary;

    public Color OffColor { get; set; } = UiStyle.Disabled;

    /// <summary>Slides between the left (off) and right (on) end of the toggle.</summary>
    public RectTransform? Knob { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyToggleOn(this, sendCallback: true);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Background ??= TargetGraphic as Image;
        ApplyLook();
    }

    protected internal override void OnDestroyed() => _group?.Unregister(this);

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    internal void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (value)
        {
            _group?.NotifyToggleOn(this, sendCallback);
        }

        ApplyLook();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shows the current state (also after the art is assigned).</summary>
    public void ApplyLook()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }

        if (Background != null)
        {
            var sprite = _isOn ? OnSprite : OffSprite;
            if (sprite != null)
            {
                Background.Sprite = sprite;
            }

            Background.FallbackColor = _isOn ? OnColor : OffColor;
        }

        if (Knob != null)
        {
            var x = _isOn ? 1f : 0f;
            Knob.AnchorMin = new Vector2(x, 0.5f);
            Knob.AnchorMax = new Vector2(x, 0.5f);
            Knob.Pivot = new Vector2(x, 0.5f);
            Knob.AnchoredPosition = new Vector2(_isOn ? -6f : 6f, 0);
        }
    }
}
