using System.Numerics;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A wheel's contact with the ground, as of the last physics step: where, the ground normal,
/// the tyre's forward and sideways directions on the ground, the suspension force (the
/// wheel's load, N), the two slips (defined on <see cref="WheelCollider"/>) and the collider touched.
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float Force,
    float ForwardSlip,
    float SidewaysSlip,
    Collider? Collider);
