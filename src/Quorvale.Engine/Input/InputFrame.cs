using System.Numerics;

namespace Quorvale.Engine.Input;

/// <summary>
/// The raw device state of one frame as a source reports it: keys and buttons held,
/// pointer position (pixels, top-left origin, y down), wheel notches, typed text and
/// gamepad axes and buttons. <see cref="InputState"/> turns the sequence of these into
/// went-down, went-up and smoothed axes.
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = new();

    public HashSet<MouseButton> MouseHeld { get; } = new();

    public Vector2 MousePosition { get; set; }

    public float Wheel { get; set; }

    public string Typed { get; set; } = "";

    /// <summary>Gamepad left stick and triggers, -1..1 (x right, y up) and 0..1.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public HashSet<GamepadButton> GamepadHeld { get; } = new();

    public bool GamepadConnected { get; set; }

    public void CopyFrom(InputFrame other)
    {
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        MouseHeld.Clear();
        MouseHeld.UnionWith(other.MouseHeld);
        MousePosition = other.MousePosition;
        Wheel = other.Wheel;
        Typed = other.Typed;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        LeftTrigger = other.LeftTrigger;
        RightTrigger = other.RightTrigger;
        GamepadHeld.Clear();
        GamepadHeld.UnionWith(other.GamepadHeld);
        GamepadConnected = other.GamepadConnected;
    }
}
