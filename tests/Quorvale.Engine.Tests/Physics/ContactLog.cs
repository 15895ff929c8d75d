/*
 * Records what physics reports to one object, so a test can step the host and then check which
 * hooks ran, in what order and with what contact data. Each hook appends a "kind:name" string to
 * one shared list, and collision start and stay hooks also store a snapshot.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision hook it receives, with the step it came in.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Not index-aligned with Events: trigger hooks and collision ends add an event but no entry
    /// here.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Matches by ordinal prefix, so "stay:" alone counts trigger and collision stays together.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEntered(Collider other) => Events.Add($"enter:{other.Name}");

    protected internal override void OnTriggerStaying(Collider other) => Events.Add($"stay:{other.Name}");

    protected internal override void OnTriggerExited(Collider other) => Events.Add($"exit:{other.Name}");

    protected internal override void OnCollisionStarted(Collision collision)
    {
        Events.Add($"start:{collision.Object.Name}");
        Collisions.Add(collision.Snapshot());
    }

    protected internal override void OnCollisionStaying(Collision collision)
    {
        Events.Add($"stay:{collision.Object.Name}");
        Collisions.Add(collision.Snapshot());
    }

    protected internal override void OnCollisionEnded(Collision collision) => Events.Add($"end:{collision.Object.Name}");
}
