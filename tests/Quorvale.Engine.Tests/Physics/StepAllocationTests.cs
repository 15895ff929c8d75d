using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

/// <summary>A physics step makes no garbage once warm, contacts, triggers and wheels included.</summary>
public class StepAllocationTests
{
    /// <summary>Listens to every contact hook and reads each contact, the way the game's behaviours do.</summary>
    private sealed class Reader : Behaviour
    {
        public int Heard;
        public int Started;
        public float Sum;

        protected internal override void OnTriggerEntered(Collider other) => Heard++;

        protected internal override void OnTriggerStaying(Collider other) => Heard++;

        protected internal override void OnTriggerExited(Collider other) => Heard++;

        protected internal override void OnCollisionStarted(Collision collision)
        {
            Started++;
            Read(collision);
        }

        protected internal override void OnCollisionStaying(Collision collision) => Read(collision);

        protected internal override void OnCollisionEnded(Collision collision) => Read(collision);

        private void Read(Collision collision)
        {
            Heard++;
            foreach (ContactPoint contact in collision.Contacts)
            {
                Sum += contact.Point.Y + collision.Impulse.Y;
            }
        }
    }

    // A box resting on the ground, one bouncing on and off it (contacts starting and ending),
    // one sitting in a trigger and a four-wheel rig driving in circles: once warm, 300 steps
    // allocate nothing.
    [Fact]
    public void Steps_with_contacts_triggers_and_wheels_allocate_nothing_once_warm()
    {
        using var host = PhysicsKit.NewHost();
        PhysicsKit.Ground(host);
        Reader resting = PhysicsKit.Box(host, new Vector3(5f, 0.5f, 5f), Vector3.One, name: "Resting").Object.AddComponent<Reader>();
        RigidBody bouncer = PhysicsKit.Box(host, new Vector3(-5f, 0.6f, 5f), Vector3.One, name: "Bouncer");
        Reader bouncing = bouncer.Object.AddComponent<Reader>();
        BoxCollider gate = PhysicsKit.StaticBox(host, new Vector3(5f, 0.5f, 5f), new Vector3(3f, 3f, 3f), name: "Gate");
        gate.IsTrigger = true;
        Reader gateReader = gate.Object.AddComponent<Reader>();
        Rig rig = PhysicsKit.FourWheelRig(host, new Vector3(0f, 0.6f, -20f));
        rig.Root.AddComponent<Reader>();
        host.Step();
        PhysicsWorld world = PhysicsWorld.For(host);

        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Straight at the wheels: the rig's helpers use LINQ, which would count here.
                rig.Wheels[2].MotorTorque = rig.Wheels[3].MotorTorque = 400f;
                rig.Wheels[0].SteerAngle = rig.Wheels[1].SteerAngle = 20f;
                if (i % 50 == 0)
                {
                    // Up and off the ground, then down onto it again: ends and starts.
                    bouncer.Velocity = new Vector3(0f, 3f, 0f);
                }
                world.Step(PhysicsKit.Step);
            }
        }

        // Long enough for the engine's and our own pools of contact records to reach their size.
        Run(3000);
        int heard = resting.Heard + bouncing.Heard + gateReader.Heard;
        int landings = bouncing.Started;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(resting.Heard + bouncing.Heard + gateReader.Heard > heard + 600, "contacts and triggers were delivered");
        Assert.True(bouncing.Started >= landings + 4, $"the bouncer landed {bouncing.Started - landings} times");
        Assert.True(rig.Speed > 1f, $"the rig drives ({rig.Speed} m/s)");
        Assert.Equal(0, allocated);
    }
}
