using System.Reflection;
using System.Text.Json;
using Quorvale.Game.Content.Vehicles;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// The roster's data files, embedded from content/roster/data: one set-up per car (the
/// vehicle set-up plus a "roster" section) and the garage records. The car order is the
/// car id everywhere, so the garage file must list the same cars in the same order; a
/// file that breaks that, or a set-up the vehicle model refuses, fails loudly here.
/// </summary>
public static class RosterCatalog
{
    /// <summary>The drivable cars in car-id order.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "Hatchback", "Tourer", "Roadster", "Stallion", "Hypercar", "Rancher", "Dune", "Prototype",
    };

    private const string Prefix = "roster/";

    public static RosterCarSetup Load(string name)
    {
        string resource = Prefix + name + ".json";
        return Parse(Read(resource), resource);
    }

    /// <summary>Parses and checks one roster car's set-up; <paramref name="resource"/> names it in error messages.</summary>
    public static RosterCarSetup Parse(string text, string resource)
    {
        VehicleSetup setup = VehicleSetups.Parse(text, resource);
        RosterExtras extras;
        using (JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            extras = doc.RootElement.TryGetProperty("roster", out JsonElement section)
                ? section.Deserialize(Vehicles.SetupJson.Default.RosterExtras) ?? new RosterExtras()
                : new RosterExtras();
        }
        var faults = new List<string>();
        foreach ((string field, string colour) in new[] { ("accent", extras.Accent), ("rim", extras.Rim), ("caliper", extras.Caliper) })
        {
            if (!VehicleSetups.IsColour(colour))
            {
                faults.Add($"roster {field} colour '{colour}' is not RRGGBB");
            }
        }
        if (extras.DefaultWheel < 0 || extras.DefaultWheel >= RosterWheels.Count)
        {
            faults.Add($"roster defaultWheel {extras.DefaultWheel} is not one of the {RosterWheels.Count} wheel designs");
        }
        if (faults.Count > 0)
        {
            throw new InvalidDataException(resource + ": " + string.Join("; ", faults));
        }
        return new RosterCarSetup(setup, extras);
    }

    public static IReadOnlyList<RosterCarSetup> LoadAll() => Names.Select(Load).ToArray();

    /// <summary>The garage records, checked to follow the roster's order one for one.</summary>
    public static IReadOnlyList<GarageRecord> GarageRecords()
    {
        const string resource = Prefix + "garage.json";
        GarageRecord[] records = JsonSerializer.Deserialize(Read(resource), Vehicles.SetupJson.Default.GarageRecordArray)
            ?? throw new InvalidDataException(resource + ": empty");
        string[] names = records.Select(r => r.CarName).ToArray();
        if (!names.SequenceEqual(Names))
        {
            throw new InvalidDataException($"{resource}: the cars must be the roster's in its order ({string.Join(", ", Names)}), not ({string.Join(", ", names)})");
        }
        return records;
    }

    private static string Read(string resource)
    {
        Assembly assembly = typeof(RosterCatalog).Assembly;
        using Stream stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"No roster data file {resource}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
