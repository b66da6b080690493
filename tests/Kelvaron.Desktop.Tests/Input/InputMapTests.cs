/*
 * Checks InputMap, which turns engine keys and buttons into Raylib's and converts raw axis values
 * and pointer positions to the engine's conventions. The enum-wide tests catch missing or doubled
 * entries, while the theories pin chosen pairs, since a mapping can be one-to-one and still be
 * wrong.
 */
using System.Numerics;
using Kelvaron.Desktop.Input;
using Kelvaron.Engine;
using Raylib_cs;

namespace Kelvaron.Desktop.Tests.Input;

public class InputMapTests
{
    [Fact]
    public void Every_key_maps_to_its_own_window_key()
    {
        // None is left out because it stands for no key, and Null is the very result the next
        // check forbids.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var mapped = keys.Select(InputMap.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Count, mapped.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Alpha9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Return, KeyboardKey.Enter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.LeftShift, KeyboardKey.LeftShift)]
    [InlineData(Key.UpArrow, KeyboardKey.Up)]
    public void Ranges_line_up(Key key, KeyboardKey expected) => Assert.Equal(expected, InputMap.ToRaylib(key));

    [Fact]
    public void Every_gamepad_button_maps_to_its_own_device_button()
    {
        // No value is filtered out here, so a button added to the engine's enum fails until it has
        // a device button of its own.
        var mapped = Enum.GetValues<Kelvaron.Engine.GamepadButton>().Select(InputMap.ToRaylib).ToList();
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
    }

    /// <summary>
    /// Sticks keep their range with Y negated; triggers go from -1..1 to 0..1.
    /// </summary>
    [Theory]
    [InlineData(Kelvaron.Engine.GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(Kelvaron.Engine.GamepadAxis.LeftY, 1f, -1f)] // device down is engine down (negative)
    [InlineData(Kelvaron.Engine.GamepadAxis.RightY, -0.25f, 0.25f)]
    [InlineData(Kelvaron.Engine.GamepadAxis.LeftTrigger, -1f, 0f)] // released
    [InlineData(Kelvaron.Engine.GamepadAxis.RightTrigger, 1f, 1f)] // fully pressed
    public void Axes_read_in_the_engine_sense(Kelvaron.Engine.GamepadAxis axis, float raw, float expected) =>
        Assert.Equal(expected, InputMap.AxisValue(axis, raw), 4);

    [Fact]
    public void Window_pixels_become_bottom_left_screen_points()
    {
        // Y is flipped against the window height: 720 - 10 = 710, and the bottom edge 720 becomes
        // 0.
        Assert.Equal(new Vector2(10, 710), InputMap.ToScreenPoint(new Vector2(10, 10), 720));
        Assert.Equal(new Vector2(1279, 0), InputMap.ToScreenPoint(new Vector2(1279, 720), 720));
    }
}
