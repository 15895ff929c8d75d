using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Window.Tests.Rendering;

/// <summary>
/// A small lit scene whose pixels can be reasoned about: a camera at (4, 3, -7) looking at
/// a 2 m red cube on a grey ground, a sun from the upper left behind the camera, so the
/// cube's front (−Z) face is lit, its right (+X) face is in shade and its shadow falls on
/// the ground behind and to its right.
/// </summary>
internal sealed class CubeScene
{
    public static readonly Colour Sky = new(0.20f, 0.45f, 0.85f);
    public static readonly Colour Horizon = new(0.75f, 0.85f, 0.95f);

    public CubeScene(Host host)
    {
        SceneObject cam = host.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(4f, 3f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Camera = cam.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Camera.FarClip = 300f;
        Camera.BackgroundColour = Sky;
        Camera.HorizonColour = Horizon;

        SceneObject sun = host.CreateObject("sun");
        // Light travels down, forward and to the right: it comes over the camera's left shoulder.
        sun.Transform.Rotation = MathUtil.FromEuler(45f, 35f, 0f);
        Sun = sun.AddComponent<Light>();
        Sun.Intensity = 1.1f;
        Sun.Colour = new Colour(1f, 0.97f, 0.9f);

        Ground = Material.CreateLit(new Colour(0.45f, 0.47f, 0.45f), glossiness: 0.1f, name: "ground");
        CubePaint = Material.CreateLit(new Colour(0.85f, 0.12f, 0.1f), glossiness: 0.6f, name: "paint");
        GroundRenderer = Add(host, "ground", GeometryKit.PlaneGrid(400f, 400f, 8, 8), Ground, Vector3.Zero);
        Cube = Add(host, "cube", GeometryKit.Box(new Vector3(2f, 2f, 2f)), CubePaint, new Vector3(0f, 1f, 0f));
    }

    public Camera Camera { get; }

    public SceneObject CameraObject() => Camera.Object;

    public Light Sun { get; }

    public Material Ground { get; }

    public Material CubePaint { get; }

    public MeshRenderer GroundRenderer { get; }

    public MeshRenderer Cube { get; }

    public static MeshRenderer Add(Host host, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject obj = host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
