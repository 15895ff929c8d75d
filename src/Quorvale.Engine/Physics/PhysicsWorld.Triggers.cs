using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

// Trigger events. The engine has no overlap-only shapes, so trigger shapes are kept out of
// the contact solver by the pair filter and tested here after each step: a static trigger
// against the shapes of moving bodies, a moving trigger against everything near it. Pairs
// are kept per trigger and body (a car of six colliders crossing a gate is one enter and one
// exit, for the gate and for the car), or per trigger and collider where the trigger asks for
// each collider or the other collider is a trigger too, and diffed step to step; a collider
// that left the world (disabled, deactivated, destroyed) simply stops overlapping, so its
// exit follows once nothing else of its body is inside.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<Collider> _triggers = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<IDynamicTreeProxy> _near = new();
    private readonly List<long> _endedTriggers = new();

    private sealed class TriggerPair
    {
        public TriggerPair(Collider a, Collider b, PhysicsBody? wholeBody)
        {
            A = a;
            B = b;
            ATargets = TargetsOf(a);
            BTargets = wholeBody != null ? new[] { wholeBody.Object } : TargetsOf(b);
        }

        /// <summary>The trigger.</summary>
        public Collider A { get; }

        /// <summary>What is inside: for a whole body, one of its colliders found inside at the last step that saw it.</summary>
        public Collider B { get; set; }

        /// <summary>The collider's own object and, if another, its body's object: both hear the pair's events.</summary>
        public SceneObject[] ATargets { get; }

        /// <summary>The body's object for a whole body, else as for <see cref="ATargets"/>.</summary>
        public SceneObject[] BTargets { get; }

        public long LastSeen { get; set; } = -1;

        public bool IsNew { get; set; }

        private static SceneObject[] TargetsOf(Collider c)
        {
            SceneObject? bodyObject = c.Binding?.Owner?.Object;
            return bodyObject == null || bodyObject == c.Object ? new[] { c.Object } : new[] { c.Object, bodyObject };
        }
    }

    private void UpdateTriggerMembership(PhysicsBody pb)
    {
        foreach (Collider c in pb.Colliders)
        {
            if (c.IsTrigger)
            {
                _triggers.Add(c);
            }
            else
            {
                _triggers.Remove(c);
            }
        }
    }

    private void GatherTriggers()
    {
        long now = StepCount;
        foreach (Collider trigger in _triggers)
        {
            PhysicsBody? tb = trigger.Binding;
            if (tb == null || tb.Removed)
            {
                continue;
            }
            foreach (RigidBodyShape ts in trigger.Shapes)
            {
                JBoundingBox box = ts.WorldBoundingBox;
                if (tb.IsStatic)
                {
                    foreach (PhysicsBody pb in _moving)
                    {
                        foreach (Collider c in pb.Colliders)
                        {
                            foreach (RigidBodyShape s in c.Shapes)
                            {
                                JBoundingBox other = s.WorldBoundingBox;
                                if (JBoundingBox.Disjoint(box, other))
                                {
                                    continue;
                                }
                                if (TryPair(trigger, ts, c, s, now))
                                {
                                    break;
                                }
                            }
                        }
                    }
                }
                else
                {
                    _near.Clear();
                    _world.DynamicTree.Query(_near, box);
                    foreach (IDynamicTreeProxy proxy in _near)
                    {
                        if (proxy is RigidBodyShape s && s.RigidBody != ts.RigidBody && ColliderOf(s) is Collider c)
                        {
                            TryPair(trigger, ts, c, s, now);
                        }
                    }
                }
            }
        }

        _endedTriggers.Clear();
        foreach ((long key, TriggerPair pair) in _triggerPairs)
        {
            if (pair.LastSeen == now)
            {
                EventKind kind = pair.IsNew ? EventKind.TriggerEntered : EventKind.TriggerStaying;
                QueueTrigger(kind, pair);
            }
            else
            {
                _endedTriggers.Add(key);
                QueueTrigger(EventKind.TriggerExited, pair);
            }
        }
        foreach (long key in _endedTriggers)
        {
            _triggerPairs.Remove(key);
        }
    }

    private void QueueTrigger(EventKind kind, TriggerPair pair)
    {
        foreach (SceneObject target in pair.ATargets)
        {
            _events.Add(new PendingEvent(kind, target, pair.B, null, SideA: true));
        }
        foreach (SceneObject target in pair.BTargets)
        {
            _events.Add(new PendingEvent(kind, target, pair.A, null, SideA: false));
        }
    }

    /// <summary>Records the pair if the two shapes overlap; true once the pair is known to overlap this step.</summary>
    private bool TryPair(Collider trigger, RigidBodyShape triggerShape, Collider other, RigidBodyShape otherShape, long now)
    {
        if (other == trigger || !CanTouch(trigger, other))
        {
            return false;
        }
        // A trigger meeting a trigger stays a pair of colliders, so the two triggers' own
        // searches find one pair, not one each.
        PhysicsBody? wholeBody = trigger.ReportEachCollider || other.IsTrigger ? null : other.Binding;
        // Collider ids are positive and body ids stand in as negatives, so the two never share a key.
        long key = PairKey(trigger.PhysicsId, wholeBody != null ? -wholeBody.Id : other.PhysicsId);
        if (_triggerPairs.TryGetValue(key, out TriggerPair? known) && known.LastSeen == now)
        {
            return true;
        }
        if (!Overlaps(triggerShape, otherShape))
        {
            return false;
        }
        if (known == null)
        {
            known = new TriggerPair(trigger, other, wholeBody);
            _triggerPairs[key] = known;
        }
        known.B = other;
        known.IsNew = known.LastSeen != now - 1;
        known.LastSeen = now;
        return true;
    }

    internal static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JQuaternion qa = a.RigidBody.Orientation;
        JQuaternion qb = b.RigidBody.Orientation;
        JVector pa = a.RigidBody.Position;
        JVector pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }
}
