/*
 * Plays missions from start to finish to check what happens when the player's car enters or leaves
 * a trigger volume. A test builds a MissionRig from inline JSON levels, starts a level through the
 * rig's Manager, moves the car with Put, lets frames or seconds pass, and then reads the scene
 * objects, the Ui and the stored profile. Parking and AccessPoint hold the set-up that several
 * tests share. Progress lives in the static PrefManager, and the stored level count decides which
 * level comes next, so it has to be written before the step that reads it.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Triggers;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>Parking bays and their level, parkour volumes and save points, and the access points' offer.</summary>
public sealed class TriggerTests
{
    // A bay 20 m up the yard, reached through one gate.
    private const string ParkingLevels = """
        { "version": 1, "name": "Parking", "objects": [], "levels": [
          { "id": "lot", "cash": 200, "time": 120, "spawn": "start", "objects": [
            { "id": "start", "kind": "spawn", "pose": { "position": [0, 0.3, 0] } },
            { "id": "gate-1", "kind": "gate", "pose": { "position": [0, 0, 10] } },
            { "id": "bay", "kind": "parking-bay", "pose": { "position": [0, 0, 20] }, "size": [3.4, 2, 6.2] } ] },
          { "id": "second", "cash": 300, "time": 120, "spawn": "start", "objects": [
            { "id": "start", "kind": "spawn", "pose": { "position": [0, 0.3, 0] } },
            { "id": "bay", "kind": "parking-bay", "pose": { "position": [0, 0, 20] } } ] } ] }
        """;

    /// <summary>
    /// Equals the bay's position in both parking levels of the JSON, so the two have to change
    /// together.
    /// </summary>
    private static readonly Vector3 Bay = new(0f, 0f, 20f);

    /// <summary>
    /// Returns a rig with the first parking level already running. The gear setting goes in through
    /// the rig's set-up callback, so it is stored before the level starts. The caller owns the rig
    /// and disposes it.
    /// </summary>
    private static MissionRig Parking(int gear)
    {
        var rig = new MissionRig(LevelKind.Parking, ParkingLevels, () => PrefManager.SettingGear = gear);
        // With no parking level done, StartLevel takes index 0, the lot with its gate and 200
        // cash. A count of 1 leads to the second level, which has no gate.
        PrefManager.ParkingLevels = 0;
        Assert.True(rig.Manager.StartLevel(LevelKind.Parking));
        rig.Host.RunFrames(5);
        return rig;
    }

    /// <summary>
    /// Finds a corner collider of the car by its object's name, such as FL. Single throws when no
    /// collider or more than one has that name, so a renamed part fails here and not in a later
    /// assertion.
    /// </summary>
    private static Collider Corner(MissionRig rig, string name) =>
        rig.Car.Object.GetComponentsInChildren<Collider>().Single(c => c.Object.Name == name);

    [Fact]
    public void A_bay_with_three_corners_in_stays_yellow_the_fourth_turns_it_green_and_one_leaving_yellow_again()
    {
        using MissionRig rig = Parking(gear: 1);
        ParkZone bay = rig.InLevel("bay").GetComponent<ParkZone>()!;
        // The car will stand in the middle of the bay, but with its FL collider off the bay can
        // count three corners at most.
        Corner(rig, "FL").Enabled = false;
        rig.Put(Bay);
        Assert.True(bay.FR && bay.BL && bay.BR);
        Assert.False(bay.CheckParker());
        Assert.Equal(ParkZone.Outside, bay.baseRender!.Colour);
        Assert.False(rig.Ui.GearArrow!.ActiveSelf);
        Assert.False(bay.Arrow!.ActiveSelf);

        // Switching the collider on under a car that has not been moved must count as an entry.
        // The three frames let the physics report it before the bay is asked.
        Corner(rig, "FL").Enabled = true;
        rig.Host.RunFrames(3);
        Assert.True(bay.CheckParker());
        Assert.Equal(ParkZone.Inside, bay.baseRender.Colour);
        Assert.True(rig.Ui.GearArrow.ActiveSelf);

        // 4.5 m along z is more than half the bay's length of 6.2, so the car, centred on the bay
        // until now, no longer fits in it.
        rig.Put(Bay + new Vector3(0f, 0f, 4.5f), frames: 3);
        Assert.False(bay.CheckParker());
        Assert.Equal(ParkZone.Outside, bay.baseRender.Colour);
        Assert.False(rig.Ui.GearArrow.ActiveSelf);
    }

    // Rows: the stored gear setting; whether the car is shifted to neutral; whether the level is won 2 s after it stands in the bay.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    public void A_parking_level_is_won_in_neutral_or_with_the_manual_lever_two_seconds_after_the_car_stands_in_the_bay(int gear, bool neutral, bool won)
    {
        using MissionRig rig = Parking(gear);
        // Read after the level has started, so a difference at the end is the level's prize alone.
        int money = PrefManager.PlayerLocalMoney;
        rig.Car.NGear = neutral;
        rig.Put(Bay);
        // The two checks bracket the two-second wait: at 1.5 s no row may have won, and at 2.5 s
        // the rows with gear 1 or with neutral must have.
        rig.Host.Advance(1.5f);
        Assert.False(rig.Manager.isLevelComplete);
        rig.Host.Advance(1f);
        Assert.Equal(won, rig.Manager.isLevelComplete);
        Assert.Equal(won ? money + 200 : money, PrefManager.PlayerLocalMoney);
        Assert.Equal(won ? 1 : 0, PrefManager.ParkingLevels);
        if (!won)
        {
            // Shifting to neutral later still wins: the check fires again.
            rig.Car.NGear = true;
            // Long enough for another full two-second wait to end after the shift to neutral.
            rig.Host.Advance(2.5f);
            Assert.True(rig.Manager.isLevelComplete);
            Assert.Equal(money + 200, PrefManager.PlayerLocalMoney);
        }
    }

    /// <summary>
    /// A passed gate disappears in a parking level, and the checkpoint count still reads 0
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_gate_shows_nothing_next_and_hides_itself_once_passed()
    {
        using MissionRig rig = Parking(gear: 1);
        rig.Put(new Vector3(0f, 0f, 10f));
        Assert.False(rig.InLevel("gate-1").ActiveSelf);
        Assert.Equal(0, rig.Manager.checPointCount);
    }

    // A deck with a pit in front (dead zone), a save point beyond it, a volume with both flags, and the finish.
    private const string ParkourLevels = """
        { "version": 1, "name": "Parkour", "objects": [], "levels": [
          { "id": "course", "cash": 400, "time": 120, "spawn": "start", "objects": [
            { "id": "start", "kind": "spawn", "pose": { "position": [0, 0.3, 0] } },
            { "id": "pit", "kind": "dead-zone", "pose": { "position": [0, 0, 15] }, "size": [10, 3, 4] },
            { "id": "save", "kind": "save-point", "pose": { "position": [0, 0, 30] }, "spawn": "save-spawn" },
            { "id": "save-spawn", "kind": "spawn", "pose": { "position": [0, 0.3, 32] } },
            { "id": "edge", "kind": "city-base", "pose": { "position": [30, 0, 0] }, "size": [6, 3, 6] },
            { "id": "finish", "kind": "finish", "pose": { "position": [0, 0, 60] }, "size": [10, 4, 2] } ] } ] }
        """;

    /// <summary>
    /// One run in a fixed order: pit, save point, pit again, city base, finish. The second fall
    /// ends elsewhere than the first because the save point was passed in between, so the steps
    /// cannot be shuffled.
    /// </summary>
    [Fact]
    public void A_dead_zone_sends_the_car_to_the_start_then_to_the_save_point_once_one_is_passed_and_the_finish_wins()
    {
        using var rig = new MissionRig(LevelKind.Parkour, ParkourLevels);
        Assert.True(rig.Manager.StartLevel(LevelKind.Parkour));
        rig.Host.RunFrames(3);
        Assert.False(rig.Ui.MiniMapCanvas!.Enabled);

        // Entering the pit shows the notice first; the car goes back only when DeadZoneDelay has
        // passed. The extra 0.1 s steps clearly past that moment.
        rig.Put(new Vector3(0f, 0f, 15f));
        Assert.True(rig.Ui.WastedNoti!.ActiveSelf);
        rig.Host.Advance(GameManager.DeadZoneDelay + 0.1f);
        Assert.False(rig.Ui.WastedNoti.ActiveSelf);
        // Physics keeps moving the car after it is placed, so its position is compared within 1 m
        // and not exactly.
        Assert.True(Vector3.Distance(rig.Body.Position, new Vector3(0f, 0.3f, 0f)) < 1f, $"car at {rig.Body.Position}");

        rig.Put(new Vector3(0f, 0f, 30f));
        Assert.True(rig.Ui.checkpointNoti!.ActiveSelf);
        Assert.False(rig.InLevel("save").ActiveSelf);
        rig.Put(new Vector3(0f, 0f, 15f));
        rig.Host.Advance(GameManager.DeadZoneDelay + 0.1f);
        // The save point at z 30 names save-spawn, so the car comes back at z 32 and not at z 0.
        Assert.True(Vector3.Distance(rig.Body.Position, new Vector3(0f, 0.3f, 32f)) < 1f, $"car at {rig.Body.Position}");

        // The city base needs no delay: no time is advanced here beyond the frames that Put runs.
        rig.Put(new Vector3(30f, 0f, 0f));
        Assert.True(Vector3.Distance(rig.Body.Position, MissionRig.Home) < 1.5f, $"the city base left the car at {rig.Body.Position}");

        int money = PrefManager.PlayerLocalMoney;
        // The level is still running after the trip to the city, so the finish pays its 400 and
        // raises the count to 1.
        rig.Put(new Vector3(0f, 0f, 60f));
        Assert.Equal(money + 400, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.ParkourLevels);
    }

    [Fact]
    public void A_volume_both_dead_and_city_base_puts_the_car_in_the_city_at_once_and_on_the_respawn_point_three_seconds_later()
    {
        using var rig = new MissionRig(LevelKind.Parkour, ParkourLevels);
        Assert.True(rig.Manager.StartLevel(LevelKind.Parkour));
        ParkourTrigger both = rig.InLevel("edge").GetComponent<ParkourTrigger>()!;
        // Adds the dead flag to a volume built as a city base, so one entry sets off both effects.
        both.isDeadTrigger = true;
        // Two frames are enough for the move to the city but fall short of the delay, so the
        // checks see the car at Home with the notice still up.
        rig.Put(new Vector3(30f, 0f, 0f), frames: 2);
        Assert.True(Vector3.Distance(rig.Body.Position, MissionRig.Home) < 1.5f);
        Assert.True(rig.Ui.WastedNoti!.ActiveSelf);
        // The return set off on entry still happens although the car has left the volume. No save
        // point was passed, so it leads to the start.
        rig.Host.Advance(GameManager.DeadZoneDelay + 0.1f);
        Assert.True(Vector3.Distance(rig.Body.Position, new Vector3(0f, 0.3f, 0f)) < 1f, $"car at {rig.Body.Position}");
    }

    [Fact]
    public void Only_the_players_car_fires_a_trigger_not_another_car_of_the_same_template()
    {
        using MissionRig rig = Parking(gear: 1);
        // Built right on the gate while the rig's own car stays at the start, so a vanished gate
        // could only be this car's doing.
        SceneObject other = rig.Host.Instantiate(Game.Content.Roster.PlayerCars.All[0], new Vector3(0f, 0.4f, 10f), Quaternion.Identity);
        // Has to be cleared before the frames run, or the copy could register as the player's
        // vehicle.
        other.GetComponent<Game.Platform.CarController.CarController>()!.RegisterAsPlayerVehicle = false;
        rig.Host.RunFrames(5);
        Assert.True(rig.InLevel("gate-1").ActiveSelf);
    }

    // An access point per kind over one shared offer panel.
    private static (MissionRig Rig, LevelTriggerManager Access) AccessPoint(string kind, string heading)
    {
        // Not disposed here: the rig passes to the caller, which wraps it in a using block.
        var rig = new MissionRig(LevelKind.Parking, ParkingLevels);
        // With two dollar signs on the raw string, single braces are plain JSON and only doubled
        // ones are filled in.
        Game.Content.Placement.PlacementSet set = Game.Content.Placement.PlacementLoader.Parse($$"""
            { "version": 1, "name": "Access", "objects": [
              { "id": "access", "kind": "access-point", "pose": { "position": [40, 0, 0] }, "levelKind": "{{kind}}", "heading": "{{heading}}", "label": "Lvl ?" } ] }
            """, "access.json", Game.Content.Missions.MissionKinds.CreateRegistry());
        SceneObject root = rig.Host.Instantiate(set.Template, Vector3.Zero, Quaternion.Identity);
        LevelTriggerManager access = root.GetComponentsInChildren<LevelTriggerManager>().Single();
        // The offer writes into texts the Ui already has: the heading lands in TimerText and the
        // reward in checkPointText, which is where the tests read them.
        access.missionPanel = rig.Ui.missionPanel;
        access.headingText = rig.Ui.TimerText;
        access.RewardText = rig.Ui.checkPointText;
        access.level = rig.Ui.LevelParking;
        rig.Host.RunFrames(2);
        return (rig, access);
    }

    [Fact]
    public void An_access_point_labels_the_next_level_offers_it_and_its_start_button_starts_it()
    {
        (MissionRig rig, LevelTriggerManager access) = AccessPoint("parking", "PARKING");
        using (rig)
        {
            // One level done makes index 1 the next: the label counts from one and reads "Lvl 2",
            // the reward is the second level's 300, and levelNo becomes 1.
            PrefManager.ParkingLevels = 1;
            access.RefreshLabel();
            Assert.Equal("Lvl 2", access.levelInfo!.Text);
            rig.Put(new Vector3(40f, 0f, 0f));
            Assert.True(rig.Ui.missionPanel!.ActiveSelf);
            Assert.Equal("PARKING", rig.Ui.TimerText!.Value);
            Assert.Equal("300", rig.Ui.checkPointText!.Value);
            rig.Ui.MissionStart!.OnClick.Invoke();
            Assert.Equal(LevelKind.Parking, rig.Manager.RunningKind);
            Assert.Equal(1, rig.Manager.levelNo);
            Assert.False(rig.Ui.missionPanel.ActiveSelf);

            // Every level done: a finished label, and no offer.
            rig.Manager.Continue();
            PrefManager.ParkingLevels = 2;
            // Switching the object off and on makes the access point work out its label again
            // without a call to RefreshLabel.
            access.Object.SetActive(false);
            access.Object.SetActive(true);
            Assert.Equal(LevelTriggerManager.FinishedLabel, access.levelInfo.Text);
            // Going home first makes the next Put an entry from outside, so a closed panel really
            // means that no offer was made.
            rig.Put(MissionRig.Home);
            rig.Put(new Vector3(40f, 0f, 0f));
            Assert.False(rig.Ui.missionPanel.ActiveSelf);
        }
    }

    [Fact]
    public void A_racing_access_point_changes_only_the_heading()
    {
        (MissionRig rig, LevelTriggerManager access) = AccessPoint("racing", "RACE");
        using (rig)
        {
            // A marker that any written reward would replace; finding it unchanged shows that the
            // racing offer leaves this text alone.
            rig.Ui.checkPointText!.Value = "kept";
            rig.Put(new Vector3(40f, 0f, 0f));
            Assert.True(rig.Ui.missionPanel!.ActiveSelf);
            Assert.Equal("RACE", rig.Ui.TimerText!.Value);
            Assert.Equal("kept", rig.Ui.checkPointText.Value);
            Assert.Equal("Lvl ?", access.levelInfo!.Text);
            rig.Put(MissionRig.Home);
            Assert.False(rig.Ui.missionPanel.ActiveSelf);
        }
    }
}
