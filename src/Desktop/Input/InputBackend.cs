/*
 * Carries the window's input state into the engine once per call of Poll. InputMap holds the pure
 * translations of keys, buttons, axes and coordinates, and InputBackend reads Raylib, passes the
 * readings through them and writes the results to the engine's Input. Poll empties Raylib's queues
 * of pressed keys and typed characters, so a second reader in the same frame would find them
 * drained.
 */
using System.Numerics;
using Kelvaron.Engine;
using Raylib_cs;
using EKey = Kelvaron.Engine.Key;
using EPad = Kelvaron.Engine.GamepadButton;
using EAxis = Kelvaron.Engine.GamepadAxis;
using RPad = Raylib_cs.GamepadButton;
using RAxis = Raylib_cs.GamepadAxis;

namespace Kelvaron.Desktop.Input;

/// <summary>How the window's keys, buttons and axes map onto the engine's.</summary>
public static class InputMap
{
    /// <summary>
    /// The range arms add the distance from the first member, so letters, digits, function keys and
    /// keypad digits must run in the same unbroken order in both enums: EKey.C is two past A and
    /// gives KeyboardKey.A + 2. A key without an arm gives Null, which Poll skips.
    /// </summary>
    public static KeyboardKey ToRaylib(EKey key) => key switch
    {
        >= EKey.A and <= EKey.Z => KeyboardKey.A + (key - EKey.A),
        >= EKey.Alpha0 and <= EKey.Alpha9 => KeyboardKey.Zero + (key - EKey.Alpha0),
        >= EKey.F1 and <= EKey.F12 => KeyboardKey.F1 + (key - EKey.F1),
        EKey.Space => KeyboardKey.Space,
        EKey.Return => KeyboardKey.Enter,
        EKey.Escape => KeyboardKey.Escape,
        EKey.Backspace => KeyboardKey.Backspace,
        EKey.Tab => KeyboardKey.Tab,
        EKey.Delete => KeyboardKey.Delete,
        EKey.LeftShift => KeyboardKey.LeftShift,
        EKey.RightShift => KeyboardKey.RightShift,
        EKey.LeftControl => KeyboardKey.LeftControl,
        EKey.RightControl => KeyboardKey.RightControl,
        EKey.LeftAlt => KeyboardKey.LeftAlt,
        EKey.RightAlt => KeyboardKey.RightAlt,
        EKey.UpArrow => KeyboardKey.Up,
        EKey.DownArrow => KeyboardKey.Down,
        EKey.LeftArrow => KeyboardKey.Left,
        EKey.RightArrow => KeyboardKey.Right,
        EKey.Minus => KeyboardKey.Minus,
        EKey.Comma => KeyboardKey.Comma,
        EKey.Period => KeyboardKey.Period,
        EKey.Slash => KeyboardKey.Slash,
        EKey.Home => KeyboardKey.Home,
        EKey.PageUp => KeyboardKey.PageUp,
        >= EKey.Keypad0 and <= EKey.Keypad9 => KeyboardKey.Kp0 + (key - EKey.Keypad0),
        EKey.KeypadEnter => KeyboardKey.KpEnter,
        EKey.KeypadPeriod => KeyboardKey.KpDecimal,
        EKey.KeypadPlus => KeyboardKey.KpAdd,
        EKey.KeypadMinus => KeyboardKey.KpSubtract,
        _ => KeyboardKey.Null,
    };

    /// <summary>
    /// Face buttons are matched by their place on the pad and not by a printed letter, so South is
    /// the lower one of the right-hand group.
    /// </summary>
    public static RPad ToRaylib(EPad button) => button switch
    {
        EPad.South => RPad.RightFaceDown,
        EPad.East => RPad.RightFaceRight,
        EPad.West => RPad.RightFaceLeft,
        EPad.North => RPad.RightFaceUp,
        EPad.LeftShoulder => RPad.LeftTrigger1,
        EPad.RightShoulder => RPad.RightTrigger1,
        EPad.LeftTrigger => RPad.LeftTrigger2,
        EPad.RightTrigger => RPad.RightTrigger2,
        EPad.Select => RPad.MiddleLeft,
        EPad.Start => RPad.MiddleRight,
        EPad.LeftStick => RPad.LeftThumb,
        EPad.RightStick => RPad.RightThumb,
        EPad.DpadUp => RPad.LeftFaceUp,
        EPad.DpadDown => RPad.LeftFaceDown,
        EPad.DpadLeft => RPad.LeftFaceLeft,
        EPad.DpadRight => RPad.LeftFaceRight,
        _ => RPad.Unknown,
    };

    /// <summary>
    /// The last arm takes RightTrigger and any value not listed, so a new axis needs an arm of its
    /// own or it will read the right trigger.
    /// </summary>
    public static RAxis ToRaylib(EAxis axis) => axis switch
    {
        EAxis.LeftX => RAxis.LeftX,
        EAxis.LeftY => RAxis.LeftY,
        EAxis.RightX => RAxis.RightX,
        EAxis.RightY => RAxis.RightY,
        EAxis.LeftTrigger => RAxis.LeftTrigger,
        _ => RAxis.RightTrigger,
    };

    /// <summary>
    /// A raw axis reading in the engine's sense: sticks push up positive (the device reports down positive),
    /// triggers run 0 released to 1 pressed (the device reports −1 to 1).
    /// </summary>
    public static float AxisValue(EAxis axis, float raw) => axis switch
    {
        EAxis.LeftY or EAxis.RightY => -raw,
        EAxis.LeftTrigger or EAxis.RightTrigger => (raw + 1f) / 2f,
        _ => raw,
    };

    /// <summary>Window pixels (top-left origin) to engine screen points (bottom-left origin).</summary>
    public static Vector2 ToScreenPoint(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}

/// <summary>Feeds the window's keyboard, mouse, touch and first gamepad into the host's input each frame.</summary>
public sealed class InputBackend
{
    private static readonly EKey[] Keys = Enum.GetValues<EKey>();
    private static readonly EPad[] Buttons = Enum.GetValues<EPad>();
    private static readonly EAxis[] Axes = Enum.GetValues<EAxis>();
    /// <summary>
    /// The reverse of ToRaylib, for keys that arrive from the window's queue. Grouping comes first
    /// because ToDictionary throws on a repeated key; where several engine keys share a window key,
    /// the first in enum order wins. Keys must stay declared above, as static fields are
    /// initialised in the order they are written.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, EKey> FromRaylib = Keys
        .Where(k => InputMap.ToRaylib(k) != KeyboardKey.Null)
        .GroupBy(InputMap.ToRaylib)
        .ToDictionary(g => g.Key, g => g.First());
    /// <summary>
    /// Reused by each Poll; only the first n chars belong to the current frame.
    /// </summary>
    private readonly char[] _typed = new char[64];

    public void Poll(Engine.Input input)
    {
        // The window's queue of presses holds a tap that went down and up between two frames, which the key's
        // state no longer shows: it goes down here, and the engine keeps it held for the coming frame.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (FromRaylib.TryGetValue(pressed, out var tapped)) input.SetKey(tapped, true);
        }
        // The queue tells only of presses, so this pass over the full state is what reports
        // releases and keys held on.
        foreach (var key in Keys)
        {
            var rk = InputMap.ToRaylib(key);
            if (rk != KeyboardKey.Null) input.SetKey(key, Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk));
        }

        // Read on each poll, so the flip of y follows a resized window.
        int height = Raylib.GetScreenHeight();
        if (Raylib.GetTouchPointCount() > 0)
        {
            // A touch is the pointer with its first button held.
            input.SetPointer(InputMap.ToScreenPoint(Raylib.GetTouchPosition(0), height));
            input.SetPointerButton(0, true);
        }
        else
        {
            // Once the last finger lifts, this branch takes over again and the mouse's own state
            // releases button 0.
            input.SetPointer(InputMap.ToScreenPoint(Raylib.GetMousePosition(), height));
            input.SetPointerButton(0, Held(MouseButton.Left));
        }
        input.SetPointerButton(1, Held(MouseButton.Right));
        input.SetPointerButton(2, Held(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        int n = 0;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            // Drops control characters, delete and values that are no Unicode scalar, for which
            // the Rune constructor would throw.
            if (ch < 32 || ch == 127 || !System.Text.Rune.IsValid(ch)) continue;
            // A rune may need two chars, so room for two is required before encoding. At n = 62
            // one more fits; at 63 the loop ends, even for a character that needs only one.
            if (n + 2 > _typed.Length) break;
            n += new System.Text.Rune(ch).EncodeToUtf16(_typed.AsSpan(n));
        }
        if (n > 0) input.AddText(new string(_typed, 0, n));

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        foreach (var b in Buttons) input.SetGamepadButton(b, pad && Raylib.IsGamepadButtonDown(0, InputMap.ToRaylib(b)));
        // Without a pad, buttons are written as up and axes as 0, so nothing stays pressed after
        // it is unplugged. The 0 bypasses AxisValue, which would turn a raw 0 on a trigger into
        // 0.5, half pressed.
        foreach (var a in Axes) input.SetGamepadAxis(a, pad ? InputMap.AxisValue(a, Raylib.GetGamepadAxisMovement(0, InputMap.ToRaylib(a))) : 0f);
    }

    private static bool Held(MouseButton button) => Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);
}
