using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Engine.Physics;

/// <summary>A convex shape placed in its body's frame that remembers which collider it was made for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Vector3 translation, Quaternion rotation, Collider owner)
        : base(inner, translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()))
    {
        Collider = owner;
    }

    public Collider Collider { get; }
}
