/*
 * Plays one fare by setting the car down in its bays and letting frames pass. Taxi starts the
 * level, while Fare and Figure read the passenger from it afresh each time. The stages build on
 * each other: boarding in the pickup bay hides that bay and opens the destination, and a stop
 * there with the passenger aboard empties the seat and pays. The other tests disturb that path by
 * opening the destination early, running the last step twice, replaying, or leaving with the
 * passenger seated.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Taxi;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>A taxi fare: the passenger walks only while the car is parked in the pickup bay, rides in the player's car, and the drop-off wins once.</summary>
public sealed class TaxiTests
{
    // Pickup bay at z 20 with the stand 4.5 m to its right; destination 60 m further up the yard.
    private const string TaxiLevels = """
        { "version": 1, "name": "Taxi", "objects": [], "levels": [
          { "id": "fare", "cash": 450, "time": 300, "checkpoints": 1, "spawn": "start", "objects": [
            { "id": "start", "kind": "spawn", "pose": { "position": [0, 0.3, 0] } },
            { "id": "pickup-bay", "kind": "parking-bay", "pose": { "position": [0, 0, 20] }, "size": [3, 2, 6] },
            { "id": "walk-1", "kind": "waypoint", "pose": { "position": [3, 0, 21] } },
            { "id": "walk-2", "kind": "waypoint", "pose": { "position": [1.5, 0, 20] } },
            { "id": "fare", "kind": "passenger", "pose": { "position": [4.5, 0, 22] }, "bay": "pickup-bay", "waypoints": ["walk-1", "walk-2"], "destination": "destination" },
            { "id": "destination", "kind": "drop-off", "pose": { "position": [0, 0, 80] }, "size": [3, 2, 6], "waypoints": ["away-1", "away-2"], "active": false },
            { "id": "away-1", "kind": "waypoint", "pose": { "position": [1.5, 0, 80] } },
            { "id": "away-2", "kind": "waypoint", "pose": { "position": [4, 0, 81] } } ] } ] }
        """;

    /// <summary>
    /// These repeat the bay positions in the placement text, so the two must be changed together.
    /// </summary>
    private static readonly Vector3 Pickup = new(0f, 0f, 20f);
    private static readonly Vector3 Destination = new(0f, 0f, 80f);

    /// <summary>
    /// Progress is set to 0 before the start, so one win must leave exactly 1.
    /// </summary>
    private static MissionRig Taxi()
    {
        var rig = new MissionRig(LevelKind.Taxi, TaxiLevels);
        PrefManager.TaxiLevels = 0;
        Assert.True(rig.Manager.StartLevel(LevelKind.Taxi));
        rig.Host.RunFrames(3);
        return rig;
    }

    /// <summary>
    /// Fetched on each call because a replay puts a fresh passenger in the level; a kept reference
    /// would still point at the old one.
    /// </summary>
    private static passengerMoveAndSite Fare(MissionRig rig) => rig.InLevel("fare").GetComponent<passengerMoveAndSite>()!;

    /// <summary>
    /// Vector3 is a value, so each result is a snapshot that later walking does not change.
    /// </summary>
    private static Vector3 Figure(MissionRig rig) => Fare(rig).Figure!.Transform.Position;

    [Fact]
    public void The_passenger_walks_only_while_the_car_stands_parked_in_the_pickup_bay_and_then_rides_in_the_players_car()
    {
        using MissionRig rig = Taxi();
        Vector3 stand = Figure(rig);
        // Parking needs all four corner colliders in the bay. With FL off, the car stands in the
        // right place for a full second and still does not count as parked.
        Collider fl = rig.Car.Object.GetComponentsInChildren<Collider>().Single(c => c.Object.Name == "FL");
        fl.Enabled = false;
        rig.Put(Pickup, frames: 60);
        Assert.Equal(stand, Figure(rig));
        Assert.True(rig.Ui.DriveControlsCanvas!.Enabled);

        // Turning the corner back on completes the parking without moving the car. Half a second
        // is enough to start the walk but not to finish it.
        fl.Enabled = true;
        rig.Host.RunFrames(30);
        Vector3 walked = Figure(rig);
        Assert.NotEqual(stand, walked);
        Assert.False(rig.Ui.DriveControlsCanvas.Enabled);
        Assert.True(Fare(rig).Figure!.GetComponent<PassengerFigure>()!.Walking);

        // The car drives off mid-walk: the passenger waits where they are.
        rig.Put(Pickup + new Vector3(0f, 0f, 12f), frames: 3);
        // Taken after the car has left, then compared exactly half a second later: a waiting
        // passenger must not drift at all.
        Vector3 paused = Figure(rig);
        rig.Host.RunFrames(30);
        Assert.Equal(paused, Figure(rig));
        // The three frames of the move may include a last bit of walking, hence the 0.1 m
        // allowance.
        Assert.True(Vector3.Distance(walked, paused) < 0.1f);
        rig.Put(Pickup, frames: 60 * 4);
        Assert.True(Fare(rig).Seated);
        Transform seat = rig.Manager.PassengerSeat!;
        // The figure becomes a child of the car's seat, so it travels with the car and no longer
        // belongs to the level's objects.
        Assert.Same(seat, Fare(rig).Figure!.Transform.Parent);
        // A collider left on the figure would ride along inside the car's own body.
        Assert.Empty(Fare(rig).Figure!.GetComponentsInChildren<Collider>());
        Assert.True(rig.Ui.DriveControlsCanvas.Enabled);
        Assert.False(rig.InLevel("pickup-bay").ActiveSelf);
        Assert.True(rig.InLevel("destination").ActiveSelf);
        Assert.True(rig.Ui.TaxiFadePanel!.ActiveSelf);

        int money = PrefManager.PlayerLocalMoney;
        // Six seconds cover getting out and the win; the later wait of eight seconds checks that
        // nothing is paid again.
        rig.Put(Destination, frames: 60 * 6);
        Assert.Equal(0, seat.ChildCount);
        Assert.True(rig.Manager.isLevelComplete);
        Assert.Equal(money + 450, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.TaxiLevels);
        rig.Host.Advance(8f);
        Assert.Equal(money + 450, PrefManager.PlayerLocalMoney);
    }

    [Fact]
    public void A_car_in_the_destination_bay_without_a_passenger_loses_its_controls_only_while_it_stays_and_wins_nothing()
    {
        using MissionRig rig = Taxi();
        // Opens the destination by hand, skipping the pickup, so the car arrives with nobody in
        // the seat.
        rig.InLevel("destination").SetActive(true);
        rig.Put(Destination, frames: 20);
        Assert.False(rig.Ui.DriveControlsCanvas!.Enabled);
        // 15 m further on is clear of the bay, and the controls must come back.
        rig.Put(Destination + new Vector3(0f, 0f, 15f), frames: 20);
        Assert.True(rig.Ui.DriveControlsCanvas.Enabled);
        Assert.False(rig.Manager.isLevelComplete);
    }

    [Fact]
    public void The_drop_off_wins_once_however_often_its_last_step_runs()
    {
        using MissionRig rig = Taxi();
        rig.Put(Pickup, frames: 60 * 6);
        Assert.True(Fare(rig).Seated);
        // Two frames are enough to stand in the bay but too few for the drop-off to pay, so the
        // money read below is the amount before the win.
        rig.Put(Destination, frames: 2);
        passengerDrop drop = rig.Host.FindObjectsOfType<passengerDrop>().Single();
        int money = PrefManager.PlayerLocalMoney;
        // Runs the last step twice by hand; the frames after it give the normal sequence a chance
        // to pay too. Together they may add 450 only once.
        drop.Sit();
        drop.Sit();
        rig.Host.RunFrames(10);
        Assert.Equal(money + 450, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.TaxiLevels);
    }

    [Fact]
    public void Replaying_a_fare_takes_the_seated_passenger_out_and_a_fresh_one_waits()
    {
        using MissionRig rig = Taxi();
        rig.Put(Pickup, frames: 60 * 6);
        Assert.True(Fare(rig).Seated);
        Transform seat = rig.Manager.PassengerSeat!;
        rig.Manager.Replay();
        rig.Host.RunFrames(2);
        // The seated figure hangs under the car, not the level, so clearing the level's objects
        // alone would leave it in the seat.
        Assert.Equal(0, seat.ChildCount);
        Assert.False(Fare(rig).Seated);
        Assert.True(Fare(rig).isActive);

        // With nobody seated, a replay starts the fare without fault.
        rig.Manager.Replay();
        rig.Host.RunFrames(2);
        Assert.Equal(LevelKind.Taxi, rig.Manager.RunningKind);
    }

    [Fact]
    public void Leaving_a_fare_takes_its_passenger_out_so_they_never_ride_into_the_next_one()
    {
        using MissionRig rig = Taxi();
        rig.Put(Pickup, frames: 60 * 6);
        Assert.True(Fare(rig).Seated);
        Transform seat = rig.Manager.PassengerSeat!;
        // The height is relative to the seat: the figure's origin sits 0.8 to 1.6 below the seat
        // point, not on it.
        Assert.InRange(Fare(rig).Figure!.Transform.LocalPosition.Y, -1.6f, -0.8f);
        // Continue leaves the fare without a drop-off, so the seat has to be emptied by leaving
        // itself.
        rig.Manager.Continue();
        rig.Host.RunFrames(2);
        Assert.Equal(0, seat.ChildCount);
    }
}
