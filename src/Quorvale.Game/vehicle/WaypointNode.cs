using Quorvale.Engine.Core;

namespace Quorvale.Game.Vehicle;

/// <summary>
/// One marker of a computer drivers' circuit, on an object that also carries a trigger
/// collider tagged "WaypointNode". A racer that touches the trigger heads on to
/// <see cref="nextPoint"/>; the last node points back to the first to close the loop.
/// </summary>
public sealed class WaypointNode : Behaviour
{
    public const string NodeTag = "WaypointNode";

    /// <summary>The start of the circuit, where racers look first.</summary>
    public bool firstNode;

    public WaypointNode? nextPoint;

    /// <summary>Speed (mph) a racer tries not to exceed while heading for this node.</summary>
    public float targetSpeed = 100f;
}
