/*
 * Runs a race on real tracks with three computer opponents and steps the host until they have done
 * their laps or the time limit is reached. During the run it measures how long each opponent stays
 * outside the road without a break. The times are printed first and then checked, so a failing run
 * still shows its figures.
 */
using System.Globalization;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content.Tracks;
using Quorvale.Game.Platform.Racing;
using Quorvale.Game.Tests.Support;
using Quorvale.Game.Vehicle;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Racing;

/// <summary>The computer opponents lap every track at every difficulty, staying on the road.</summary>
public sealed class AiLapTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds per frame. It is also given to the host as its frame time, so the time summed below
    /// matches simulated time.
    /// </summary>
    private const float Step = 0.02f;
    private const int Laps = 2;

    public static IEnumerable<object[]> Cases() =>
        from track in RaceTracks.All
        from level in new[] { AiDifficulty.Easy, AiDifficulty.Meduim, AiDifficulty.Hard }
        select new object[] { track.SceneName, level };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Opponents_complete_their_laps_without_leaving_the_track_for_five_seconds(string scene, AiDifficulty level)
    {
        using var rig = new SceneRig(options: new HostOptions { HeadlessFrameTime = Step });
        RaceSettings.Store(rig.Game.Store, RaceType.Circuit, level, opponents: 3, laps: Laps);
        rig.Load(scene, frames: 2);
        RaceManager race = RaceManager.Instance!;
        // The player's car waits at the back of the grid, so the race runs on while the opponents lap.
        RaceCircuit circuit = race.circuit!;
        Racer[] opponents = race.Racers.Where(r => !r.IsPlayer).ToArray();
        Assert.Equal(3, opponents.Length);
        var off = opponents.ToDictionary(r => r, _ => 0f);
        var longest = opponents.ToDictionary(r => r, _ => 0f);

        // 600 simulated seconds, or 30,000 steps. A stuck opponent ends the loop here and fails
        // the lap count below instead of hanging the test.
        int maxSteps = (int)(600f / Step);
        for (int i = 0; i < maxSteps && opponents.Any(r => r.LapTimes.Count < Laps); i++)
        {
            rig.Host.Step();
            foreach (Racer r in opponents)
            {
                // Half the width plus a margin of 1: on a road 10 wide, a car is outside beyond 6
                // from the centre line.
                bool outside = circuit.DistanceFromCentre(r.Transform.Position) > (circuit.Width * 0.5f) + 1f;
                // Returning to the road resets the count, so two spells of 3 s give a longest of 3
                // s, not 6 s.
                off[r] = outside ? off[r] + Step : 0f;
                longest[r] = MathF.Max(longest[r], off[r]);
            }
        }
        foreach (Racer r in opponents)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2,-6} laps [{3}] longest off track {4:0.0} s",
                scene, level, r.RacerName, string.Join(", ", r.LapTimes.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))), longest[r]));
        }
        Assert.All(opponents, r =>
        {
            Assert.True(r.LapTimes.Count >= Laps, $"{r.RacerName} did {r.LapTimes.Count} laps");
            Assert.True(longest[r] < 5f, $"{r.RacerName} was off the track for {longest[r]:0.0} s");
            Assert.True(r.GetComponent<RacingAICar>()!.targetSpeedScale == RaceDifficulty.For(level).SpeedScale);
        });
    }
}
