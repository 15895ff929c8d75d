namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// One demo vehicle's set-up as a designer tunes it in its data file
/// (content/vehicles/data/&lt;name&gt;.json): body, mass, wheels, tyres, suspension,
/// gearbox, torque curves and engine. Vectors are [x, y, z] in the car's local space
/// (+Z forward); friction curves are five numbers: extremum slip, extremum value,
/// asymptote slip, asymptote value, stiffness. Speeds are mph unless named otherwise.
/// </summary>
public sealed class VehicleSetup
{
    public string Name { get; set; } = "";

    /// <summary>One line for the spawner and the logs: how this car is meant to feel.</summary>
    public string Character { get; set; } = "";

    public float Mass { get; set; } = 1200f;

    /// <summary>Linear drag of the rigid body; dirt adds to it.</summary>
    public float Drag { get; set; } = 0.02f;

    public float[] CenterOfMass { get; set; } = { 0f, 0f, 0f };

    public string Handling { get; set; } = "Custom";

    public DriveSetup Drive { get; set; } = new();

    public EngineSetup Engine { get; set; } = new();

    /// <summary>Whether the car carries nitro (a boost clip); without it the boost button does nothing.</summary>
    public bool Boost { get; set; } = true;

    public SuspensionSetup Suspension { get; set; } = new();

    /// <summary>Forward tyre curve of every wheel.</summary>
    public float[] ForwardFriction { get; set; } = { 0.4f, 1f, 0.8f, 0.5f, 1f };

    /// <summary>Sideways tyre curve of every wheel.</summary>
    public float[] SidewaysFriction { get; set; } = { 0.2f, 1f, 0.5f, 0.75f, 1f };

    /// <summary>
    /// Sideways stiffness of the rear tyres against the front ones (wider rear tyres): above 1
    /// the car leans to understeer, so the rear holds while the front runs out of grip. Only
    /// the player's cars read it; the demo vehicles keep one tyre all round.
    /// </summary>
    public float RearSidewaysStiffness { get; set; } = 1f;

    /// <summary>The car shows its suspension (open wheels, a high body): shocks, springs and arms are drawn and follow the wheels.</summary>
    public bool VisibleSuspension { get; set; }

    /// <summary>The wheels in the vehicle's fixed order: entry 0 decides reversing, entry 2 the automatic up-change.</summary>
    public List<WheelSetup> Wheels { get; set; } = new();

    public BodySetup Body { get; set; } = new();
}
