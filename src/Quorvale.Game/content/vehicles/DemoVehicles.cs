using System.Collections.Concurrent;
using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// The eleven demo vehicles of the game's own vehicle model as object templates, each
/// built from its set-up file: a rigid body with box colliders for the body and cabin,
/// a lofted body that dents, tinted glass, extra parts, visual wheels with wheel
/// colliders sized and placed by the vehicle's own builders, brake lamps, exhaust and
/// nitro flames, synthesised sounds, and a <see cref="VehicleControl"/> tuned from the file.
/// Registered in the resources under "Demo Vehicles/&lt;name&gt;".
/// </summary>
public static class DemoVehicles
{
    public const string Folder = "Demo Vehicles";

    /// <summary>Every demo template by name, in the spawner's order, registered once per process.</summary>
    public static void Register()
    {
        foreach (string name in VehicleSetups.Names)
        {
            string path = Folder + "/" + name;
            if (!Resources.Contains(path))
            {
                VehicleSetup setup = VehicleSetups.Load(name);
                Template template = CreateTemplate(setup);
                Resources.Register(path, template);
            }
        }
    }

    public static Template? Load(string name) => Resources.Load<Template>(Folder + "/" + name);

    public static Template CreateTemplate(VehicleSetup setup)
    {
        // The meshes are shared by every instance (a dent copies the body mesh first), and
        // made when the first one is built rather than at registration.
        var parts = new Lazy<SharedParts>(() => new SharedParts(setup));
        return new Template(setup.Name, root => Build(root, setup, parts.Value));
    }

    private static void Build(SceneObject root, VehicleSetup s, SharedParts shared)
    {
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = s.Mass;
        body.Drag = s.Drag;
        body.ContinuousCollision = s.Drive.TopSpeed > 120f;
        // The body moves in physics steps; draw it between them.
        root.AddComponent<RenderInterpolation>();

        // ---- body, glass, parts ----
        SceneObject bodyObject = root.CreateChild("Body");
        MeshFilter bodyFilter = bodyObject.AddComponent<MeshFilter>();
        bodyFilter.SharedMesh = shared.Body;
        bodyObject.AddComponent<MeshRenderer>().SharedMaterial = shared.Paint;
        AddBox(root, "BodyCollider", shared.BodyBounds);

        if (shared.Cabin != null)
        {
            SceneObject glass = root.CreateChild("Glass");
            glass.AddComponent<MeshFilter>().SharedMesh = shared.Cabin;
            glass.AddComponent<MeshRenderer>().SharedMaterial = shared.Glass;
            AddBox(root, "CabinCollider", shared.CabinBounds);
        }
        foreach ((BodyPartSetup part, Mesh mesh, Material material) in shared.Parts)
        {
            SceneObject p = root.CreateChild(part.Name);
            p.AddComponent<MeshFilter>().SharedMesh = mesh;
            p.AddComponent<MeshRenderer>().SharedMaterial = material;
            Vector3 size = Vec(part.Size);
            // Big parts (a turret, a cargo box) take hits; thin trim does not.
            if (size.X * size.Y * size.Z > 0.3f)
            {
                AddBox(root, part.Name + "Collider", (Vec(part.Center), size));
            }
        }

        // ---- the vehicle ----
        VehicleControl car = root.AddComponent<VehicleControl>();
        Configure(car, s);

        SceneObject wheelRoot = root.CreateChild("Wheels");
        foreach (WheelSetup w in s.Wheels)
        {
            SceneObject tire = wheelRoot.CreateChild(w.Name);
            tire.Transform.LocalPosition = Vec(w.Position);
            tire.AddComponent<MeshFilter>().SharedMesh = shared.WheelMesh(w);
            // The rim first, so the anti-wagon-wheel swap (which changes the first slot) blurs it.
            tire.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { shared.Rim, shared.Rubber };
            car.wheels.Add(new CarWheel
            {
                tireObj = tire.Transform,
                motor = w.Motor,
                brake = w.Brake,
                steerable = w.Steerable,
                Ebrake = w.Ebrake,
            });
        }

        // The vehicle's own design-time builders size the colliders from the wheel meshes
        // and hang them over the wheels, as a designer would have pressed the buttons.
        car.MakeColliders();
        var forward = Curve(s.ForwardFriction);
        var sideways = Curve(s.SidewaysFriction);
        for (int i = 0; i < car.wheels.Count; i++)
        {
            WheelCollider? wc = car.wheels[i].collider;
            if (wc == null)
            {
                continue;
            }
            wc.SuspensionDistance = s.Suspension.Distance;
            wc.SuspensionSpring = new SuspensionSpring(s.Suspension.Spring, s.Suspension.Damper, s.Suspension.TargetPosition);
            wc.Mass = s.Suspension.WheelMass;
            wc.ForwardFriction = forward;
            wc.SidewaysFriction = sideways;
        }
        car.AdjustWheelColliders();
        AddRigs(root, car, s, shared);

        AddLampsAndFlames(root, car, s, shared);

        VehicleDamageController damage = root.AddComponent<VehicleDamageController>();
        damage.DeformMeshes.Add(bodyFilter);
        damage.engineSmoke = VehicleEffects.EngineSmoke;
        damage.engineSmokePosition = new Vector3(0f, shared.BodyBounds.Center.Y + shared.BodyBounds.Size.Y * 0.5f, shared.FrontZ * 0.65f);
    }

    /// <summary>
    /// The visual rigs: a blur disc on every rim, the shocks, springs and arms where the set-up
    /// shows its suspension, and a steering column and wheel where there is a seat to see it from.
    /// </summary>
    private static void AddRigs(SceneObject root, VehicleControl car, VehicleSetup s, SharedParts shared)
    {
        for (int i = 0; i < car.wheels.Count && i < s.Wheels.Count; i++)
        {
            WheelSetup w = s.Wheels[i];
            if (car.wheels[i].tireObj is not { } tire || car.wheels[i].collider is not { } wc)
            {
                continue;
            }
            VehicleRigParts.AddRimSwap(tire.Object, wc, shared.Rim);
            if (s.VisibleSuspension)
            {
                VehicleRigParts.AddSuspension(root, tire.Object, w, s.Suspension.Distance);
            }
        }
        if (DriverWheelPosition(s, shared) is { } at)
        {
            VehicleRigParts.AddSteering(root, at);
        }
    }

    /// <summary>Where the steering wheel sits: ahead of an open car's seat, or low in the cabin on the driver's side; none in a closed hull.</summary>
    internal static Vector3? DriverWheelPosition(VehicleSetup s, CarBodyParts shared)
    {
        if (s.Body.Parts.FirstOrDefault(p => p.Name == "Seat") is { } seat)
        {
            return Vec(seat.Center) + new Vector3(0f, 0.35f, 0.45f);
        }
        if (shared.Cabin == null)
        {
            return null;
        }
        (Vector3 c, Vector3 size) = shared.CabinBounds;
        return new Vector3(-s.Body.Width * 0.2f, c.Y - size.Y * 0.5f + 0.05f, c.Z + size.Z * 0.2f);
    }

    /// <summary>Copies a set-up file's drive, engine and effect values onto a car; roster cars share it.</summary>
    internal static void Configure(VehicleControl car, VehicleSetup s)
    {
        DriveSetup d = s.Drive;
        car.CarHandlingType = Enum.Parse<Handling>(s.Handling);
        car.centerOfMass = Vec(s.CenterOfMass);
        car.topSpeed = d.TopSpeed;
        car.topReverseSpeed = d.TopReverseSpeed;
        car.maxTorque = d.MaxTorque;
        car.Gears = d.Gears;
        car.gearShiftDelay = d.GearShiftDelay;
        car.privateGearRatio = d.PrivateGearRatio.ToList();
        car.powerCurves = d.PowerCurves.Select(c => new PowerCurve(c.Select(p => new Vector2(p[0], p[1])))).ToList();
        car.maxBrakeTorque = d.MaxBrakeTorque;
        car.handBrakeSlipStrength = d.HandBrakeSlipStrength;
        car.driftStrength = d.DriftStrength;
        car.maxSteer = d.MaxSteer;
        car.lowestSteer = d.LowestSteer;
        car.speedSteerRate = d.SpeedSteerRate;
        car.steeringSpeed = d.SteeringSpeed;
        car.downForce = d.DownForce;
        car.slipTime = d.SlipTime;
        car.dirtResistance = d.DirtResistance;

        EngineSetup e = s.Engine;
        Vehicle.Engine options = car.EngineOptions;
        options.IdleRPM = e.IdleRPM;
        options.MaxRPM = e.MaxRPM;
        options.IdlePitch = e.IdlePitch;
        options.MaxPitch = e.MaxPitch;
        options.shiftRate = e.ShiftRate;
        options.EngineClip = VehicleSounds.Engine(e.SoundFrequency);
        options.gearShiftClip = VehicleSounds.GearShift;
        options.turboWhistle = e.Turbo ? VehicleSounds.Turbo : null;

        if (s.Boost)
        {
            car.BoostControl.boostClip = VehicleSounds.Boost;
        }
        car.CrashEffects.collisionParticles = VehicleEffects.Sparks;
        car.CrashEffects.crashSounds = VehicleSounds.Crashes.Select(c => (AudioClip?)c).ToList();
    }

    private static void AddLampsAndFlames(SceneObject root, VehicleControl car, VehicleSetup s, SharedParts shared)
    {
        Material lampMaterial = NewBrakeLampMaterial();
        car.EngineOptions.brakeMat = lampMaterial;
        float rearZ = shared.RearZ;
        float lampY = shared.LampHeight;
        float lampX = s.Body.Width * 0.5f - 0.18f;
        foreach (float side in new[] { -1f, 1f })
        {
            AddBrakeLamp(root, car, side, new Vector3(side * lampX, lampY, rearZ - 0.01f), shared.Lamp, lampMaterial);
        }

        AddFlames(root, car, s, shared.ExhaustHeight, rearZ);
    }

    /// <summary>One brake lamp and its light, off until the car brakes; roster cars share it.</summary>
    internal static void AddBrakeLamp(SceneObject root, VehicleControl car, float side, Vector3 position, Mesh mesh, Material material)
    {
        SceneObject lamp = root.CreateChild(side < 0 ? "BrakeLampL" : "BrakeLampR");
        lamp.Transform.LocalPosition = position;
        lamp.AddComponent<MeshFilter>().SharedMesh = mesh;
        lamp.AddComponent<MeshRenderer>().SharedMaterial = material;

        SceneObject bulb = lamp.CreateChild("Light");
        bulb.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        bulb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Light light = bulb.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Colour = new Colour(1f, 0.08f, 0.05f);
        light.Range = 6f;
        light.SpotAngle = 100f;
        light.Intensity = 0f;
        light.CastsShadows = false;
        car.EngineOptions.BrakeLights.Add(light);
    }

    /// <summary>The exhaust flame, and the two nitro flames of a car with boost; roster cars share it.</summary>
    internal static void AddFlames(SceneObject root, VehicleControl car, VehicleSetup s, float exhaustHeight, float rearZ)
    {
        var exhaust = new Vector3(s.Body.Width * 0.3f, exhaustHeight, rearZ - 0.05f);
        car.EngineOptions.exhaustFlames.Add(VehicleEffects.AddExhaustFlame(root, "ExhaustFlame", exhaust));
        if (s.Boost)
        {
            car.BoostControl.boostFlames.Add(VehicleEffects.AddNitroFlame(root, "NitroFlameL", exhaust with { X = -exhaust.X }));
            car.BoostControl.boostFlames.Add(VehicleEffects.AddNitroFlame(root, "NitroFlameR", exhaust));
        }
    }

    /// <summary>Each car's lamps glow on their own, so every instance gets its own lamp material; roster cars share it.</summary>
    internal static Material NewBrakeLampMaterial()
    {
        Material m = Material.CreateLit(new Colour(0.55f, 0.03f, 0.03f), 0.6f, 0f, "Brake Lamp");
        m.SetColour(Material.EmissionColourProperty, new Colour(1f, 0.1f, 0.05f));
        m.SetFloat(Material.EmissionProperty, 0f);
        return m;
    }

    /// <summary>A box collider on its own child; roster cars pass their tag so level triggers know them.</summary>
    internal static void AddBox(SceneObject root, string name, (Vector3 Center, Vector3 Size) box, string? tag = null)
    {
        SceneObject holder = root.CreateChild(name);
        if (tag != null)
        {
            holder.Tag = tag;
        }
        BoxCollider collider = holder.AddComponent<BoxCollider>();
        collider.Center = box.Center;
        collider.Size = box.Size;
    }

    internal static FrictionCurve Curve(float[] f) => new(f[0], f[1], f[2], f[3], f[4]);

    internal static Vector3 Vec(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>A mesh of the generated arrays; roster cars share it.</summary>
    internal static Mesh ToMesh(MeshArrays arrays, string name) => new(name)
    {
        Vertices = arrays.Positions,
        Normals = arrays.Normals,
        Triangles = arrays.Triangles,
    };

    /// <summary>The shared body parts with the demo's own materials: one paint for all instances, a plain rim and tyre, and the wheel meshes by size.</summary>
    private sealed class SharedParts : CarBodyParts
    {
        // Templates are shared by every host in the process, and hosts may build cars on several threads at once.
        private readonly ConcurrentDictionary<(float, float), Mesh> _wheels = new();

        public SharedParts(VehicleSetup s)
            : base(s)
        {
            Paint = Material.CreateLit(PaintColour, 0.8f, 0.4f, s.Name + " Paint");
            Rubber = Material.CreateLit(new Colour(0.06f, 0.06f, 0.06f), 0.15f, 0f, "Tyre");
            Rim = Material.CreateLit(new Colour(0.75f, 0.76f, 0.78f), 0.85f, 0.9f, "Rim");
            foreach ((BodyPartSetup part, Mesh mesh) in PartMeshes)
            {
                Colour colour = string.IsNullOrEmpty(part.Color) ? PaintColour : Colour.ParseHex(part.Color);
                Parts.Add((part, mesh, Material.CreateLit(colour, 0.5f, 0.2f, s.Name + " " + part.Name)));
            }
        }

        public Material Paint { get; }

        public Material Rubber { get; }

        public Material Rim { get; }

        public List<(BodyPartSetup Part, Mesh Mesh, Material Material)> Parts { get; } = new();

        /// <summary>The wheel by size, its rim in sub-mesh 0 and its tyre in sub-mesh 1.</summary>
        public Mesh WheelMesh(WheelSetup w) => _wheels.GetOrAdd((w.Radius, w.Width), static k =>
        {
            Mesh wheel = GeometryKit.Wheel(k.Item1, k.Item2);
            int[] tyre = wheel.GetTriangles(0);
            int[] rim = wheel.GetTriangles(1);
            wheel.SetTriangles(rim, 0);
            wheel.SetTriangles(tyre, 1);
            return wheel;
        });
    }
}
