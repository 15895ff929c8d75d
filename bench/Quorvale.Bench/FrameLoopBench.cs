using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;

namespace Quorvale.Bench;

/// <summary>
/// Frame-loop overhead: a headless frame with 1,000 behaviours that each do a trivial
/// frame hook, against a plain loop calling the same work through a list of delegates.
/// The ratio is what the engine's phases, checks and routine pass cost per frame.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void OnFrame() => Angle += Time.DeltaTime;
    }

    private sealed class Idle : Behaviour
    {
    }

    public static void Run()
    {
        const int count = 1000;
        const int frames = 500;
        const int rounds = 9;

        using var host = new HeadlessHost();
        for (int i = 0; i < count; i++)
        {
            host.CreateObject("spinner" + i).AddComponent<Spinner>();
            host.CreateObject("idle" + i).AddComponent<Idle>();
        }
        host.RunFrames(100); // start everything

        float[] angles = new float[count];
        var work = new List<Action>();
        for (int i = 0; i < count; i++)
        {
            int k = i;
            work.Add(() => angles[k] += 1f / 60f);
        }
        void Engine() => host.RunFrames(frames);
        void Bare()
        {
            for (int f = 0; f < frames; f++)
            {
                foreach (Action a in work)
                {
                    a();
                }
            }
        }

        // A short run measures the JIT, not the loop: the ratio falls from over ten to near
        // one as tiered compilation reaches the engine's hot paths. Wait for that first.
        Steady.WarmUp(Engine);
        Steady.WarmUp(Bare);
        double[] ms = Steady.Medians(rounds, Engine, Bare);
        double engineUs = ms[0] * 1000.0 / frames;
        double bareUs = ms[1] * 1000.0 / frames;
        Console.WriteLine($"frame loop: {count} ticking + {count} idle behaviours, steady state (medians of {rounds} interleaved rounds of {frames} frames): {engineUs:F1} us/frame; bare delegate loop {bareUs:F1} us/frame; ratio {engineUs / Math.Max(bareUs, 1e-9):F2}x");
    }
}
