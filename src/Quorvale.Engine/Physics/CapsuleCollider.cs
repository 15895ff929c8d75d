/*
 * Builds one capsule shape for the physics body from a centre, radius, height and axis held in
 * local units. The setters store cleaned values and mark the shape dirty, and BuildShapes later
 * applies the object's scale and pose and converts the result to the body's frame.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvale.Engine.Physics;

/// <summary>
/// A capsule at <see cref="Center"/>: <see cref="Height"/> is the full length tip to tip
/// along <see cref="Direction"/>, never less than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // NaN and infinity fall back to the default radius, a negative value loses its sign,
            // and the floor keeps the radius above zero.
            _radius = Math.Max(0.001f, float.IsFinite(value) ? MathF.Abs(value) : 0.5f);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            // Not checked against the radius here, so the two can be set in either order;
            // BuildShapes settles it.
            _height = float.IsFinite(value) ? MathF.Abs(value) : 2f;
            MarkShapeDirty();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 scale = JitterMath.Abs(Transform.LossyScale);
        (float along, float across, Quaternion axisTurn) = _direction switch
        {
            // The library's capsule runs along Y; turn it onto the chosen axis.
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z), Quaternion.Identity),
        };
        // Uses the larger of the two cross-axis scales, since a capsule's section stays round.
        float radius = Math.Max(0.001f, _radius * across);
        // CapsuleShape takes the length without the caps: height 2 and radius 0.5 at scale 1 give
        // 1. A height below the diameter gives 0, which leaves a sphere.
        float length = Math.Max(0f, _height * along - 2f * radius);
        // The axis turn comes first, then the object's rotation; swapped, the capsule would turn
        // about a world axis.
        Quaternion rotation = Quaternion.Concatenate(axisTurn, Transform.Rotation);
        into.Add(new ColliderShape(new CapsuleShape(radius, length), frame.ToLocal(Transform.TransformPoint(_center)), frame.ToLocal(rotation), this));
    }
}
