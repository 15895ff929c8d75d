/*
 * Names the gamepad buttons an InputFrame reports held; InputState compares two frames' sets to
 * detect presses.
 */
namespace Quorvale.Engine.Input;

public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}
