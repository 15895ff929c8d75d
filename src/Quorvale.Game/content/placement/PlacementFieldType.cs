namespace Quorvale.Game.Content.Placement;

/// <summary>The JSON shape a placed object's field must have.</summary>
public enum PlacementFieldType
{
    /// <summary>A finite number, read as a float.</summary>
    Number,

    /// <summary>A whole number that fits an int.</summary>
    Integer,

    /// <summary>true or false.</summary>
    Flag,

    /// <summary>Any string.</summary>
    Text,

    /// <summary>One of a fixed list of strings.</summary>
    Choice,

    /// <summary>An array of three finite numbers.</summary>
    Vector,

    /// <summary>A string "RRGGBB" (or "RRGGBBAA"), with or without a leading '#'.</summary>
    Colour,

    /// <summary>The id of another object in the same scope.</summary>
    Reference,

    /// <summary>An array of ids of other objects in the same scope.</summary>
    ReferenceList,
}
