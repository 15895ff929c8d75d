using Quorvale.Engine.Core;
using Quorvale.Game.Gameplay.Triggers;

namespace Quorvale.Game.Gameplay.Taxi;

/// <summary>
/// A taxi fare's destination. While the player's car stands parked in its bay the driving
/// controls are hidden; if a passenger rides in the player's car, the person gets out
/// (with the fade) and walks the drop waypoints away. Once the car leaves the bay, the
/// controls come back, so a car parked here without a passenger is never left stuck.
/// </summary>
public sealed class DropManager : Behaviour
{
    public ParkZone? parkZone;

    public List<Transform> DropWayPoints = new();

    public bool isDrop;

    private bool _holding;

    protected override void OnStart() => parkZone ??= GetComponent<ParkZone>();

    protected override void OnLateFrame()
    {
        UIManager? ui = GameManager.Instance?.uiManager;
        if (parkZone == null || !parkZone.CheckParker())
        {
            Release(ui);
            return;
        }
        isDrop = true;
        _holding = true;
        if (ui?.DriveControlsCanvas != null)
        {
            ui.DriveControlsCanvas.Enabled = false;
        }
        Transform? seat = GameManager.Instance?.PassengerSeat;
        if (seat == null || seat.ChildCount == 0)
        {
            return;
        }
        SceneObject passenger = seat.GetChild(0).Object;
        passengerDrop drop = passenger.AddComponent<passengerDrop>();
        passenger.Transform.SetParent(null);
        drop.WayPoints = DropWayPoints.ToList();
        drop.Enable();
        ui?.TaxiFadePanel?.SetActive(false);
        ui?.TaxiFadePanel?.SetActive(true);
        if (DropWayPoints.Count > 0)
        {
            passenger.Transform.Position = DropWayPoints[0].Position;
        }
    }

    protected override void OnDisabled() => Release(GameManager.Instance?.uiManager);

    // The controls come back when the car leaves the bay, unless the level has ended and its screens hold them.
    private void Release(UIManager? ui)
    {
        if (!_holding)
        {
            return;
        }
        _holding = false;
        isDrop = false;
        if (ui?.DriveControlsCanvas != null && GameManager.Instance is { isLevelComplete: false })
        {
            ui.DriveControlsCanvas.Enabled = true;
        }
    }
}
