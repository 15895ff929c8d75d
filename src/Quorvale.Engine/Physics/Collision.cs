using System.Numerics;
using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>
/// What a behaviour learns of a contact with another body: the other collider and its
/// object, every contact point, the impulse applied over the step and the relative
/// velocity at the moment of contact.
///
/// The world hands out one of these per pair of bodies and side, filled afresh for every
/// hook, so contacts cost no garbage: it holds true only during the hook it was given to.
/// Keep a <see cref="Snapshot"/> to look at it later.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 impulse, Vector3 relativeVelocity)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        Collider = collider;
        Contacts = new ContactList(contacts.Count);
        foreach (ContactPoint p in contacts)
        {
            Contacts.Add(p);
        }
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision()
    {
        Collider = null!;
        Contacts = new ContactList();
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public ContactList Contacts { get; }

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Total impulse of the step's contact points on this body along their normals (friction aside), in newton-seconds.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>A copy of its own, which later steps leave as it is.</summary>
    public Collision Snapshot() => new(Collider, Contacts, Impulse, RelativeVelocity);

    /// <summary>Refills this instance for the next hook (the contact points are added after).</summary>
    internal void Reset(Collider collider, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = collider;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
        Contacts.Clear();
    }
}
