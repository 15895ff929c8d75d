using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.UI;
using Quorvale.Game.Language;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The settings' key tab: one button per driving action showing its key. Clicking one waits
/// for the next key pressed and binds it (Escape gives up and keeps the old key, and does
/// nothing else meanwhile); a key another action had moves over to swap. Reset puts every
/// key back. The bindings live in the profile (<see cref="KeyBindings"/>).
/// </summary>
public sealed class KeyRebinder : Behaviour
{
    public const string Waiting = "Press a key…";

    /// <summary>The key text of each action's button.</summary>
    public Dictionary<DriveAction, Text> KeyTexts = new();

    /// <summary>One outline per input device choice (keyboard, gamepad).</summary>
    public List<SceneObject> deviceOutLine = new();

    /// <summary>The action waiting for a key, or null.</summary>
    public DriveAction? Listening { get; private set; }

    /// <summary>True while the tab waits for a key: the back key must not also leave the page.</summary>
    public static bool IsCapturing(Host host)
    {
        foreach (KeyRebinder r in host.FindObjectsOfType<KeyRebinder>())
        {
            if (r.Listening != null)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnEnabled()
    {
        Listening = null;
        Refresh();
    }

    protected override void OnDisabled() => Listening = null;

    public void Listen(DriveAction action)
    {
        Listening = action;
        Refresh();
        if (KeyTexts.TryGetValue(action, out Text? text))
        {
            text.Value = Lang.T(Waiting);
        }
    }

    public void ResetKeys()
    {
        KeyBindings.ResetToDefaults();
        Listening = null;
        Refresh();
    }

    /// <summary>0 keyboard, 1 gamepad: which keys the help shows first.</summary>
    public void InputDevice(int device)
    {
        DesktopPrefs.InputDevice = device;
        SettingManager.SelectOutline(deviceOutLine, device);
    }

    protected override void OnStart() => SettingManager.SelectOutline(deviceOutLine, DesktopPrefs.InputDevice);

    protected override void OnFrame()
    {
        if (Listening is not DriveAction action)
        {
            return;
        }
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !Input.GetKeyDown(key))
            {
                continue;
            }
            if (key == Key.Escape)
            {
                Listening = null;
            }
            else if (KeyBindings.Rebind(action, key))
            {
                Listening = null;
            }
            Refresh();
            if (Listening != null && KeyTexts.TryGetValue(action, out Text? text))
            {
                text.Value = Lang.T(Waiting); // a reserved key: still waiting
            }
            return;
        }
    }

    /// <summary>Shows every action's key.</summary>
    public void Refresh()
    {
        foreach ((DriveAction action, Text text) in KeyTexts)
        {
            text.Value = KeyBindings.KeyLabel(KeyBindings.Get(action));
        }
    }
}
