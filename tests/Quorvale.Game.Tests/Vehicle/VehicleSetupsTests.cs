/*
 * Checks the vehicle set-up data: that the shipped files load and obey the gearbox rules, and that
 * damaged text is refused with a useful message. The refusal cases read the real Compact file from
 * the assembly's resources, replace one fragment in memory and pass the result to Parse.
 */
using Quorvale.Game.Content.Vehicles;

namespace Quorvale.Game.Tests.Vehicle;

public class VehicleSetupsTests
{
    [Fact]
    public void EveryDemoVehicleLoadsAndKeepsTheGearboxRules()
    {
        IReadOnlyList<VehicleSetup> all = VehicleSetups.LoadAll();
        Assert.Equal(VehicleSetups.Names, all.Select(s => s.Name));
        foreach (VehicleSetup s in all)
        {
            // Both per-gear tables may be longer than the gear count but not shorter, and the
            // first gear's entry must be zero.
            Assert.True(s.Drive.PrivateGearRatio.Length >= s.Drive.Gears, s.Name);
            Assert.Equal(0f, s.Drive.PrivateGearRatio[0]);
            Assert.True(s.Drive.PowerCurves.Length >= s.Drive.Gears, s.Name);
            Assert.True(s.Wheels.Count >= 3, s.Name);
        }
    }

    [Fact]
    public void TheHeavyVehiclesRunOnMoreThanFourWheelsAndEveryCarHasItsOwnTuning()
    {
        Dictionary<string, VehicleSetup> byName = VehicleSetups.LoadAll().ToDictionary(s => s.Name);
        Assert.True(byName["APC"].Wheels.Count > 4);
        Assert.True(byName["BigRig"].Wheels.Count > 4);
        Assert.True(byName["BigRig"].Mass > byName["Compact"].Mass * 5);
        Assert.True(byName["SuperDX"].Drive.TopSpeed > byName["Super"].Drive.TopSpeed);
        // No two cars share the same mass, top speed and torque: each is tuned on its own.
        Assert.Equal(11, byName.Values.Select(s => (s.Mass, s.Drive.TopSpeed, s.Drive.MaxTorque)).Distinct().Count());
    }

    // Columns: what a designer broke in an otherwise good file, a word the refusal must contain.
    [Theory]
    [InlineData("\"privateGearRatio\": [0, 18, 33, 50, 70]", "\"privateGearRatio\": [0, 18, 33]", "privateGearRatio has 3 entries for 5 gears")]
    [InlineData("\"privateGearRatio\": [0, 18, 33, 50, 70]", "\"privateGearRatio\": [0, 18, 13, 50, 70]", "privateGearRatio falls at entry 2")]
    [InlineData("\"forwardFriction\": [0.12, 3.8, 0.8, 2.8, 1.0]", "\"forwardFriction\": [0.12, 3.8, 0.8, 2.8]", "forwardFriction needs five numbers")]
    [InlineData("\"handling\": \"Custom\"", "\"handling\": \"Slidey\"", "handling 'Slidey'")]
    [InlineData("\"color\": \"E0B22E\"", "\"color\": \"yellow\"", "body colour 'yellow'")]
    public void ABrokenSetupIsRefusedWithTheFileAndTheFault(string good, string broken, string fault)
    {
        string json = ReadCompact();
        // Replace returns the text unchanged when nothing matches. This check makes an edited
        // Compact file fail here instead of appearing as a set-up that was wrongly accepted.
        Assert.Contains(good, json);
        var ex = Assert.Throws<InvalidDataException>(() => VehicleSetups.Parse(json.Replace(good, broken), "Compact.json"));
        Assert.StartsWith("Compact.json: ", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void AnUnknownNameOrMalformedTextIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => VehicleSetups.Load("Hovercraft"));
        // Assert.Throws needs the exact exception type, so the JSON reader's own exception for
        // cut-off text must not come through Parse.
        Assert.Throws<InvalidDataException>(() => VehicleSetups.Parse("{ \"name\": ", "x.json"));
    }

    /// <summary>
    /// The resource name must match exactly; for an unknown name the stream is null and the
    /// StreamReader constructor throws.
    /// </summary>
    private static string ReadCompact()
    {
        using Stream stream = typeof(VehicleSetups).Assembly.GetManifestResourceStream("vehicles/Compact.json")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
