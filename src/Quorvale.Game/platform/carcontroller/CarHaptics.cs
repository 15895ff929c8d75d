using Quorvale.Game.Boot;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Platform.CarController;

/// <summary>The car controller's haptic hooks, through the scene's hub and only when the player has haptics on.</summary>
public static class CarHaptics
{
    /// <summary>Dashboard (camera change), gear button, repair and reset.</summary>
    public static void Selection()
    {
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.Selection();
        }
    }

    /// <summary>The engine catching after its delayed start.</summary>
    public static void MediumImpact()
    {
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.MediumImpact();
        }
    }
}
