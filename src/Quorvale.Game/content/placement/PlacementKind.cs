namespace Quorvale.Game.Content.Placement;

/// <summary>
/// A kind of placed object ("building", "checkpoint" …): the fields a file gives for it
/// and the builder that turns one placed object into components and child objects. The
/// builder runs on a scene object already named after the object's id, posed, and
/// carrying its <see cref="PlacedObject"/> data; it only adds to that object.
/// </summary>
public sealed class PlacementKind
{
    private static readonly HashSet<string> ReservedNames = new(StringComparer.Ordinal) { "id", "kind", "pose", PlacementReader.ActiveField };

    public PlacementKind(string name, IReadOnlyList<PlacementField> fields, Action<PlacementBuild> build, bool needsPose = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(fields);
        ArgumentNullException.ThrowIfNull(build);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (PlacementField field in fields)
        {
            if (ReservedNames.Contains(field.Name) || !seen.Add(field.Name))
            {
                throw new ArgumentException($"Kind '{name}' declares field '{field.Name}' twice or under a reserved name.", nameof(fields));
            }
        }
        Name = name;
        Fields = fields.ToArray();
        Build = build;
        NeedsPose = needsPose;
    }

    public string Name { get; }

    public IReadOnlyList<PlacementField> Fields { get; }

    public Action<PlacementBuild> Build { get; }

    /// <summary>False for kinds with no place of their own (a route is only a list of waypoints).</summary>
    public bool NeedsPose { get; }

    public PlacementField? Field(string name)
    {
        foreach (PlacementField field in Fields)
        {
            if (field.Name == name)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>
    /// The same kind with another builder, for code that adds behaviour to a basic kind:
    /// <c>kind.WithBuild(b => { kind.Build(b); b.Object.AddComponent&lt;X&gt;(); })</c>.
    /// </summary>
    public PlacementKind WithBuild(Action<PlacementBuild> build) => new(Name, Fields, build, NeedsPose);

    public override string ToString() => Name;
}
