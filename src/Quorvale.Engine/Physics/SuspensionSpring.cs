namespace Quorvale.Engine.Physics;

/// <summary>
/// A wheel's suspension: spring rate in N/m, damper in N·s/m, and the target position
/// along the travel (1 fully extended, 0 fully compressed) where the car sits at rest.
/// </summary>
public record struct SuspensionSpring(float Spring, float Damper, float TargetPosition)
{
    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}
