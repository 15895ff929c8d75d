using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvale.CityGenerator;

/// <summary>
/// Collects placed objects and writes them as a placement file: one object a line, fields
/// in the order given, numbers rounded to centimetres, sections headed by comments, so a
/// change to the generator shows up as a readable diff of the file it writes.
/// </summary>
internal sealed class PlacementWriter
{
    // Each line is an object, or a comment when it starts with "//".
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);

    public int Count => _ids.Count;

    /// <summary>Starts a commented section of the object list.</summary>
    public void Section(string title) => _lines.Add("// " + title);

    /// <summary>One object; <paramref name="yaw"/> in degrees, a positive yaw turning +Z toward +X.</summary>
    public void Add(string id, string kind, Vector3 position, float yaw, params (string Name, object Value)[] fields)
    {
        if (!_ids.Add(id))
        {
            throw new InvalidOperationException($"The generator placed two objects with the id '{id}'.");
        }
        var sb = new StringBuilder();
        sb.Append("{ \"id\": ").Append(Text(id)).Append(", \"kind\": ").Append(Text(kind));
        sb.Append(", \"pose\": { \"position\": ").Append(Vector(position));
        float turn = Normalise(yaw);
        if (turn != 0f)
        {
            sb.Append(", \"rotation\": [0, ").Append(Number(turn)).Append(", 0]");
        }
        sb.Append(" }");
        foreach ((string name, object value) in fields)
        {
            sb.Append(", ").Append(Text(name)).Append(": ").Append(Value(value));
        }
        sb.Append(" }");
        _lines.Add(sb.ToString());
    }

    public string ToJson(string name, IEnumerable<string> header)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        foreach (string line in header)
        {
            sb.Append("  // ").Append(line).Append('\n');
        }
        sb.Append("  \"version\": 1,\n");
        sb.Append("  \"name\": ").Append(Text(name)).Append(",\n");
        sb.Append("  \"objects\": [\n");
        int last = _lines.FindLastIndex(l => !l.StartsWith("//", StringComparison.Ordinal));
        for (int i = 0; i < _lines.Count; i++)
        {
            string line = _lines[i];
            bool comment = line.StartsWith("//", StringComparison.Ordinal);
            if (comment && i > 0)
            {
                sb.Append('\n');
            }
            sb.Append("    ").Append(line);
            if (!comment && i != last)
            {
                sb.Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static float Normalise(float yaw)
    {
        float y = yaw % 360f;
        return y < 0f ? y + 360f : y;
    }

    private static string Value(object value) => value switch
    {
        float f => Number(f),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => Text(s),
        Vector3 v => Vector(v),
        IEnumerable<string> ids => "[" + string.Join(", ", ids.Select(Text)) + "]",
        _ => throw new ArgumentException($"A placement field cannot hold a {value.GetType().Name}.", nameof(value)),
    };

    private static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    public static string Number(float v)
    {
        string s = Math.Round((double)v, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    private static string Text(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
