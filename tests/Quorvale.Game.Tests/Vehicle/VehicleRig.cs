using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Tests.Vehicle;

/// <summary>Which wheels of the test car are driven.</summary>
public enum Drive
{
    Rear,
    Front,
    All,
}

/// <summary>
/// A plain four-wheel test car with round numbers, built the way content builds cars: a
/// 1,200 kg body with a hull box, four visual wheels (front left, front right, rear left,
/// rear right) with wheel colliders made and placed by the vehicle's own builders, and a
/// <see cref="VehicleControl"/> with flat torque curves and gear thresholds every 20 mph.
/// Every option that tests need to vary is a parameter; the rest keep the model's defaults.
/// </summary>
public sealed class VehicleRig
{
    public static readonly FrictionCurve RigForward = new(0.1f, 4f, 0.8f, 3f, 1f);
    public static readonly FrictionCurve RigSideways = new(0.15f, 4f, 0.6f, 3.2f, 1f);

    private VehicleRig(HeadlessHost host, SceneObject root, VehicleControl car, TestDriver driver)
    {
        Host = host;
        Root = root;
        Car = car;
        Driver = driver;
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public VehicleControl Car { get; }

    public TestDriver Driver { get; }

    public RigidBody Body => Root.GetComponent<RigidBody>()!;

    public WheelCollider Wheel(int i) => Car.wheels[i].collider!;

    public IEnumerable<WheelCollider> Wheels => Car.wheels.Select(w => w.collider!);

    public float Speed => Body.Velocity.Length();

    /// <summary>Builds the car in a fresh host over flat ground. <paramref name="configure"/> runs before the car starts.</summary>
    public static VehicleRig Create(
        Drive drive = Drive.Rear,
        Vector3? position = null,
        bool withDriver = true,
        bool ground = true,
        string groundTag = SceneObject.Untagged,
        Action<VehicleControl>? configure = null,
        HeadlessHost? host = null)
    {
        host ??= VehicleWorld.NewHost();
        if (ground)
        {
            VehicleWorld.Ground(host, tag: groundTag);
        }
        SceneObject root = host.CreateObject("TestCar");
        root.SetActive(false);
        root.Transform.Position = position ?? new Vector3(0f, 0.02f, 0f);
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.Drag = 0.02f;
        SceneObject hull = root.CreateChild("Hull");
        BoxCollider box = hull.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.Size = new Vector3(1.7f, 0.7f, 4f);

        VehicleControl car = root.AddComponent<VehicleControl>();
        car.centerOfMass = new Vector3(0f, 0.45f, 0f);
        car.privateGearRatio = new List<float> { 0f, 20f, 40f, 60f, 80f, 100f };
        car.powerCurves = Enumerable.Range(0, 6).Select(_ => new PowerCurve((0f, 1f), (200f, 1f))).ToList();
        car.maxTorque = 800f;
        car.maxBrakeTorque = 1500f;
        car.EngineOptions.EngineClip = Synth.Tone("engine", 60f, 0.5f);
        car.EngineOptions.gearShiftClip = Synth.Click("gear");

        SceneObject wheels = root.CreateChild("Wheels");
        (string Name, float X, float Z, bool Front)[] corners = { ("FL", -0.8f, 1.3f, true), ("FR", 0.8f, 1.3f, true), ("RL", -0.8f, -1.3f, false), ("RR", 0.8f, -1.3f, false) };
        Mesh wheelMesh = Engine.Rendering.Geometry.GeometryKit.Wheel(0.34f, 0.24f);
        foreach ((string name, float x, float z, bool front) in corners)
        {
            SceneObject tire = wheels.CreateChild(name);
            tire.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            tire.AddComponent<MeshFilter>().SharedMesh = wheelMesh;
            tire.AddComponent<MeshRenderer>();
            car.wheels.Add(new CarWheel
            {
                tireObj = tire.Transform,
                motor = drive == Drive.All || (drive == Drive.Front) == front,
                brake = true,
                steerable = front,
                Ebrake = !front,
            });
        }
        car.MakeColliders();
        foreach (CarWheel w in car.wheels)
        {
            w.collider!.SuspensionDistance = 0.2f;
            w.collider.SuspensionSpring = new SuspensionSpring(35000f, 4500f, 0.5f);
            w.collider.ForwardFriction = RigForward;
            w.collider.SidewaysFriction = RigSideways;
        }
        car.AdjustWheelColliders();
        configure?.Invoke(car);

        TestDriver driver = withDriver ? root.AddComponent<TestDriver>() : null!;
        root.SetActive(true);
        return new VehicleRig(host, root, car, driver);
    }

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void Steps(int count) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / VehicleWorld.Step));

    /// <summary>Drives at full throttle until the speed in mph is reached (or the step limit).</summary>
    public void AccelerateTo(float mph, int maxSteps = 3000)
    {
        Driver.Accel = 1f;
        for (int i = 0; i < maxSteps && Car.m_currentSpeed < mph; i++)
        {
            Host.Step();
        }
    }

    public static VehicleRig Demo(string name, HeadlessHost? host = null)
    {
        host ??= VehicleWorld.NewHost();
        VehicleWorld.Ground(host);
        SceneObject root = host.Instantiate(DemoVehicles.CreateTemplate(VehicleSetups.Load(name)), new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        TestDriver driver = root.AddComponent<TestDriver>();
        return new VehicleRig(host, root, root.GetComponent<VehicleControl>()!, driver);
    }
}
