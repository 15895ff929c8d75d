/*
 * Lets the demo scene's four AI racers drive their circuit at a fixed step and judges the run from
 * a record kept for each. After every step the loop compares the racer's last target with the one
 * seen before to time passes of the start node, notes which zones had an effect, and adds up time
 * spent off the track. It ends when all have done three laps or the simulated time runs out.
 * Results are written to the test output first and asserted afterwards.
 */
using System.Globalization;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Content;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Vehicle;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Content;

public class DemoLapTests(ITestOutputHelper output)
{
    /// <summary>
    /// Used both as the host's frame time and to add up off-track time, so the two can't drift
    /// apart.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>What one drone did: lap times and its longest spell off the track.</summary>
    private sealed class Racer(RacingAICar ai)
    {
        public RacingAICar Ai { get; } = ai;

        /// <summary>
        /// Times at which the start node became the last target. The first one opens lap one, so n
        /// crossings make n - 1 laps.
        /// </summary>
        public List<float> Crossings { get; } = new();

        /// <summary>
        /// Length of the current spell only; LongestOffTrack keeps the maximum after this has gone
        /// back to 0.
        /// </summary>
        public float OffTrack { get; set; }

        public float LongestOffTrack { get; set; }

        public WaypointNode? LastSeen { get; set; }

        /// <summary>What the circuit's zones made the racer do.</summary>
        public HashSet<string> Seen { get; } = new();

        /// <summary>
        /// Pairs each crossing with the next: 10, 40 and 72 s give laps of 30 and 32 s. With fewer
        /// than two crossings it is empty.
        /// </summary>
        public IEnumerable<float> LapTimes => Crossings.Zip(Crossings.Skip(1), (a, b) => b - a);
    }

    // The four drones of the demo scene lap its circuit (with its brake, boost and handbrake
    // zones and its dirt stretch) three times each in a headless host, never off the
    // track for as long as their reset wait.
    [Fact]
    public void FourDronesCompleteThreeLapsWithoutLeavingTheTrackForTheirResetTime()
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Step });
        GameScenes.RegisterAll(host.Scenes);
        host.Scenes.LoadScene(VehicleDemo.SceneName);
        host.RunFrames(2);
        Racer[] racers = host.FindObjectsOfType<RacingAICar>().Select(a => new Racer(a)).ToArray();
        Assert.Equal(4, racers.Length);
        // Single requires exactly one node marked as first, since two would make a lap ambiguous.
        WaypointNode start = host.FindObjectsOfType<WaypointNode>().Single(n => n.firstNode);

        const int laps = 3;
        // 300 s at 0.02 s a step is 15000 steps, which bounds the run when a racer never finishes.
        int maxSteps = (int)(300f / Step);
        // Goes on while any racer has three crossings or fewer, because three laps need a fourth.
        for (int i = 0; i < maxSteps && racers.Any(r => r.Crossings.Count <= laps); i++)
        {
            host.Step();
            float now = host.Time.FixedTime;
            foreach (Racer r in racers)
            {
                // The start node stays the last target for many steps, so only the change to it is
                // counted as a crossing.
                if (r.Ai.lastTarget != r.LastSeen)
                {
                    r.LastSeen = r.Ai.lastTarget;
                    if (r.LastSeen == start)
                    {
                        r.Crossings.Add(now);
                    }
                }
                Note(r, r.Ai.brake, BrakeZone);
                Note(r, r.Ai.inHandbrakeZone && r.Ai.handbrake, HandbrakePulled);
                Note(r, r.Ai.inBoostZone && r.Ai.vehicle!.boosting, Boosted);
                // A metre beyond the edge is tolerated before a racer counts as off the track.
                bool off = DemoTrack.DistanceFromCentre(r.Ai.Transform.Position) > (DemoTrack.Width * 0.5f) + 1f;
                // One step back on the track clears the spell, so short excursions are not added
                // together.
                r.OffTrack = off ? r.OffTrack + Step : 0f;
                r.LongestOffTrack = MathF.Max(r.LongestOffTrack, r.OffTrack);
            }
        }

        // Reported before the assertions, so the lap times are also there when one of them fails.
        foreach (Racer r in racers)
        {
            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,-18} laps {1}  longest off track {2:0.00} s  [{3}]",
                r.Ai.Name,
                string.Join("  ", r.LapTimes.Select(t => t.ToString("0.00", CultureInfo.InvariantCulture) + " s")),
                r.LongestOffTrack,
                string.Join(", ", r.Seen.Order())));
        }
        Assert.All(racers, r =>
        {
            Assert.True(r.Crossings.Count > laps, $"{r.Ai.Name} finished {Math.Max(0, r.Crossings.Count - 1)} laps");
            // The limit is each racer's own reset wait.
            Assert.True(r.LongestOffTrack < r.Ai.respawnWait, $"{r.Ai.Name} was off the track for {r.LongestOffTrack:0.00} s");
            // An upward part above 0.5 means a tilt of less than 60 degrees.
            Assert.True(r.Ai.Transform.Up.Y > 0.5f, $"{r.Ai.Name} ended upside down");
            // Every zone of the circuit did its work on every racer.
            Assert.Equal(new[] { Boosted, BrakeZone, HandbrakePulled }.Order(), r.Seen.Order());
        });
    }

    /// <summary>
    /// These three labels are both what Note records and what the final comparison expects, so a
    /// new zone check needs its label in both places.
    /// </summary>
    private const string BrakeZone = "in a brake zone";
    private const string HandbrakePulled = "handbrake pulled in its zone";
    private const string Boosted = "boosted in a boost zone";

    private static void Note(Racer r, bool happened, string what)
    {
        // One occurrence in the whole run is enough, and the set ignores repeats from later steps.
        if (happened)
        {
            r.Seen.Add(what);
        }
    }
}
