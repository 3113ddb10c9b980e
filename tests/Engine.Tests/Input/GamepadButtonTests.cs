/*
 * Drives InputState directly, without a world: a button change is set first, and BeginFrame then
 * turns it into the state of the new frame, so the order of these calls matters.
 */
namespace Waketrail.Engine.Tests.Input;

/// <summary>Gamepad buttons go down and up frame by frame like keys, and Start counts as the back key.</summary>
public sealed class GamepadButtonTests
{
    [Fact]
    public void A_button_is_down_in_the_first_frame_it_is_held_only_and_start_is_the_back_key()
    {
        var input = new InputState();
        input.SetGamepadButton(GamepadButton.South, true);
        input.SetGamepadButton(GamepadButton.Start, true);
        input.BeginFrame();
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.True(input.BackKeyDown);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // Nothing was set since the last frame, so the button is still held but no longer newly
        // pressed.
        input.BeginFrame();
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(input.GetGamepadButton(GamepadButton.South));
        Assert.False(input.BackKeyDown);

        // Like a button change, the release is followed by BeginFrame before the state is read.
        input.ReleaseAll();
        input.BeginFrame();
        Assert.False(input.GetGamepadButton(GamepadButton.South));
        Assert.False(input.GetGamepadButtonDown(GamepadButton.None));
    }
}
