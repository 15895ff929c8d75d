/*
 * Plays a two-checkpoint time trial in a headless yard and checks what its end does to money,
 * stored progress, result panels and the clock. Trial builds a rig, writes the starting progress
 * and level index, and starts the level; a test then moves the car with Put or calls the manager,
 * lets frames pass and compares. Money and progress live in the static PrefManager, so tests note
 * the money first and check the difference. The mystery box test starts no level and reads its box
 * from its own placement text through Build.
 */
using System.Numerics;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Gameplay.Triggers;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Tests.Gameplay.Missions;

/// <summary>A time trial's checkpoints and the end of a won level: the reward paid once, its count-up, doubling, skipping and the slow motion.</summary>
public sealed class LevelCompletionTests
{
    // Two checkpoints 30 m apart up the yard; the reward is given per test.
    private static string Levels(int cash) => $$"""
        { "version": 1, "name": "Trials", "objects": [], "levels": [
          { "id": "dash", "cash": {{cash}}, "time": 60, "spawn": "start", "objects": [
            { "id": "start", "kind": "spawn", "pose": { "position": [0, 0.3, 0] } },
            { "id": "cp-1", "kind": "checkpoint", "pose": { "position": [0, 0, 30] }, "next": "cp-2" },
            { "id": "cp-2", "kind": "checkpoint", "pose": { "position": [0, 0, 60] }, "last": true, "active": false } ] } ] }
        """;

    /// <summary>
    /// Index 0 is the text's only level, while the progress is a separate count that a win moves on
    /// by one: starting at 5 must end at 6, whichever level was played. Both are written before
    /// StartLevel so that the level begins from known values.
    /// </summary>
    private static MissionRig Trial(int cash, int progress = 0)
    {
        var rig = new MissionRig(LevelKind.TimeTrial, Levels(cash));
        PrefManager.TimeTrailLevels = progress;
        PrefManager.CurrentLevel = 0;
        Assert.True(rig.Manager.StartLevel(LevelKind.TimeTrial));
        rig.Host.RunFrames(5);
        return rig;
    }

    [Fact]
    public void A_checkpoint_entered_twice_counts_once_and_the_last_pays_once_and_opens_the_next_level()
    {
        using MissionRig rig = Trial(cash: 100, progress: 5);
        int money = PrefManager.PlayerLocalMoney;
        // Stepping back to z 20 between the two visits makes a real second entry into cp-1, not
        // one long stay.
        rig.Put(new Vector3(0f, 0f, 30f));
        rig.Put(new Vector3(0f, 0f, 20f));
        rig.Put(new Vector3(0f, 0f, 30f));
        Assert.Equal(1, rig.Manager.checPointCount);
        Assert.Equal("1/2", rig.Ui.checkPointText!.Value);
        // cp-2 is placed inactive, so finding it active shows that cp-1 handed on to its "next".
        Assert.True(rig.InLevel("cp-2").ActiveSelf);

        // Put runs three frames, so the reward, the progress and the slow motion are all due
        // almost at once, not after the result screen.
        rig.Put(new Vector3(0f, 0f, 60f));
        Assert.Equal(2, rig.Manager.checPointCount);
        Assert.Equal(money + 100, PrefManager.PlayerLocalMoney);
        Assert.Equal(6, PrefManager.TimeTrailLevels);
        Assert.Equal(GameManager.SlowMotionScale, rig.Host.Time.TimeScale);

        // A second finish, from any objective, changes nothing.
        rig.Manager.LevelComplete(100);
        // Ten seconds let the whole end sequence play out, so a late second payment would show,
        // and the clock must be back at 1.
        rig.Host.Advance(10f);
        Assert.Equal(money + 100, PrefManager.PlayerLocalMoney);
        Assert.Equal(6, PrefManager.TimeTrailLevels);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.True(rig.Ui.ContinueBtn!.ActiveSelf);
    }

    // Rows: reward; the lowest and highest last number the count-up may show; fewest and most numbers shown.
    [Theory]
    [InlineData(100, 100, 158, 2, 4)]
    [InlineData(0, -1, -1, 0, 0)]
    public void The_reward_counts_up_in_steps_of_30_to_59_and_ends_at_or_just_past_it(int cash, int lowest, int highest, int fewest, int most)
    {
        using MissionRig rig = Trial(cash);
        rig.Manager.LevelComplete(cash);
        var shown = new List<string>();
        // Eight seconds at 60 frames each. The text is read after every frame and kept only when
        // it changes, which gives the sequence of numbers shown. Two steps inside one frame would
        // appear as a jump of 60 or more and fail the step check below.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            rig.Host.Step();
            string text = rig.Ui.RewardAmountText!.Value;
            if (text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }
        }
        // For 100, the fastest count is 59, 118 (two numbers) and the slowest 30, 60, 90, 120
        // (four). Counting stops once the reward is reached, so the last step starts from 99 at
        // most and ends at 158 at most.
        Assert.InRange(shown.Count, fewest, most);
        if (cash == 0)
        {
            // A reward of 0 writes no number at all, so the -1 bounds in its row are never
            // compared.
            Assert.Equal("", rig.Ui.RewardAmountText!.Value);
            return;
        }
        int[] values = shown.Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Pairs each number with the one after it: 45, 90, 130 gives steps of 45 and 40.
        Assert.All(values.Zip(values.Skip(1)), p => Assert.InRange(p.Second - p.First, GameManager.CountStepMin, GameManager.CountStepMax));
        Assert.InRange(values[^1], lowest, highest);
    }

    [Fact]
    public void Doubling_a_reward_of_500_pays_1000_in_all_once_and_a_video_closed_early_pays_nothing()
    {
        using MissionRig rig = Trial(cash: 500);
        // With a video ready the result ends in the Double and No thanks offers; the first test,
        // with none ready, expects Continue.
        rig.Ads.RewardedReady = true;
        int money = PrefManager.PlayerLocalMoney;
        rig.Manager.LevelComplete(500);
        rig.Host.Advance(8f);
        Assert.True(rig.Ui.DoubleCashBtn!.ActiveSelf);
        Assert.True(rig.Ui.NoThanksBtn!.ActiveSelf);

        // The ads fake hands Watched to the callback, so false stands for a video closed early:
        // the 500 already paid stays and nothing is added.
        rig.Ads.Watched = false;
        rig.Manager.X2Cash();
        Assert.Equal(money + 500, PrefManager.PlayerLocalMoney);

        rig.Ads.Watched = true;
        rig.Manager.X2Cash();
        // A second press after a paid double must add nothing: 500 + 500 = 1000, not 1500.
        rig.Manager.X2Cash();
        rig.Host.Advance(3f);
        Assert.Equal(money + 1000, PrefManager.PlayerLocalMoney);
        // The count-up may stop past its target, so the text gets only a lower bound while the
        // money must be exact.
        Assert.True(int.Parse(rig.Ui.RewardAmountText!.Value, System.Globalization.CultureInfo.InvariantCulture) >= 1000);
        Assert.False(rig.Ui.DoubleCashBtn.ActiveSelf);
        Assert.True(rig.Ui.ContinueBtn!.ActiveSelf);
        Assert.Equal(1, PrefManager.TimeTrailLevels);
    }

    [Fact]
    public void Skipping_without_a_video_returns_to_free_driving_at_once_and_opens_nothing()
    {
        using MissionRig rig = Trial(cash: 300);
        rig.Manager.SkipLevel();
        // No frame runs between the skip and these checks, which is what holds it to returning at
        // once.
        Assert.Null(rig.Manager.RunningKind);
        Assert.Equal(LevelKind.FreeDriving, PrefManager.GameModeType);
        Assert.Equal(0, PrefManager.TimeTrailLevels);
        Assert.Equal(0, rig.Ads.Rewarded);
    }

    [Fact]
    public void The_in_game_reward_pays_2000_premium_only_for_a_watched_video()
    {
        using MissionRig rig = Trial(cash: 300);
        int premium = PrefManager.PlayerPremiumMoney;
        // RewardedReady stays false here; the fake answers a request regardless, so Watched alone
        // decides the payment.
        rig.Ads.Watched = false;
        rig.Manager.InGameReward();
        Assert.Equal(premium, PrefManager.PlayerPremiumMoney);
        rig.Ads.Watched = true;
        rig.Manager.InGameReward();
        Assert.Equal(premium + GameManager.InGameRewardAmount, PrefManager.PlayerPremiumMoney);
    }

    [Fact]
    public void A_win_after_the_time_ran_out_pays_nothing()
    {
        using MissionRig rig = Trial(cash: 300);
        int money = PrefManager.PlayerLocalMoney;
        // Cuts the 60 s limit to half a second, so the next second of play runs it out.
        rig.Manager.timeValue = 0.5f;
        rig.Host.Advance(1f);
        Assert.True(rig.Ui.TimeOverPanel!.ActiveSelf);
        // Tries both ways of carrying on after the time is over, a checkpoint and a direct win,
        // then waits long enough for a delayed payment or panel to appear.
        rig.Put(new Vector3(0f, 0f, 30f));
        rig.Manager.LevelComplete(300);
        rig.Host.Advance(8f);
        Assert.Equal(money, PrefManager.PlayerLocalMoney);
        Assert.Equal(0, PrefManager.TimeTrailLevels);
        Assert.False(rig.Ui.GameCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void Leaving_during_the_slow_motion_keeps_the_reward_and_the_progress_and_puts_the_clock_back()
    {
        using MissionRig rig = Trial(cash: 300);
        int money = PrefManager.PlayerLocalMoney;
        rig.Manager.LevelComplete(300);
        rig.Host.Advance(0.5f);
        Assert.Equal(GameManager.SlowMotionScale, rig.Host.Time.TimeScale);
        rig.Manager.Continue();
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        // Gives any leftover step of the interrupted end sequence time to run; it must not slow
        // the clock, pay again or bring the result panel back.
        rig.Host.Advance(6f);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Equal(money + 300, PrefManager.PlayerLocalMoney);
        Assert.Equal(1, PrefManager.TimeTrailLevels);
        Assert.False(rig.Ui.ResultPanel!.ActiveSelf);
        Assert.False(rig.Ui.ContinueBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "TimeTrailLevels")]
    [InlineData(2, "ParkingLevels")]
    [InlineData(4, "ParkourLevels")]
    [InlineData(5, "TaxiLevels")]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void UpdateLevelData_moves_on_the_progress_of_its_kind_only(int mode, string? key)
    {
        using MissionRig rig = Trial(cash: 0);
        string[] keys = { "TimeTrailLevels", "ParkingLevels", "ParkourLevels", "TaxiLevels" };
        foreach (string k in keys)
        {
            // Starting from 2 tells a counter that was moved on by one from a counter that was
            // merely set to 1.
            PrefManager.Store.SetInt(k, 2);
        }
        GameManager.UpdateLevelData(mode);
        foreach (string k in keys)
        {
            // A null key equals none of the names, so for modes 0 and 3 all four counters must
            // still read 2.
            Assert.Equal(k == key ? 3 : 2, PrefManager.Store.GetInt(k, 0));
        }
    }

    [Fact]
    public void A_mystery_box_pays_then_pays_nothing_until_it_is_back_three_minutes_later()
    {
        using var rig = new MissionRig(LevelKind.TimeTrial, Levels(0));
        var box = Build(rig);
        int money = PrefManager.PlayerLocalMoney;
        rig.Put(new Vector3(20f, 0f, 0f));
        Assert.Equal(money + 150, PrefManager.PlayerLocalMoney);
        Assert.False(box.render!.Enabled);
        Assert.True(box.effect!.ActiveSelf);
        rig.Put(MissionRig.Home);
        rig.Put(new Vector3(20f, 0f, 0f));
        Assert.Equal(money + 150, PrefManager.PlayerLocalMoney);
        // The car waits at Home so that it is not standing in the box when the box returns.
        rig.Put(MissionRig.Home);
        // Checks five seconds short of the delay, then one second past it, to pin the return from
        // both sides.
        rig.Host.Advance(MysteryBox.ReturnDelay - 5f);
        Assert.True(box.istrigger);
        rig.Host.Advance(6f);
        Assert.False(box.istrigger);
        Assert.True(box.render.Enabled);
        rig.Put(new Vector3(20f, 0f, 0f));
        Assert.Equal(money + 300, PrefManager.PlayerLocalMoney);
    }

    private static MysteryBox Build(MissionRig rig)
    {
        // Uses the same parser and kinds registry as the levels, so the box gets its 150 from
        // placement data. Single, below, fails if the text yields no box or more than one.
        Game.Content.Placement.PlacementSet set = Game.Content.Placement.PlacementLoader.Parse("""
            { "version": 1, "name": "Boxes", "objects": [
              { "id": "box", "kind": "mystery-box", "pose": { "position": [20, 0, 0] }, "cash": 150 } ] }
            """, "boxes.json", Game.Content.Missions.MissionKinds.CreateRegistry());
        Engine.Core.SceneObject root = rig.Host.Instantiate(set.Template, Vector3.Zero, Quaternion.Identity);
        rig.Host.RunFrames(2);
        return root.GetComponentsInChildren<MysteryBox>().Single();
    }
}
