using Quorvale.Engine.Input;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The driving keys, the same in every scene, each one rebindable and kept in the profile
/// ("KeyBind" followed by the action's name, the key's name as text). The four moves also
/// answer to the arrow keys whatever they are bound to, so a player who rebinds WASD still
/// drives with the arrows. A binding is read once per host and kept; rebinding writes the
/// profile and takes effect at once.
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyDictionary<DriveAction, Key> Defaults = new Dictionary<DriveAction, Key>
    {
        [DriveAction.Throttle] = Key.W,
        [DriveAction.Brake] = Key.S,
        [DriveAction.SteerLeft] = Key.A,
        [DriveAction.SteerRight] = Key.D,
        [DriveAction.Handbrake] = Key.Space,
        [DriveAction.Nitro] = Key.LeftShift,
        [DriveAction.ShiftUp] = Key.E,
        [DriveAction.ShiftDown] = Key.Q,
        [DriveAction.Neutral] = Key.N,
        [DriveAction.Camera] = Key.C,
        [DriveAction.Reset] = Key.R,
        [DriveAction.Repair] = Key.T,
    };

    /// <summary>What the key help and the controls tab call each action.</summary>
    public static readonly IReadOnlyDictionary<DriveAction, string> Labels = new Dictionary<DriveAction, string>
    {
        [DriveAction.Throttle] = "Accelerate",
        [DriveAction.Brake] = "Brake / reverse",
        [DriveAction.SteerLeft] = "Steer left",
        [DriveAction.SteerRight] = "Steer right",
        [DriveAction.Handbrake] = "Handbrake",
        [DriveAction.Nitro] = "Nitro",
        [DriveAction.ShiftUp] = "Shift up",
        [DriveAction.ShiftDown] = "Shift down",
        [DriveAction.Neutral] = "Neutral",
        [DriveAction.Camera] = "Camera",
        [DriveAction.Reset] = "Recover / reset",
        [DriveAction.Repair] = "Repair",
    };

    /// <summary>The gamepad's control for each action, as the key help names it.</summary>
    public static readonly IReadOnlyDictionary<DriveAction, string> GamepadLabels = new Dictionary<DriveAction, string>
    {
        [DriveAction.Throttle] = "RT",
        [DriveAction.Brake] = "LT",
        [DriveAction.SteerLeft] = "Left stick",
        [DriveAction.SteerRight] = "Left stick",
        [DriveAction.Handbrake] = "A",
        [DriveAction.Nitro] = "B",
        [DriveAction.ShiftUp] = "RB",
        [DriveAction.ShiftDown] = "LB",
        [DriveAction.Neutral] = "–",
        [DriveAction.Camera] = "Y",
        [DriveAction.Reset] = "X",
        [DriveAction.Repair] = "–",
    };

    /// <summary>Keys that stay with an action whatever it is bound to.</summary>
    private static readonly IReadOnlyDictionary<DriveAction, Key> Fixed = new Dictionary<DriveAction, Key>
    {
        [DriveAction.Throttle] = Key.Up,
        [DriveAction.Brake] = Key.Down,
        [DriveAction.SteerLeft] = Key.Left,
        [DriveAction.SteerRight] = Key.Right,
    };

    /// <summary>Keys that are the game's own (pause, help, read-out, fullscreen) or the moves' fixed arrows: never bound.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key>
    {
        Key.None, Key.Escape, Key.F1, Key.F3, Key.F11, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right,
    };

    /// <summary>The key bound to an action in the current host's profile.</summary>
    public static Key Get(DriveAction action) => Set().Keys[action];

    /// <summary>The second key of an action, if it has one (the arrows of the four moves).</summary>
    public static Key? Alternate(DriveAction action) => Fixed.TryGetValue(action, out Key k) ? k : null;

    public static bool Held(InputState input, DriveAction action) =>
        input.GetKey(Get(action)) || (Alternate(action) is Key alt && input.GetKey(alt));

    public static bool Pressed(InputState input, DriveAction action) =>
        input.GetKeyDown(Get(action)) || (Alternate(action) is Key alt && input.GetKeyDown(alt));

    /// <summary>A driving action held on the keyboard or on a gamepad (triggers, stick and buttons as digital presses).</summary>
    public static bool HeldOrPad(InputState input, DriveAction action) => Held(input, action) || PadHeld(input, action);

    /// <summary>Pressed this frame on the keyboard or a gamepad.</summary>
    public static bool PressedOrPad(InputState input, DriveAction action) =>
        Pressed(input, action) || (PadButton(action) is GamepadButton b && input.GetGamepadButtonDown(b));

    private const float PadThreshold = 0.3f;

    private static bool PadHeld(InputState input, DriveAction action) => action switch
    {
        DriveAction.Throttle => input.RightTrigger > PadThreshold,
        DriveAction.Brake => input.LeftTrigger > PadThreshold,
        DriveAction.SteerLeft => input.LeftStick.X < -PadThreshold,
        DriveAction.SteerRight => input.LeftStick.X > PadThreshold,
        _ => PadButton(action) is GamepadButton b && input.GetGamepadButton(b),
    };

    private static GamepadButton? PadButton(DriveAction action) => action switch
    {
        DriveAction.Handbrake => GamepadButton.South,
        DriveAction.Nitro => GamepadButton.East,
        DriveAction.ShiftUp => GamepadButton.RightBumper,
        DriveAction.ShiftDown => GamepadButton.LeftBumper,
        DriveAction.Camera => GamepadButton.North,
        DriveAction.Reset => GamepadButton.West,
        _ => null,
    };

    /// <summary>
    /// Binds a key to an action and stores it. A key already bound to another action moves:
    /// that action takes this one's old key, so no key ever does two things.
    /// Returns false (and changes nothing) for a reserved key.
    /// </summary>
    public static bool Rebind(DriveAction action, Key key)
    {
        if (Reserved.Contains(key))
        {
            return false;
        }
        BindingSet set = Set();
        Key old = set.Keys[action];
        foreach ((DriveAction other, Key bound) in set.Keys.ToArray())
        {
            if (other != action && bound == key)
            {
                Store(set, other, old);
            }
        }
        Store(set, action, key);
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetToDefaults()
    {
        BindingSet set = Set();
        foreach ((DriveAction action, Key key) in Defaults)
        {
            set.Keys[action] = key;
            PrefManager.Store.SetString(DesktopPrefs.KeyBindingKey(action.ToString()), key.ToString());
        }
    }

    /// <summary>The key as a player reads it ("W", "Left Shift", "Space"), with its alternate.</summary>
    public static string Describe(DriveAction action)
    {
        string main = KeyLabel(Get(action));
        return Alternate(action) is Key alt ? main + " / " + KeyLabel(alt) : main;
    }

    public static string KeyLabel(Key key) => key switch
    {
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        _ => key.ToString(),
    };

    private static void Store(BindingSet set, DriveAction action, Key key)
    {
        set.Keys[action] = key;
        PrefManager.Store.SetString(DesktopPrefs.KeyBindingKey(action.ToString()), key.ToString());
    }

    private static BindingSet Set() => PerHost.Current.Slots.GetOrAdd(Load);

    private static BindingSet Load()
    {
        var set = new BindingSet();
        foreach ((DriveAction action, Key fallback) in Defaults)
        {
            string stored = PrefManager.Store.GetString(DesktopPrefs.KeyBindingKey(action.ToString()), "");
            // A stored name that is not a key (a hand-edited profile) keeps the default.
            set.Keys[action] = Enum.TryParse(stored, out Key key) && Enum.IsDefined(key) && !Reserved.Contains(key) ? key : fallback;
        }
        return set;
    }

    private sealed class BindingSet
    {
        public Dictionary<DriveAction, Key> Keys { get; } = new();
    }
}
