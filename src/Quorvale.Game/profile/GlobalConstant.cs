namespace Quorvale.Game.Profile;

/// <summary>
/// Process-wide flags that outlive a scene change but not the process. Never
/// stored: a restart always begins outside level mode.
/// </summary>
public static class GlobalConstant
{
    /// <summary>
    /// True while the player came from the menu's level list: the gameplay scene
    /// then starts the time-trial level stored under "CurrentLevel" once the car
    /// is spawned, and leaving that level returns to the menu.
    /// </summary>
    public static bool isLevelMode;
}
