using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quorvale.Engine.Physics;

/// <summary>A box centred at <see cref="Center"/> in the object's local space, <see cref="Size"/> along its local axes (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Full edge lengths in local units; each is kept above a millimetre so the box never degenerates.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(JitterMath.Abs(value), new Vector3(0.001f));
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Vector3 size = Vector3.Max(_size * JitterMath.Abs(Transform.LossyScale), new Vector3(0.001f));
        var box = new BoxShape(size.ToJ());
        into.Add(new ColliderShape(box, frame.ToLocal(Transform.TransformPoint(_center)), frame.ToLocal(Transform.Rotation), this));
    }
}
