using System.Diagnostics;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Game;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Stunts;

namespace Quorvale.Bench;

/// <summary>
/// Garbage and time of a whole headless frame (no window, so the game's own work only) in
/// the vehicle demo with all eleven vehicles spawned and in the parked roster: bytes
/// allocated on the main thread per frame and milliseconds per frame, medians of rounds
/// after the JIT has settled.
/// </summary>
public static class AllocBench
{
    private const int Rounds = 7;
    private const int FramesPerRound = 120;

    public static void Run()
    {
        foreach (string scene in new[] { VehicleDemo.SceneName, PlayerCarsScene.SceneName })
        {
            using var host = new HeadlessHost(new HostOptions { Input = new ScriptedInput() });
            GameSetup.Configure(host);
            host.Scenes.LoadScene(scene);
            host.RunFrames(3);
            if (scene == VehicleDemo.SceneName)
            {
                VehicleSpawner spawner = host.FindObjectOfType<VehicleSpawner>()!;
                spawner.SpawnCompact();
                spawner.SpawnMuscle();
                spawner.SpawnCoupe();
                spawner.SpawnSport();
                spawner.SpawnSuper();
                spawner.SpawnTruck();
                spawner.SpawnSuperDX();
                spawner.SpawnConcept();
                spawner.SpawnAPC();
                spawner.SpawnBigRig();
                spawner.SpawnBuggy();
            }
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 3.0)
            {
                host.Step();
            }
            var bytes = new List<double>();
            var ms = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerRound; i++)
                {
                    host.Step();
                }
                ms.Add(sw.Elapsed.TotalMilliseconds / FramesPerRound);
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound);
            }
            Console.WriteLine($"alloc: {scene,-12} headless: {Median(bytes) / 1024.0,8:F1} KB/frame, {Median(ms),6:F2} ms/frame (medians of {Rounds} rounds of {FramesPerRound} frames)");
        }
    }

    private static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
