using Quorvale.Engine.Core;

namespace Quorvale.Engine.Physics;

/// <summary>
/// Base of every collider shape. A trigger collider reports overlaps only and never
/// pushes anything. The physics layer fills in the shapes and the world they join.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Overlap-only volume: enter, stay and exit events, no contact response.</summary>
    public bool IsTrigger { get; set; }
}
