using System.Numerics;

namespace Siegeward.Engine.Input;

/// <summary>
/// What the pad means in keys: the left stick or D-pad are the arrows (moving the focus between buttons, with
/// repeats while held), A is Enter, B is Escape (back), Start is P (pause), and the right trigger is Space
/// (hold to charge the weapon, let go to fire).
/// </summary>
public sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to count as an arrow, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.35f;
    public const float TriggerPress = 0.5f;
    public const float TriggerRelease = 0.3f;

    /// <summary>An arrow held on the pad repeats after this wait, then at this interval (real seconds).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;

    private static readonly (PadButton Button, Key Key)[] _buttons =
    [
        (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape),
        (PadButton.Start, Key.P),
    ];

    private static readonly Key[] _arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    private Key _heldArrow;
    private float _heldFor;
    private float _nextRepeat;
    private bool _stickLeaning;
    private bool _triggerPulled;

    /// <summary>Sets the pad's keys on <paramref name="input"/> for this frame; <paramref name="realDelta"/> times the repeats.</summary>
    public void Apply(InputState input, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pad = input.Gamepad;
        foreach (var (button, key) in _buttons)
        {
            input.SetPadKey(key, pad.IsDown(button));
        }

        _triggerPulled = pad.Connected && pad.RightTrigger >= (_triggerPulled ? TriggerRelease : TriggerPress);
        input.SetPadKey(Key.Space, _triggerPulled);
        ApplyArrows(input, Arrow(pad), realDelta);
    }

    private Key Arrow(Gamepad pad)
    {
        if (!pad.Connected)
        {
            _stickLeaning = false;
            return Key.None;
        }

        if (pad.IsDown(PadButton.DPadUp))
        {
            return Key.Up;
        }

        if (pad.IsDown(PadButton.DPadDown))
        {
            return Key.Down;
        }

        if (pad.IsDown(PadButton.DPadLeft))
        {
            return Key.Left;
        }

        if (pad.IsDown(PadButton.DPadRight))
        {
            return Key.Right;
        }

        // Some give either way, so a stick resting near the threshold does not flicker.
        var stick = pad.LeftStick;
        var lean = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        _stickLeaning = lean >= (_stickLeaning ? StickRelease : StickPress);
        if (!_stickLeaning)
        {
            return Key.None;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X > 0 ? Key.Right : Key.Left)
            : (stick.Y > 0 ? Key.Down : Key.Up);
    }

    private void ApplyArrows(InputState input, Key arrow, float realDelta)
    {
        // A repeat is a fresh press: the arrow lets go for one frame and comes down again on the next.
        var gap = false;
        if (arrow != _heldArrow)
        {
            _heldArrow = arrow;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
        }
        else if (arrow != Key.None)
        {
            _heldFor += MathF.Max(0f, realDelta);
            if (_heldFor >= _nextRepeat)
            {
                _nextRepeat += RepeatInterval;
                gap = true;
            }
        }

        foreach (var key in _arrows)
        {
            input.SetPadKey(key, key == arrow && !gap);
        }
    }
}
