using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvale.Game.Content.City;

/// <summary>
/// The file the designer overlay appends driven poses to: a placement file ("version" 1,
/// "name", "objects") of checkpoints "driven-1", "driven-2" …, each made the "next" of the
/// one before, so the file reads as a chain a designer copies into a level. A file that
/// is there but is not such a placement file is left alone (the append fails with an
/// <see cref="InvalidDataException"/> naming it) rather than overwritten.
/// </summary>
public static class DesignerPlacements
{
    public const string IdPrefix = "driven-";
    public const string Name = "PlacedByDriving";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Appends a checkpoint at a position with a heading (degrees); returns its id.</summary>
    public static string Append(string path, Vector3 position, float yaw)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        JsonObject document = File.Exists(path) ? Read(path) : new JsonObject { ["version"] = 1, ["name"] = Name, ["objects"] = new JsonArray() };
        JsonArray objects = document["objects"]!.AsArray();

        int number = 1;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonNode? o in objects)
        {
            if (o is JsonObject obj && obj["id"] is JsonValue v && v.TryGetValue(out string? existing))
            {
                ids.Add(existing);
            }
        }
        while (ids.Contains(IdPrefix + number.ToString(CultureInfo.InvariantCulture)))
        {
            number++;
        }
        string id = IdPrefix + number.ToString(CultureInfo.InvariantCulture);

        // The last driven checkpoint without a next leads on to this one.
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i] is JsonObject previous && previous["kind"]?.GetValue<string>() == "checkpoint"
                && (previous["id"]?.GetValue<string>() ?? "").StartsWith(IdPrefix, StringComparison.Ordinal))
            {
                if (previous["next"] == null)
                {
                    previous["next"] = id;
                }
                break;
            }
        }

        float heading = yaw % 360f;
        if (heading < 0f)
        {
            heading += 360f;
        }
        objects.Add(new JsonObject
        {
            ["id"] = id,
            ["kind"] = "checkpoint",
            ["pose"] = new JsonObject
            {
                ["position"] = new JsonArray(Round(position.X), Round(position.Y), Round(position.Z)),
                ["rotation"] = new JsonArray(0, Round(heading, 1), 0),
            },
        });

        string directory = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(directory);
        // Written beside the file and moved over it, so a failed write never leaves half a file.
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, document.ToJsonString(Indented) + "\n");
        File.Move(temporary, path, overwrite: true);
        return id;
    }

    private static JsonObject Read(string path)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path} is not JSON ({ex.Message}); it is left as it is.", ex);
        }
        if (node is not JsonObject document || document["objects"] is not JsonArray)
        {
            throw new InvalidDataException($"{path} is not a placement file with an \"objects\" list; it is left as it is.");
        }
        return document;
    }

    private static double Round(float v, int digits = 2) => Math.Round((double)v, digits, MidpointRounding.AwayFromZero);
}
