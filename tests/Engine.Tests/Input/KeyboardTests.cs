/*
 * Checks how raw key changes on the input devices become per-frame keyboard state. A test feeds
 * Devices and then calls Update, so one Update stands for one frame.
 */
using Zoo.Engine.Input;

namespace Zoo.Engine.Tests.Input;

public sealed class KeyboardTests
{
    [Theory]
    [InlineData(false)] // the backend saw the key down, then up, before the update
    [InlineData(true)] // the backend saw only the press, in its queue
    public void A_key_tapped_inside_one_frame_reads_down_for_that_frame_and_up_on_the_next(bool onlyTheQueue)
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        if (onlyTheQueue)
        {
            input.Devices.TapKey(Key.E);
        }
        else
        {
            input.Devices.SetKey(Key.E, true);
            input.Devices.SetKey(Key.E, false);
        }

        input.Update();
        Assert.True(input.Keyboard.WasPressedThisFrame(Key.E));
        // No device call comes between these updates: the tap reads as pressed in the first frame,
        // released in the second and neither in the third.
        input.Update();
        Assert.False(input.Keyboard.IsDown(Key.E));
        Assert.True(input.Keyboard.WasReleasedThisFrame(Key.E));
        input.Update();
        Assert.False(input.Keyboard.WasReleasedThisFrame(Key.E));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_stays_down()
    {
        using var host = new HeadlessHost();
        var input = InputSystem.Of(host.Host);
        input.Devices.SetKey(Key.W, true);
        input.Update();
        Assert.True(input.Keyboard.WasPressedThisFrame(Key.W));
        // Reporting a key that is already down must not count as a new press, so only IsDown stays
        // true.
        input.Devices.SetKey(Key.W, true);
        input.Update();
        Assert.True(input.Keyboard.IsDown(Key.W));
        Assert.False(input.Keyboard.WasPressedThisFrame(Key.W));
    }
}
