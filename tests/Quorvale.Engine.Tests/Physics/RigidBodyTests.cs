using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void BoxDroppedOnMeshGroundComesToRestOnItsFace()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        RigidBody box = PhysicsKit.Box(host, new Vector3(0.3f, 3f, -0.7f), new Vector3(1f, 1f, 1f), mass: 5f);
        box.Rotation = MathUtil.FromEuler(0f, 30f, 0f);

        host.Advance(4f);

        Assert.InRange(box.Position.Y, 0.47f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(box.Position.X, 0.25f, 0.35f);
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}
