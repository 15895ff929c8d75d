/*
 * Builds the same cars and ground twice, once through the engine's components and once on a plain
 * Jitter2 world, and prints the step time of each with their ratio. Each builder hands back a
 * delegate that advances its own world by a fixed number of steps, and the comparison warms up and
 * times these two delegates in turn. The worlds keep their state between rounds, so every round
 * carries on from where the cars were left. Sizes, masses, wheel positions and the time step must
 * agree on both sides, or the ratio compares different work.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Quorvale.Engine.Physics.RigidBody;

namespace Quorvale.Bench;

/// <summary>
/// One physics step with 1, 10, 20 and 50 four-wheel rigs driving circles on a
/// 20,000-triangle static mesh: our layer (bodies, colliders, wheel solve with its default
/// 10/5 sub-steps, transforms, contact and trigger passes) against bare Jitter2 stepping the
/// same bodies with the least a wheel needs (one ray, a spring-damper and a sideways
/// and rolling friction impulse per wheel per step). Single-threaded, both sides warmed up
/// until their step times settle, then medians of interleaved rounds. The target is our
/// layer within 1.2× of the bare step at the game's sub-steps.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const int Warmup = 150;
    /// <summary>
    /// Steps in one call of a round delegate, 4 s of simulated time at 0.02 s each. Compare divides
    /// the medians by it to get the time of a single step.
    /// </summary>
    private const int Measured = 200;
    private const int Rounds = 9;
    private const int GridCells = 100; // 100 × 100 cells × 2 triangles
    private const float CellSize = 2f;

    /// <summary>
    /// Wheels 0 and 1 sit at the front (z = 1.3) and steer; 2 and 3 sit at the rear and drive. Both
    /// builders rely on this order through their w &lt; 2 and w &gt;= 2 tests. The height of 0.45
    /// equals that of the centre of mass.
    /// </summary>
    private static readonly Vector3[] WheelOffsets =
    {
        new(-0.8f, 0.45f, 1.3f), new(0.8f, 0.45f, 1.3f), new(-0.8f, 0.45f, -1.3f), new(0.8f, 0.45f, -1.3f),
    };

    public static void Run()
    {
        (Vector3[] vertices, int[] triangles) = Terrain();
        Console.WriteLine($"physics step, {triangles.Length / 3} static triangles, single thread, steady state: medians of {Rounds} interleaved rounds of {Measured} steps:");
        Console.WriteLine("  rigs    ours ms   bare ms   ratio");
        foreach (int rigs in new[] { 1, 10, 20, 50 })
        {
            Compare(vertices, triangles, rigs, substeps: null, "");
        }
        // The game's cars ask for 12 sub-steps below 5 m/s and 15 above.
        foreach (int rigs in new[] { 1, 20, 50 })
        {
            Compare(vertices, triangles, rigs, substeps: (12, 15), "with the game's 12/15 sub-steps");
        }
    }

    /// <summary>
    /// Measures one row of the table. The sub-steps reach only our side, since the bare wheels do
    /// one solve per step whatever the setting; null leaves the wheel colliders at their default.
    /// </summary>
    private static void Compare(Vector3[] vertices, int[] triangles, int rigs, (int Below, int Above)? substeps, string note)
    {
        using HeadlessHost host = Ours(vertices, triangles, rigs, substeps, out Action ours, out List<WheelCollider> wheels);
        using World bareWorld = Bare(vertices, triangles, rigs, out Action bare);
        Steady.WarmUp(ours);
        Steady.WarmUp(bare);
        // Medians come back in the order the delegates are passed: ours first, bare second.
        double[] ms = Steady.Medians(Rounds, ours, bare);
        double oursMs = ms[0] / Measured;
        double bareMs = ms[1] / Measured;
        Console.WriteLine($"  {rigs,4}   {oursMs,8:F3}  {bareMs,8:F3}   {oursMs / bareMs,5:F2}   {note}");
        // Looks at the wheels as the last step left them. A wheel in the air has no contact to
        // solve, so its row would stand for less work.
        if (wheels.Any(w => !w.IsGrounded))
        {
            Console.WriteLine("  (note: some of our wheels left the ground)");
        }
    }

    /// <summary>Rolling ground: a grid with gentle bumps, so the wheels and the edge filter have work.</summary>
    private static (Vector3[] Vertices, int[] Triangles) Terrain()
    {
        // A row of 100 cells needs 101 vertices. With 2 m cells the mesh runs from -100 to 100 on
        // both axes.
        int side = GridCells + 1;
        var vertices = new Vector3[side * side];
        float half = GridCells * CellSize / 2f;
        for (int z = 0; z < side; z++)
        {
            for (int x = 0; x < side; x++)
            {
                float px = x * CellSize - half;
                float pz = z * CellSize - half;
                vertices[z * side + x] = new Vector3(px, 0.15f * MathF.Sin(px * 0.3f) * MathF.Cos(pz * 0.25f), pz);
            }
        }
        var triangles = new int[GridCells * GridCells * 6];
        int t = 0;
        for (int z = 0; z < GridCells; z++)
        {
            for (int x = 0; x < GridCells; x++)
            {
                // Corners of the cell: a and b on this row, c and d on the next. The first cell
                // has a = 0, b = 1, c = 101, d = 102. The orders a, c, b and b, c, d both make the
                // normals point up (+Y), the side the cars stand on.
                int a = z * side + x;
                int b = a + 1;
                int c = a + side;
                int d = c + 1;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        return (vertices, triangles);
    }

    // 18 m apart: each rig's circle (about 6 m across at full lock) stays clear of its neighbours'.
    private static Vector3 Start(int i) => new((i % 10 - 4.5f) * 18f, 0.2f, (i / 10 - 2f) * 18f);

    /// <summary>Our world with the rigs; <paramref name="round"/> runs <see cref="Measured"/> steps.</summary>
    private static HeadlessHost Ours(Vector3[] vertices, int[] triangles, int rigs, (int Below, int Above)? substeps, out Action round, out List<WheelCollider> wheels)
    {
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Dt });
        host.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
        wheels = new List<WheelCollider>();
        for (int i = 0; i < rigs; i++)
        {
            SceneObject root = host.CreateObject("Rig" + i);
            // Ten rigs to a row: 50 rigs fill five rows, with x from -81 to 81 and z from -36 to
            // 36, inside the mesh.
            root.Transform.Position = Start(i);
            root.CreateChild("Hull").AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.6f, 4f);
            root.Transform.Find("Hull")!.LocalPosition = new Vector3(0f, 0.45f, 0f);
            RigidBody body = root.AddComponent<RigidBody>();
            body.Mass = 1200f;
            // The centre of the hull box, which matches the bare body, whose box is centred on its
            // origin.
            body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
            for (int w = 0; w < 4; w++)
            {
                SceneObject wheelObject = root.CreateChild("W" + w);
                wheelObject.Transform.LocalPosition = WheelOffsets[w];
                WheelCollider wheel = wheelObject.AddComponent<WheelCollider>();
                wheel.Radius = 0.34f;
                wheel.SuspensionDistance = 0.25f;
                wheel.MotorTorque = w >= 2 ? 250f : 0f;
                wheel.SteerAngle = w < 2 ? 25f : 0f;
                wheels.Add(wheel);
                if (substeps is (int below, int above))
                {
                    wheel.ConfigureVehicleSubsteps(5f, below, above);
                }
            }
        }
        PhysicsWorld world = PhysicsWorld.For(host);
        host.Step(); // builds everything through the normal frame
        // Steps the physics world directly instead of the host, here and in the round, so the rest
        // of the frame stays out of the timing. These 150 steps give the cars 3 s to drop onto
        // their springs and start moving.
        for (int i = 0; i < Warmup; i++)
        {
            world.Step(Dt);
        }
        round = () =>
        {
            for (int i = 0; i < Measured; i++)
            {
                world.Step(Dt);
            }
        };
        return host;
    }

    /// <summary>
    /// A bare body and the spring compression of each wheel at the previous step, from which
    /// BareStep derives the damper's speed.
    /// </summary>
    private sealed class BareRig
    {
        public JBody Body = null!;
        public readonly float[] Compression = new float[4];
    }

    /// <summary>Bare Jitter2 with the same bodies; <paramref name="round"/> runs <see cref="Measured"/> steps.</summary>
    private static World Bare(Vector3[] vertices, int[] triangles, int rigs, out Action round)
    {
        var world = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        JBody ground = world.CreateRigidBody();
        var jv = vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jv, triangles, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var cars = new List<BareRig>();
        for (int i = 0; i < rigs; i++)
        {
            JBody body = world.CreateRigidBody();
            // Shapes centred on the centre of mass, as our layer builds them.
            body.AddShape(new TransformedShape(new BoxShape(1.7f, 0.6f, 4f), JVector.Zero), MassInertiaUpdateMode.Preserve);
            // The shape was added with Preserve, which leaves the mass alone, so the mass is set
            // here once the shape is in place.
            body.SetMassInertia(1200f);
            // The body's position is its centre of mass, so the start height of 0.2 becomes 0.65,
            // the same height as in our world.
            Vector3 p = Start(i) + new Vector3(0f, 0.45f, 0f);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Damping = (0f, 0f);
            cars.Add(new BareRig { Body = body });
        }
        // One filter serves all the cars, because BareStep casts their rays one after another on
        // one thread.
        RigidBody2Filter filter = new();
        for (int i = 0; i < Warmup; i++)
        {
            BareStep(world, cars, filter);
        }
        round = () =>
        {
            for (int i = 0; i < Measured; i++)
            {
                BareStep(world, cars, filter);
            }
        };
        return world;
    }

    /// <summary>Skips the car's own hull in its wheel rays.</summary>
    private sealed class RigidBody2Filter
    {
        /// <summary>
        /// Must name the current car before its rays are cast: they start inside its hull box (0.8
        /// of a half-width of 0.85, 1.3 of a half-length of 2). Other cars' hulls can still be hit.
        /// </summary>
        public JBody? Skip;

        public readonly DynamicTree.RayCastFilterPre Pre;

        public RigidBody2Filter() => Pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != Skip;
    }

    private static void BareStep(World world, List<BareRig> cars, RigidBody2Filter filter)
    {
        const float spring = 35000f;
        const float damper = 4500f;
        const float travel = 0.25f;
        // Longest ray that can touch ground: suspension travel plus wheel radius, 0.59 m.
        const float reach = travel + 0.34f;
        foreach (BareRig car in cars)
        {
            JBody b = car.Body;
            JQuaternion q = b.Orientation;
            JVector up = JVector.Transform(JVector.UnitY, q);
            JVector forward = JVector.Transform(JVector.UnitZ, q);
            JVector right = JVector.Transform(JVector.UnitX, q);
            filter.Skip = b;
            for (int w = 0; w < 4; w++)
            {
                Vector3 o = WheelOffsets[w] - new Vector3(0f, 0.45f, 0f);
                JVector top = b.Position + JVector.Transform(new JVector(o.X, o.Y, o.Z), q);
                JVector down = -up;
                if (!world.DynamicTree.RayCast(top, down, reach, filter.Pre, null, out _, out JVector normal, out float lambda))
                {
                    // Forgets the old compression, so a landing wheel measures its rate from a
                    // fully extended spring.
                    car.Compression[w] = 0f;
                    continue;
                }
                // The ray direction has unit length, so lambda is a distance in metres. A hit at
                // 0.465 gives 0.59 - 0.465 = 0.125, half the travel.
                float compression = Math.Clamp(reach - lambda, 0f, travel);
                float rate = (compression - car.Compression[w]) / Dt;
                car.Compression[w] = compression;
                // 2943 N is a quarter of the car's weight (1200 × 9.81 / 4), so a wheel at rest at
                // half travel carries just its share. Fully extended the sum is 2943 - 4375, below
                // zero, and the floor keeps the spring from pulling the car down.
                float load = Math.Max(0f, 2943f + spring * (compression - travel * 0.5f) + damper * rate);
                JVector point = top + down * lambda;
                // Velocity of the contact point, including the body's spin. Each impulse changes
                // the body's velocity at once, so later wheels of the same car already see the
                // effect of earlier ones.
                JVector pointVelocity = b.Velocity + JVector.Cross(b.AngularVelocity, point - b.Position);
                // 0.436 rad is 25 degrees, the steer angle given to our front wheels.
                JVector side = w < 2 ? JVector.Transform(right, JQuaternion.CreateFromAxisAngle(up, 0.436f)) : right;
                float lateral = JVector.Dot(pointVelocity, side);
                float along = JVector.Dot(pointVelocity, forward);
                // Sideways grip is capped at the load, a friction coefficient of 1: at 2943 N the
                // cap is 58.9 N·s, reached at about 0.2 m/s of slip. The rear wheels add 250 /
                // 0.34 = 735 N of drive, and rolling drag stops growing at 50 N, reached at 10
                // m/s.
                JVector impulse = normal * (load * Dt) - side * Math.Clamp(lateral * 300f, -load * Dt, load * Dt)
                    + forward * ((w >= 2 ? 250f / 0.34f : 0f) * Dt - Math.Clamp(along * 5f, -50f, 50f) * Dt);
                b.ApplyImpulse(impulse, point);
            }
        }
        // Runs after every car has its impulses, so this step integrates them all.
        world.Step(Dt, multiThread: false);
    }
}
