using System.Globalization;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Racing;

/// <summary>Whole races on real physics, the player's car on the autopilot, run to their end.</summary>
public sealed class RaceRunTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    // Columns: race type, laps handed over. Every race has three opponents handed over;
    // the solo types (time trial, drift) race without them.
    [Theory]
    [InlineData(RaceType.Circuit, 1)]
    [InlineData(RaceType.LapKnockout, 3)]
    [InlineData(RaceType.TimeTrial, 1)]
    [InlineData(RaceType.SpeedTrap, 1)]
    [InlineData(RaceType.Checkpoints, 1)]
    [InlineData(RaceType.Elimination, 2)]
    [InlineData(RaceType.Drift, 1)]
    public void A_race_of_each_type_runs_to_its_end_pays_its_reward_once_and_stores_the_best_lap(RaceType type, int laps)
    {
        using var rig = new SceneRig(options: new HostOptions { HeadlessFrameTime = Step });
        var store = rig.Game.Store;
        RaceSettings.Store(store, type, AiDifficulty.Hard, opponents: 3, laps: laps);
        store.SetInt(PrefKeys.PlayerLocalMoney, 1000);
        RaceTrack track = RaceTracks.All[0];
        rig.Load(track.SceneName, frames: 2);
        RaceManager race = Assert.IsType<RaceManager>(RaceManager.Instance);
        race.autopilotPlayer = true;

        int maxSteps = (int)(900f / Step);
        for (int i = 0; i < maxSteps && race.Phase != RacePhase.Finished; i++)
        {
            rig.Host.Step();
        }
        Assert.Equal(RacePhase.Finished, race.Phase);
        bool solo = !RaceManager.HasOpponents(type);
        Assert.Equal(solo ? 1 : 4, race.Racers.Count);
        Assert.Equal(race.Racers.Count, race.FinishingOrder.Count);
        Racer player = race.Player!;
        if (type == RaceType.Drift)
        {
            // A drift race places the player by the points scored against fixed bars.
            Assert.Equal(RaceManager.DriftPlace(player.Score, laps), player.Place);
        }
        else
        {
            Assert.Equal(Enumerable.Range(1, race.Racers.Count), race.FinishingOrder.Select(r => r.Place));
        }
        output.WriteLine($"{type}: {race.RaceTime:0.0} s, " + string.Join(", ", race.FinishingOrder.Select(r =>
            string.Format(CultureInfo.InvariantCulture, "{0}. {1} laps {2} score {3:0}{4}", r.Place, r.RacerName, r.LapsDone, r.Score, r.Out ? " out" : ""))) + $"; reward {race.Reward}");

        // The reward for the place is added to the cash once, however long the results stay up.
        bool placed = type != RaceType.Drift || player.Place <= 3;
        Assert.Equal(player.Finished && placed ? RaceRewards.For(player.Place) : 0, race.Reward);
        rig.Host.RunFrames(100);
        Assert.Equal(1000 + race.Reward, PrefManager.PlayerLocalMoney);

        if (player.BestLap is float best)
        {
            Assert.Equal(LapTimeText.Format(best), LevelInfo.BestTimeText(track.SceneName));
        }
        else
        {
            Assert.Equal(LevelInfo.NoBestTime, LevelInfo.BestTimeText(track.SceneName));
        }
        Assert.True(player.Out || player.BestLap != null, "a player who finished has a lap time");
    }
}
