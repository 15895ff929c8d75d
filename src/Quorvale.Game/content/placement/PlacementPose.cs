using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Where a placed object sits relative to its placement's root: a position in metres,
/// a rotation as Euler degrees (x pitch, y yaw, z roll, applied roll, then pitch, then
/// yaw, so a yaw of 90 turns the object's +Z toward +X) and a scale.
/// </summary>
public readonly record struct PlacementPose(Vector3 Position, Vector3 Rotation, Vector3 Scale)
{
    public static PlacementPose Origin => new(Vector3.Zero, Vector3.Zero, Vector3.One);

    public Quaternion Orientation => MathUtil.FromEuler(Rotation);

    /// <summary>Puts a transform at this pose in its parent's space.</summary>
    public void ApplyTo(Transform transform)
    {
        transform.LocalPosition = Position;
        transform.LocalRotation = Orientation;
        transform.LocalScale = Scale;
    }
}
