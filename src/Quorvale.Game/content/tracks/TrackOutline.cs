/*
 * Turns a track's placement JSON into a flat description of its road and surroundings. Read picks
 * the text, the file on disk first and the embedded resource second, and hands it to Parse. Parse
 * sorts the objects by kind in one pass, then follows the road nodes' links from the start node
 * and smooths the loop if it closes. FromLine skips the JSON and wraps a road that is already
 * built. Length and LengthText are worked out from Line at each access.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quorvale.Engine.Core;
using Quorvale.Game.Content.Placement;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// What the set-up screen needs of a track without building it: the road's smoothed centre
/// line, its width and surfaces, and the water, blocks and trees around it, read straight
/// from the track's placement file (the one on disk, else the built-in copy). A file that
/// cannot be read gives an empty outline; the screen then shows no picture and no length.
/// </summary>
public sealed class TrackOutline
{
    public IReadOnlyList<Vector3> Line { get; private init; } = Array.Empty<Vector3>();

    /// <summary>
    /// Entry i covers the stretch from Line[i] to the next point, and the last entry covers the
    /// stretch back to Line[0].
    /// </summary>
    public IReadOnlyList<bool> Dirt { get; private init; } = Array.Empty<bool>();

    /// <summary>
    /// Parse sets this only when the road closes; otherwise it stays 0.
    /// </summary>
    public float Width { get; private init; }

    /// <summary>Flat rectangles (centre x, z and size) of water, and of blocks.</summary>
    public IReadOnlyList<(Vector2 Centre, Vector2 Size)> Water { get; private init; } = Array.Empty<(Vector2, Vector2)>();

    /// <summary>
    /// The placed object's rotation is not applied, so each rectangle lies square to the x and z
    /// axes.
    /// </summary>
    public IReadOnlyList<(Vector2 Centre, Vector2 Size)> Blocks { get; private init; } = Array.Empty<(Vector2, Vector2)>();

    public IReadOnlyList<Vector2> Trees { get; private init; } = Array.Empty<Vector2>();

    public Colour Ground { get; private init; } = new(0.36f, 0.45f, 0.30f);

    /// <summary>Length of one lap along the centre line, metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < Line.Count; i++)
            {
                // The modulo adds the closing stretch from the last point to the first: four
                // corners of a square 100 m apart give 400, not 300.
                sum += Vector3.Distance(Line[i], Line[(i + 1) % Line.Count]);
            }
            return sum;
        }
    }

    /// <summary>The length as the set-up screen shows it: "2.15 km".</summary>
    public string LengthText => Line.Count == 0 ? "" : (Length / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " km";

    /// <summary>An outline of a built road alone (the race's minimap).</summary>
    public static TrackOutline FromLine(IReadOnlyList<Vector3> line, IReadOnlyList<bool> dirt, float width) =>
        new() { Line = line.ToArray(), Dirt = dirt.ToArray(), Width = width };

    public static TrackOutline Read(string placementName)
    {
        string? json = null;
        string path = PlacementLoader.PathOf(placementName);
        try
        {
            if (File.Exists(path))
            {
                json = File.ReadAllText(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file that exists but cannot be opened counts as missing, so the built-in copy
            // below is tried next.
            json = null;
        }
        json ??= BuiltIn(placementName);
        if (json == null)
        {
            return new TrackOutline();
        }
        try
        {
            return Parse(json);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Malformed JSON, a missing property or a value of the wrong kind ends here, so one
            // bad object empties the whole outline, surroundings included.
            Log.Warning($"Track '{placementName}' could not be outlined for the set-up screen ({ex.Message}).");
            return new TrackOutline();
        }
    }

    internal static TrackOutline Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        // Nodes are gathered first and linked after the loop, so they may appear in the file in
        // any order. A repeated id replaces the earlier node.
        var nodes = new Dictionary<string, (Vector3 Position, bool Dirt, string Next)>(StringComparer.Ordinal);
        var water = new List<(Vector2, Vector2)>();
        var blocks = new List<(Vector2, Vector2)>();
        var trees = new List<Vector2>();
        string? start = null;
        float width = 12f;
        Colour ground = new(0.36f, 0.45f, 0.30f);
        foreach (JsonElement o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string kind = o.GetProperty("kind").GetString() ?? "";
            // An object without a pose is placed at the origin.
            Vector3 position = o.TryGetProperty("pose", out JsonElement pose) ? Vec(pose.GetProperty("position")) : Vector3.Zero;
            var flat = new Vector2(position.X, position.Z);
            switch (kind)
            {
                case TrackKinds.Node:
                    // A node without a surface counts as not dirt, but id and next are required
                    // and throw when absent.
                    nodes[o.GetProperty("id").GetString()!] = (position,
                        o.TryGetProperty("surface", out JsonElement s) && s.GetString() == "dirt",
                        o.GetProperty("next").GetString()!);
                    break;
                case TrackKinds.Road:
                    start = o.GetProperty("start").GetString();
                    width = o.GetProperty("width").GetSingle();
                    break;
                case TriggerKinds.Sea:
                    Vector3 size = Vec(o.GetProperty("size"));
                    water.Add((flat, new Vector2(size.X, size.Z)));
                    break;
                case GeometryKinds.Building:
                    Vector3 box = Vec(o.GetProperty("size"));
                    blocks.Add((flat, new Vector2(box.X, box.Z)));
                    break;
                case StreetKinds.Tree:
                    trees.Add(flat);
                    break;
                // The guard covers both kinds: an object without a colour, or at a height of -1 or
                // lower, is passed over. The last match wins, and an unreadable colour keeps the
                // one found before.
                case StreetKinds.Ground or TrackKinds.DirtField when o.TryGetProperty("colour", out JsonElement c) && position.Y > -1f:
                    ground = Colour.TryParseHex(c.GetString() ?? "", out Colour parsed) ? parsed : ground;
                    break;
            }
        }
        var chain = new List<(Vector3, bool)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? id = start;
        // Stops at a repeated id, an unknown id or a null one. A→B→C→A stops with id back at A, a
        // closed lap; A→B→C→B stops at B, so the loop never returns to its start.
        while (id != null && seen.Add(id) && nodes.TryGetValue(id, out var node))
        {
            chain.Add((node.Position, node.Dirt));
            id = node.Next;
        }
        if (chain.Count < 3 || id != start)
        {
            // Without a closed loop of at least three nodes the surroundings are still returned,
            // but Line stays empty and LengthText is blank.
            return new TrackOutline { Water = water, Blocks = blocks, Trees = trees, Ground = ground };
        }
        (List<Vector3> line, List<bool> dirt) = TrackKinds.Smooth(chain);
        return new TrackOutline { Line = line, Dirt = dirt, Width = width, Water = water, Blocks = blocks, Trees = trees, Ground = ground };
    }

    private static Vector3 Vec(JsonElement e)
    {
        // Expects at least three numbers, in x, y, z order; further ones are ignored.
        float[] v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Gives null when no resource has this name, which Read answers with an empty outline.
    /// </summary>
    private static string? BuiltIn(string name)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("placement/" + name + ".json");
        if (stream == null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
