/*
 * Checks how key changes arriving between frames turn into per-frame state: SetKey records them
 * and BeginFrame latches them for the Get methods. No host is needed.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// In both cases the release is reported one frame after the press, so a tap still counts as
    /// held for its frame.
    /// </summary>
    [Theory]
    [InlineData(false)] // a tap shorter than a frame: down and up before the frame latches
    [InlineData(true)]  // held across the latch
    public void A_press_is_read_for_one_frame_however_short_it_was(bool heldAcrossTheLatch)
    {
        var input = new Input();
        input.SetKey(Key.Escape, true);
        if (!heldAcrossTheLatch) input.SetKey(Key.Escape, false);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));

        if (heldAcrossTheLatch) input.SetKey(Key.Escape, false);
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape));
        input.BeginFrame();
        Assert.False(input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_key_held_on_is_pressed_once()
    {
        var input = new Input();
        input.SetKey(Key.A, true);
        input.BeginFrame();
        // Mimics key repeat: a second down without a release must not count as a new press.
        input.SetKey(Key.A, true);
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.A));
        Assert.True(input.GetKey(Key.A));
    }
}
