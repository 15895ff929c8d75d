using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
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
        Assert.InRange(box.Transform.EulerAngles.Y, 29.5f, 30.5f);
    }

    // Columns: mode, amount given, expected change of speed over one 0.02 s step for a 2 kg body.
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expected)
    {
        using var host = PhysicsKit.NewHost();
        RigidBody body = PhysicsKit.Box(host, Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        host.Step();

        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 3);

        // Gathered forces are spent by the step: the next one adds nothing.
        host.Step();
        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void TorquesTurnTheBodyAboutTheRightAxes()
    {
        using var host = PhysicsKit.NewHost();
        RigidBody body = PhysicsKit.Box(host, Vector3.Zero, Vector3.One, mass: 6f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        host.Step();

        // Local +X of a body turned 90° about Y is world −Z.
        body.AddRelativeTorque(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        host.Step();
        Assert.Equal(-1f, body.AngularVelocity.Z, 3);

        // A push off-centre spins as well as moves: +X at the top (+Y) turns about −Z.
        body.AngularVelocity = Vector3.Zero;
        body.AddForceAtPosition(new Vector3(6f, 0f, 0f), body.WorldCenterOfMass + Vector3.UnitY * 0.5f, ForceMode.Impulse);
        host.Step();
        Assert.Equal(1f, body.Velocity.X, 3);
        Assert.True(body.AngularVelocity.Z < -1f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void DragDividesVelocityEachStep()
    {
        using var host = PhysicsKit.NewHost();
        RigidBody body = PhysicsKit.Box(host, Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 4f, 0f);

        host.RunFrames(50);

        Assert.Equal(10f / MathF.Pow(1.02f, 50), body.Velocity.X, 2);
        Assert.Equal(4f / MathF.Pow(1.04f, 50), body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void WritingPositionTeleportsAndKeepsVelocity()
    {
        using var host = PhysicsKit.NewHost();
        RigidBody body = PhysicsKit.Box(host, Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFrames(5);

        body.Position = new Vector3(100f, 5f, 0f);
        Assert.Equal(body.Position, body.InterpolatedPosition);
        host.Step();
        Assert.Equal(100.02f, body.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 3);

        // A write through the transform is a teleport too, and ray casts see it at once.
        body.Transform.Position = new Vector3(-50f, 0f, 0f);
        Assert.True(PhysicsWorld.For(host).Raycast(new Vector3(-50f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(body.Object, hit.Collider.Object);
        host.Step();
        Assert.Equal(-49.98f, body.Position.X, 3);
    }

    [Fact]
    public void InterpolatedPoseBlendsTheLastTwoSteps()
    {
        // Frames of 0.03 s against 0.02 s steps leave a part step accumulated after most frames.
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.03f });
        RigidBody body = PhysicsKit.Box(host, Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFrames(3);

        float alpha = host.Time.PhysicsInterpolation;
        Assert.InRange(alpha, 0.01f, 0.99f);
        float expected = body.Position.X - 0.02f * (1f - alpha);
        Assert.Equal(expected, body.InterpolatedPosition.X, 4);
        Matrix4x4 correction = body.InterpolationCorrection;
        Assert.Equal(expected, Vector3.Transform(body.Position, correction).X, 4);

        // A script writing back the pose the body already has is no teleport: it is still drawn between the steps.
        body.Transform.Position = body.Transform.Position;
        body.Transform.Rotation = body.Transform.Rotation;
        Assert.Equal(expected, body.InterpolatedPosition.X, 4);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesButPushesDynamicBodies()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        RigidBody pusher = PhysicsKit.Box(host, new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 4f), name: "Pusher");
        pusher.IsKinematic = true;
        RigidBody crate = PhysicsKit.Box(host, new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f, name: "Crate");
        host.Advance(0.5f);

        pusher.AddForce(Vector3.UnitY * 1000f);
        for (int i = 0; i < 100; i++)
        {
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0f, 0f));
            host.Step();
        }

        Assert.Equal(1f, pusher.Position.Y, 3);
        Assert.Equal(1f, pusher.Position.X, 2);
        Assert.True(crate.Position.X > 1.4f, $"crate at {crate.Position}");
    }

    [Fact]
    public void RestingBodySleepsAndAForceWakesIt()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        RigidBody box = PhysicsKit.Box(host, new Vector3(0f, 0.6f, 0f), Vector3.One);
        host.Advance(3f);
        Assert.True(box.IsSleeping);

        box.AddForce(Vector3.UnitX * 5f, ForceMode.VelocityChange);
        host.Step();
        Assert.False(box.IsSleeping);
        Assert.True(box.Velocity.X > 1f);
    }

    [Fact]
    public void CompoundBodyCentresItsMassOnTheVolumeOfItsColliders()
    {
        using var host = PhysicsKit.NewHost();
        SceneObject root = host.CreateObject("Compound");
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f); // volume 2 at the origin
        SceneObject side = root.CreateChild("Side");
        side.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        side.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f); // volume 2 at x = 3
        RigidBody body = root.AddComponent<RigidBody>();
        host.Step();

        Assert.Equal(new Vector3(1.5f, 0f, 0f), body.CenterOfMass);

        body.CenterOfMass = new Vector3(0.5f, -0.2f, 0f);
        host.Step();
        Assert.Equal(new Vector3(0.5f, -0.2f, 0f), body.CenterOfMass);
        Assert.False(body.AutomaticCenterOfMass);
    }

    // Columns: sweeping asked for, box edge (m). A box fast enough to cross a 0.3 m wall within one step must still stop at it.
    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.4f)]
    [InlineData(false, 1.5f)]
    public void BodyAtSeventyMetresASecondDoesNotPassThroughAThinWall(bool continuous, float size)
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.StaticBox(host, new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 0.3f));
        // Steps of 1.4 m from here put a small box at z = 9.3, clear of the wall, then at 10.7, past it.
        RigidBody bullet = PhysicsKit.Box(host, new Vector3(0f, 0f, 0.9f), new Vector3(size), mass: 1200f);
        bullet.UseGravity = false;
        bullet.ContinuousCollision = continuous;
        bullet.Velocity = new Vector3(0f, 0f, 70f);

        host.RunFrames(30);

        Assert.True(bullet.Position.Z < 10f, $"passed the wall: {bullet.Position}");
    }
}
