using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Records the contacts its object receives, so a test can check what the vehicle did with the same collision.</summary>
public sealed class CollisionProbe : Behaviour
{
    public readonly List<Collision> Started = new();
    public int Staying;
    public int Ended;

    protected override void OnCollisionStarted(Collision collision) => Started.Add(collision);

    protected override void OnCollisionStaying(Collision collision) => Staying++;

    protected override void OnCollisionEnded(Collision collision) => Ended++;
}
