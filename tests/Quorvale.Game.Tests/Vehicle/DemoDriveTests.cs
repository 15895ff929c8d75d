/*
 * Runs the scripted drive for the demo vehicles and judges the figures it returns. The first test
 * drives them all, prints the table, then checks limits that hold for each vehicle and finally the
 * ranking between them. The second repeats one drive to show that the simulation is repeatable,
 * which is what makes the fixed limits of the first usable.
 */
using Quorvale.Game.Content.Vehicles;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>The scripted drive of every demo vehicle: each finishes upright and drives the way its name suggests.</summary>
public class DemoDriveTests
{
    private readonly ITestOutputHelper _output;

    public DemoDriveTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void EveryDemoVehicleAcceleratesBrakesToAStopAndSlalomsUpright()
    {
        // The drives finish and the table is written before the first assert, so a failing run
        // still shows the figures of the whole field.
        Dictionary<string, DemoDrive.Result> results = VehicleSetups.Names.ToDictionary(n => n, DemoDrive.Run);
        _output.WriteLine(DemoDrive.Header);
        foreach (DemoDrive.Result r in results.Values)
        {
            _output.WriteLine(r.Row());
        }

        foreach (DemoDrive.Result r in results.Values)
        {
            Assert.True(r.Upright, $"{r.Name} tipped over (lowest up {r.LowestUp:0.00})");
            Assert.True(r.TopSpeedKmh > 30f, $"{r.Name} barely moved");
            Assert.True(r.StoppingSeconds < 10f, $"{r.Name} did not stop");
            // No car stops harder than about 1.4 g, downforce included.
            float speed = r.BrakeFromKmh / 3.6f;
            // Speed squared over twice the distance is the mean deceleration: 100 km/h, 27.8 m/s,
            // stopped in 40 m gives about 9.6 m/s².
            Assert.True(speed * speed / (2f * r.StoppingDistance) < 14f, $"{r.Name} stops implausibly hard");
        }

        // The hypercars are the quickest, the heavy vehicles never see 100 km/h in ten seconds.
        foreach (string quick in new[] { "SuperDX", "Concept" })
        {
            // Comparing a null time with a number is false, so a car that fails to reach 100 km/h
            // fails here and in the two comparisons of times below.
            Assert.True(results[quick].ZeroToHundredSeconds < 5f, quick);
        }
        Assert.True(results["SuperDX"].TopSpeedKmh > results["Super"].TopSpeedKmh);
        Assert.True(results["Super"].ZeroToHundredSeconds < results["Sport"].ZeroToHundredSeconds);
        Assert.True(results["Sport"].ZeroToHundredSeconds < results["Coupe"].ZeroToHundredSeconds);
        foreach (string heavy in new[] { "APC", "BigRig" })
        {
            Assert.Null(results[heavy].ZeroToHundredSeconds);
        }
        Assert.Equal("BigRig", results.Values.MinBy(r => r.TopSpeedKmh)!.Name);
        Assert.True(results["Compact"].TopSpeedKmh < results["Sport"].TopSpeedKmh);
    }

    /// <summary>
    /// The values are compared exactly, without a tolerance, because even a small drift would mean
    /// that the order or input of the simulation differed between two fresh worlds.
    /// </summary>
    [Fact]
    public void TheSameDriveTwiceEndsInTheSameState()
    {
        DemoDrive.Result a = DemoDrive.Run("Buggy");
        DemoDrive.Result b = DemoDrive.Run("Buggy");
        Assert.Equal(a.FinalPosition, b.FinalPosition);
        Assert.Equal(a.FinalRotation, b.FinalRotation);
        Assert.Equal(a.StoppingDistance, b.StoppingDistance);
    }
}
