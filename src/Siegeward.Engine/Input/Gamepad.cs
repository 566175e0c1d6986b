using System.Numerics;

namespace Siegeward.Engine.Input;

/// <summary>Pad buttons by position (Xbox names: A at the bottom, B at the right).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// The first gamepad, as the backend (or a test's fake pad) reports it each frame. The loop turns it into the
/// keys the game already answers to (<see cref="GamepadKeys"/>), so every panel works with a pad as with keys.
/// </summary>
public sealed class Gamepad
{
    private readonly HashSet<PadButton> _down = [];

    /// <summary>True while a pad is plugged in; pulling it out releases everything it held.</summary>
    public bool Connected { get; private set; }

    /// <summary>The pad's name as the system gives it, for the log.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Left stick, each axis -1 to 1, y down.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Right trigger, 0 (free) to 1 (fully pulled).</summary>
    public float RightTrigger { get; set; }

    public bool IsDown(PadButton button) => Connected && _down.Contains(button);

    public void Connect(string name)
    {
        Connected = true;
        Name = name;
    }

    public void Disconnect()
    {
        Connected = false;
        _down.Clear();
        LeftStick = Vector2.Zero;
        RightTrigger = 0f;
    }

    public void SetButton(PadButton button, bool down)
    {
        if (down)
        {
            _down.Add(button);
        }
        else
        {
            _down.Remove(button);
        }
    }
}
