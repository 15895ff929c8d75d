using System.Globalization;
using Quorvale.Engine.Storage;

namespace Quorvale.Game.Profile;

/// <summary>
/// The desktop player's own settings that the phone game never had: the window (size,
/// position, fullscreen), the master and effects volumes and the key bindings. Kept
/// beside <see cref="PrefManager"/>'s keys in the same profile, read with defaults that
/// are never written back.
/// </summary>
public static class DesktopPrefs
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";
    public const string FrameCapKey = "FrameCap";
    public const string InputDeviceKey = "InputDevice";

    /// <summary>The prefix of a key binding; the action's name follows ("KeyBindThrottle").</summary>
    public const string KeyBindingPrefix = "KeyBind";

    /// <summary>Frames a second when vertical sync is off.</summary>
    public const int DefaultFrameCap = 120;

    private static ProfileStore Store => PrefManager.Store;

    public static float MasterVolume
    {
        get => Store.GetFloat(MasterVolumeKey, 1f);
        set => Store.SetFloat(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public static float EffectsVolume
    {
        get => Store.GetFloat(EffectsVolumeKey, 1f);
        set => Store.SetFloat(EffectsVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public static int FrameCap
    {
        get => Store.GetInt(FrameCapKey, DefaultFrameCap);
        set => Store.SetInt(FrameCapKey, value);
    }

    /// <summary>0 keyboard, 1 gamepad: which prompts the key help shows.</summary>
    public static int InputDevice
    {
        get => Store.GetInt(InputDeviceKey, 0);
        set => Store.SetInt(InputDeviceKey, value);
    }

    public static string KeyBindingKey(string action) => KeyBindingPrefix + action;

    /// <summary>Reads an int from a store without a host (the window opens before any scene).</summary>
    public static int? ReadInt(ProfileStore store, string key) =>
        store.HasKey(key) ? store.GetInt(key, 0) : null;

    public static string Describe(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + " × " + height.ToString(CultureInfo.InvariantCulture);
}
