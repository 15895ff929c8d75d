/*
 * Steps small scenes and checks which trigger events reach a ContactLog on the gate, and in some
 * tests one on the moving body. Gate builds the trigger and its log before the first step; a test
 * then places or moves a body, steps the host and compares the logged strings, which read as kind,
 * colon, name. Where timing matters, the log's length before a step marks off what that step
 * added. Every test makes and disposes its own host, so no events carry over.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

public class TriggerTests
{
    private static (BoxCollider Trigger, ContactLog Log) Gate(Quorvale.Engine.Hosting.Host host, Vector3 at, Vector3 size)
    {
        BoxCollider trigger = PhysicsKit.StaticBox(host, at, size, name: "Gate");
        trigger.IsTrigger = true;
        return (trigger, trigger.Object.AddComponent<ContactLog>());
    }

    [Fact]
    public void BodyCrossingATriggerEntersOnceStaysEachStepAndExitsOnce()
    {
        using var host = PhysicsKit.NewHost();
        (_, ContactLog gate) = Gate(host, new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        RigidBody car = PhysicsKit.Box(host, Vector3.Zero, Vector3.One, name: "Car");
        // With gravity off and no ground in the scene, the car flies level through the gate, so
        // only the trigger could change its velocity.
        car.UseGravity = false;
        ContactLog carLog = car.Object.AddComponent<ContactLog>();
        car.Velocity = new Vector3(0f, 0f, 5f);

        var perStep = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            int before = gate.Events.Count;
            // One step per pass, so each entry of perStep holds exactly what that step delivered,
            // or an empty string if nothing came.
            host.Step();
            perStep.Add(string.Join(",", gate.Events.Skip(before)));
        }

        // Overlapping while the centre is within 1.5 m of the gate's: 3 m at 0.1 m a step.
        Assert.Equal(1, gate.Count("enter:Car"));
        Assert.Equal(1, gate.Count("exit:Car"));
        // 3 m at 0.1 m a step is about 30 overlapping steps; the enter takes one of them, and the
        // range leaves room for rounding at the two edges.
        Assert.InRange(gate.Count("stay:Car"), 28, 31);
        // IndexOf matches the whole entry, so a step that delivered an enter together with another
        // event would not be found here.
        int enter = perStep.IndexOf("enter:Car");
        int exit = perStep.IndexOf("exit:Car");
        // Looks only at the steps strictly between enter and exit. A missed stay leaves an empty
        // string and a doubled one leaves "stay:Car,stay:Car"; both fail.
        Assert.All(perStep.Skip(enter + 1).Take(exit - enter - 1), s => Assert.Equal("stay:Car", s));
        // The body's side hears the same story about the gate, and the trigger pushed nothing.
        Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, carLog.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(5f, car.Velocity.Z, 3);
    }

    // Columns: how the body inside the trigger leaves the world.
    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void ObjectLeavingTheWorldInsideATriggerExitsOnce(string how)
    {
        using var host = PhysicsKit.NewHost();
        (_, ContactLog gate) = Gate(host, Vector3.Zero, new Vector3(4f, 4f, 4f));
        RigidBody crate = PhysicsKit.Box(host, Vector3.Zero, Vector3.One, name: "Crate");
        crate.UseGravity = false;
        // The enter has to be delivered before the crate is taken away, or there would be no
        // overlap to end.
        host.RunFrames(3);
        Assert.Equal(1, gate.Count("enter:Crate"));

        switch (how)
        {
            case "deactivate":
                crate.Object.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(crate.Object);
                break;
            default:
                crate.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
        // Runs on past the removal so that a repeated exit, or a second enter, would show up in
        // the counts below.
        host.RunFrames(5);

        Assert.Equal(1, gate.Count("exit:Crate"));
        Assert.Equal(1, gate.Count("enter:Crate"));
    }

    /// <summary>A car-like body with a collider at each wheel corner, each on a child tagged "Player".</summary>
    private static RigidBody CornerCar(Quorvale.Engine.Hosting.Host host, Vector3 at)
    {
        SceneObject car = host.CreateObject("PlayerCar");
        car.Transform.Position = at;
        RigidBody body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Offsets from the body's centre: x is half the track and z half the wheelbase. The
        // corners get no body of their own, so their colliders count towards the one on the
        // parent.
        foreach ((string name, float x, float z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("BL", -0.8f, -1.3f), ("BR", 0.8f, -1.3f) })
        {
            SceneObject corner = car.CreateChild(name);
            corner.Tag = "Player";
            corner.Transform.LocalPosition = new Vector3(x, 0f, z);
            corner.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        }
        return body;
    }

    [Fact]
    public void ABodyOfManyCollidersCrossingATriggerEntersOnceStaysOnceAStepAndExitsOnce()
    {
        using var host = PhysicsKit.NewHost();
        (_, ContactLog gate) = Gate(host, new Vector3(0f, 0f, 6f), new Vector3(4f, 2f, 1f));
        RigidBody car = CornerCar(host, Vector3.Zero);
        // A fifth collider on the body's own object, as a hull would be.
        car.Object.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 3f);
        ContactLog carLog = car.Object.AddComponent<ContactLog>();
        car.Velocity = new Vector3(0f, 0f, 5f);

        var perStep = new List<int>();
        // 120 steps at 0.1 m carry the car 12 m. The hull's nose, 1.5 m ahead of the centre, meets
        // the gate's near face at 5.5 m once the car has gone 4 m.
        for (int i = 0; i < 120; i++)
        {
            int before = gate.Events.Count;
            host.Step();
            perStep.Add(gate.Events.Count - before);
        }


        // Inside from the hull's nose reaching the 1 m gate to the rear corners leaving it:
        // 3.95 m at 0.1 m a step, with the colliders coming and going one by one in between.
        Assert.Equal(1, gate.Events.Count(e => e.StartsWith("enter:", StringComparison.Ordinal)));
        Assert.Equal(1, gate.Events.Count(e => e.StartsWith("exit:", StringComparison.Ordinal)));
        // Only the kind is given, without a name, because the stays may be reported under
        // different colliders of the car as it passes.
        Assert.InRange(gate.Count("stay:"), 37, 40);
        // Up to one event a step, however many of the five colliders are inside. Reporting per
        // collider would give several.
        Assert.All(perStep, n => Assert.InRange(n, 0, 1));
        // Accepts any of the car's own collider names, so the test does not fix which of them
        // stands for the body.
        Assert.All(gate.Events, e => Assert.Contains(e.Split(':')[1], new[] { "FL", "FR", "BL", "BR", "PlayerCar" }));
        Assert.Equal(new[] { "enter:Gate", "exit:Gate" }, carLog.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATriggerAskingForEachColliderSeesEachNamedCornerAndItsTag()
    {
        using var host = PhysicsKit.NewHost();
        (BoxCollider trigger, ContactLog bay) = Gate(host, Vector3.Zero, new Vector3(4f, 2f, 6f));
        // Set before the first step, so the corners' first overlap is already reported collider by
        // collider.
        trigger.ReportEachCollider = true;
        var tags = new List<string>();
        bay.Object.AddComponent<TagReader>().Tags = tags;
        RigidBody body = CornerCar(host, Vector3.Zero);
        host.RunFrames(2);

        // Sorted because the order in which the corners are reported within a step is not part of
        // what is tested.
        Assert.Equal(new[] { "enter:BL", "enter:BR", "enter:FL", "enter:FR" }, bay.Events.Where(e => e.StartsWith("enter", StringComparison.Ordinal)).OrderBy(e => e));
        Assert.All(tags, t => Assert.Equal("Player", t));
        Assert.Equal(4, tags.Count);

        // Move the front over the bay's edge: only the front corners leave.
        body.Position = new Vector3(0f, 0f, 2.5f);
        // The bay reaches to z = 3. The front corners now sit at 2.5 + 1.3 = 3.8 with their near
        // faces at 3.65, outside; the rear ones sit at 1.2, still inside.
        host.Step();
        Assert.Equal(new[] { "exit:FL", "exit:FR" }, bay.Events.Where(e => e.StartsWith("exit", StringComparison.Ordinal)).OrderBy(e => e));
    }

    [Fact]
    public void StaticColliderInsideAStaticTriggerIsNoEvent()
    {
        using var host = PhysicsKit.NewHost();
        (_, ContactLog gate) = Gate(host, Vector3.Zero, new Vector3(4f, 4f, 4f));
        // The kerb lies wholly inside the gate, so the boxes do overlap; the log stays empty
        // because neither side has a moving body.
        PhysicsKit.StaticBox(host, Vector3.Zero, Vector3.One, name: "Kerb");
        host.RunFrames(5);
        Assert.Empty(gate.Events);
    }

    private sealed class TagReader : Behaviour
    {
        /// <summary>
        /// Settable so that the test can hand in its own list and read it afterwards.
        /// </summary>
        public List<string> Tags { get; set; } = new();

        protected internal override void OnTriggerEntered(Collider other) => Tags.Add(other.Tag);
    }
}
