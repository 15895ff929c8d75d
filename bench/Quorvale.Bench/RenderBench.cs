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
/// The renderer on a city of 2,000 buildings at 1280x720 in a hidden window, at level 1
/// (no multisampling, no shadows): a bare raylib loop drawing exactly the buildings our
/// renderer draws (those within its draw distance and view), one by one, with our lit
/// program set up once for the view and its colour set per building, against our renderer
/// drawing every building on its own and with the city merged into static batches: the
/// same meshes, the same pixels' work, so the ratio is what the renderer itself costs.
/// Medians of interleaved rounds after the JIT has settled. Then frames per second at
/// quality levels 0 to 3 with the settings panel's shadow presets. Needs a display (run
/// under xvfb-run); prints a skip line without one.
/// </summary>
public static class RenderBench
{
    private const int Buildings = 2000;
    private const int WarmUp = 20;
    private const int Frames = 60;
    private const int Rounds = 7;

    private static void SetStatic(MeshRenderer[] renderers, bool on)
    {
        foreach (MeshRenderer r in renderers)
        {
            r.IsStatic = on;
        }
    }

    private static void Repeat(Action frame, int count)
    {
        for (int i = 0; i < count; i++)
        {
            frame();
        }
    }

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

        host.Quality.Level = 1;
        host.Quality.Shadows = false;
        // Into the back buffer, like the bare loop (a hidden window would otherwise draw off-screen and copy).
        host.Window!.DrawsOffScreen = false;
        var backend = (Quorvale.Engine.Rendering.Backend.RaylibRenderBackend)Renderer.For(host).Backend;
        backend.UseShaderVariants = false;
        SetStatic(renderers, false);
        Measure(host);
        // What our renderer draws on its own: the bare loop draws exactly these.
        int[] drawn = Enumerable.Range(0, renderers.Length).Where(i => renderers[i].IsVisible).ToArray();
        using var bareLoop = new BareLoop(city, drawn, host.Find("camera")!.GetComponent<Camera>()!);

        Action[] sides =
        {
            () => bareLoop.Frame(),
            () => host.RunOneFrame(1f / 60f),
            () => host.RunOneFrame(1f / 60f),
        };
        Action[] prepare =
        {
            () => { },
            () => SetStatic(renderers, false),
            () => SetStatic(renderers, true),
        };
        var samples = new List<double>[sides.Length];
        for (int s = 0; s < sides.Length; s++)
        {
            samples[s] = new List<double>();
        }
        Steady.WarmUp(() => Repeat(sides[0], 30));
        Steady.WarmUp(() => Repeat(sides[1], 30));
        for (int round = 0; round < Rounds; round++)
        {
            for (int s = 0; s < sides.Length; s++)
            {
                prepare[s]();
                Repeat(sides[s], WarmUp);
                var sw = Stopwatch.StartNew();
                Repeat(sides[s], Frames);
                samples[s].Add(sw.Elapsed.TotalMilliseconds / Frames);
            }
        }
        double bare = Steady.Median(samples[0]);
        double separate = Steady.Median(samples[1]);
        double batched = Steady.Median(samples[2]);
        SetStatic(renderers, true);
        backend.UseShaderVariants = true;

        Console.WriteLine($"render: {Buildings} buildings at 1280x720, level 1, {drawn.Length} within the draw distance and view; medians of {Rounds} interleaved rounds of {Frames} frames");
        Console.WriteLine($"render: bare raylib loop, the same {drawn.Length} boxes with our lit program: {bare:F2} ms/frame ({1000 / bare:F0} fps)");
        Console.WriteLine($"render: ours, separate draws {separate:F2} ms/frame ({1000 / separate:F0} fps), ratio to bare {separate / bare:F2}x");
        Console.WriteLine($"render: ours, static batches {batched:F2} ms/frame ({1000 / batched:F0} fps), ratio to bare {batched / bare:F2}x; batching saves {separate / batched:F2}x");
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

    /// <summary>
    /// The same boxes drawn with raylib alone: one upload, our lit program with the view's
    /// uniforms set once, a colour and one DrawMesh per building, the camera's own projection.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh _box = Raylib.GenMeshCube(1f, 1f, 1f);
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private readonly Raylib_cs.Shader _shader;
        private readonly int _colourLocation;
        private readonly Vector4[] _colours;
        private readonly Matrix4x4[] _worlds;
        private readonly int[] _paint;
        private readonly Matrix4x4 _projection;
        private readonly Matrix4x4 _view;

        public BareLoop(List<(EngineMesh Mesh, Matrix4x4 World, int Material)> city, int[] drawn, Camera camera)
        {
            (string vertex, string fragment) = Quorvale.Engine.Rendering.Backend.RaylibRenderBackend.FullLitProgram;
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _material.Shader = _shader;
            _colourLocation = Raylib.GetShaderLocation(_shader, "baseColour");
            _colours = new[] { new Vector4(0.72f, 0.62f, 0.50f, 1f), new Vector4(0.55f, 0.30f, 0.24f, 1f), new Vector4(0.62f, 0.66f, 0.70f, 1f), new Vector4(0.30f, 0.40f, 0.52f, 1f) };
            _worlds = drawn.Select(i => Matrix4x4.Transpose(city[i].World)).ToArray();
            _paint = drawn.Select(i => city[i].Material).ToArray();
            _projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
            _view = Matrix4x4.Transpose(camera.WorldToCameraMatrix);
            Set("cameraPosition", camera.Transform.Position);
            Set("sunDirection", Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)));
            Set("sunColour", new Vector3(1f, 0.97f, 0.9f));
            Set("ambientSky", new Vector3(0.45f, 0.5f, 0.6f));
            Set("ambientGround", new Vector3(0.3f, 0.28f, 0.25f));
            Set("skyColour", new Vector3(0.4f, 0.6f, 0.9f));
            Set("horizonColour", new Vector3(0.75f, 0.82f, 0.9f));
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "glossiness"), 0.2f, ShaderUniformDataType.Float);
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            // Our mirrored view turns our front faces into what the API calls back faces, as in the renderer.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _worlds.Length; i++)
            {
                Raylib.SetShaderValue(_shader, _colourLocation, _colours[_paint[i]], ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(_box, _material, _worlds[i]);
            }
            Raylib.EndMode3D();
            Rlgl.SetCullFace(1);
            Raylib.EndDrawing();
        }

        private void Set(string name, Vector3 value) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            Raylib.UnloadMesh(_box);
            Raylib.UnloadShader(_shader);
        }
    }
}
