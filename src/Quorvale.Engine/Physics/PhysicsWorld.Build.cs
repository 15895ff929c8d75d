using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvale.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvale.Engine.Physics;

// Keeping the engine's bodies and shapes in line with the components: which body each
// collider rides on, rebuilding shapes and mass when something changed, and noticing
// transforms moved by game code (a teleport) rather than by the last step.
public sealed partial class PhysicsWorld
{
    private const string MeshOnMovingBodyWarning = "MeshCollider on a moving rigid body has no volume and is ignored; make the body kinematic or use box, sphere or capsule colliders: ";

    internal void AddBody(RigidBody owner)
    {
        if (owner.Binding != null || _disposed)
        {
            return;
        }
        JBody body = _world.CreateRigidBody();
        body.Damping = (0f, 0f);
        body.MotionType = RigidBody.MotionFor(owner);
        body.AffectedByGravity = owner.UseGravity;
        var pb = new PhysicsBody(this, body, owner.Object, owner, null);
        owner.Binding = pb;
        _moving.Add(pb);
        PlaceFromTransform(pb);
        (Vector3 linear, Vector3 angular, bool sleep) = owner.TakeInitialState();
        if (!owner.IsKinematic)
        {
            body.Velocity = linear.ToJ();
            body.AngularVelocity = angular.ToJ();
        }
        if (sleep)
        {
            body.SetActivationState(false);
        }
        MarkBodyDirty(pb);
        // Colliders already live below it move from wherever they were onto this body.
        foreach (Collider c in owner.Object.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            MarkColliderDirty(c);
        }
    }

    internal void RemoveBody(RigidBody owner)
    {
        PhysicsBody? pb = owner.Binding;
        if (pb == null || _disposed)
        {
            return;
        }
        owner.Binding = null;
        owner.ClearPendingForces();
        pb.Removed = true;
        _moving.Remove(pb);
        _dirtyBodies.Remove(pb);
        foreach (Collider c in pb.Colliders.ToArray())
        {
            c.Shapes.Clear();
            c.Binding = null;
            MarkColliderDirty(c);
        }
        foreach (WheelCollider w in pb.Wheels.ToArray())
        {
            w.Binding = null;
            MarkColliderDirty(w);
        }
        pb.Colliders.Clear();
        pb.Wheels.Clear();
        pb.Shapes.Clear();
        pb.ShapesChanged();
        _world.Remove(pb.Body);
    }

    internal void AddCollider(Collider c)
    {
        _colliders.Add(c);
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _dirtyColliders.Add(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (_colliders.Contains(c) || c.Binding != null)
        {
            _dirtyColliders.Add(c);
        }
    }

    internal void MarkBodyDirty(PhysicsBody pb)
    {
        pb.Dirty = true;
        _dirtyBodies.Add(pb);
    }

    /// <summary>The nearest rigid body in the world at or above a collider's object.</summary>
    internal static RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            foreach (Component comp in t.Object.Components)
            {
                if (comp is RigidBody { Binding: not null } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>The nearest rigid body component at or above a collider's object, whether or not it has joined the world yet.</summary>
    internal static RigidBody? FindRigidBodyComponent(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            foreach (Component comp in t.Object.Components)
            {
                if (comp is RigidBody { IsDestroyed: false, IsPendingDestroy: false } rb)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    /// <summary>Static shapes added in one flush from which the broad-phase tree is rebuilt for queries.</summary>
    private const int TreeRebuildShapes = 256;

    private const int TreeOptimizeSweeps = 100;

    private const float TreeOptimizeChance = 0.05f;

    /// <summary>Brings bodies and shapes up to date with the components; cheap when nothing changed.</summary>
    internal void Flush()
    {
        if (_disposed)
        {
            return;
        }
        if (_dirtyColliders.Count > 0)
        {
            Collider[] batch = _dirtyColliders.ToArray();
            _dirtyColliders.Clear();
            foreach (Collider c in batch)
            {
                Resolve(c);
            }
        }
        if (_dirtyBodies.Count > 0)
        {
            PhysicsBody[] batch = _dirtyBodies.ToArray();
            _dirtyBodies.Clear();
            int staticShapes = 0;
            foreach (PhysicsBody pb in batch)
            {
                if (!pb.Removed && pb.Dirty)
                {
                    Rebuild(pb);
                    if (pb.IsStatic)
                    {
                        staticShapes += pb.Shapes.Count;
                    }
                }
            }
            if (staticShapes >= TreeRebuildShapes)
            {
                // A mesh inserted a triangle at a time leaves a lopsided tree, and every wheel
                // ray of every step pays for it; a full pass now is cheap next to that.
                _world.DynamicTree.Optimize(TreeOptimizeSweeps, TreeOptimizeChance, incremental: false);
            }
        }
    }

    private void Resolve(Collider c)
    {
        PhysicsBody? current = c.Binding;
        if (!_colliders.Contains(c) || c.IsDestroyed)
        {
            Detach(c);
            return;
        }
        RigidBody? owner = FindOwner(c);
        if (current != null && current.Owner == owner && !current.Removed)
        {
            MarkBodyDirty(current);
            return;
        }
        Detach(c);
        Attach(c, owner);
    }

    private void Detach(Collider c)
    {
        _triggers.Remove(c);
        PhysicsBody? pb = c.Binding;
        if (pb == null)
        {
            return;
        }
        c.Binding = null;
        if (c is WheelCollider wheel)
        {
            pb.Wheels.Remove(wheel);
            pb.WheelsDirty = true;
            return;
        }
        pb.Colliders.Remove(c);
        if (pb.IsStatic)
        {
            pb.Removed = true;
            _statics.Remove(pb);
            _dirtyBodies.Remove(pb);
            _world.Remove(pb.Body);
        }
        else
        {
            MarkBodyDirty(pb);
        }
        c.Shapes.Clear();
    }

    private void Attach(Collider c, RigidBody? owner)
    {
        if (owner?.Binding != null)
        {
            PhysicsBody pb = owner.Binding;
            c.Binding = pb;
            if (c is WheelCollider wheel)
            {
                pb.Wheels.Add(wheel);
                pb.WheelsDirty = true;
            }
            else
            {
                pb.Colliders.Add(c);
                MarkBodyDirty(pb);
            }
            return;
        }
        if (!c.HasShapes)
        {
            return; // a wheel without a body does nothing
        }
        JBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var stat = new PhysicsBody(this, body, c.Object, null, c);
        stat.Colliders.Add(c);
        c.Binding = stat;
        _statics.Add(stat);
        MarkBodyDirty(stat);
    }

    /// <summary>Sum of transform versions from a transform to the root: it changes whenever any of them was written.</summary>
    internal static long ChainStamp(Transform t) => t.ChainVersion;

    /// <summary>Versions from a collider's transform up to, not including, its body's object.</summary>
    private static long RelativeStamp(Collider c, PhysicsBody pb)
    {
        long sum = 0;
        for (Transform? x = c.Transform; x != null && x != pb.Object.Transform; x = x.Parent)
        {
            sum += x.Version;
        }
        return sum;
    }

    private void Rebuild(PhysicsBody pb)
    {
        pb.Dirty = false;
        pb.WheelsDirty = true;
        JBody body = pb.Body;
        if (pb.Shapes.Count > 0)
        {
            body.RemoveShapes(pb.Shapes, MassInertiaUpdateMode.Preserve);
            pb.Shapes.Clear();
        }
        pb.ShapesChanged();
        Transform t = pb.Object.Transform;
        Vector3 pivot = t.Position;
        Quaternion rotation = t.Rotation;
        RigidBody? owner = pb.Owner;
        if (owner != null)
        {
            body.MotionType = RigidBody.MotionFor(owner);
            body.AffectedByGravity = owner.UseGravity;
        }

        Vector3 com = owner == null || owner.IsKinematic ? Vector3.Zero : owner.ExplicitCentreOfMass;
        if (owner != null && !owner.IsKinematic && owner.AutomaticCenterOfMass)
        {
            BuildColliderShapes(pb, new ShapeFrame(pivot, rotation, Vector3.Zero));
            com = VolumeCentre(pb);
        }
        BuildColliderShapes(pb, new ShapeFrame(pivot, rotation, com));
        pb.CentreOfMass = com;

        float friction = 0f;
        float restitution = 0f;
        float thickness = float.MaxValue;
        foreach (Collider c in pb.Colliders)
        {
            pb.Shapes.AddRange(c.Shapes);
            c.RelativeStamp = RelativeStamp(c, pb);
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Bounciness);
            if (!c.IsTrigger)
            {
                foreach (RigidBodyShape s in c.Shapes)
                {
                    JQuaternion q = JQuaternion.Identity;
                    JVector p = JVector.Zero;
                    s.CalculateBoundingBox(q, p, out JBoundingBox box);
                    JVector extent = box.Max - box.Min;
                    thickness = MathF.Min(thickness, MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)));
                }
            }
        }
        if (pb.Shapes.Count > 0)
        {
            body.AddShapes(pb.Shapes, MassInertiaUpdateMode.Preserve);
        }
        body.Friction = pb.Colliders.Count > 0 ? friction : 0.4f;
        body.Restitution = restitution;
        pb.Thickness = thickness == float.MaxValue ? 1f : Math.Max(thickness, 0.01f);
        if (owner != null && !owner.IsKinematic)
        {
            SetMass(pb, owner.Mass);
        }
        pb.BuiltScale = t.LossyScale;
        PlaceFromTransform(pb);
        UpdateTriggerMembership(pb);
    }

    private void BuildColliderShapes(PhysicsBody pb, in ShapeFrame frame)
    {
        bool moving = pb.IsDynamic;
        foreach (Collider c in pb.Colliders)
        {
            c.Shapes.Clear();
            if (moving && !c.HasVolume)
            {
                Log.Warning(MeshOnMovingBodyWarning + c.Object.Name);
                continue;
            }
            c.BuildShapes(frame, c.Shapes);
        }
    }

    /// <summary>Centre of the solid shapes' volume in the body frame (they are of one density).</summary>
    private static Vector3 VolumeCentre(PhysicsBody pb)
    {
        Vector3 weighted = Vector3.Zero;
        float total = 0f;
        foreach (Collider c in pb.Colliders)
        {
            if (c.IsTrigger || !c.HasVolume)
            {
                continue;
            }
            foreach (RigidBodyShape s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out JVector centre, out float mass);
                weighted += centre.ToNumerics() * mass;
                total += mass;
            }
        }
        return total > 0f ? weighted / total : Vector3.Zero;
    }

    /// <summary>Mass as set; inertia from the solid shapes about the centre of mass, scaled to that mass.</summary>
    private static void SetMass(PhysicsBody pb, float mass)
    {
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float shapeMass = 0f;
        foreach (Collider c in pb.Colliders)
        {
            if (c.IsTrigger || !c.HasVolume)
            {
                continue;
            }
            foreach (RigidBodyShape s in c.Shapes)
            {
                s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                shapeMass += m;
            }
        }
        if (shapeMass <= 0f)
        {
            // No solid shape: a solid sphere of half a metre, so it still turns sensibly.
            float k = 0.1f * mass;
            inertia = new JSymmetricMatrix(k, 0, 0, k, 0, k);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        }
        pb.Body.SetMassInertia(inertia, mass, setAsInverse: false);
    }

    /// <summary>Puts the engine body where the object's transform says, forgetting the interpolation history.</summary>
    private static void PlaceFromTransform(PhysicsBody pb)
    {
        Transform t = pb.Object.Transform;
        Vector3 pivot = t.Position;
        Quaternion rotation = t.Rotation;
        pb.Body.Position = pb.CentreFor(pivot, rotation).ToJ();
        pb.Body.Orientation = rotation.ToJ();
        pb.PreviousPivot = pb.CurrentPivot = pivot;
        pb.PreviousRotation = pb.CurrentRotation = rotation;
        pb.Stamp = ChainStamp(t);
    }

    /// <summary>Called when game code writes a body's position or rotation through the body.</summary>
    internal void TeleportFromTransform(PhysicsBody pb)
    {
        if (pb.Removed)
        {
            return;
        }
        PlaceFromTransform(pb);
        pb.Wake();
    }

    /// <summary>Moves bodies whose transforms game code changed since our last write, and rebuilds shapes that moved on their body.</summary>
    private void SyncTransforms()
    {
        foreach (PhysicsBody pb in _moving)
        {
            SyncOne(pb);
        }
        foreach (PhysicsBody pb in _statics)
        {
            SyncOne(pb);
        }
        Flush();
    }

    private void SyncOne(PhysicsBody pb)
    {
        if (pb.Dirty)
        {
            return;
        }
        Transform t = pb.Object.Transform;
        if (ChainStamp(t) != pb.Stamp)
        {
            if (t.LossyScale != pb.BuiltScale)
            {
                MarkBodyDirty(pb);
                return;
            }
            PlaceFromTransform(pb);
            pb.Wake();
        }
        foreach (Collider c in pb.Colliders)
        {
            if (c.Transform != t && RelativeStamp(c, pb) != c.RelativeStamp)
            {
                MarkBodyDirty(pb);
                return;
            }
        }
    }

    /// <summary>Everything queries and steps rely on: structure flushed and transforms read.</summary>
    internal void Prepare()
    {
        Flush();
        SyncTransforms();
    }
}
