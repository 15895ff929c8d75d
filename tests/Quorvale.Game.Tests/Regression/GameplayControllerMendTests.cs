using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.City;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Gameplay;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// Faults of the city's controller as it first worked, each mended: a stored car id the
/// roster lacks or a city without spawn points, a kind whose every level is done (the list
/// was read past its end), the auto-reverse a parking level switched off and never gave
/// back, level instances only hidden and piling up, and a dead-zone respawn still waiting
/// that pulled the car back into the level the player had just left.
/// </summary>
public sealed class GameplayControllerMendTests
{
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_unknown_stored_car_or_an_empty_spawn_list_is_one_clear_warning_and_a_default()
    {
        using LogCapture log = Log.Capture();
        using var rig = new GameplayRig(withSpawns: false, storedCar: 7);
        Assert.StartsWith("CarZero", rig.Car.Name, StringComparison.Ordinal);
        Near(PlayerSpawn.FallbackPosition, rig.Car.Transform.Position);
        Assert.True(log.Contains(LogLevel.Warning, PlayerSpawn.UnknownCarWarning(7, 2)));
        Assert.True(log.Contains(LogLevel.Warning, PlayerSpawn.NoSpawnPointsWarning));
    }

    [Fact]
    public void A_kind_whose_list_is_finished_starts_nothing_and_says_so()
    {
        using var rig = new GameplayRig();
        using LogCapture log = Log.Capture();
        rig.Game.Store.SetInt(PrefKeys.ParkingLevels, 1); // the one parking level is done
        Assert.False(rig.Manager.StartLevel(LevelKind.Parking));
        Assert.True(log.Contains(LogLevel.Warning, GameManager.NoLevelWarning(LevelKind.Parking, 1, 1)));
        Assert.Equal(0, rig.Game.Store.GetInt(PrefKeys.GameModeType, -1));
        Assert.Equal(0, rig.LevelInstances);
        Assert.True(rig.Ui.AccessPoint!.ActiveSelf);
        Assert.True(CarControllerSettings.For(rig.Host).AutoReverse);
    }

    [Fact]
    public void Parking_switches_auto_reverse_off_and_it_comes_back_when_the_level_ends()
    {
        using var rig = new GameplayRig();
        CarControllerSettings settings = CarControllerSettings.For(rig.Host);
        foreach (Action end in new Action[] { rig.Manager.TimeOver, rig.Manager.Continue, () => rig.Manager.StartLevel(LevelKind.TimeTrial) })
        {
            Assert.True(rig.Manager.StartLevel(LevelKind.Parking));
            Assert.False(settings.AutoReverse);
            Assert.Equal("0/3", rig.Ui.checkPointText!.Value);
            end();
            Assert.True(settings.AutoReverse);
        }
    }

    [Fact]
    public void Every_start_and_replay_destroys_the_previous_level_instance()
    {
        using var rig = new GameplayRig();
        rig.Manager.StartLevel(LevelKind.TimeTrial);
        rig.Manager.Replay();
        rig.Manager.Replay();
        rig.Manager.StartLevel(LevelKind.Taxi);
        rig.Host.RunFrames(2);
        Assert.Equal(1, rig.LevelInstances);
        Assert.Equal(5, rig.Game.Store.GetInt(PrefKeys.GameModeType, -1));
    }


    [Fact]
    public void A_dead_zone_waiting_when_the_player_continues_never_moves_the_car()
    {
        using var rig = new GameplayRig();
        rig.Manager.StartLevel(LevelKind.Parkour);
        rig.Manager.RespawnOnDeadZone();
        rig.Host.Advance(1f);
        rig.Manager.Continue();
        Vector3 afterContinue = rig.Car.Transform.Position;
        rig.Host.Advance(3f);
        Near(afterContinue, rig.Car.Transform.Position);
        Assert.False(rig.Ui.WastedNoti!.ActiveSelf);
    }
}
