using System.Numerics;

namespace Quorvale.Engine.Physics;

/// <summary>
/// One point of contact between two colliders, in world space; the normal points from the
/// other body toward this one. <see cref="Separation"/> is negative while they overlap, and
/// positive (up to 2 cm) on the steps when bodies that touched are a hair apart and still
/// count as in touch; <see cref="Impulse"/> is the normal impulse of the step at this point,
/// in newton-seconds (zero on those steps).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation, float Impulse = 0f);
