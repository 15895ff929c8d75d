namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The low-poly body of a <see cref="VehicleSetup"/>: a side silhouette extruded across
/// the car's width, a glasshouse on top, and extra boxes for what a silhouette cannot
/// say (a turret, a trailer, a roll cage, a spoiler).
/// </summary>
public sealed class BodySetup
{
    /// <summary>Body colour, RRGGBB.</summary>
    public string Color { get; set; } = "C0C0C0";

    public float Width { get; set; } = 1.8f;

    /// <summary>Closed side silhouette of the lower body as [z, y] points, a simple polygon in either winding.</summary>
    public float[][] Profile { get; set; } = Array.Empty<float[]>();

    /// <summary>Side silhouette of the glasshouse as [z, y] points; empty for an open car.</summary>
    public float[][] Cabin { get; set; } = Array.Empty<float[]>();

    /// <summary>How much narrower the glasshouse is than the body, in metres on each side.</summary>
    public float CabinInset { get; set; } = 0.12f;

    public List<BodyPartSetup> Parts { get; set; } = new();
}
