namespace Quorvale.Game.Profile;

/// <summary>
/// Flags that outlive a scene change but not the run. Never stored: a restart always
/// begins outside level mode. Each host has its own (kept in its slots), so a host
/// never sees another's; with no host on the thread they throw, like the profile.
/// </summary>
public static class GlobalConstant
{
    /// <summary>
    /// True while the player came from the menu's level list: the gameplay scene
    /// then starts the time-trial level stored under "CurrentLevel" once the car
    /// is spawned, and leaving that level returns to the menu.
    /// </summary>
#pragma warning disable IDE1006 // The flag keeps the name the menu and gameplay scenes know it by.
    public static bool isLevelMode
#pragma warning restore IDE1006
    {
        get => PerHost.Current.Slots.GetOrAdd<Flags>().LevelMode;
        set => PerHost.Current.Slots.GetOrAdd<Flags>().LevelMode = value;
    }

    /// <summary>One host's flags.</summary>
    private sealed class Flags
    {
        public bool LevelMode;
    }
}
