/*
 * Checks the city's game controller: car spawning, the level timer, commercial breaks, respawning,
 * checkpoints, pausing, and the ways back to free driving or the menu. The tests build a
 * GameplayRig, which runs two frames before handing over, so the car is already spawned when the
 * first assertion runs. They then call GameManager directly or script a key, and read the result
 * from the rig's UIManager objects, car body and ad counter. Effects that need game time are given
 * it through RunFrames, Advance or RunUntil; assertions with no frames before them require the
 * call to act at once.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Input;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Gameplay;

public sealed class GameManagerTests
{
    /// <summary>
    /// Allows a distance of 0.01, so float rounding in a moved position does not fail a test; the
    /// message prints both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Start_spawns_the_stored_car_on_a_city_spawn_point_in_free_driving_with_the_city_on()
    {
        // Index 1 is the second template of the rig's roster, so the car's name must start with
        // CarOne.
        using var rig = new GameplayRig(storedCar: 1);
        Assert.StartsWith("CarOne", rig.Car.Name, StringComparison.Ordinal);
        // Matching any point is enough: which of the two spawn points gets used is left open.
        Assert.Contains(rig.Ui.PlayerPosition, p => Vector3.Distance(p.Position, rig.Car.Transform.Position) < 0.01f);
        // The fallback of -1 keeps a mode that was never stored from passing as 0, free driving.
        Assert.Equal(0, rig.Game.Store.GetInt(PrefKeys.GameModeType, -1));
        Assert.True(rig.Ui.GameCity!.ActiveSelf);
        Assert.Same(rig.Manager, GameManager.Instance);
    }

    [Fact]
    public void A_scene_that_places_the_car_itself_gets_no_second_car()
    {
        using var rig = new GameplayRig(placeCar: true);
        // The rig gives rigid bodies only to its cars, so a single body means no second car was
        // spawned.
        Assert.Single(rig.Host.FindObjectsOfType<Engine.Physics.RigidBody>());
        // The origin is neither spawn point, so a car still there was not moved by the start
        // either.
        Near(Vector3.Zero, rig.Car.Transform.Position);
    }

    // Columns: seconds left, the text shown.
    [Theory]
    [InlineData(75.5f, "01:15")]
    [InlineData(59f, "00:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_timer_shows_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GameManager.FormatTime(seconds));

    [Fact]
    public void The_timer_counts_down_to_00_00_and_ends_the_level_once()
    {
        using var rig = new GameplayRig();
        Assert.True(rig.Manager.StartLevel(LevelKind.TimeTrial));
        // The level starts at 45 s, so 43.5 s remain and the text cuts the fraction off. Stopping
        // at half a second keeps one frame more or less from changing the shown second.
        rig.Host.Advance(1.5f);
        Assert.Equal("00:43", rig.Ui.TimerText!.Value);
        // 0.05 s is about three frames at 1/60 s, so ten frames run well past zero and the text
        // must still read 00:00.
        rig.Manager.timeValue = 0.05f;
        rig.Host.RunFrames(10);
        Assert.Equal("00:00", rig.Ui.TimerText.Value);
        Assert.True(rig.Ui.TimeOverPanel!.ActiveSelf);
        Assert.False(rig.Manager.isShowTime);
        Assert.True(rig.Manager.isLevelComplete);
        Assert.False(rig.Ui.DriveControlsCanvas!.Enabled);
        Assert.True(rig.ControlsLocked);
        // Time over stopped the timer, so hiding its panel sees it stay hidden.
        rig.Ui.TimeOverPanel.SetActive(false);
        rig.Host.RunFrames(30);
        Assert.False(rig.Ui.TimeOverPanel.ActiveSelf);
    }

    [Fact]
    public void The_commercial_break_opens_at_180_360_and_540_seconds_only_in_free_driving_with_an_ad_ready()
    {
        // Steps of 0.1 s cover the 920 simulated seconds in about 9,200 frames instead of 55,200.
        using var rig = new GameplayRig(frameTime: 0.1f);
        using LogCapture log = Log.Capture();
        var opened = new List<float>();
        float now = 0f;
        bool wasOpen = false;
        // Steps the host and notes the time at which the break panel goes from closed to open. The
        // clock in now carries on between calls, so the noted times count from the start of the
        // test.
        void Run(float seconds)
        {
            // The small margin stops a rounded sum that lands just short of the end from adding
            // one more step.
            for (float t = 0f; t < seconds - 1e-4f; t += 0.1f)
            {
                rig.Host.Step();
                now += 0.1f;
                bool open = rig.Ui.CommercialBreak!.ActiveSelf;
                if (open && !wasOpen)
                {
                    // Rounding to whole seconds takes out the drift of summing 0.1f thousands of
                    // times, so the list can be compared exactly.
                    opened.Add(MathF.Round(now));
                    rig.Ui.CommercialBreak.SetActive(false); // the break's own routine closes it
                }
                // Read again after the panel was closed above; with the earlier value the next
                // opening would not count as a new one.
                wasOpen = rig.Ui.CommercialBreak.ActiveSelf;
            }
        }

        Run(370f);
        Assert.Equal(new[] { 180f, 360f }, opened);
        rig.Manager.StartLevel(LevelKind.Taxi); // a level runs across the third check
        // The level's own 45 s would run out before 540 and end it; 1000 s keeps it running for
        // all of the next 200.
        rig.Manager.timeValue = 1000f;
        Run(200f);
        Assert.Equal(new[] { 180f, 360f }, opened);
        rig.Manager.Continue();
        rig.Ads.Ready = false; // free driving again, but no ad is ready at 720
        // Runs from 570 to 740 s, across the check at 720.
        Run(170f);
        Assert.Equal(new[] { 180f, 360f }, opened);
        rig.Ads.Ready = true;
        // Runs from 740 to 920 s. The ad is ready from 740 on, yet the break opens at 900: a
        // missed check is not made up but waits for the next multiple of 180.
        Run(180f);
        Assert.Equal(new[] { 180f, 360f, 900f }, opened);
    }

    [Fact]
    public void A_parkour_start_moves_car_and_respawn_point_and_a_dead_zone_respawns_there_until_a_save_point_replaces_it()
    {
        using var rig = new GameplayRig();
        rig.Body.Velocity = new Vector3(3f, 0f, 0f);
        Assert.True(rig.Manager.StartLevel(LevelKind.Parkour));
        Near(GameplayRig.LevelStart, rig.Car.Transform.Position);
        // The respawn point moves along with the car; the dead zone below relies on it.
        Near(GameplayRig.LevelStart, rig.Manager.RespawnPoint!.Position);
        Assert.False(rig.Ui.MiniMapCanvas!.Enabled);
        Assert.False(rig.Ui.resetBtn!.ActiveSelf);
        Assert.False(rig.Ui.AccessPoint!.ActiveSelf);

        // Far from the level start, so coming back there can only be the respawn's doing.
        rig.Body.Position = new Vector3(50f, 0.5f, 50f);
        rig.Manager.RespawnOnDeadZone();
        rig.Host.RunFrames(2);
        Assert.True(rig.Ui.WastedNoti!.ActiveSelf);
        // The notice closes and the car is put back within 3.1 s; a longer respawn delay needs a
        // longer wait here and below.
        rig.Host.Advance(3.1f);
        Assert.False(rig.Ui.WastedNoti.ActiveSelf);
        Near(GameplayRig.LevelStart, rig.Car.Transform.Position);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);

        SceneObject savePoint = rig.Host.CreateObject("save point");
        savePoint.Transform.Position = new Vector3(-30f, 0.5f, 5f);
        // Replacing the transform is all a save point has to do; the next respawn reads its
        // position.
        rig.Manager.RespawnPoint = savePoint.Transform;
        rig.Manager.RespawnOnDeadZone();
        rig.Host.Advance(3.1f);
        Near(savePoint.Transform.Position, rig.Car.Transform.Position);
    }

    [Fact]
    public void Continue_from_a_parkour_level_returns_to_free_driving_on_a_city_spawn_point()
    {
        using var rig = new GameplayRig();
        rig.Manager.StartLevel(LevelKind.Parkour);
        rig.Manager.Continue();
        Assert.Contains(rig.Ui.PlayerPosition, p => Vector3.Distance(p.Position, rig.Car.Transform.Position) < 0.01f);

        Assert.Equal(0, rig.Game.Store.GetInt(PrefKeys.GameModeType, -1));
        Assert.False(rig.Manager.isShowTime);
        Assert.Null(rig.Manager.RunningKind);
        // No frame has run since Continue, and the rig's count leaves out objects that are waiting
        // to be destroyed.
        Assert.Equal(0, rig.LevelInstances);
        Assert.False(rig.Ui.whenLevel!.ActiveSelf);
        Assert.False(rig.Ui.TimeObj!.ActiveSelf);
        Assert.True(rig.Ui.resetBtn!.ActiveSelf);
        Assert.True(rig.Ui.MiniMapCanvas!.Enabled);
        Assert.True(rig.Ui.DriveControlsCanvas!.Enabled);
        Assert.False(rig.ControlsLocked);
    }

    [Fact]
    public void Continue_from_the_level_list_clears_level_mode_and_goes_home()
    {
        using var rig = new GameplayRig();
        // This static flag makes Continue go home instead of back to free driving, and it outlives
        // the rig, so clearing it also matters to later tests.
        GlobalConstant.isLevelMode = true;
        rig.Manager.StartLevel(LevelKind.TimeTrial);
        rig.Manager.Continue();
        Assert.False(GlobalConstant.isLevelMode);
        Assert.True(rig.Ui.LoadingPanel!.ActiveSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.ActiveSceneName == GameManager.MenuScene, 300));
    }

    [Fact]
    public void Checkpoints_count_against_the_running_levels_total()
    {
        using var rig = new GameplayRig();
        rig.Manager.StartLevel(LevelKind.TimeTrial);
        rig.Manager.CheckPointPass();
        rig.Manager.CheckPointPass();
        // The total of 3 comes from the checkpoints value in the rig's level text.
        Assert.Equal("2/3", rig.Ui.checkPointText!.Value);
        Assert.Equal(2, rig.Manager.checPointCount);
    }

    [Fact]
    public void Reset_puts_the_car_on_a_spawn_point_and_stops_it()
    {
        using var rig = new GameplayRig();
        rig.Body.Position = new Vector3(7f, 3f, 7f);
        rig.Body.Velocity = new Vector3(0f, 0f, 20f);
        // No frame runs before the assertions, so both the move and the stop must happen inside
        // the call.
        rig.Manager.ResetPosition();
        Assert.Contains(rig.Ui.PlayerPosition, p => Vector3.Distance(p.Position, rig.Car.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    [Fact]
    public void Pause_holds_the_car_behind_its_panel_and_Escape_or_P_toggle_it_while_the_timer_runs_on()
    {
        using var rig = new GameplayRig();
        rig.Manager.StartLevel(LevelKind.TimeTrial);
        // Taken after the level start, so only requests made from here on count.
        int adsBefore = rig.Ads.Interstitials;
        // The tap is set for the coming frame, which the three frames run next include.
        rig.Host.Script.TapKey(Key.P, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.True(rig.Ui.PausePanel!.ActiveSelf);
        Assert.True(rig.ControlsLocked);
        Assert.False(rig.Ui.DriveControlsCanvas!.Enabled);
        float left = rig.Manager.timeValue;
        rig.Host.Advance(1f);
        // One second of play must take about one second off the timer; the 0.1 s of slack covers
        // frame rounding.
        Assert.True(rig.Manager.timeValue < left - 0.9f);

        rig.Manager.GameSetting(true);
        Assert.True(rig.Ui.SettingPanel!.ActiveSelf);
        Assert.False(rig.Ui.PausePanel.ActiveSelf);
        Assert.True(rig.ControlsLocked);
        // Escape in the settings closes them and frees the car directly, without going back to the
        // pause panel.
        rig.Host.Script.TapKey(Key.Escape, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.False(rig.Ui.SettingPanel.ActiveSelf);
        Assert.False(rig.ControlsLocked);

        rig.Host.Script.TapKey(Key.Escape, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.True(rig.Ui.PausePanel.ActiveSelf);
        rig.Host.Script.TapKey(Key.Escape, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.False(rig.Ui.PausePanel.ActiveSelf);
        Assert.False(rig.ControlsLocked);
        Assert.True(rig.Ui.DriveControlsCanvas.Enabled);
        // The pause panel was opened twice in this test, but only one request is made in all.
        Assert.Equal(adsBefore + 1, rig.Ads.Interstitials); // resuming asks for one
    }

    [Fact]
    public void The_break_countdown_holds_the_car_and_lets_it_go_when_it_closes()
    {
        using var rig = new GameplayRig();
        rig.Ui.CommercialBreak!.SetActive(true);
        // The lock follows the panel's state as frames run, both on opening and on closing, so
        // frames are needed before each check.
        rig.Host.RunFrames(2);
        Assert.True(rig.ControlsLocked);
        rig.Ui.CommercialBreak.SetActive(false);
        rig.Host.RunFrames(2);
        Assert.False(rig.ControlsLocked);
    }

    [Fact]
    public void Replay_in_free_driving_reloads_the_city_and_home_loads_the_menu()
    {
        using (var rig = new GameplayRig())
        {
            rig.Manager.Replay();
            Assert.True(rig.Host.RunUntil(() => rig.Host.Find("gameplay root") != null, 300));
        }
        using (var rig = new GameplayRig())
        {
            rig.Manager.GameHome();
            rig.Manager.GameHome(); // a second press while leaving changes nothing
            Assert.True(rig.Ui.LoadingPanel!.ActiveSelf);
            Assert.True(rig.Host.RunUntil(() => rig.Host.Scenes.ActiveSceneName == GameManager.MenuScene, 300));
        }
    }
}
