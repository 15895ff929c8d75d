namespace Quorvale.Game.Content.Placement;

/// <summary>A bound on a number, whole number or each part of a vector.</summary>
public enum PlacementLimit
{
    None,

    /// <summary>Above zero: sizes, heights, times.</summary>
    Positive,

    /// <summary>Zero or more: cash amounts, counts.</summary>
    NonNegative,
}
