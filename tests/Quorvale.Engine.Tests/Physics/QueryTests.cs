/*
 * Checks ray casts, sphere casts and overlap queries against small scenes with known geometry, so
 * each expected distance follows from positions and sizes. Most queries go straight to the host's
 * PhysicsWorld; one goes through the static shorthand, called from a frame hook while the host
 * steps.
 */
using System.Numerics;
using Quorvale.Engine.Physics;
using PhysicsFacade = Quorvale.Engine.Physics.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RayHitsTheNearestColliderWithPointNormalAndDistance()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        PhysicsKit.StaticBox(host, new Vector3(0f, 1f, 20f), new Vector3(2f, 2f, 2f), name: "Far");
        BoxCollider near = PhysicsKit.StaticBox(host, new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 2f), name: "Near");
        PhysicsWorld world = PhysicsWorld.For(host);

        // The direction has length 3 on purpose. The near box's face is at z = 10 − 1 = 9, and the
        // expected distance is 9, not 3, so distance is in world units whatever the direction's
        // length.
        Assert.True(world.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 3f), out RaycastHit hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 9f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Null(hit.RigidBody);
        // The same ray limited to 8.5 stops half a unit short of the face at 9.
        Assert.False(world.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, maxDistance: 8.5f));

        // Straight down onto the mesh ground, through the shorthand game code uses inside its hooks.
        RaycastHit down = default;
        bool found = false;
        // The lambda only runs when the host steps, so its results go into captured locals that
        // are asserted afterwards.
        host.CreateObject("Caster").AddComponent<FrameAction>().Action = () => found = PhysicsFacade.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out down);
        host.Step();
        Assert.True(found);
        Assert.Equal("Ground", down.Collider.Name);
        Assert.Equal(5f, down.Distance, 3);
        Assert.True(down.Normal.Y > 0.999f);
    }

    [Fact]
    public void RaySkipsTriggersMaskedLayersAndColliderAroundItsOrigin()
    {
        using var host = PhysicsKit.NewHost();
        BoxCollider trigger = PhysicsKit.StaticBox(host, new Vector3(0f, 0f, 3f), Vector3.One, name: "Trigger");
        trigger.IsTrigger = true;
        BoxCollider masked = PhysicsKit.StaticBox(host, new Vector3(0f, 0f, 6f), Vector3.One, name: "Masked");
        masked.Object.Layer = 5;
        PhysicsKit.StaticBox(host, new Vector3(0f, 0f, 9f), Vector3.One, name: "Wall");
        // Spans −0.5 to 0.5 on each axis, so all three rays below start inside it and must not
        // report it.
        BoxCollider around = PhysicsKit.StaticBox(host, Vector3.Zero, Vector3.One, name: "Around");
        PhysicsWorld world = PhysicsWorld.For(host);

        // The mask clears only bit 5. The trigger at z = 3 is skipped by default and the box on
        // layer 5 by the mask, which leaves the wall at z = 9.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit plain, layerMask: ~(1 << 5)));
        Assert.Equal("Wall", plain.Collider.Name);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit withTriggers, includeTriggers: true));
        Assert.Equal("Trigger", withTriggers.Collider.Name);

        // With default arguments layer 5 is hit but triggers are not, so the box at z = 6 is
        // nearest.
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit all));
        Assert.Equal("Masked", all.Collider.Name);
        Assert.NotSame(around, all.Collider);
    }

    [Fact]
    public void SphereCastAndOverlapsFindWhatTheyTouch()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        RigidBody crate = PhysicsKit.Box(host, new Vector3(4f, 0.5f, 0f), Vector3.One, name: "Crate");
        host.RunFrames(2);
        PhysicsWorld world = PhysicsWorld.For(host);

        // Distance is how far the sphere's centre travels: from y = 3 down to 0.5, where it
        // touches the ground, is 2.5.
        Assert.True(world.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, -Vector3.UnitY, out RaycastHit ground));
        Assert.Equal("Ground", ground.Collider.Name);
        Assert.Equal(2.5f, ground.Distance, 1);
        Assert.True(ground.Normal.Y > 0.99f);

        // The crate's face is at x = 4 − 0.5 = 3.5, less the radius 0.3 gives 3.2. The sphere's
        // underside stays at y = 0.2, clear of the ground.
        Assert.True(world.SphereCast(new Vector3(0f, 0.5f, 0f), 0.3f, Vector3.UnitX, out RaycastHit side));
        Assert.Same(crate.GetComponent<BoxCollider>(), side.Collider);
        Assert.Equal(3.2f, side.Distance, 1);

        // A radius of 0.8 around a centre 0.5 up reaches below the ground, so both are found.
        // Sorting by name keeps the check independent of result order.
        Assert.Equal(new[] { "Crate", "Ground" }, world.OverlapSphere(new Vector3(4f, 0.5f, 0f), 0.8f).Select(c => c.Name).OrderBy(n => n));
        Assert.Empty(world.OverlapBox(new Vector3(4f, 3f, 0f), new Vector3(1f, 0.5f, 1f), Quaternion.Identity));
    }

    private sealed class FrameAction : Quorvale.Engine.Core.Behaviour
    {
        public Action? Action { get; set; }

        protected internal override void OnFrame() => Action?.Invoke();
    }
}
