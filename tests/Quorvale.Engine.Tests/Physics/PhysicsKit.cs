using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;

namespace Quorvale.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: a host stepping once per frame, mesh ground, boxes and a four-wheel rig.</summary>
public static class PhysicsKit
{
    public const float Step = 0.02f;

    /// <summary>A host whose frames are exactly one physics step long.</summary>
    public static HeadlessHost NewHost() => new(new HostOptions { HeadlessFrameTime = Step });

    /// <summary>Flat ground made of a grid of triangles (a static mesh collider), centred on the origin.</summary>
    public static MeshCollider Ground(Host host, float size = 200f, int cells = 20, float height = 0f, string name = "Ground")
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float cell = size / cells;
        float start = -size / 2f;
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(start + x * cell, height, start + z * cell));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                int b = a + 1;
                int c = a + cells + 1;
                int d = c + 1;
                // Front faces point up: Cross(b - a, c - a) is +Y.
                triangles.AddRange(new[] { a, c, b, b, c, d });
            }
        }
        MeshCollider mesh = host.CreateObject(name).AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }

    public static RigidBody Box(Host host, Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        SceneObject obj = host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        RigidBody body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static BoxCollider StaticBox(Host host, Vector3 position, Vector3 size, string name = "Wall")
    {
        SceneObject obj = host.CreateObject(name);
        obj.Transform.Position = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// A 1,200 kg car-like rig: a hull box on a body with its centre of mass low, and four
    /// wheels at the corners (front track 1.6 m, wheelbase 2.6 m, radius 0.34 m), their
    /// struts' tops 0.45 m above the root. The hull's centre is <paramref name="hullHeight"/>
    /// above the root: at the default its 0.6 m box reaches below the struts' tops.
    /// Wheels are in the order front left, front right, rear left, rear right.
    /// </summary>
    public static Rig FourWheelRig(Host host, Vector3 position, FrictionCurve? forward = null, FrictionCurve? sideways = null, string name = "Rig", float hullHeight = 0.45f)
    {
        SceneObject root = host.CreateObject(name);
        root.Transform.Position = position;
        SceneObject hull = root.CreateChild("Hull");
        hull.Transform.LocalPosition = new Vector3(0f, hullHeight, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.6f, 4f);
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0f, 0.45f, 0f);
        var wheels = new WheelCollider[4];
        (string Name, float X, float Z)[] corners = { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            SceneObject w = root.CreateChild(corners[i].Name);
            w.Transform.LocalPosition = new Vector3(corners[i].X, 0.45f, corners[i].Z);
            WheelCollider wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.34f;
            wheel.SuspensionDistance = 0.25f;
            if (forward is FrictionCurve f)
            {
                wheel.ForwardFriction = f;
            }
            if (sideways is FrictionCurve s)
            {
                wheel.SidewaysFriction = s;
            }
            wheels[i] = wheel;
        }
        return new Rig(root, body, wheels);
    }
}

/// <summary>A four-wheel test car: its root object, body and wheels (front left, front right, rear left, rear right).</summary>
public sealed record Rig(SceneObject Root, RigidBody Body, WheelCollider[] Wheels)
{
    public IEnumerable<WheelCollider> Front => Wheels.Take(2);

    public IEnumerable<WheelCollider> Rear => Wheels.Skip(2);

    public float Speed => Body.Velocity.Length();

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public void Drive(float rearTorque) => SetRear(w => w.MotorTorque = rearTorque);

    public void Brake(float torque)
    {
        foreach (WheelCollider w in Wheels)
        {
            w.BrakeTorque = torque;
            w.MotorTorque = 0f;
        }
    }

    public void Steer(float degrees)
    {
        foreach (WheelCollider w in Front)
        {
            w.SteerAngle = degrees;
        }
    }

    private void SetRear(Action<WheelCollider> set)
    {
        foreach (WheelCollider w in Rear)
        {
            set(w);
        }
    }
}
