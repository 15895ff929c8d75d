using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Input;
using Quorvale.Engine.Rendering;
using Quorvale.Game;
using Quorvale.Game.Content;
using Quorvale.Game.Content.City;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Bench;

/// <summary>
/// The open city in a hidden 1280x720 window, with traffic on at the default density (15
/// cars). Loading: "GamePlay" from a call to load to its first frame drawn (files read,
/// city built, woken, merged and uploaded) against the boot scene loaded the same way.
/// Frames: the city with the player's car driving up an avenue under its camera, the
/// on-screen controls and the traffic, against the same view of the city's static
/// geometry alone (no car, no traffic, no controls, no signals' clock) and against the
/// boot scene; at the host's default quality and at the settings panel's level-2 preset
/// (shadows on to 80 m). Then what a city frame allocates (and, to tell the game from the
/// renderer, what a frame of the static geometry alone allocates), and the process's peak memory.
/// Needs a display (run under xvfb-run); prints a skip line without one.
/// </summary>
public static class CityBench
{
    private const int Rounds = 5;
    private const int WarmUp = 40;
    private const int Frames = 150;
    private const string StaticScene = "Bench city geometry";

    private static Matrix4x4 _eye = Matrix4x4.Identity;
    private static bool _lampLights;
    private static string[] _hidden = Array.Empty<string>();

    public static void Run()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.WriteLine($"city: skipped ({problem})");
            return;
        }
        var input = new ScriptedInput();
        using var host = new DesktopHost(new HostOptions { Input = input }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameSetup.Configure(host);
        host.Store.SetInt("Traffic", 1);
        host.Store.SetInt("TrafficDensity", 15);
        Loading(host);
        Framing(host, input);
    }

    private static void Loading(DesktopHost host)
    {
        // A throwaway load of each so the JIT has compiled both paths before anything is timed.
        LoadMilliseconds(host, GameScenes.Boot);
        LoadMilliseconds(host, GamePlayScene.SceneName);
        var boot = new List<double>();
        var city = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            boot.Add(LoadMilliseconds(host, GameScenes.Boot));
            city.Add(LoadMilliseconds(host, GamePlayScene.SceneName));
        }
        double b = Median(boot);
        double c = Median(city);
        Console.WriteLine($"city: load to first frame: boot scene {b:F0} ms, GamePlay {c:F0} ms, ratio {c / b:F1}x (median of {Rounds})");
    }

    private static double LoadMilliseconds(DesktopHost host, string scene)
    {
        host.Random.Reseed(7);
        var sw = Stopwatch.StartNew();
        host.Scenes.LoadScene(scene);
        host.RunOneFrame(1f / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static void Framing(DesktopHost host, ScriptedInput input)
    {
        foreach ((string name, bool preset) in new[] { ("host default quality (level 2, no shadows)", false), ("settings preset for level 2 (shadows to 80 m)", true) })
        {
            host.Quality.Level = 2;
            host.Quality.Shadows = preset;
            host.Quality.ShadowDistance = 80f;
            var full = new List<double>();
            var statics = new List<double>();
            var empty = new List<double>();
            int drawsFull = 0;
            int drawsStatic = 0;
            for (int r = 0; r < Rounds; r++)
            {
                (double ms, int draws, Matrix4x4 eye) = CityFrame(host, input);
                full.Add(ms);
                drawsFull = draws;
                (double sms, int sdraws) = StaticOnlyFrame(host, eye);
                statics.Add(sms);
                drawsStatic = sdraws;
                empty.Add(BootFrame(host));
            }
            double f = Median(full);
            double s = Median(statics);
            double e = Median(empty);
            Console.WriteLine($"city: {name}: city {f:F2} ms/frame ({1000 / f:F0} fps, {drawsFull} draws), static geometry only {s:F2} ms ({1000 / s:F0} fps, {drawsStatic} draws), boot scene {e:F2} ms; city/static {f / s:F2}x, city/boot {f / e:F2}x");
            if (!preset)
            {
                // What the street lamps' point lights would cost the static city (the lit shader takes the
                // eight nearest for every pixel); the city leaves them off in its daylight.
                var unlit = new List<double>();
                var lit = new List<double>();
                for (int r = 0; r < Rounds; r++)
                {
                    _lampLights = false;
                    unlit.Add(StaticOnlyFrame(host, _eye).Ms);
                    _lampLights = true;
                    lit.Add(StaticOnlyFrame(host, _eye).Ms);
                }
                _lampLights = false;
                double u = Median(unlit);
                double l = Median(lit);
                Console.WriteLine($"city: static geometry with lamp lights {l:F2} ms, without {u:F2} ms; with/without {l / u:F2}x");
            }
        }
        host.Quality.Shadows = false;
        Allocation(host, input);
        Console.WriteLine($"city: process peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    /// <summary>The real scene, the car driving up the avenue from the first spawn point.</summary>
    private static (double Ms, int Draws, Matrix4x4 Eye) CityFrame(DesktopHost host, ScriptedInput input)
    {
        host.Random.Reseed(7);
        host.Scenes.LoadScene(GamePlayScene.SceneName);
        input.Hold(Key.W);
        for (int i = 0; i < WarmUp; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        input.Release(Key.W);
        int draws = (Renderer.For(host).Backend as Engine.Rendering.Backend.RaylibRenderBackend)?.LastDrawCalls ?? 0;
        Camera eye = Renderer.For(host).MainCamera!;
        return (ms, draws, eye.Transform.LocalToWorldMatrix);
    }

    /// <summary>The city's geometry alone, seen from where the player camera last stood.</summary>
    private static (double Ms, int Draws) StaticOnlyFrame(DesktopHost host, Matrix4x4 eye)
    {
        _eye = eye;
        if (!host.Scenes.IsRegistered(StaticScene))
        {
            host.Scenes.Register(StaticScene, BuildStaticScene);
        }
        host.Scenes.LoadScene(StaticScene);
        for (int i = 0; i < WarmUp; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        int draws = (Renderer.For(host).Backend as Engine.Rendering.Backend.RaylibRenderBackend)?.LastDrawCalls ?? 0;
        return (ms, draws);
    }

    private static void BuildStaticScene(Scene scene)
    {
        SceneObject city = CityTemplate.Build(scene);
        foreach (TrafficSignals signals in city.GetComponentsInChildren<TrafficSignals>())
        {
            signals.Enabled = false;
        }
        foreach (Light lamp in city.GetComponentsInChildren<Light>())
        {
            lamp.Enabled = _lampLights || lamp.Type == LightType.Directional;
        }
        foreach (PlacedObject placed in city.GetComponentsInChildren<PlacedObject>())
        {
            if (_hidden.Contains(placed.Kind))
            {
                placed.Object.SetActive(false);
            }
        }
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(38f, 35f, 0f);
        sun.AddComponent<Light>();
        // An empty car-controller manager, as every driving scene has: without one the input
        // system's look-up for it searches the city's ten thousand objects every frame.
        scene.CreateObject(CarControllerManager.ObjectName).AddComponent<CarControllerManager>();
        SceneObject cam = scene.CreateObject("Camera");
        // Tagged as the city's camera is: an untagged one is searched for among all the city's objects every frame.
        cam.Tag = Camera.MainCameraTag;
        Matrix4x4.Decompose(_eye, out _, out Quaternion rotation, out Vector3 position);
        cam.Transform.Position = position;
        cam.Transform.Rotation = rotation;
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = GamePlayScene.DefaultFarClip;
        camera.FogStart = 0.45f;
    }

    /// <summary>
    /// What each part of the city costs to draw: the static scene from the first spawn
    /// point's chase view with one kind of placed object hidden at a time, against all of it.
    /// </summary>
    public static void Parts()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.WriteLine($"citycost: skipped ({problem})");
            return;
        }
        using var host = new DesktopHost(new HostOptions { Input = new ScriptedInput() }, new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        GameSetup.Configure(host);
        host.Random.Reseed(7);
        host.Scenes.LoadScene(GamePlayScene.SceneName);
        for (int i = 0; i < WarmUp; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        Matrix4x4 eye = Renderer.For(host).MainCamera!.Transform.LocalToWorldMatrix;
        string[][] variants =
        {
            Array.Empty<string>(),
            new[] { "building" },
            new[] { "tree" },
            new[] { "lane-marking" },
            new[] { "lamp", "traffic-light" },
            new[] { "building", "tree", "lane-marking", "lamp", "traffic-light", "pavement", "grass", "barrier", "post", "mystery-box", "access-point" },
        };
        var times = variants.Select(_ => new List<double>()).ToArray();
        for (int r = 0; r < 3; r++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                _hidden = variants[v];
                times[v].Add(StaticOnlyFrame(host, eye).Ms);
            }
        }
        _hidden = Array.Empty<string>();
        double all = Median(times[0]);
        Console.WriteLine($"citycost: whole static city {all:F2} ms/frame");
        for (int v = 1; v < variants.Length; v++)
        {
            double t = Median(times[v]);
            string name = variants[v].Length > 5 ? "everything but ground, roads and sea" : string.Join(" + ", variants[v]);
            Console.WriteLine($"citycost: without {name}: {t:F2} ms ({t / all:F2}x of the whole)");
        }
    }

    private static double BootFrame(DesktopHost host)
    {
        host.Scenes.LoadScene(GameScenes.Boot);
        for (int i = 0; i < WarmUp; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>Bytes a steady city frame allocates, over frames with the car driving.</summary>
    private static void Allocation(DesktopHost host, ScriptedInput input)
    {
        host.Random.Reseed(7);
        host.Scenes.LoadScene(GamePlayScene.SceneName);
        input.Hold(Key.W);
        for (int i = 0; i < 120; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        input.Release(Key.W);
        int traffic = host.FindObjectsOfType<TrafficManager>().FirstOrDefault()?.Cars.Count ?? 0;
        Console.WriteLine($"city: steady state allocates {bytes / frames / 1024.0:F1} KB per frame ({GC.CollectionCount(0) - gen0} gen-0 collections in {frames} frames, {traffic} traffic cars)");

        host.Scenes.LoadScene(StaticScene);
        for (int i = 0; i < 120; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.RunOneFrame(1f / 60f);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"city: static geometry alone allocates {bytes / frames / 1024.0:F1} KB per frame");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
