using System.Numerics;

namespace Siegeward.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger, or the mouse as finger 0. Positions are screen pixels, y down.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>Keys the game listens to; the backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    P,
    M,
    F,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
    Tab,
    Backspace,
    LeftAlt,
    RightAlt,
    LeftShift,
    RightShift,
}

/// <summary>What the player did this frame. Built by the backend (or a test) before the frame runs.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keyboard = [];
    private readonly HashSet<Key> _pad = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<Touch> _touches = [];

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Vector2 PointerPosition { get; private set; }

    public bool PrimaryDown { get; private set; }

    public bool PrimaryPressed { get; private set; }

    public bool PrimaryReleased { get; private set; }

    public float WheelDelta { get; set; }

    /// <summary>
    /// Set by the interface when the pointer is over an interface element that blocks rays this frame;
    /// world objects (the weapon) then ignore the press.
    /// </summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>The first gamepad; its buttons reach the game as keys through <see cref="GamepadKeys"/>.</summary>
    public Gamepad Gamepad { get; } = new();

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    /// <summary>Starts a new frame: edges clear, held keys and buttons stay.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _touches.Clear();
        PrimaryPressed = false;
        PrimaryReleased = false;
        WheelDelta = 0;
        TypedText = "";
        PointerOverUi = false;
    }

    /// <summary>A key on the keyboard; it counts as held while the keyboard or the pad holds it.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            _keyboard.Add(key);
        }
        else
        {
            _keyboard.Remove(key);
        }

        Update(key);
    }

    /// <summary>A key as the pad holds it (A is Enter, B Escape...).</summary>
    public void SetPadKey(Key key, bool down)
    {
        if (down)
        {
            _pad.Add(key);
        }
        else
        {
            _pad.Remove(key);
        }

        Update(key);
    }

    private void Update(Key key)
    {
        var down = _keyboard.Contains(key) || _pad.Contains(key);
        if (down && _down.Add(key))
        {
            _pressed.Add(key);
        }
        else if (!down && _down.Remove(key))
        {
            _released.Add(key);
        }
    }

    /// <summary>Feeds the mouse as finger 0: press, drag and release become touch phases.</summary>
    public void SetPointer(Vector2 position, bool primaryDown)
    {
        var moved = position != PointerPosition;
        PointerPosition = position;
        if (primaryDown && !PrimaryDown)
        {
            PrimaryPressed = true;
            _touches.Add(new Touch(0, TouchPhase.Began, position));
        }
        else if (!primaryDown && PrimaryDown)
        {
            PrimaryReleased = true;
            _touches.Add(new Touch(0, TouchPhase.Ended, position));
        }
        else if (primaryDown)
        {
            _touches.Add(new Touch(0, moved ? TouchPhase.Moved : TouchPhase.Stationary, position));
        }

        PrimaryDown = primaryDown;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Forgets everything held (window lost focus: no key stays stuck down).</summary>
    public void ReleaseAll()
    {
        foreach (var k in _down)
        {
            _released.Add(k);
        }

        _down.Clear();
        _keyboard.Clear();
        _pad.Clear();
        if (PrimaryDown)
        {
            PrimaryReleased = true;
            _touches.Add(new Touch(0, TouchPhase.Canceled, PointerPosition));
        }

        PrimaryDown = false;
    }
}
