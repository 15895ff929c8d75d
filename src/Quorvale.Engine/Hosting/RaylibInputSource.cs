/*
 * Fills one InputFrame per Poll from raylib's global input state. The static tables pair engine
 * keys and buttons with their raylib counterparts; the key table is built by matching enum names,
 * the button tables by hand. Poll empties each collection before refilling it, first for keys,
 * then mouse, typed text and gamepad, and leaves early when no gamepad is connected. Held state is
 * queried entry by entry, while key presses and typed characters come from queues that reading
 * consumes, so a second Poll in the same frame would find them empty.
 */
using System.Text;
using Quorvale.Engine.Input;
using Raylib_cs;
using RaylibGamepadButton = Raylib_cs.GamepadButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad once a frame into the
/// engine's own input types, so nothing above the host sees a raylib type.
/// Only valid while a <see cref="RaylibWindow"/> is open; the window's
/// EndFrame polls the devices, so Poll sees the events of the frame just shown.
/// <para>Besides what is held, it reports what went down since the last frame, so a key
/// struck or a button clicked faster than a frame still counts: keys from raylib's queue
/// of key presses, mouse buttons from <see cref="WindowButtonEvents"/>.</para>
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int Gamepad = 0;

    /// <summary>
    /// Must stay above KeyByNative: static initialisers run in textual order, and that one reads
    /// this list.
    /// </summary>
    internal static readonly IReadOnlyList<(Key Key, KeyboardKey Native)> KeyMap = BuildKeyMap();

    /// <summary>
    /// Reverse lookup for the press queue, which yields native codes. ToDictionary throws on a
    /// duplicate, so two engine keys may not map to one native key.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyByNative = KeyMap.ToDictionary(k => k.Native, k => k.Key);

    /// <summary>
    /// Trigger1 is raylib's name for the upper shoulder button, hence the bumpers. The analogue
    /// triggers are read as axes in Poll.
    /// </summary>
    private static readonly (Quorvale.Engine.Input.GamepadButton Button, RaylibGamepadButton Native)[] GamepadMap =
    {
        (Quorvale.Engine.Input.GamepadButton.South, RaylibGamepadButton.RightFaceDown),
        (Quorvale.Engine.Input.GamepadButton.East, RaylibGamepadButton.RightFaceRight),
        (Quorvale.Engine.Input.GamepadButton.West, RaylibGamepadButton.RightFaceLeft),
        (Quorvale.Engine.Input.GamepadButton.North, RaylibGamepadButton.RightFaceUp),
        (Quorvale.Engine.Input.GamepadButton.LeftBumper, RaylibGamepadButton.LeftTrigger1),
        (Quorvale.Engine.Input.GamepadButton.RightBumper, RaylibGamepadButton.RightTrigger1),
        (Quorvale.Engine.Input.GamepadButton.Back, RaylibGamepadButton.MiddleLeft),
        (Quorvale.Engine.Input.GamepadButton.Start, RaylibGamepadButton.MiddleRight),
        (Quorvale.Engine.Input.GamepadButton.DpadUp, RaylibGamepadButton.LeftFaceUp),
        (Quorvale.Engine.Input.GamepadButton.DpadDown, RaylibGamepadButton.LeftFaceDown),
        (Quorvale.Engine.Input.GamepadButton.DpadLeft, RaylibGamepadButton.LeftFaceLeft),
        (Quorvale.Engine.Input.GamepadButton.DpadRight, RaylibGamepadButton.LeftFaceRight),
        (Quorvale.Engine.Input.GamepadButton.LeftStick, RaylibGamepadButton.LeftThumb),
        (Quorvale.Engine.Input.GamepadButton.RightStick, RaylibGamepadButton.RightThumb),
    };

    private static readonly (Quorvale.Engine.Input.MouseButton Button, RaylibMouseButton Native)[] MouseMap =
    {
        (Quorvale.Engine.Input.MouseButton.Left, RaylibMouseButton.Left),
        (Quorvale.Engine.Input.MouseButton.Right, RaylibMouseButton.Right),
        (Quorvale.Engine.Input.MouseButton.Middle, RaylibMouseButton.Middle),
    };

    /// <summary>
    /// Reused between polls to save allocations; Poll clears it before use and hands out a string.
    /// </summary>
    private readonly StringBuilder _typed = new();

    public void Poll(long frame, InputFrame into)
    {
        into.KeysHeld.Clear();
        foreach ((Key key, KeyboardKey native) in KeyMap)
        {
            if (Raylib.IsKeyDown(native))
            {
                into.KeysHeld.Add(key);
            }
        }

        into.KeysPressed.Clear();
        // Each call removes one key from the queue and 0 means it is empty. Keys without an engine
        // counterpart are taken out and dropped.
        for (int native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            if (KeyByNative.TryGetValue((KeyboardKey)native, out Key key))
            {
                into.KeysPressed.Add(key);
            }
        }

        into.MouseHeld.Clear();
        into.MousePressed.Clear();
        // Without the event hook the mask is 0: MousePressed stays empty, but MouseHeld still
        // works.
        int presses = WindowButtonEvents.EnsureInstalled() ? WindowButtonEvents.TakePresses() : 0;
        foreach ((Quorvale.Engine.Input.MouseButton button, RaylibMouseButton native) in MouseMap)
        {
            if (Raylib.IsMouseButtonDown(native))
            {
                into.MouseHeld.Add(button);
            }
            // Bit n stands for native button n: with Left 0, Right 1 and Middle 2, a mask of 5
            // means Left and Middle.
            if ((presses & (1 << (int)native)) != 0)
            {
                into.MousePressed.Add(button);
            }
        }
        into.MousePosition = Raylib.GetMousePosition();
        into.Wheel = Raylib.GetMouseWheelMove();

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // skipped. Code points above 0xFFFF append two chars.
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }
        into.Typed = _typed.ToString();

        into.GamepadHeld.Clear();
        into.GamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        // Zeroes the analogue values so that a pad unplugged with a stick tilted does not leave it
        // tilted.
        if (!into.GamepadConnected)
        {
            into.LeftStick = default;
            into.RightStick = default;
            into.LeftTrigger = 0f;
            into.RightTrigger = 0f;
            return;
        }
        foreach ((Quorvale.Engine.Input.GamepadButton button, RaylibGamepadButton native) in GamepadMap)
        {
            if (Raylib.IsGamepadButtonDown(Gamepad, native))
            {
                into.GamepadHeld.Add(button);
            }
        }
        // The native sticks report y down; ours is y up. Triggers report -1 at rest.
        into.LeftStick = new(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        into.RightStick = new(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
        // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5, 1 gives 1. The clamp catches readings
        // slightly outside the range.
        into.LeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        into.RightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }

    private static List<(Key, KeyboardKey)> BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }
            string name = key.ToString();
            // Digit names differ: "Alpha7" has length 6 and '7' - '0' is 7, giving "Seven".
            string nativeName = name switch
            {
                _ when name.StartsWith("Alpha", StringComparison.Ordinal) && name.Length == 6 => digits[name[5] - '0'],
                "Equals" => "Equal",
                _ => name,
            };
            // The match is case-sensitive, and a key without a native namesake is left out
            // silently, so Poll never reports it. Null is refused because its value, 0, also marks
            // the end of the press queue.
            if (Enum.TryParse(nativeName, out KeyboardKey native) && native != KeyboardKey.Null)
            {
                map.Add((key, native));
            }
        }
        return map;
    }
}
