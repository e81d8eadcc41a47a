/*
 * Drives one input state through two frames and checks which device it then names as last used.
 * The first frame makes the start device the last one; the second adds a single input on top. Both
 * frames keep the order BeginFrame, setters, NoteDevice, and LastDevice is read only after
 * NoteDevice has run.
 */
using System.Numerics;

namespace Branchline.Engine.Tests.Input;

public class InputDeviceTests
{
    /// <summary>What a frame of input does to the device the player used last.</summary>
    [Theory]
    [InlineData(InputDevice.Pad, "key", InputDevice.Keyboard)]
    [InlineData(InputDevice.Keyboard, "pad button", InputDevice.Pad)]
    [InlineData(InputDevice.Keyboard, "stick", InputDevice.Pad)]
    [InlineData(InputDevice.Keyboard, "pointer moved", InputDevice.Pointer)]
    [InlineData(InputDevice.Pad, "click", InputDevice.Pointer)]
    [InlineData(InputDevice.Keyboard, "stick resting", InputDevice.Keyboard)]
    [InlineData(InputDevice.Pad, "pointer nudged", InputDevice.Pad)]
    [InlineData(InputDevice.Pad, "key still held", InputDevice.Pad)]
    [InlineData(InputDevice.Keyboard, "nothing", InputDevice.Keyboard)]
    public void The_last_device_follows_what_the_player_used_and_ignores_a_rest_or_a_nudge(InputDevice start, string input, InputDevice expected)
    {
        var state = new InputState();
        state.SetPointerPosition(new Vector2(100, 100));
        // A key held from before the start, for the case that keeps holding it.
        state.SetKey(Key.W, input == "key still held");
        // Noting the device here takes in the first pointer placement and the held W, so neither
        // is fresh input in the frames that follow.
        state.NoteDevice();
        state.BeginFrame();
        // North and H occur in none of the cases below, so South and Enter are new presses in the
        // second frame. The start button or key is not released and stays down throughout.
        if (start == InputDevice.Pad)
            state.SetPadButton(PadButton.North, true);
        else
            state.SetKey(Key.H, true);
        state.NoteDevice();
        Assert.Equal(start, state.LastDevice);

        state.BeginFrame();
        // Repeats the earlier position, so the pointer travels only in its two cases: 30 units for
        // the move, 1 for the nudge.
        state.SetPointerPosition(new Vector2(100, 100));
        switch (input)
        {
            case "key":
                state.SetKey(Key.Enter, true);
                break;
            case "pad button":
                state.SetPadButton(PadButton.South, true);
                break;
            case "stick":
                state.SetPadAxis(PadAxis.LeftX, 0.8f);
                break;
            case "stick resting":
                state.SetPadAxis(PadAxis.LeftX, 0.1f);
                break;
            case "pointer moved":
                state.SetPointerPosition(new Vector2(130, 100));
                break;
            case "pointer nudged":
                state.SetPointerPosition(new Vector2(101, 100));
                break;
            case "click":
                state.SetPointerButton(PointerButton.Left, true);
                break;
        }
        state.NoteDevice();
        Assert.Equal(expected, state.LastDevice);
    }
}
