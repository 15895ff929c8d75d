using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

/// <summary>
/// Collision events for bodies that move along what they touch: sliding over ground and
/// scraping along walls. At these speeds the engine's contact points drift further in one
/// step than it keeps them, so every step's points are new; the events must not care.
/// </summary>
public class SlidingContactTests
{
    // Columns: what the ground is made of; the sliding box's size (x, y, z) and mass; its speed in m/s.
    // The last is a car on its roof: the solver's push-out lifts it clear by a hair for a step
    // just after it lands, which must not read as leaving the ground.
    [Theory]
    [InlineData("box", 1f, 1f, 1f, 10f, 10f)]
    [InlineData("mesh", 1f, 1f, 1f, 10f, 10f)]
    [InlineData("mesh", 1.7f, 0.5f, 4f, 1200f, 14f)]
    public void BoxSlidingAcrossStaticGroundStartsStaysAndEndsOnce(string ground, float x, float y, float z, float mass, float speed)
    {
        using var host = PhysicsKit.NewHost();
        if (ground == "box")
        {
            PhysicsKit.StaticBox(host, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 6f), "Ground");
        }
        else
        {
            PhysicsKit.Ground(host, size: 20f, cells: 4); // 5 m cells: it crosses triangle edges as it goes
        }
        RigidBody box = PhysicsKit.Box(host, new Vector3(-7f, y / 2f, 0.3f), new Vector3(x, y, z), mass);
        box.Velocity = new Vector3(speed, 0f, 0f);
        ContactLog log = box.Object.AddComponent<ContactLog>();
        box.Object.AddComponent<Pusher>().After = (pusher, step) =>
        {
            if (step == 60)
            {
                pusher.Body.Velocity += new Vector3(0f, 4f, 0f); // it hits a bump and leaves the ground
            }
        };

        Timeline timeline = Timeline.Run(host, log, "Ground", steps: 80, watch: () => box.Velocity.X);

        (int started, int ended) = timeline.AssertOneUnbrokenContact();
        Assert.InRange(started, 0, 1); // it starts on the ground, or a hair above it
        Assert.InRange(ended, 60, 62);
        // Friction slows it by about 5 m/s over the 1.2 s.
        float[] speeds = timeline.Watched[started..ended];
        Assert.All(speeds, v => Assert.True(v > 4f, $"it should slide all the way, at {v} m/s"));
        Assert.True(speeds[^1] < speeds[0] - 3f, $"friction should slow it: {speeds[0]} then {speeds[^1]} m/s");
        Assert.True(box.Position.Y > y / 2f + 0.5f, $"it should have left the ground, at {box.Position}");
        foreach (Collision c in timeline.Touching)
        {
            AssertPushedOrNear(c, Vector3.UnitY);
            Assert.All(c.Contacts, p => Assert.InRange(p.Point.Y, -0.1f, 0.1f));
            Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.7f, $"normal {p.Normal}"));
        }
        AssertMostlyPushed(timeline, Vector3.UnitY);
        // Over the slide the ground carries the box's weight, give or take the landing.
        float carried = timeline.Touching.Sum(c => c.Impulse.Y);
        float weight = mass * 9.81f * PhysicsKit.Step * timeline.Touching.Count;
        Assert.InRange(carried, 0.7f * weight, 1.3f * weight);
    }

    // Columns: wall length in metres; whether the car is swept (its contacts are then made before it reaches the wall).
    [Theory]
    [InlineData(400f, false)]
    [InlineData(10f, false)]
    [InlineData(400f, true)]
    public void CompoundBodySideSwipingAStaticWallAt34DegreesStartsStaysAndEndsOnce(float wallLength, bool swept)
    {
        using var host = PhysicsKit.NewHost();
        // The wall's face is the plane x = 0, running along z from z = -4 onward.
        PhysicsKit.StaticBox(host, new Vector3(0.5f, 1f, -4f + wallLength / 2f), new Vector3(1f, 2f, wallLength));
        Car car = Car.Build(host, heading: 34f, noseAt: new Vector3(-1.2f, 1f, -3f));
        car.Body.Velocity = car.Body.Transform.Forward * 13f;
        car.Body.ContinuousCollision = swept;
        ContactLog log = car.Body.Object.AddComponent<ContactLog>();
        Pusher push = car.Body.Object.AddComponent<Pusher>();
        push.Force = new Vector3(0.4f * 9.81f * car.Body.Mass, 0f, 0f); // the driver keeps steering into the wall
        int scrape = wallLength > 100f ? 50 : 30; // steps along the wall before it steers away
        push.After = (pusher, step) =>
        {
            if (log.Count("stay:Wall") == scrape)
            {
                pusher.Force = Vector3.Zero; // and it steers away
                pusher.Body.Velocity = new Vector3(-4f, 0f, 8f);
            }
        };

        Timeline timeline = Timeline.Run(host, log, "Wall", steps: 150, watch: () => car.Body.Velocity.Length());

        (int started, int ended) = timeline.AssertOneUnbrokenContact();
        Collision hit = timeline.Touching[0];
        Assert.True(hit.Impulse.X < -100f, $"the wall should push the car back out, not {hit.Impulse}");
        Assert.All(hit.Contacts, p => Assert.InRange(p.Point.X, -0.3f, 0.05f));
        Assert.All(hit.Contacts, p => Assert.True(p.Normal.X < -0.9f, $"normal {p.Normal}"));
        Assert.True(hit.RelativeVelocity.X < -5f, $"it came in at {hit.RelativeVelocity}");
        float[] speeds = timeline.Watched[started..ended];
        Assert.True(speeds.Count(v => v > 7f) >= 15, $"scraped fast for only {speeds.Count(v => v > 7f)} steps");
        foreach (Collision c in timeline.Touching)
        {
            AssertPushedOrNear(c, -Vector3.UnitX);
            Assert.All(c.Contacts, p => Assert.InRange(p.Point.X, -0.3f, 0.05f));
            Assert.All(c.Contacts, p => Assert.NotNull(p.ThisCollider));
        }
        AssertMostlyPushed(timeline, -Vector3.UnitX);
        Assert.Contains(timeline.Touching.SelectMany(c => c.Contacts), p => p.ThisCollider!.Name.StartsWith("Corner", StringComparison.Ordinal));
        Assert.Equal(scrape + 1, ended - started);
        Assert.True(car.Body.Position.X < -2f, $"it should have left the wall, at {car.Body.Position}");
    }

    /// <summary>
    /// A step in touch has points, and either the other body pushed this one out along
    /// <paramref name="outward"/>, or nothing pushed and the shapes were a hair apart (within
    /// the contact margin) or a few millimetres in. Most steps must push.
    /// </summary>
    private static void AssertPushedOrNear(Collision c, Vector3 outward)
    {
        Assert.True(c.ContactCount > 0, "a step in touch without contact points");
        if (Vector3.Dot(c.Impulse, outward) > 0f)
        {
            Assert.Contains(c.Contacts, p => p.Impulse > 0f);
            return;
        }
        Assert.Equal(Vector3.Zero, c.Impulse);
        Assert.All(c.Contacts, p => Assert.InRange(p.Separation, -0.02f, PhysicsWorld.ContactOffset));
        Assert.All(c.Contacts, p => Assert.Equal(0f, p.Impulse));
    }

    private static void AssertMostlyPushed(Timeline timeline, Vector3 outward)
    {
        int pushed = timeline.Touching.Count(c => Vector3.Dot(c.Impulse, outward) > 0f);
        Assert.True(pushed >= timeline.Touching.Count * 2 / 3, $"pushed on {pushed} of {timeline.Touching.Count} steps");
    }

    /// <summary>What a log heard about one other object in each step of a run.</summary>
    private sealed class Timeline
    {
        private Timeline(string other) => Other = other;

        public string Other { get; }

        /// <summary>Per step: the events about <see cref="Other"/>, such as "start", "stay", "end".</summary>
        public List<List<string>> Steps { get; } = new();

        /// <summary>The collisions of the start and stay events, in order.</summary>
        public List<Collision> Touching { get; } = new();

        /// <summary>Per step: the watched value after the step.</summary>
        public float[] Watched { get; private set; } = Array.Empty<float>();

        public static Timeline Run(HeadlessHost host, ContactLog log, string other, int steps, Func<float> watch)
        {
            var timeline = new Timeline(other);
            var watched = new float[steps];
            for (int i = 0; i < steps; i++)
            {
                int events = log.Events.Count;
                int collisions = log.Collisions.Count;
                host.Step();
                var now = new List<string>();
                for (int e = events; e < log.Events.Count; e++)
                {
                    string[] parts = log.Events[e].Split(':');
                    if (parts[1] == other)
                    {
                        now.Add(parts[0]);
                    }
                }
                timeline.Steps.Add(now);
                timeline.Touching.AddRange(log.Collisions.Skip(collisions).Where(c => c.Object.Name == other));
                watched[i] = watch();
            }
            timeline.Watched = watched;
            return timeline;
        }

        /// <summary>Checks for exactly one start, a stay on every step after it, then one end; returns the start and end steps.</summary>
        public (int Started, int Ended) AssertOneUnbrokenContact()
        {
            string all = string.Join(" ", Steps.Select((s, i) => s.Count == 0 ? null : $"{i}:{string.Join("+", s)}").Where(s => s != null));
            int started = Steps.FindIndex(s => s.Contains("start"));
            int ended = Steps.FindIndex(s => s.Contains("end"));
            Assert.True(started >= 0, $"no start with {Other}: {all}");
            Assert.True(ended > started, $"no end with {Other} after the start: {all}");
            for (int i = 0; i < Steps.Count; i++)
            {
                string[] expected = i < started || i > ended ? Array.Empty<string>() : i == started ? new[] { "start" } : i == ended ? new[] { "end" } : new[] { "stay" };
                Assert.True(expected.SequenceEqual(Steps[i]), $"step {i} heard [{string.Join(",", Steps[i])}] where [{string.Join(",", expected)}] was due: {all}");
            }
            Assert.Equal(ended - started, Touching.Count);
            return (started, ended);
        }
    }

    /// <summary>A car-like compound: a 1,200 kg floating body with a chassis box and four corner spheres.</summary>
    private sealed record Car(RigidBody Body)
    {
        public static Car Build(Host host, float heading, Vector3 noseAt)
        {
            SceneObject root = host.CreateObject("Car");
            Quaternion rotation = MathUtil.FromEuler(0f, heading, 0f);
            root.Transform.Rotation = rotation;
            root.Transform.Position = noseAt - Vector3.Transform(new Vector3(0f, 0f, 2.1f), rotation);
            SceneObject chassis = root.CreateChild("Chassis");
            chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
            foreach ((string name, float x, float z) in new[] { ("CornerFL", -0.7f, 1.9f), ("CornerFR", 0.7f, 1.9f), ("CornerRL", -0.7f, -1.9f), ("CornerRR", 0.7f, -1.9f) })
            {
                SceneObject corner = root.CreateChild(name);
                corner.Transform.LocalPosition = new Vector3(x, 0f, z);
                corner.AddComponent<SphereCollider>().Radius = 0.3f;
            }
            RigidBody body = root.AddComponent<RigidBody>();
            body.Mass = 1200f;
            body.UseGravity = false;
            return new Car(body);
        }
    }

    /// <summary>Pushes its body with a steady force every physics step, then lets a test act on the step.</summary>
    private sealed class Pusher : Behaviour
    {
        private long _steps;

        public Vector3 Force { get; set; }

        public Action<Pusher, long>? After { get; set; }

        public RigidBody Body => GetComponent<RigidBody>()!;

        protected internal override void OnPhysicsStep()
        {
            if (Force != Vector3.Zero)
            {
                Body.AddForce(Force);
            }
            After?.Invoke(this, _steps++);
        }
    }
}
