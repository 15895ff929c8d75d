using System.Numerics;

namespace Quorvale.Engine.Input;

/// <summary>
/// The raw device state of one frame as a source reports it: keys and buttons held,
/// pointer position (pixels, top-left origin, y down), wheel notches, typed text and
/// gamepad axes and buttons. <see cref="InputState"/> turns the sequence of these into
/// went-down, went-up and smoothed axes.
/// <para>Held state alone loses a press that was let go again before the frame read it
/// (a touchpad tap, a quick click, a key struck lightly), so a source that sees the device's
/// events also reports every key and button that went down since the previous frame, held
/// now or not. A source that only knows held state leaves those sets empty.</para>
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Keys that went down at least once since the previous frame (held now or already let go).</summary>
    public HashSet<Key> KeysPressed { get; } = new();

    public HashSet<MouseButton> MouseHeld { get; } = new();

    /// <summary>Mouse buttons that went down at least once since the previous frame (held now or already let go).</summary>
    public HashSet<MouseButton> MousePressed { get; } = new();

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
        KeysPressed.Clear();
        KeysPressed.UnionWith(other.KeysPressed);
        MouseHeld.Clear();
        MouseHeld.UnionWith(other.MouseHeld);
        MousePressed.Clear();
        MousePressed.UnionWith(other.MousePressed);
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
