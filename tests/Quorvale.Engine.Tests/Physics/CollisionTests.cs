/*
 * Runs small physics scenes and checks which contacts are reported, with what values, and when
 * they begin and end. PhysicsKit builds the host, ground and boxes, and a ContactLog on an object
 * records its start, stay and end messages as text and its collisions as values. The tests step
 * the host until something is recorded and then compare the log with figures worked out from the
 * scene. Logs are attached before the first step, so the first contact is not missed.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void LandingBoxReportsContactPointsImpulseAndRelativeVelocityToBothSides()
    {
        using var host = PhysicsKit.NewHost();
        MeshCollider ground = PhysicsKit.Ground(host);
        ContactLog groundLog = ground.Object.AddComponent<ContactLog>();
        RigidBody box = PhysicsKit.Box(host, new Vector3(0f, 2.5f, 0f), new Vector3(1f, 1f, 1f), mass: 4f);
        ContactLog boxLog = box.Object.AddComponent<ContactLog>();

        // Stopping at the first start message makes entry 0 the landing itself; the limit of 200
        // ends the run if the box never lands.
        host.RunUntil(() => boxLog.Count("start:") > 0, 200);
        Collision hit = boxLog.Collisions[0];

        Assert.Same(ground, hit.Collider);
        Assert.Equal("Ground", hit.Object.Name);
        Assert.True(hit.ContactCount >= 3, $"{hit.ContactCount} contact points");
        foreach (ContactPoint c in hit.Contacts)
        {
            // Seen from the box, the normal points from the other body towards it, so it is upward
            // here.
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal} should point from the ground to the box");
            Assert.InRange(c.Point.Y, -0.1f, 0.02f); // it lands with up to a step of overlap
            // The box is 1 m wide and centred on x = 0, so contacts lie within 0.5 m, plus 2 cm of
            // tolerance.
            Assert.InRange(MathF.Abs(c.Point.X), 0f, 0.52f);
            Assert.Same(box.GetComponent<BoxCollider>(), c.ThisCollider);
            Assert.Same(ground, c.OtherCollider);
        }
        // It fell 2 m: about 6.3 m/s, stopped by an upward impulse of about m·v.
        Assert.InRange(hit.Impulse.Y, 15f, 35f);
        // The underside starts 2 m up, giving √(2 × 9.81 × 2) ≈ 6.3 m/s. With 4 kg that is an
        // impulse of about 25, inside the range checked above.
        Assert.InRange(hit.RelativeVelocity.Y, 5.5f, 7f);

        // The ground hears of the same contact from its own side: the other collider is the box,
        // and impulse and normals are reversed.
        Collision mirrored = groundLog.Collisions[0];
        Assert.Same(box.GetComponent<BoxCollider>(), mirrored.Collider);
        Assert.Equal(-hit.Impulse, mirrored.Impulse);
        Assert.True(mirrored.Contacts.All(c => c.Normal.Y < -0.99f));

        // Resting contact must keep reporting stay, without a second start or an end. Nine of ten
        // frames are required, which leaves one frame of slack.
        host.RunFrames(10);
        Assert.Equal(1, boxLog.Count("start:"));
        Assert.True(boxLog.Count("stay:") >= 9);
        Assert.Equal(0, boxLog.Count("end:"));
    }

    [Fact]
    public void CompoundBodyReportsOneCollisionPerBodyWithEveryPoint()
    {
        // Three child colliders share the one body on the root, so touching the ground with all of
        // them must still count as a single collision. The 0.8 m parts sit 1 m apart, which leaves
        // gaps between them.
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        SceneObject root = host.CreateObject("Cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        foreach ((string name, float x) in new[] { ("Left", -1f), ("Middle", 0f), ("Right", 1f) })
        {
            SceneObject part = root.CreateChild(name);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.8f);
        }
        root.AddComponent<RigidBody>().Mass = 30f;
        ContactLog log = root.AddComponent<ContactLog>();

        host.RunUntil(() => log.Count("start:") > 0, 200);
        // The parts need not all touch in the first step, so the body settles for five frames and
        // the latest collision is examined.
        host.RunFrames(5);

        Assert.Equal(1, log.Count("start:"));
        Collision last = log.Collisions[^1];
        string[] parts = last.Contacts.Select(c => c.ThisCollider!.Name).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Left", "Middle", "Right" }, parts);
    }

    [Fact]
    public void CollisionEndsWhenTheBodiesPartOrOneIsDestroyed()
    {
        using var host = PhysicsKit.NewHost();
        MeshCollider ground = PhysicsKit.Ground(host);
        ContactLog groundLog = ground.Object.AddComponent<ContactLog>();
        // Unit boxes centred at 0.5 start level with the ground, so both are in contact well
        // within the 20 frames.
        RigidBody a = PhysicsKit.Box(host, new Vector3(-2f, 0.5f, 0f), Vector3.One, name: "A");
        RigidBody b = PhysicsKit.Box(host, new Vector3(2f, 0.5f, 0f), Vector3.One, name: "B");
        ContactLog aLog = a.Object.AddComponent<ContactLog>();
        host.RunFrames(20);
        Assert.Equal(1, groundLog.Count("start:A"));
        Assert.Equal(1, groundLog.Count("start:B"));

        // Moving the body away directly leaves no gradual separation; the next step must notice it
        // and tell both sides.
        a.Position = new Vector3(-2f, 30f, 0f);
        host.Step();
        Assert.Equal(1, aLog.Count("end:Ground"));
        Assert.Equal(1, groundLog.Count("end:A"));

        // The destroyed box can no longer be asked, so the ending is checked on the ground's log.
        SceneObject.Destroy(b.Object);
        host.RunFrames(2);
        Assert.Equal(1, groundLog.Count("end:B"));
    }

    [Fact]
    public void ContactLastsUntilTheBodiesAreMoreThanTheMarginApart()
    {
        // The ground's top face lies at y = 0, because its centre is at -0.5 and it is 1 m thick.
        // The gap below is therefore the box's centre height minus its half height of 0.5.
        using var host = PhysicsKit.NewHost();
        PhysicsKit.StaticBox(host, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Ground");
        RigidBody box = PhysicsKit.Box(host, new Vector3(0f, 0.6f, 0f), Vector3.One, mass: 5f);
        ContactLog log = box.Object.AddComponent<ContactLog>();
        host.RunFrames(40);
        Assert.Equal(1, log.Count("start:"));

        // Lifted off at 0.4 m/s, 8 mm a step, from resting a few millimetres deep.
        box.UseGravity = false;
        // With gravity off the speed stays steady, so the gap grows evenly and ten steps cover
        // about 80 mm.
        box.Velocity = new Vector3(0f, 0.4f, 0f);
        var gaps = new List<float>();
        for (int i = 0; i < 10 && log.Count("end:") == 0; i++)
        {
            // Comparing the number of recorded collisions before and after the step tells whether
            // contact was still reported in it.
            int heard = log.Collisions.Count;
            host.Step();
            float gap = box.Position.Y - 0.5f;
            if (log.Collisions.Count > heard)
            {
                Collision c = log.Collisions[^1];
                // The bodies are parting, so nothing pushes them together: contact is reported
                // with points but no impulse.
                Assert.Equal(Vector3.Zero, c.Impulse);
                Assert.NotEmpty(c.Contacts);
                Assert.All(c.Contacts, p => Assert.InRange(p.Separation, gap - 0.001f, gap + 0.001f));
                Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}"));
                gaps.Add(gap);
            }
            else
            {
                // A step without a report is allowed only once the gap exceeds the margin, so an
                // early end fails here.
                Assert.True(gap > PhysicsWorld.ContactOffset, $"ended {gap} m apart");
            }
        }
        Assert.Equal(1, log.Count("end:Ground"));
        // Still one start means the contact did not flicker off and on while the box rose.
        Assert.Equal(1, log.Count("start:"));
        Assert.Contains(gaps, g => g > 0f); // it stayed in touch while clear but within the margin
        Assert.All(gaps, g => Assert.InRange(g, -0.02f, PhysicsWorld.ContactOffset));
    }

    // Columns: how the box is kept from touching the ground.
    [Theory]
    [InlineData("layers")]
    [InlineData("pair")]
    public void IgnoredLayersAndPairsPassThroughEachOther(string how)
    {
        using var host = PhysicsKit.NewHost();
        MeshCollider ground = PhysicsKit.Ground(host);
        RigidBody box = PhysicsKit.Box(host, new Vector3(0f, 1f, 0f), Vector3.One);
        PhysicsWorld world = PhysicsWorld.For(host);
        if (how == "layers")
        {
            box.Object.Layer = 8;
            ground.Object.Layer = 9;
            world.IgnoreLayerCollision(8, 9);
            // Set as (8, 9) and read as (9, 8), which shows that the order of the layers does not
            // matter.
            Assert.True(world.GetIgnoreLayerCollision(9, 8));
        }
        else
        {
            world.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground);
        }

        // One second of free fall covers about 4.9 m, taking the box from 1 to roughly -3.9. A box
        // stopped by the ground would rest near 0.5, so -2 separates the two outcomes clearly.
        host.Advance(1f);

        Assert.True(box.Position.Y < -2f, $"box at {box.Position}");
    }
}
