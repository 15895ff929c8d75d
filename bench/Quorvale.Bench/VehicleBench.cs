using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;

namespace Quorvale.Bench;

/// <summary>
/// The vehicle model's own cost. The host's timing of the behaviours' physics-step phase
/// of a scene of demo Compacts on flat ground holds exactly every vehicle's own step
/// (assists, drag, rpm, speed) and its driver's drive command (wheels, gears, brakes,
/// boost), as nothing else in the scene has a physics-step hook: divided by the number of
/// cars, the model's cost per vehicle per physics step. For scale, each round also runs the same
/// scene with the model switched off and a bare driver writing torques straight to the
/// wheel colliders, and the whole frames are compared. Then a dent and a repair step on a
/// 5,000-vertex body mesh.
/// </summary>
public static class VehicleBench
{
    private const int WarmUpSteps = 150;
    private const int MeasuredSteps = 250;
    private const int Rounds = 5;

    private sealed class ModelDriver : Behaviour
    {
        /// <summary>Steps driven by every model driver, to check the timed phase held every car.</summary>
        public static int Steps;

        private float _t;

        protected override void OnPhysicsStep()
        {
            Steps++;
            _t += Time.DeltaTime;
            GetComponent<VehicleControl>()!.HandleMotor(0.8f, 0.6f * MathF.Sin(_t), false, false, false, false);
        }
    }

    private sealed class BareDriver : Behaviour
    {
        private WheelCollider[] _wheels = Array.Empty<WheelCollider>();
        private float _t;

        protected override void OnStart() => _wheels = GetComponentsInChildren<WheelCollider>();

        protected override void OnPhysicsStep()
        {
            _t += Time.DeltaTime;
            for (int i = 0; i < _wheels.Length; i++)
            {
                _wheels[i].MotorTorque = i < 2 ? 500f : 0f;
                _wheels[i].BrakeTorque = 0f;
                _wheels[i].SteerAngle = i < 2 ? 15f * MathF.Sin(_t) : 0f;
            }
        }
    }

    public static void Run()
    {
        Template compact = DemoVehicles.CreateTemplate(VehicleSetups.Load("Compact"));
        // Until tiered compilation has reached the model's hot paths a round measures the JIT
        // (the per-vehicle cost of the first counts came out several times too high).
        Steady.WarmUp(() => StepMicroseconds(compact, 20, withModel: true), minSeconds: 3.0, maxSeconds: 15.0);
        Steady.WarmUp(() => StepMicroseconds(compact, 20, withModel: false), minSeconds: 1.0, maxSeconds: 8.0);
        foreach (int count in new[] { 1, 20, 100 })
        {
            // Rounds alternate between the two so drift in the machine's speed hits both alike.
            var models = new List<double>();
            var bares = new List<double>();
            var phases = new List<double>();
            long expected = (long)Rounds * MeasuredSteps * count;
            long driven = 0;
            for (int r = 0; r < Rounds; r++)
            {
                (double frame, double phase, int steps) = StepMicroseconds(compact, count, withModel: true);
                driven += steps;
                models.Add(frame);
                phases.Add(phase / count);
                bares.Add(StepMicroseconds(compact, count, withModel: false).Frame);
            }
            double model = Median(models);
            double bare = Median(bares);
            double perVehicle = Median(phases);
            string covered = driven == expected ? "every car timed every step" : $"{driven} of {expected} car steps timed";
            Console.WriteLine($"vehicle: {count,3} Compacts: model step {perVehicle:F1} us per vehicle ({covered}); whole frame {model / 1000.0:F2} ms with the model against {bare / 1000.0:F2} ms bare (ratio {model / Math.Max(bare, 1e-9):F2}x, sound and lights included)");
        }
        DentBench();
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Mean whole frame and mean behaviours' physics-step phase over the measured steps, in microseconds, and the car steps driven in them.</summary>
    private static (double Frame, double Phase, int DrivenSteps) StepMicroseconds(Template template, int count, bool withModel)
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        Ground(host);
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var position = new Vector3((i % side) * 12f, 0.05f, (i / side) * 40f);
            SceneObject car = host.Instantiate(template, position, Quaternion.Identity);
            if (withModel)
            {
                car.AddComponent<ModelDriver>();
            }
            else
            {
                car.GetComponent<VehicleControl>()!.Enabled = false;
                car.AddComponent<BareDriver>();
            }
        }
        host.RunFrames(WarmUpSteps);
        int before = ModelDriver.Steps;
        double phaseMs = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            host.Step();
            phaseMs += host.PhaseTimings[(int)FramePhase.PhysicsStep];
        }
        double frameUs = sw.Elapsed.TotalMilliseconds * 1000.0 / MeasuredSteps;
        return (frameUs, phaseMs * 1000.0 / MeasuredSteps, ModelDriver.Steps - before);
    }

    private static void DentBench()
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        SceneObject car = host.CreateObject("Car");
        car.SetActive(false);
        VehicleDamageController damage = car.AddComponent<VehicleDamageController>();
        SceneObject bodyObject = car.CreateChild("Body");
        MeshFilter filter = bodyObject.AddComponent<MeshFilter>();
        // A 2 m by 4 m panel of 5,041 vertices.
        filter.Mesh = GeometryKit.PlaneGrid(2f, 4f, 70, 70);
        damage.DeformMeshes.Add(filter);
        car.SetActive(true);
        host.RunFrame(0f);
        damage.sleep = false;
        int vertices = filter.Mesh!.VertexCount;

        const int dents = 2000;
        for (int i = 0; i < 100; i++)
        {
            damage.OnMeshForce(new Vector3(0f, 0f, 1.5f), 0.01f);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < dents; i++)
        {
            damage.OnMeshForce(new Vector3(0f, 0f, (i % 7) * 0.5f - 1.5f), 0.01f);
        }
        double dentUs = sw.Elapsed.TotalMilliseconds * 1000.0 / dents;

        sw.Restart();
        for (int i = 0; i < dents; i++)
        {
            damage.Repair(true);
        }
        double repairUs = sw.Elapsed.TotalMilliseconds * 1000.0 / dents;
        Console.WriteLine($"vehicle: dent of a {vertices}-vertex mesh {dentUs:F1} us; repair step {repairUs:F1} us (bounds and normals recomputed)");
    }

    private static void Ground(Host host)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        const int cells = 40;
        const float size = 3000f;
        const float cell = size / cells;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(-size / 2f + x * cell, 0f, -size / 2f + z * cell));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                triangles.AddRange(new[] { a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2 });
            }
        }
        host.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }
}
