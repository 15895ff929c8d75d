/*
 * Turns a local centre and radius into a single physics sphere placed in the body's shape frame;
 * setting either one marks the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvale.Engine.Physics;

/// <summary>A sphere at <see cref="Center"/> in local space; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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
            // A radius of -2 becomes 2, zero is raised to 0.001, and NaN or infinity gives 0.5.
            _radius = Math.Max(0.001f, float.IsFinite(value) ? MathF.Abs(value) : 0.5f);
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 scale = JitterMath.Abs(Transform.LossyScale);
        // Scale (1, -3, 2) turns radius 0.5 into 1.5; the minimum is applied again because a zero
        // scale would cancel the setter's.
        float radius = Math.Max(0.001f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        into.Add(new ColliderShape(new SphereShape(radius), frame.ToLocal(Transform.TransformPoint(_center)), frame.ToLocal(Transform.Rotation), this));
    }
}
