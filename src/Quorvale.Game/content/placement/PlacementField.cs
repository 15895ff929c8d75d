using System.Numerics;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// One field a kind of placed object declares: its JSON name, its type, whether a file
/// must give it, the value used when an optional field is left out, and for references
/// the kinds it may point at. The loader checks every placed object against these before
/// anything is built, so a builder can read its fields without checking them again.
/// </summary>
public sealed class PlacementField
{
    private PlacementField(string name, PlacementFieldType type, bool isRequired, object? fallback)
    {
        Name = name;
        Type = type;
        IsRequired = isRequired;
        Fallback = fallback;
    }

    public string Name { get; }

    public PlacementFieldType Type { get; }

    /// <summary>A file that leaves a required field out has that object skipped.</summary>
    public bool IsRequired { get; }

    /// <summary>The value an optional field takes when left out; null means "absent" (an optional reference, say).</summary>
    public object? Fallback { get; }

    public PlacementLimit Limit { get; private init; }

    /// <summary>The allowed texts of a <see cref="PlacementFieldType.Choice"/>.</summary>
    public IReadOnlyList<string> Choices { get; private init; } = Array.Empty<string>();

    /// <summary>The kinds a reference may point at; empty means any kind.</summary>
    public IReadOnlyList<string> ReferenceKinds { get; private init; } = Array.Empty<string>();

    public bool IsReference => Type is PlacementFieldType.Reference or PlacementFieldType.ReferenceList;

    /// <summary>A number; required unless a fallback is given.</summary>
    public static PlacementField Number(string name, float? fallback = null, PlacementLimit limit = PlacementLimit.None) =>
        new(name, PlacementFieldType.Number, fallback == null, fallback) { Limit = limit };

    /// <summary>A whole number; required unless a fallback is given.</summary>
    public static PlacementField Integer(string name, int? fallback = null, PlacementLimit limit = PlacementLimit.None) =>
        new(name, PlacementFieldType.Integer, fallback == null, fallback) { Limit = limit };

    /// <summary>A flag; optional, false when left out unless another fallback is given.</summary>
    public static PlacementField Flag(string name, bool fallback = false) =>
        new(name, PlacementFieldType.Flag, false, fallback);

    /// <summary>A text; required unless a fallback is given.</summary>
    public static PlacementField Text(string name, string? fallback = null) =>
        new(name, PlacementFieldType.Text, fallback == null, fallback);

    /// <summary>One of <paramref name="choices"/>; required unless a fallback is given.</summary>
    public static PlacementField Choice(string name, IReadOnlyList<string> choices, string? fallback = null) =>
        new(name, PlacementFieldType.Choice, fallback == null, fallback) { Choices = choices.ToArray() };

    /// <summary>Three numbers; required unless a fallback is given.</summary>
    public static PlacementField Vector(string name, Vector3? fallback = null, PlacementLimit limit = PlacementLimit.None) =>
        new(name, PlacementFieldType.Vector, fallback == null, fallback) { Limit = limit };

    /// <summary>A colour in hex; required unless a fallback is given.</summary>
    public static PlacementField Colour(string name, Engine.Core.Colour? fallback = null) =>
        new(name, PlacementFieldType.Colour, fallback == null, fallback);

    /// <summary>The id of one object of the given kinds (any kind when none are given).</summary>
    public static PlacementField Reference(string name, bool required, params string[] kinds) =>
        new(name, PlacementFieldType.Reference, required, null) { ReferenceKinds = kinds };

    /// <summary>Ids of objects of the given kinds; a required list must not be empty.</summary>
    public static PlacementField References(string name, bool required, params string[] kinds) =>
        new(name, PlacementFieldType.ReferenceList, required, required ? null : Array.Empty<string>()) { ReferenceKinds = kinds };
}
