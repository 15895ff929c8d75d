namespace Quorvale.Game.Content.Roster;

/// <summary>
/// What a roster car's set-up file adds to the vehicle set-up (its "roster" section): the
/// colours of its second paint slot, rims and calipers, the wheel design it comes with
/// and the stunt detector's slip limit.
/// </summary>
public sealed class RosterExtras
{
    public string Accent { get; set; } = "202020";

    public string Rim { get; set; } = "C0C0C8";

    public string Caliper { get; set; } = "C02020";

    /// <summary>Index into the changeable-wheels list.</summary>
    public int DefaultWheel { get; set; }

    public float SlipLimit { get; set; } = 0.3f;
}
