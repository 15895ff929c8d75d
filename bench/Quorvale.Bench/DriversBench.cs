using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Bench;

/// <summary>
/// The drivers' and marks' own costs. Skid marks: the mesh rebuild of a full 1,024-section
/// layer (what a frame pays after any wheel added a mark), beside the cost and allocation
/// of adding one section. AI: 20 demo Compacts lapping the demo circuit, the behaviours'
/// physics-step phase as the host times it, once with the AI racer driving and once with
/// a fixed command in its place; the difference is the racers' own thinking.
/// </summary>
public static class DriversBench
{
    private const int Rounds = 5;
    private const int WarmUpSteps = 150;
    private const int MeasuredSteps = 300;

    /// <summary>The same one drive command a step as a racer gives, decided by nothing.</summary>
    private sealed class FixedDriver : Behaviour
    {
        protected override void OnPhysicsStep() => GetComponent<VehicleControl>()!.HandleMotor(0.6f, 0.1f, false, false, false, false);
    }

    public static void Run()
    {
        SkidMarkBench();
        AiBench();
    }

    private static void SkidMarkBench()
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        SceneObject obj = host.CreateObject("Skid marks");
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        SkidMarkMeshGenerator layer = obj.AddComponent<SkidMarkMeshGenerator>();

        // Four wheels' strips side by side along a gentle curve, well past one ring's worth.
        int[] last = { -1, -1, -1, -1 };
        void AddRound(int step)
        {
            for (int w = 0; w < 4; w++)
            {
                float a = step * 0.01f;
                var p = new Vector3((w * 1.5f) + (MathF.Sin(a) * 20f), 0f, step * 0.3f);
                last[w] = layer.AddSkidMark(p, Vector3.UnitY, last[w]);
            }
        }
        int steps = 0;
        while (layer.numMarks < layer.maxMarks * 2)
        {
            AddRound(steps++);
        }
        layer.Rebuild();
        int quads = layer.MarkMesh!.VertexCount / 4;

        const int rebuilds = 400;
        var times = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < rebuilds; i++)
            {
                layer.Rebuild();
            }
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / rebuilds);
        }
        double rebuildUs = Median(times);

        const int additions = 200_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var add = Stopwatch.StartNew();
        for (int i = 0; i < additions / 4; i++)
        {
            AddRound(steps++);
        }
        double addNs = add.Elapsed.TotalMilliseconds * 1e6 / additions;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"drivers: skid-mark rebuild of a full {layer.maxMarks}-section layer ({quads} quads, {quads * 4} vertices) {rebuildUs:F1} us; adding a section {addNs:F0} ns, {allocated} bytes allocated over {additions} additions (ratio rebuild / add {rebuildUs * 1000.0 / Math.Max(addNs, 1e-9):F0}x)");
    }

    private static void AiBench()
    {
        Template compact = DemoVehicles.CreateTemplate(VehicleSetups.Load("Compact"));
        // A throwaway run of each kind so the first measured round is not paying for the JIT.
        Phase(compact, 20, withAi: true);
        Phase(compact, 20, withAi: false);
        const int racers = 20;
        var ai = new List<double>();
        var fixedCommand = new List<double>();
        var aiFrames = new List<double>();
        var fixedFrames = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            (double phase, double frame) = Phase(compact, racers, withAi: true);
            ai.Add(phase);
            aiFrames.Add(frame);
            (phase, frame) = Phase(compact, racers, withAi: false);
            fixedCommand.Add(phase);
            fixedFrames.Add(frame);
        }
        double withAi = Median(ai);
        double without = Median(fixedCommand);
        double own = Math.Max(0.0, withAi - without);
        Console.WriteLine($"drivers: AI step for {racers} racers {withAi:F0} us per physics step (vehicles' own steps and drive commands included) against {without:F0} us with a fixed command: the racers' thinking {own:F0} us, {own / racers:F1} us per racer (phase ratio {withAi / Math.Max(without, 1e-9):F2}x); whole frame {Median(aiFrames) / 1000.0:F2} ms against {Median(fixedFrames) / 1000.0:F2} ms");
    }

    /// <summary>Median over the measured steps of the behaviours' physics phase, and the mean whole frame, in microseconds.</summary>
    private static (double Phase, double Frame) Phase(Template template, int count, bool withAi)
    {
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        WaypointNode[] nodes = DemoTrack.Build(host.Scenes.ActiveScene);
        IReadOnlyList<Vector3> line = DemoTrack.CentreLine;
        for (int i = 0; i < count; i++)
        {
            int at = i * line.Count / count;
            Vector3 here = line[at];
            Vector3 ahead = line[(at + 8) % line.Count];
            Quaternion heading = MathUtil.LookRotation(ahead - here, Vector3.UnitY);
            SceneObject car = host.Instantiate(template, here + new Vector3(0f, 0.05f, 0f), heading);
            if (withAi)
            {
                RacingAICar racer = car.AddComponent<RacingAICar>();
                racer.autoFindWaypoints = false;
                racer.nextTarget = nodes.MinBy(n => Vector3.DistanceSquared(n.Transform.Position, ahead));
            }
            else
            {
                car.AddComponent<FixedDriver>();
            }
        }
        host.RunFrames(WarmUpSteps);
        var phases = new List<double>();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredSteps; i++)
        {
            host.Step();
            phases.Add(host.PhaseTimings[(int)FramePhase.PhysicsStep] * 1000.0);
        }
        double frame = sw.Elapsed.TotalMilliseconds * 1000.0 / MeasuredSteps;
        return (Median(phases), frame);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
