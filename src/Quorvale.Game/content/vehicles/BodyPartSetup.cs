namespace Quorvale.Game.Content.Vehicles;

/// <summary>An extra box on a body: centre and size in the car's local space, its own colour.</summary>
public sealed class BodyPartSetup
{
    public string Name { get; set; } = "";

    public float[] Center { get; set; } = { 0f, 0f, 0f };

    public float[] Size { get; set; } = { 1f, 1f, 1f };

    /// <summary>RRGGBB; empty means the body colour.</summary>
    public string Color { get; set; } = "";
}
