/*
 * Drives the pause panel of a running race through scripted keys and clicks on named interface
 * paths. The first test pauses with Escape, visits the settings panel and resumes, watching the
 * time scale and the race clock. The other two pause by calling GamePaused directly, then click
 * Exit or Restart and step the host until the new scene or the new RaceManager is there.
 */
using Quorvale.Engine.Input;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Racing;

/// <summary>Pausing stops the race; restart runs it again from the grid; exit goes where the race was set up.</summary>
public sealed class RacePauseTests
{
    [Fact]
    public void Escape_pauses_the_race_with_time_stopped_and_resume_carries_on()
    {
        using var rig = new SceneRig();
        RaceSettings.Store(rig.Game.Store, RaceType.Circuit, AiDifficulty.Easy, 2, 1);
        rig.Load(RaceTracks.All[0].SceneName);
        RaceManager race = RaceManager.Instance!;
        // Enough frames to get past the countdown. The race clock must be running before the
        // pause, or the check that it stands still would prove nothing.
        rig.Host.RunFrames(260);
        Assert.Equal(RacePhase.Racing, race.Phase);

        // The tap is set for the next frame; the three frames run after it give the race time to
        // react.
        rig.Host.Script.TapKey(Key.Escape, rig.Host.Time.FrameCount + 1);
        rig.Host.RunFrames(3);
        Assert.True(race.pausePanel!.ActiveSelf);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        float stopped = race.RaceTime;
        rig.Host.RunFrames(60);
        // Exact equality is meant: the host keeps stepping for 60 frames, and none of them may add
        // to the clock.
        Assert.Equal(stopped, race.RaceTime);

        rig.Click(RaceScreens.CanvasName + "/Pause Panel/Card/Settings");
        Assert.True(race.settingPanel!.ActiveSelf);
        rig.Click(RaceScreens.CanvasName + "/Setting Panel/Close");
        Assert.True(race.pausePanel.ActiveSelf);
        rig.Click(RaceScreens.CanvasName + "/Pause Panel/Card/Resume");
        Assert.False(race.pausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        rig.Host.RunFrames(10);
        Assert.True(race.RaceTime > stopped);
    }

    // Columns: stored "IsRacing" (null: none), the scene the exit loads.
    [Theory]
    [InlineData(1, "Menu")]
    [InlineData(0, "GamePlay")]
    [InlineData(null, "GamePlay")]
    public void Exit_leaves_for_the_menu_only_when_the_race_was_set_up_there(int? isRacing, string expected)
    {
        using var rig = new SceneRig();
        // Null leaves the key out of the store, which is a different case from a stored 0 though
        // both lead to GamePlay.
        if (isRacing is int v)
        {
            rig.Game.Store.SetInt(RaceSettings.IsRacingKey, v);
        }
        rig.Load(RaceTracks.All[0].SceneName);
        RaceManager.Instance!.GamePaused(true);
        rig.Click(RaceScreens.CanvasName + "/Pause Panel/Card/Exit");
        // The scene change takes a number of frames. If it never comes, the loop gives up after
        // 200 and the assertion below fails.
        for (int i = 0; i < 200 && rig.Host.Scenes.ActiveSceneName != expected; i++)
        {
            rig.Host.Step();
        }
        Assert.Equal(expected, rig.Host.Scenes.ActiveSceneName);
        // Pausing set the scale to 0; left so, it would freeze the next scene.
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }

    [Fact]
    public void Restart_builds_the_race_again_from_the_grid()
    {
        using var rig = new SceneRig();
        rig.Load(RaceTracks.All[1].SceneName);
        RaceManager first = RaceManager.Instance!;
        first.GamePaused(true);
        rig.Click(RaceScreens.CanvasName + "/Pause Panel/Card/Restart");
        // The old manager stays in Instance until the scene is reloaded, and Instance may be null
        // in between, so both states count as still waiting.
        for (int i = 0; i < 200 && (RaceManager.Instance == first || RaceManager.Instance == null); i++)
        {
            rig.Host.Step();
        }
        rig.Host.RunFrames(2);
        RaceManager again = RaceManager.Instance!;
        Assert.NotSame(first, again);
        Assert.Equal(RaceTracks.All[1].SceneName, rig.Host.Scenes.ActiveSceneName);
        Assert.NotEqual(RacePhase.Finished, again.Phase);
        Assert.Equal(0f, again.RaceTime);
    }
}
