using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// The data of one placed object as its file gave it, on the scene object it became:
/// id, kind, the file it came from, its fields and its references resolved to the scene
/// objects they name. Builders read it to make geometry; behaviours added later
/// (checkpoints, mystery boxes, posts) read their settings from it. A left-out optional
/// field reads as its declared fallback. Reading a field the kind does not declare, or
/// as the wrong type, is a programming error and throws.
/// </summary>
public sealed class PlacedObject : Component
{
    private static readonly IReadOnlyList<SceneObject> NoObjects = Array.Empty<SceneObject>();
    private IReadOnlyDictionary<string, object> _values = new Dictionary<string, object>();
    private readonly Dictionary<string, SceneObject> _references = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _referenceLists = new(StringComparer.Ordinal);
    private PlacementKind? _kind;

    public string Id { get; private set; } = "";

    public string Kind { get; private set; } = "";

    /// <summary>The placement file, as the loader was given it.</summary>
    public string File { get; private set; } = "";

    /// <summary>The pose the file gave, relative to the placement's root.</summary>
    public PlacementPose Pose { get; private set; } = PlacementPose.Origin;

    /// <summary>Whether the file gave the field (false for a left-out optional field, which reads as its fallback).</summary>
    public bool Has(string field) => _values.ContainsKey(field);

    public float GetNumber(string field) => Get<float>(field);

    public int GetInteger(string field) => Get<int>(field);

    public bool GetFlag(string field) => Get<bool>(field);

    /// <summary>A text or choice field.</summary>
    public string GetText(string field) => Get<string>(field);

    public Vector3 GetVector(string field) => Get<Vector3>(field);

    public Colour GetColour(string field) => Get<Colour>(field);

    /// <summary>The id a reference field names, or null when an optional reference was left out.</summary>
    public string? GetReferenceId(string field) => _values.TryGetValue(field, out object? v) ? (string)v : null;

    /// <summary>The object a reference field names, or null when an optional reference was left out.</summary>
    public SceneObject? GetReference(string field) => _references.GetValueOrDefault(field);

    /// <summary>The objects a reference-list field names, in the file's order.</summary>
    public IReadOnlyList<SceneObject> GetReferences(string field) => _referenceLists.GetValueOrDefault(field) ?? NoObjects;

    internal void Fill(PlacementEntry entry, string file)
    {
        Id = entry.Id;
        Kind = entry.Kind.Name;
        _kind = entry.Kind;
        File = file;
        Pose = entry.Pose;
        _values = entry.Values;
    }

    internal void Resolve(PlacementEntry entry, IReadOnlyDictionary<string, SceneObject> objects)
    {
        foreach (PlacementField field in entry.Kind.Fields)
        {
            if (!entry.Values.TryGetValue(field.Name, out object? value))
            {
                continue;
            }
            if (field.Type == PlacementFieldType.Reference)
            {
                _references[field.Name] = objects[(string)value];
            }
            else if (field.Type == PlacementFieldType.ReferenceList)
            {
                _referenceLists[field.Name] = ((IReadOnlyList<string>)value).Select(id => objects[id]).ToArray();
            }
        }
    }

    private T Get<T>(string field)
    {
        if (_values.TryGetValue(field, out object? value) && value is T typed)
        {
            return typed;
        }
        if (value == null && FallbackOf(field) is T fallback)
        {
            return fallback;
        }
        throw new InvalidOperationException($"A '{Kind}' has no {typeof(T).Name} field '{field}'.");
    }

    private object? FallbackOf(string field) => _kind?.Field(field)?.Fallback;
}
