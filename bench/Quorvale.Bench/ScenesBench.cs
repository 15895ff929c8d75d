using System.Diagnostics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Backend;
using Quorvale.Game;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Content.Showcase;
using Quorvale.Game.Content.Showcase.Demo;
using Quorvale.Game.Gameplay;
using Quorvale.Game.Stunts;

namespace Quorvale.Bench;

/// <summary>
/// Whole frames of the game's 3D scenes in a 1280x720 window at every quality level: the
/// vehicle demo with all eleven vehicles spawned, the parked roster ("PlayerCars"), the
/// render showcase and the open city ("GamePlay", the player's car at its spawn point). Each frame is a fixed 1/60 s step, so every run does the same game
/// work. Levels, and within a level the renderer's old and new ways (<see cref="Variants"/>),
/// are measured in turn within each round, so load on a shared machine falls on all of
/// them alike, and the median of the rounds is printed, as frames per second and
/// milliseconds, with the ratio new / old. The scene's shadows follow the settings
/// panel's preset for the level, except the showcase, which always draws them. Needs a
/// display (run under xvfb-run).
/// </summary>
public static class ScenesBench
{
    private const int Rounds = 5;
    private const int SettleFrames = 15;
    private const int MeasuredFrames = 45;
    private const float Step = 1f / 60f;

    private static readonly string[] Scenes = { VehicleDemo.SceneName, PlayerCarsScene.SceneName, RenderShowcase.SceneName, GamePlayScene.SceneName };

    /// <summary>The old way first, then each change added in turn; each sets every switch there is.</summary>
    private static readonly (string Name, Action<DesktopHost> Apply)[] Variants =
    {
        ("old", host => Switch(host, offScreen: true, shaderVariants: false, stillBatched: false)),
        ("back buffer", host => Switch(host, offScreen: false, shaderVariants: false, stillBatched: false)),
        ("+ shader variants", host => Switch(host, offScreen: false, shaderVariants: true, stillBatched: false)),
        ("+ parked cars merged", host => Switch(host, offScreen: false, shaderVariants: true, stillBatched: true)),
    };

    private static void Switch(DesktopHost host, bool offScreen, bool shaderVariants, bool stillBatched)
    {
        host.Window!.DrawsOffScreen = offScreen;
        ((RaylibRenderBackend)Renderer.For(host).Backend).UseShaderVariants = shaderVariants;
        Renderer.For(host).BatchStillObjects = stillBatched;
    }

    public static void Run()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.WriteLine($"scenes: skipped ({problem})");
            return;
        }
        using var host = new DesktopHost(
            new HostOptions { Input = new ScriptedInput() },
            new WindowSettings { Width = 1280, Height = 720, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        GameSetup.Configure(host);
        host.Open();
        var backend = (RaylibRenderBackend)Renderer.For(host).Backend;
        (int width, int height) = (host.Window!.Width, host.Window.Height);
        Console.WriteLine($"scenes: renderer \"{host.RendererName}\", default level {host.Quality.SuggestedLevel} ({QualitySettings.Names[host.Quality.SuggestedLevel]})");
        Console.WriteLine("scenes: old = frames drawn off-screen and copied to the screen, one lit program; then drawn into the back buffer; then each mesh with the lit variant it needs; then parked and shown cars merged with the static geometry. Ratios are against old.");
        // Scene names after "scenes" on the command line pick those alone.
        string[] picked = Environment.GetCommandLineArgs().Intersect(Scenes, StringComparer.OrdinalIgnoreCase).ToArray();
        foreach (string scene in picked.Length > 0 ? Scenes.Where(s => picked.Contains(s, StringComparer.OrdinalIgnoreCase)) : Scenes)
        {
            Load(host, scene);
            // Until tiered compilation has settled the first frames say little; run the scene a while first.
            RunFor(host, 3.0);
            var samples = new List<double>[4, Variants.Length];
            for (int level = 0; level < 4; level++)
            {
                for (int v = 0; v < Variants.Length; v++)
                {
                    samples[level, v] = new List<double>();
                }
            }
            var draws = new int[4, Variants.Length];
            var allocated = new double[4];
            var shadows = new string[4];
            for (int round = 0; round < Rounds; round++)
            {
                for (int level = 0; level < 4; level++)
                {
                    SetLevel(host, scene, level);
                    for (int v = 0; v < Variants.Length; v++)
                    {
                        Variants[v].Apply(host);
                        Frames(host, SettleFrames);
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        samples[level, v].Add(Frames(host, MeasuredFrames));
                        draws[level, v] = backend.LastDrawCalls;
                        if (v == Variants.Length - 1)
                        {
                            allocated[level] = Math.Max(allocated[level], (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames);
                        }
                    }
                    shadows[level] = host.Quality.Shadows ? $"shadows {host.Quality.ShadowDistance:0} m" : "no shadows";
                }
            }
            for (int level = 0; level < 4; level++)
            {
                string line = $"scenes: {scene,-14} {width}x{height} level {level} ({QualitySettings.Names[level],-6} msaa {QualityProfile.ForLevel(level).MsaaSamples}x, {shadows[level]}):";
                double old = Median(samples[level, 0]);
                for (int v = 0; v < Variants.Length; v++)
                {
                    double ms = Median(samples[level, v]);
                    string ratio = v == 0 ? "" : $" = {ms / old:F2}x";
                    line += $" {Variants[v].Name} {1000.0 / ms,5:F1} fps {ms,6:F2} ms{ratio} (spread {Spread(samples[level, v]):F2});";
                }
                Console.WriteLine($"{line} draw calls {string.Join(" / ", Enumerable.Range(0, Variants.Length).Select(v => draws[level, v]))}, {allocated[level] / 1024.0:F1} KB allocated a frame (most of any round)");
            }
        }
    }

    private static void Load(DesktopHost host, string scene)
    {
        host.Scenes.LoadScene(scene);
        Frames(host, 3);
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
    }

    private static void SetLevel(DesktopHost host, string scene, int level)
    {
        host.Quality.Level = level;
        if (scene != RenderShowcase.SceneName)
        {
            (int shadow, float distance, _, _) = SettingManager.QualityPresets[level];
            host.Quality.Shadows = shadow != 0;
            host.Quality.ShadowDistance = distance;
        }
    }

    private static void RunFor(DesktopHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            host.RunOneFrame(Step);
        }
    }

    /// <summary>Milliseconds per frame over <paramref name="count"/> frames.</summary>
    private static double Frames(DesktopHost host, int count)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            host.RunOneFrame(Step);
        }
        return sw.Elapsed.TotalMilliseconds / count;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double Spread(List<double> values) => values.Max() - values.Min();
}
