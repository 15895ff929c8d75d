namespace Quorvale.Game.Content.Vehicles;

/// <summary>One wheel of a <see cref="VehicleSetup"/>: where it sits, its size and what acts on it.</summary>
public sealed class WheelSetup
{
    public string Name { get; set; } = "";

    /// <summary>Centre of the visual wheel at rest, in the car's local space.</summary>
    public float[] Position { get; set; } = { 0f, 0f, 0f };

    public float Radius { get; set; } = 0.33f;

    public float Width { get; set; } = 0.22f;

    public bool Motor { get; set; }

    public bool Brake { get; set; } = true;

    public bool Steerable { get; set; }

    public bool Ebrake { get; set; }
}
