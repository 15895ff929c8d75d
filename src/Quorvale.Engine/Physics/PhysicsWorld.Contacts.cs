using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvale.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvale.Engine.Physics;

// Collision events. The engine keeps one contact record per pair of shapes; a compound
// car against a mesh road makes many. They are merged here per pair of bodies, so a
// behaviour hears one start, one stay a step and one end per body it touches.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bodies that touched stay in touch while the shapes that touched are at most this far
    /// apart. The engine makes contact points only where shapes overlap (or, for swept
    /// bodies, are about to), and its push-out often lifts a body clear by a millimetre or two
    /// for a step: a box dropped onto the ground, a car glancing off a wall with its nose.
    /// Without this margin each such hair's-breadth gap would be an end and a fresh start,
    /// and a crash sound with it.
    /// </summary>
    internal const float ContactOffset = 0.02f;

    private readonly Dictionary<long, ContactPair> _contactPairs = new();
    private readonly List<long> _endedPairs = new();

    // Records of pairs that parted, reused for the next pair that touches; a record goes
    // back only after the step's events, which still read it, were delivered.
    private readonly Stack<ContactPair> _freePairs = new();
    private readonly List<ContactPair> _partedPairs = new();
    private List<PendingEvent> _events = new();
    private List<PendingEvent> _delivering = new();

    // One listener list per depth of delivery: a hook that makes the world deliver again
    // (stepping it, say) must not clear the list the outer delivery is walking.
    private readonly List<List<Behaviour>> _listenerLists = new();
    private int _deliveryDepth;

    /// <summary>Two bodies in touch, from the side of the one with the lower id (A).</summary>
    private sealed class ContactPair
    {
        public PhysicsBody A { get; private set; } = null!;

        public PhysicsBody B { get; private set; } = null!;

        /// <summary>Readies a new or recycled record for two bodies.</summary>
        public ContactPair For(PhysicsBody a, PhysicsBody b)
        {
            A = a;
            B = b;
            ColliderA = null;
            ColliderB = null;
            Points.Clear();
            Keys.Clear();
            ImpulseOnA = Vector3.Zero;
            RelativeVelocityOfB = Vector3.Zero;
            LastSeen = -1;
            IsNew = false;
            return this;
        }

        public Collider? ColliderA { get; set; }

        public Collider? ColliderB { get; set; }

        /// <summary>Points with normals toward A and A's collider as "this".</summary>
        public List<ContactPoint> Points { get; } = new();

        public Vector3 ImpulseOnA { get; set; }

        /// <summary>Velocity of B relative to A at the contact, before the step resolved it.</summary>
        public Vector3 RelativeVelocityOfB { get; set; }

        /// <summary>Shape ids of the records that touched in the last step the pair was in touch.</summary>
        public List<ArbiterKey> Keys { get; } = new();

        public long LastSeen { get; set; } = -1;

        public bool IsNew { get; set; }

        /// <summary>What A's and B's behaviours are handed, refilled for each hook.</summary>
        public Collision ForA { get; } = new();

        public Collision ForB { get; } = new();
    }

    private enum EventKind
    {
        TriggerEntered,
        TriggerStaying,
        TriggerExited,
        CollisionStarted,
        CollisionStaying,
        CollisionEnded,
    }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Target, Collider Other, ContactPair? Pair, bool SideA);

    private void GatherContacts()
    {
        long now = StepCount;
        foreach (PhysicsBody pb in _moving)
        {
            foreach (Arbiter arbiter in pb.Body.Contacts)
            {
                JBody other = arbiter.Body1 == pb.Body ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is not PhysicsBody opb || opb.Removed)
                {
                    continue;
                }
                if (!opb.IsStatic && opb.Id < pb.Id)
                {
                    continue; // the other moving body reads this record
                }
                ref ContactData data = ref arbiter.Handle.Data;
                uint touching = TouchingSlots(ref data);
                if (touching == 0)
                {
                    continue;
                }
                long key = PairKey(pb.Id, opb.Id);
                PhysicsBody a = pb.Id < opb.Id ? pb : opb;
                PhysicsBody b = a == pb ? opb : pb;
                if (!_contactPairs.TryGetValue(key, out ContactPair? pair))
                {
                    pair = (_freePairs.Count > 0 ? _freePairs.Pop() : new ContactPair()).For(a, b);
                    _contactPairs[key] = pair;
                }
                if (pair.LastSeen != now)
                {
                    pair.IsNew = pair.LastSeen != now - 1;
                    pair.LastSeen = now;
                    pair.Points.Clear();
                    pair.ImpulseOnA = Vector3.Zero;
                    pair.ColliderA = null;
                    pair.ColliderB = null;
                    pair.Keys.Clear();
                }
                pair.Keys.Add(data.Key);
                AddContacts(pair, arbiter, ref data, touching);
            }
        }

        _endedPairs.Clear();
        foreach ((long key, ContactPair pair) in _contactPairs)
        {
            if (pair.LastSeen == now - 1 && StillWithinOffset(pair))
            {
                pair.LastSeen = now;
                pair.IsNew = false;
            }
            if (pair.LastSeen == now)
            {
                if (pair.ColliderA == null || pair.ColliderB == null)
                {
                    continue;
                }
                EventKind kind = pair.IsNew ? EventKind.CollisionStarted : EventKind.CollisionStaying;
                _events.Add(new PendingEvent(kind, pair.A.Object, pair.ColliderB, pair, SideA: true));
                _events.Add(new PendingEvent(kind, pair.B.Object, pair.ColliderA, pair, SideA: false));
            }
            else
            {
                _endedPairs.Add(key);
                if (pair.ColliderA != null && pair.ColliderB != null)
                {
                    pair.Points.Clear();
                    pair.ImpulseOnA = Vector3.Zero;
                    _events.Add(new PendingEvent(EventKind.CollisionEnded, pair.A.Object, pair.ColliderB, pair, SideA: true));
                    _events.Add(new PendingEvent(EventKind.CollisionEnded, pair.B.Object, pair.ColliderA, pair, SideA: false));
                }
            }
        }
        foreach (long key in _endedPairs)
        {
            if (_contactPairs.Remove(key, out ContactPair? parted))
            {
                _partedPairs.Add(parted);
            }
        }
    }

    /// <summary>
    /// For a pair in touch last step with no contact point now: whether the shapes that
    /// touched overlap or are still within <see cref="ContactOffset"/>, with their nearest (or
    /// deepest) points as this step's contact points, without impulse.
    /// </summary>
    private bool StillWithinOffset(ContactPair pair)
    {
        if (pair.A.Removed || pair.B.Removed || pair.ColliderA == null || pair.ColliderB == null)
        {
            return false;
        }
        pair.Points.Clear();
        pair.ImpulseOnA = Vector3.Zero;
        JBody a = pair.A.Body;
        JBody b = pair.B.Body;
        bool near = false;
        foreach (ArbiterKey key in pair.Keys)
        {
            RigidBodyShape? shapeA = pair.A.ShapeById(key.Key1) ?? pair.A.ShapeById(key.Key2);
            RigidBodyShape? shapeB = pair.B.ShapeById(key.Key1) ?? pair.B.ShapeById(key.Key2);
            Collider? colliderA = ColliderOf(shapeA);
            Collider? colliderB = ColliderOf(shapeB);
            if (shapeA == null || shapeB == null || colliderA == null || colliderB == null || !CanTouch(colliderA, colliderB))
            {
                continue; // rebuilt, removed or no longer allowed to touch
            }
            // Overlap counts too: a body resting exactly on the surface makes no point at the
            // start of a step and sinks a few millimetres in during it.
            if (!NarrowPhase.Collision(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                    out JVector onA, out JVector onB, out JVector towardB, out float penetration)
                || -penetration > ContactOffset)
            {
                continue;
            }
            near = true;
            Vector3 point = (onA.ToNumerics() + onB.ToNumerics()) * 0.5f;
            if (pair.Points.Count == 0)
            {
                pair.RelativeVelocityOfB = PointVelocity(pair.B, point) - PointVelocity(pair.A, point);
            }
            pair.Points.Add(new ContactPoint(point, -towardB.ToNumerics(), colliderA, colliderB, -penetration));
        }
        return near;
    }

    /// <summary>
    /// The contact slots of a record that touched during the step just run. The engine keeps
    /// two sets of bits: the low four mark the points still intact after the step, the high
    /// four the points the solver used in it. A point drifting further along the surface than
    /// the engine's break distance (2 cm) in one step is dropped at the end of that step, so
    /// a body sliding or scraping faster than 1 m/s has no intact point after any step even
    /// though every step's fresh points held it; those count as touching when they pushed.
    /// </summary>
    private static uint TouchingSlots(ref ContactData data)
    {
        uint intact = data.UsageMask & ContactData.MaskContactAll;
        uint solved = (data.UsageMask >> 4) & ContactData.MaskContactAll;
        uint touching = intact;
        for (int i = 0; i < 4; i++)
        {
            uint bit = 1u << i;
            if ((solved & bit) != 0 && (intact & bit) == 0 && ContactAt(ref data, i).Impulse > 0f)
            {
                touching |= bit;
            }
        }
        return touching;
    }

    private static void AddContacts(ContactPair pair, Arbiter arbiter, ref ContactData data, uint touching)
    {
        JBody body1 = arbiter.Body1;
        bool aIsBody1 = body1 == pair.A.Body;
        Collider? onBody1 = ColliderOnBody(pair.A.Body == body1 ? pair.A : pair.B, data.Key.Key1, data.Key.Key2);
        Collider? onBody2 = ColliderOnBody(pair.A.Body == body1 ? pair.B : pair.A, data.Key.Key1, data.Key.Key2);
        Collider? thisCollider = aIsBody1 ? onBody1 : onBody2;
        Collider? otherCollider = aIsBody1 ? onBody2 : onBody1;
        pair.ColliderA ??= thisCollider;
        pair.ColliderB ??= otherCollider;

        Vector3 position1 = body1.Position.ToNumerics();
        Vector3 position2 = arbiter.Body2.Position.ToNumerics();
        Vector3 impulse = pair.ImpulseOnA;
        uint solved = (data.UsageMask >> 4) & ContactData.MaskContactAll;
        for (int i = 0; i < 4; i++)
        {
            uint bit = 1u << i;
            if ((touching & bit) == 0 && (solved & bit) == 0)
            {
                continue;
            }
            ref ContactData.Contact c = ref ContactAt(ref data, i);
            Vector3 normal = c.Normal.ToNumerics(); // toward body 2
            Vector3 towardA = aIsBody1 ? -normal : normal;
            if ((solved & bit) != 0)
            {
                impulse += towardA * c.Impulse;
            }
            if ((touching & bit) == 0)
            {
                continue;
            }
            Vector3 p1 = position1 + c.RelativePosition1.ToNumerics();
            Vector3 p2 = position2 + c.RelativePosition2.ToNumerics();
            Vector3 onA = aIsBody1 ? p1 : p2;
            Vector3 onB = aIsBody1 ? p2 : p1;
            Vector3 point = (p1 + p2) * 0.5f;
            if (pair.Points.Count == 0)
            {
                pair.RelativeVelocityOfB = PointVelocity(pair.B, point) - PointVelocity(pair.A, point);
            }
            pair.Points.Add(new ContactPoint(point, towardA, thisCollider, otherCollider, Vector3.Dot(onA - onB, towardA), c.Impulse));
        }
        pair.ImpulseOnA = impulse;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    /// <summary>Velocity of a point on a body as it was before the step (zero for static bodies).</summary>
    private static Vector3 PointVelocity(PhysicsBody pb, Vector3 point)
    {
        if (pb.IsStatic)
        {
            return Vector3.Zero;
        }
        Vector3 centre = pb.Body.Position.ToNumerics();
        return pb.PreVelocity + Vector3.Cross(pb.PreAngularVelocity, point - centre);
    }

    /// <summary>Which of a body's colliders owns one of two shape ids.</summary>
    private static Collider? ColliderOnBody(PhysicsBody pb, ulong id1, ulong id2)
    {
        if (pb.StaticCollider != null)
        {
            return pb.StaticCollider;
        }
        if (pb.Colliders.Count == 1)
        {
            return pb.Colliders[0];
        }
        foreach (Collider c in pb.Colliders)
        {
            foreach (RigidBodyShape s in c.Shapes)
            {
                if (s.ShapeId == id1 || s.ShapeId == id2)
                {
                    return c;
                }
            }
        }
        return null;
    }

    private void DeliverEvents()
    {
        if (_events.Count > 0)
        {
            DeliverQueued();
        }
        foreach (ContactPair parted in _partedPairs)
        {
            _freePairs.Push(parted);
        }
        _partedPairs.Clear();
    }

    private void DeliverQueued()
    {
        // Hooks may queue more; those wait for the next step, as they always did.
        (_delivering, _events) = (_events, _delivering);
        List<PendingEvent> batch = _delivering;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                Deliver(batch[i]);
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    private void Deliver(in PendingEvent e)
    {
        SceneObject target = e.Target;
        if (!target.IsLive)
        {
            return;
        }
        int hook = e.Kind switch
        {
            EventKind.TriggerEntered => ContactHooks.TriggerEntered,
            EventKind.TriggerStaying => ContactHooks.TriggerStaying,
            EventKind.TriggerExited => ContactHooks.TriggerExited,
            EventKind.CollisionStarted => ContactHooks.CollisionStarted,
            EventKind.CollisionStaying => ContactHooks.CollisionStaying,
            _ => ContactHooks.CollisionEnded,
        };
        if (_listenerLists.Count == _deliveryDepth)
        {
            _listenerLists.Add(new List<Behaviour>());
        }
        List<Behaviour> listeners = _listenerLists[_deliveryDepth];
        listeners.Clear();
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && b.IsStarted && ContactHooks.Wants(b, hook))
            {
                listeners.Add(b);
            }
        }
        if (listeners.Count == 0)
        {
            return;
        }
        Collision? collision = e.Pair != null ? MakeCollision(e.Pair, e.SideA) : null;
        Collider other = e.Other;
        _deliveryDepth++;
        try
        {
            foreach (Behaviour b in listeners)
            {
                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }
                switch (e.Kind)
                {
                    case EventKind.TriggerEntered:
                        Host.Guard(b, nameof(Behaviour.OnTriggerEntered), (b, other), static s => s.b.OnTriggerEntered(s.other));
                        break;
                    case EventKind.TriggerStaying:
                        Host.Guard(b, nameof(Behaviour.OnTriggerStaying), (b, other), static s => s.b.OnTriggerStaying(s.other));
                        break;
                    case EventKind.TriggerExited:
                        Host.Guard(b, nameof(Behaviour.OnTriggerExited), (b, other), static s => s.b.OnTriggerExited(s.other));
                        break;
                    case EventKind.CollisionStarted:
                        Host.Guard(b, nameof(Behaviour.OnCollisionStarted), (b, collision!), static s => s.b.OnCollisionStarted(s.Item2));
                        break;
                    case EventKind.CollisionStaying:
                        Host.Guard(b, nameof(Behaviour.OnCollisionStaying), (b, collision!), static s => s.b.OnCollisionStaying(s.Item2));
                        break;
                    default:
                        Host.Guard(b, nameof(Behaviour.OnCollisionEnded), (b, collision!), static s => s.b.OnCollisionEnded(s.Item2));
                        break;
                }
            }
        }
        finally
        {
            _deliveryDepth--;
            listeners.Clear();
        }
    }

    /// <summary>The pair's collision for one side, refilled from this step's points (its own instance per side, reused step after step).</summary>
    private static Collision MakeCollision(ContactPair pair, bool sideA)
    {
        Collision collision = sideA ? pair.ForA : pair.ForB;
        Collider other = sideA ? pair.ColliderB! : pair.ColliderA!;
        Vector3 impulse = sideA ? pair.ImpulseOnA : -pair.ImpulseOnA;
        Vector3 relative = sideA ? pair.RelativeVelocityOfB : -pair.RelativeVelocityOfB;
        collision.Reset(other, impulse, relative);
        foreach (ContactPoint p in pair.Points)
        {
            collision.Contacts.Add(sideA ? p : p with { Normal = -p.Normal, ThisCollider = p.OtherCollider, OtherCollider = p.ThisCollider });
        }
        return collision;
    }
}
