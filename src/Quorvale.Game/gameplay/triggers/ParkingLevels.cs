using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// On a parking level's root: once the car stands with all four corners in the bay and is
/// in neutral (or the manual gear lever is the setting), the level completes two seconds
/// later, provided the gear condition still holds then; otherwise it waits for the next
/// time the condition is met. The bay is not looked at again after the wait.
/// </summary>
public sealed class ParkingLevels : Behaviour
{
    /// <summary>Seconds from standing parked to the level's completion.</summary>
    public const float CompleteDelay = 2f;

    public Transform? SpawnPoint;

    public ParkZone? parkZone;

    public bool isLevelComplete;

    protected override void OnStart() => parkZone ??= Object.GetComponentsInChildren<ParkZone>(includeInactive: true).FirstOrDefault();

    protected override void OnLateFrame()
    {
        if (parkZone != null && parkZone.CheckParker() && !isLevelComplete && (InNeutral() || PrefManager.SettingGear == 1))
        {
            isLevelComplete = true;
            StartRoutine(CompleteLater());
        }
    }

    private IEnumerator CompleteLater()
    {
        yield return Wait.Seconds(CompleteDelay);
        CallGameComplete();
    }

    private void CallGameComplete()
    {
        if (InNeutral() || PrefManager.SettingGear != 0)
        {
            GameManager? manager = GameManager.Instance;
            manager?.LevelComplete(manager.LevelCashOf(LevelKind.Parking));
        }
        else
        {
            isLevelComplete = false;
        }
    }

    private bool InNeutral() => CarControllerManager.Find(Host)?.ActivePlayerVehicle?.NGear ?? false;
}
