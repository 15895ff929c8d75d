using System.Reflection;
using System.Text.Json;
using Quorvale.Engine.Core;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The demo vehicles' set-up files, embedded in the game assembly from
/// content/vehicles/data. Every file is checked when it is read: a set-up that breaks
/// the vehicle model's rules (too few gear thresholds, falling thresholds, a friction
/// curve without five numbers, fewer than three wheels) is refused with a message that
/// names the file and the fault, rather than driving strangely later.
/// </summary>
public static class VehicleSetups
{
    /// <summary>The eleven demo vehicles, in the spawner's order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Compact", "Muscle", "Coupe", "Sport", "Super", "SuperDX", "Pickup", "Concept", "APC", "BigRig", "Buggy",
    };

    private const string ResourcePrefix = "vehicles/";


    /// <summary>Reads and checks one embedded set-up by vehicle name.</summary>
    public static VehicleSetup Load(string name)
    {
        Assembly assembly = typeof(VehicleSetups).Assembly;
        string resource = ResourcePrefix + name + ".json";
        using Stream? stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"No vehicle set-up named '{name}' ({resource}).");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), resource);
    }

    public static IReadOnlyList<VehicleSetup> LoadAll() => Names.Select(Load).ToArray();

    /// <summary>Parses and checks a set-up; <paramref name="source"/> names it in error messages.</summary>
    public static VehicleSetup Parse(string json, string source)
    {
        VehicleSetup? setup;
        try
        {
            setup = JsonSerializer.Deserialize(json, SetupJson.Default.VehicleSetup);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not a vehicle set-up: {ex.Message}", ex);
        }
        if (setup == null)
        {
            throw new InvalidDataException($"{source}: empty vehicle set-up.");
        }
        List<string> faults = Check(setup);
        if (faults.Count > 0)
        {
            throw new InvalidDataException($"{source}: " + string.Join("; ", faults));
        }
        return setup;
    }

    private static List<string> Check(VehicleSetup s)
    {
        var faults = new List<string>();
        void Need(bool ok, string fault)
        {
            if (!ok)
            {
                faults.Add(fault);
            }
        }

        Need(!string.IsNullOrWhiteSpace(s.Name), "name is empty");
        Need(s.Mass > 0f, "mass must be above 0");
        Need(s.CenterOfMass.Length == 3, "centerOfMass needs three numbers");
        Need(Enum.TryParse<Handling>(s.Handling, ignoreCase: false, out _), $"handling '{s.Handling}' is not Drift, Grip or Custom");

        DriveSetup d = s.Drive;
        Need(d.Gears >= 1, "gears must be at least 1");
        Need(d.PrivateGearRatio.Length >= d.Gears, $"privateGearRatio has {d.PrivateGearRatio.Length} entries for {d.Gears} gears");
        for (int i = 1; i < d.PrivateGearRatio.Length; i++)
        {
            Need(d.PrivateGearRatio[i] >= d.PrivateGearRatio[i - 1], $"privateGearRatio falls at entry {i}");
        }
        Need(d.PowerCurves.Length >= d.Gears, $"powerCurves has {d.PowerCurves.Length} curves for {d.Gears} gears");
        for (int i = 0; i < d.PowerCurves.Length; i++)
        {
            float[][] curve = d.PowerCurves[i] ?? Array.Empty<float[]>();
            Need(curve.Length > 0 && curve.All(p => p != null && p.Length == 2), $"powerCurves[{i}] needs [speed, factor] points");
        }
        Need(d.TopSpeed > 0f && d.MaxTorque > 0f && d.MaxBrakeTorque > 0f, "topSpeed, maxTorque and maxBrakeTorque must be above 0");

        Need(s.ForwardFriction.Length == 5, "forwardFriction needs five numbers");
        Need(s.SidewaysFriction.Length == 5, "sidewaysFriction needs five numbers");
        Need(s.RearSidewaysStiffness > 0f && float.IsFinite(s.RearSidewaysStiffness), "rearSidewaysStiffness must be above 0");
        Need(s.Suspension.Distance > 0f && s.Suspension.Spring > 0f, "suspension distance and spring must be above 0");

        Need(s.Wheels.Count >= 3, $"{s.Wheels.Count} wheels; the automatic gearbox reads the third");
        Need(s.Wheels.Any(w => w.Motor), "no driven wheel");
        foreach (WheelSetup w in s.Wheels)
        {
            Need(!string.IsNullOrWhiteSpace(w.Name), "a wheel has no name");
            Need(w.Position.Length == 3, $"wheel '{w.Name}' position needs three numbers");
            Need(w.Radius > 0f && w.Width > 0f, $"wheel '{w.Name}' radius and width must be above 0");
        }

        BodySetup b = s.Body;
        Need(IsColour(b.Color), $"body colour '{b.Color}' is not RRGGBB");
        Need(b.Width > 0f, "body width must be above 0");
        Need(b.Profile.Length >= 3 && b.Profile.All(p => p != null && p.Length == 2), "body profile needs at least three [z, y] points");
        Need(b.Cabin.All(p => p != null && p.Length == 2), "cabin points must be [z, y]");
        foreach (BodyPartSetup p in b.Parts)
        {
            Need(p.Center.Length == 3 && p.Size.Length == 3, $"body part '{p.Name}' needs a three-number center and size");
            Need(string.IsNullOrEmpty(p.Color) || IsColour(p.Color), $"body part '{p.Name}' colour '{p.Color}' is not RRGGBB");
        }
        return faults;
    }

    /// <summary>
    /// Six hex digits, read by the same parser the car builders use, so a colour that
    /// passes here cannot turn into the parser's white later (a stray space, a null).
    /// </summary>
    internal static bool IsColour(string? text) => text is { Length: 6 } && Colour.TryParseHex(text, out _);
}

/// <summary>
/// The set-up files' reader, generated at build time: by reflection, reading the roster's
/// and the demo's set-ups cost about a tenth of a second of every start.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(VehicleSetup))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Quorvale.Game.Content.Roster.RosterExtras))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Quorvale.Game.Content.Roster.GarageRecord[]))]
internal sealed partial class SetupJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
