/*
 * Builds a small headless scene in which skid marks can be tested without a driver or engine. The
 * constructor makes the host, the ground, the optional mark layers and then the car, which it
 * leaves inactive so that a test can still change wheels or body. Start activates the car and runs
 * one frame; Slide does the same, then settles the car and throws it at a given velocity.
 * Disposing the rig disposes the host that holds all these objects.
 */
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Stunts;

namespace Quorvale.Game.Tests.Stunts;

/// <summary>
/// A bare four-wheel body (no vehicle controller: the marks need only wheels and a body)
/// with <see cref="VehicleSkidMarks"/> on every wheel, over flat mesh ground that may be
/// tagged "Dirt", with an asphalt and a dirt layer. One physics step per frame.
/// </summary>
public sealed class SkidRig : IDisposable
{
    public const float Step = 0.02f;

    public static readonly AudioClip SkidClip = Synth.Tone("skid", 900f, 0.5f);

    public static readonly Template SmokeTemplate = new("Smoke", o => o.AddComponent<ParticleSystem>());

    public static readonly Template DirtTemplate = new("Dirt spray", o => o.AddComponent<ParticleSystem>());

    public SkidRig(string groundTag = SceneObject.Untagged, Vector3? position = null, bool layers = true, bool withSound = true)
    {
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = Step });
        Ground(groundTag);
        // Without layers, Asphalt and Dirt stay null, and the wheels run in a scene that has no
        // mark layer.
        if (layers)
        {
            Asphalt = Layer("Asphalt marks", MarkType.Asphalt);
            Dirt = Layer("Dirt marks", MarkType.Dirt);
        }

        Root = Host.CreateObject("Car");
        // Stays inactive past the end of the constructor, so the wheel components are fully
        // configured before Start activates them.
        Root.SetActive(false);
        Root.Transform.Position = position ?? new Vector3(0f, 0.05f, 0f);
        Root.CreateChild("Hull").AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.6f, 4f);
        Root.Transform.Find("Hull")!.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = 1200f;
        Body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        (string Name, float X, float Z)[] corners = { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) };
        // This order fixes the indexes in Marks: 0 is front left, 1 front right, 2 rear left and 3
        // rear right. Front relies on it.
        foreach ((string name, float x, float z) in corners)
        {
            SceneObject w = Root.CreateChild(name);
            w.Transform.LocalPosition = new Vector3(x, 0.6f, z);
            WheelCollider wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.34f;
            wheel.SuspensionDistance = 0.25f;
            VehicleSkidMarks marks = w.AddComponent<VehicleSkidMarks>();
            marks.skidSound = withSound ? SkidClip : null;
            marks.Smoke = SmokeTemplate;
            marks.DirtParticles = DirtTemplate;
            Marks.Add(marks);
        }
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public RigidBody Body { get; }

    public SkidMarkMeshGenerator? Asphalt { get; }

    public SkidMarkMeshGenerator? Dirt { get; }

    public List<VehicleSkidMarks> Marks { get; } = new();

    public VehicleSkidMarks Front => Marks[0];

    public void Start()
    {
        Root.SetActive(true);
        Host.Step();
    }

    /// <summary>Starts the car, lets it settle on its wheels, then gives it a velocity (world) and runs the steps.</summary>
    public void Slide(Vector3 velocity, int steps)
    {
        // One frame here and 20 below give 0.42 s of settling. The velocity is set only
        // afterwards, so the drop onto the wheels cannot alter it before the measured steps begin.
        Start();
        Host.RunFrames(20);
        Body.Velocity = velocity;
        Host.RunFrames(steps);
    }

    private void Ground(string tag)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        const int cells = 10;
        const float size = 400f;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                // The grid is centred on the origin: 11 by 11 vertices, 40 m apart, running from
                // -200 to 200 on both axes.
                vertices.Add(new Vector3(-size / 2f + x * size / cells, 0f, -size / 2f + z * size / cells));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                // Both triangles wind so that their normals point up. For the first cell they are
                // (0, 11, 1) and (1, 11, 12).
                triangles.AddRange(new[] { a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2 });
            }
        }
        SceneObject ground = Host.CreateObject("Ground");
        ground.Tag = tag;
        ground.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    private SkidMarkMeshGenerator Layer(string name, MarkType type)
    {
        SceneObject obj = Host.CreateObject(name);
        // Inactive until markType is set, so the layer wakes with its final type. Unlike the car,
        // it is active again before the constructor ends.
        obj.SetActive(false);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        SkidMarkMeshGenerator layer = obj.AddComponent<SkidMarkMeshGenerator>();
        layer.markType = type;
        obj.SetActive(true);
        return layer;
    }

    public void Dispose() => Host.Dispose();
}
