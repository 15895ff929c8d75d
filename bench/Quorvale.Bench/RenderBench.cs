using System.Diagnostics;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Raylib_cs;
using EngineMaterial = Quorvale.Engine.Rendering.Material;
using EngineMesh = Quorvale.Engine.Rendering.Mesh;

namespace Quorvale.Bench;

/// <summary>
/// The renderer on a city of 2,000 buildings at 1280x720 in a hidden window: a bare
/// raylib loop drawing the same meshes one by one (default shader, no lighting) against
/// our renderer with the city merged into static batches and with every building drawn
/// on its own, then frames per second at quality levels 0 to 3 with the settings panel's
/// shadow presets. Needs a display (run under xvfb-run); prints a skip line without one.
/// </summary>
public static class RenderBench
{
    private const int Buildings = 2000;
    private const int WarmUp = 20;
    private const int Frames = 150;

    public static void Run()
    {
        string? problem = DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.WriteLine($"render: skipped ({problem})");
            return;
        }
        using var host = new DesktopHost(new HostOptions(), new WindowSettings { Hidden = true, VSync = false, Resizable = false });
        host.Overlay.Visible = false;
        host.Open();
        List<(EngineMesh Mesh, Matrix4x4 World, int Material)> city = BuildCity(host, out MeshRenderer[] renderers);

        double bare = BareLoop(city);

        host.Quality.Level = 0;
        host.Quality.Shadows = false;
        double batched = Measure(host);
        foreach (MeshRenderer r in renderers)
        {
            r.IsStatic = false;
        }
        double separate = Measure(host);
        foreach (MeshRenderer r in renderers)
        {
            r.IsStatic = true;
        }

        Console.WriteLine($"render: {Buildings} buildings at 1280x720, bare raylib loop {bare:F2} ms/frame ({1000 / bare:F0} fps)");
        Console.WriteLine($"render: ours, level 0, static batches {batched:F2} ms/frame ({1000 / batched:F0} fps), ratio to bare {batched / bare:F2}x");
        Console.WriteLine($"render: ours, level 0, separate draws {separate:F2} ms/frame ({1000 / separate:F0} fps), ratio to bare {separate / bare:F2}x; batching saves {separate / batched:F2}x");
        // The settings panel's presets: shadows off at levels 0 and 1, on at 2 and 3; shadow distance 20, 50, 80, 100.
        float[] shadowDistance = { 20f, 50f, 80f, 100f };
        for (int level = 0; level <= 3; level++)
        {
            host.Quality.Level = level;
            host.Quality.Shadows = level >= 2;
            host.Quality.ShadowDistance = shadowDistance[level];
            double ms = Measure(host);
            QualityProfile q = QualityProfile.ForLevel(level);
            string shadows = "shadows off";
            if (level >= 2)
            {
                host.Quality.Shadows = false;
                shadows = $"shadows on ({Measure(host):F2} ms without)";
            }
            Console.WriteLine($"render: level {level} (msaa {q.MsaaSamples}x, draw distance {q.DrawDistanceScale:0.##} of far clip, {shadows}): {ms:F2} ms/frame, {1000 / ms:F0} fps");
        }
    }

    private static double Measure(DesktopHost host)
    {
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

    private static List<(EngineMesh, Matrix4x4, int)> BuildCity(Host host, out MeshRenderer[] renderers)
    {
        EngineMaterial[] paints =
        {
            EngineMaterial.CreateLit(new Colour(0.72f, 0.62f, 0.50f), 0.15f),
            EngineMaterial.CreateLit(new Colour(0.55f, 0.30f, 0.24f), 0.1f),
            EngineMaterial.CreateLit(new Colour(0.62f, 0.66f, 0.70f), 0.3f),
            EngineMaterial.CreateLit(new Colour(0.30f, 0.40f, 0.52f), 0.85f, 0.4f),
        };
        SceneObject cam = host.CreateObject("camera");
        cam.Transform.Position = new Vector3(0f, 40f, -60f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 120f));
        Camera camera = cam.AddComponent<Camera>();
        camera.FarClip = 400f;
        SceneObject sun = host.CreateObject("sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var random = new Random(1);
        EngineMesh cube = GeometryKit.Box(Vector3.One);
        var list = new List<(EngineMesh, Matrix4x4, int)>();
        var made = new List<MeshRenderer>();
        int side = (int)MathF.Ceiling(MathF.Sqrt(Buildings));
        for (int i = 0; i < Buildings; i++)
        {
            float x = ((i % side) - (side / 2f)) * 9f;
            float z = (i / side) * 9f;
            float h = 4f + (random.NextSingle() * 20f);
            var scale = new Vector3(6f, h, 6f);
            SceneObject b = host.CreateObject($"building {i}");
            b.Transform.Position = new Vector3(x, h * 0.5f, z);
            b.Transform.LocalScale = scale;
            b.AddComponent<MeshFilter>().SharedMesh = cube;
            MeshRenderer r = b.AddComponent<MeshRenderer>();
            int paint = i % paints.Length;
            r.SharedMaterial = paints[paint];
            r.IsStatic = true;
            made.Add(r);
            list.Add((cube, b.Transform.LocalToWorldMatrix, paint));
        }
        renderers = made.ToArray();
        return list;
    }

    /// <summary>The same boxes drawn with raylib alone: one upload, one DrawMesh each, the default material.</summary>
    private static unsafe double BareLoop(List<(EngineMesh Mesh, Matrix4x4 World, int Material)> city)
    {
        // Generated meshes come uploaded already.
        Raylib_cs.Mesh box = Raylib.GenMeshCube(1f, 1f, 1f);
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        Color[] tints = { new(184, 158, 128, 255), new(140, 77, 61, 255), new(158, 168, 179, 255), new(77, 102, 133, 255) };
        var camera = new Camera3D(new Vector3(0f, 40f, -60f), new Vector3(0f, 0f, 120f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Matrix4x4[] worlds = city.Select(c => Matrix4x4.Transpose(c.World)).ToArray();
        double Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < worlds.Length; i++)
            {
                material.Maps[0].Color = tints[city[i].Material];
                Raylib.DrawMesh(box, material, worlds[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            return 0;
        }
        for (int i = 0; i < WarmUp; i++)
        {
            Frame();
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            Frame();
        }
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        Raylib.UnloadMesh(box);
        return ms;
    }
}
