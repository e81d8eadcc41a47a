namespace Branchline.Engine;

/// <summary>What the player works the game with: the pointer (mouse, touchpad, touch), the keyboard or a gamepad.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}
