using System.Numerics;

namespace Kelvaron.Engine;

/// <summary>Keys the game reads (a subset of a desktop keyboard).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Comma, Period, Slash, Home, PageUp,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPeriod, KeypadPlus, KeypadMinus,
}

/// <summary>Gamepad buttons, named by position.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>
/// Input of one host. A backend (the desktop window, or a test) writes the raw state with the Set methods;
/// the frame loop latches it at the start of each frame so "pressed this frame" reads the same all frame long.
/// Pointer positions are screen pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _rawKeys = new();
    private readonly HashSet<Key> _wentDown = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _prevHeld = new();
    private readonly bool[] _rawPointer = new bool[3];
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _prevPointer = new bool[3];
    private readonly HashSet<GamepadButton> _rawPad = new();
    private readonly HashSet<GamepadButton> _pad = new();
    private readonly HashSet<GamepadButton> _prevPad = new();
    private readonly float[] _rawAxes = new float[6];
    private readonly float[] _axes = new float[6];
    private readonly System.Text.StringBuilder _rawText = new();
    private Vector2 _rawPointerPos;
    private Vector2 _prevPointerPos;
    private float _rawScroll;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (text inputs).</summary>
    public string TextTyped { get; private set; } = string.Empty;

    public bool GamepadConnected { get; private set; }

    // Backend side ---------------------------------------------------------------------------------------

    /// <summary>
    /// The key's state now. A key that goes down and up again before the next frame still counts: it is held for
    /// that one frame, so the press is read.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_rawKeys.Add(key)) _wentDown.Add(key);
        }
        else
        {
            _rawKeys.Remove(key);
        }
    }

    public void SetPointer(Vector2 position) => _rawPointerPos = position;

    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button < 3) _rawPointer[button] = down;
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    public void AddText(string text) => _rawText.Append(text);

    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (down) _rawPad.Add(button);
        else _rawPad.Remove(button);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) => _rawAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Latch the raw state for this frame (the frame loop calls it first thing).</summary>
    public void BeginFrame()
    {
        _prevHeld.Clear();
        _prevHeld.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(_rawKeys);
        _held.UnionWith(_wentDown);
        _wentDown.Clear();

        Array.Copy(_pointer, _prevPointer, 3);
        Array.Copy(_rawPointer, _pointer, 3);
        _prevPointerPos = PointerPosition;
        PointerPosition = _rawPointerPos;
        PointerDelta = PointerPosition - _prevPointerPos;
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        TextTyped = _rawText.Length == 0 ? string.Empty : _rawText.ToString();
        _rawText.Clear();

        _prevPad.Clear();
        _prevPad.UnionWith(_pad);
        _pad.Clear();
        _pad.UnionWith(_rawPad);
        Array.Copy(_rawAxes, _axes, _axes.Length);
    }

    // Game side ------------------------------------------------------------------------------------------

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_prevHeld.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _prevHeld.Contains(key);

    public bool GetPointerButton(int button) => (uint)button < 3 && _pointer[button];
    public bool GetPointerButtonDown(int button) => (uint)button < 3 && _pointer[button] && !_prevPointer[button];
    public bool GetPointerButtonUp(int button) => (uint)button < 3 && !_pointer[button] && _prevPointer[button];

    public bool GetGamepadButton(GamepadButton b) => _pad.Contains(b);
    public bool GetGamepadButtonDown(GamepadButton b) => _pad.Contains(b) && !_prevPad.Contains(b);
    public bool GetGamepadButtonUp(GamepadButton b) => !_pad.Contains(b) && _prevPad.Contains(b);
    public float GetGamepadAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Any key or pointer button went down this frame.</summary>
    public bool AnyDown
    {
        get
        {
            foreach (var k in _held)
            {
                if (!_prevHeld.Contains(k)) return true;
            }
            for (int i = 0; i < 3; i++)
            {
                if (_pointer[i] && !_prevPointer[i]) return true;
            }
            return false;
        }
    }
}
