using System.Collections.Concurrent;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Effects;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Frontend;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.EngineSound;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// The drivable cars as object templates, each built from its set-up file on the game's
/// own vehicle model and fitted for the player: a rigid body with body, cabin and corner
/// colliders ("FL", "FR", "BL", "BR", every collider tagged "Player"), a lofted body with
/// a second paint slot, glass, wheels made of a rim (a changeable design), a caliper and a
/// tyre per wheel size, spoiler variants, brake and indicator lamps, exhaust and nitro
/// flames, tyre smoke, a passenger seat and the driver's eye point; and the components:
/// <see cref="VehicleControl"/>, body damage, <see cref="CarController"/>, the engine sound,
/// <see cref="StuntDetector"/>, the customization parts and the network slot.
/// </summary>
public static class RosterCars
{
    public const string PlayerTag = "Player";

    /// <summary>Rim scale of each wheel size, smallest first; size 3 is the one fitted from new.</summary>
    public static readonly float[] RimSizes = { 0.82f, 0.88f, 0.94f, 1f, 1.06f };

    public const int DefaultWheelSize = 3;

    /// <summary>Rim radius against the tyre's outer radius at size 1 (scale 1).</summary>
    private const float RimFraction = 0.6f;

    private static readonly Colour Amber = new(1f, 0.55f, 0.05f);

    /// <summary>The template of the roster car with id <paramref name="carId"/> (its number in every per-car key).</summary>
    public static Template CreateTemplate(RosterCarSetup setup, int carId)
    {
        // The shared meshes are made when the first car is built, not when the template is
        // registered: start-up registers every car and shows one.
        var shared = new Lazy<SharedParts>(() => new SharedParts(setup));
        return new Template(setup.Name, root => Build(root, setup, carId, shared.Value));
    }

    private static void Build(SceneObject root, RosterCarSetup car, int carId, SharedParts shared)
    {
        VehicleSetup s = car.Setup;
        // The materials the garage paints are this car's own copies: painting one car must
        // leave every other car of the model as it was.
        var own = new OwnMaterials(shared);
        root.Tag = PlayerTag;
        RigidBody body = root.AddComponent<RigidBody>();
        body.Mass = s.Mass;
        body.Drag = s.Drag;
        body.ContinuousCollision = s.Drive.TopSpeed > 120f;

        // ---- body, paint slots, glass ----
        var parts = new List<(MeshRenderer, int)>();
        Material paint = shared.NewPaint();
        SceneObject bodyObject = root.CreateChild("Body");
        MeshFilter bodyFilter = bodyObject.AddComponent<MeshFilter>();
        bodyFilter.SharedMesh = shared.Body;
        MeshRenderer bodyRenderer = bodyObject.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterial = paint;
        parts.Add((bodyRenderer, 0));

        SceneObject trim = root.CreateChild("Trim");
        trim.AddComponent<MeshFilter>().SharedMesh = shared.Trim;
        MeshRenderer trimRenderer = trim.AddComponent<MeshRenderer>();
        trimRenderer.SharedMaterial = shared.NewAccent();
        parts.Add((trimRenderer, 0));

        if (shared.Cabin != null)
        {
            SceneObject glass = root.CreateChild("Glass");
            glass.AddComponent<MeshFilter>().SharedMesh = shared.Cabin;
            glass.AddComponent<MeshRenderer>().SharedMaterial = own.Glass;
        }
        foreach ((BodyPartSetup part, Mesh mesh, Material? colour) in shared.Parts)
        {
            SceneObject p = root.CreateChild(part.Name);
            p.AddComponent<MeshFilter>().SharedMesh = mesh;
            MeshRenderer r = p.AddComponent<MeshRenderer>();
            r.SharedMaterial = colour ?? paint;
            if (colour == null)
            {
                parts.Add((r, 0));
            }
        }

        // ---- colliders, all tagged for the level triggers ----
        DemoVehicles.AddBox(root, "BodyCollider", shared.BodyBounds, PlayerTag);
        if (shared.Cabin != null)
        {
            DemoVehicles.AddBox(root, "CabinCollider", shared.CabinBounds, PlayerTag);
        }
        (Vector3 c, Vector3 size) = shared.BodyBounds;
        var corner = new Vector3(0.3f, 0.3f, 0.3f);
        foreach ((string name, float x, float z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
        {
            var at = new Vector3(x * (size.X * 0.5f - 0.15f), c.Y - size.Y * 0.5f + 0.15f, c.Z + z * (size.Z * 0.5f - 0.15f));
            DemoVehicles.AddBox(root, name, (at, corner), PlayerTag);
        }

        // ---- the vehicle model ----
        VehicleControl vehicle = root.AddComponent<VehicleControl>();
        DemoVehicles.Configure(vehicle, s);
        BuildWheels(root, vehicle, car, shared, own, out List<TyreCustomization> wheelParts);

        AddLamps(root, vehicle, s, shared);
        DemoVehicles.AddFlames(root, vehicle, s, shared.ExhaustHeight, shared.RearZ);

        List<SceneObject> spoilers = AddSpoilers(root, shared);
        SceneObject smokes = AddWheelSmoke(root, own.Smoke, s);

        SceneObject seat = root.CreateChild("PassengerSeat");
        seat.Transform.LocalPosition = shared.SeatPosition(s.Body.Width, passenger: true);
        SceneObject eyes = root.CreateChild(PlayerCamera.DriverViewName);
        eyes.Transform.LocalPosition = shared.SeatPosition(s.Body.Width, passenger: false) + new Vector3(0f, 0.42f, 0f);

        // ---- the player's components, after the model so they step after it ----
        VehicleDamageController damage = root.AddComponent<VehicleDamageController>();
        damage.DeformMeshes.Add(bodyFilter);
        damage.engineSmoke = VehicleEffects.EngineSmoke;
        damage.engineSmokePosition = new Vector3(0f, c.Y + size.Y * 0.5f, shared.FrontZ * 0.65f);

        root.AddComponent<CarController>();
        root.AddComponent<CarEngineSound>();
        StuntDetector stunts = root.AddComponent<StuntDetector>();
        stunts.advanced.slipLimit = car.Extras.SlipLimit;

        CustomizationParts holder = root.AddComponent<CustomizationParts>();
        holder.BodySlots.AddRange(parts);
        holder.GlassMaterial = own.Glass;
        holder.RimMaterial = own.Rim;
        holder.CaliperMaterial = own.Caliper;
        holder.SmokeMaterial = own.Smoke;
        holder.SlipSmokeMaterial = own.SlipSmoke;
        holder.Spoilers.AddRange(spoilers);
        holder.Wheels.AddRange(wheelParts);
        holder.WheelSmokes = smokes;
        holder.PassengerSeat = seat.Transform;
        holder.DefaultWheelIndex = car.Extras.DefaultWheel;
        holder.CarId = carId;
        holder.RimColour = shared.RimColour;
        holder.CaliperColour = shared.CaliperColour;
        root.AddComponent<VehicleCustomizationController>().TakeParts(holder);

        root.AddComponent<CarNetworkSync>();
    }

    private static void BuildWheels(SceneObject root, VehicleControl vehicle, RosterCarSetup car, SharedParts shared, OwnMaterials own, out List<TyreCustomization> parts)
    {
        VehicleSetup s = car.Setup;
        parts = new List<TyreCustomization>();
        ChangableWheel design = RosterWheels.Designs.Wheels[car.Extras.DefaultWheel];
        SceneObject wheelRoot = root.CreateChild("Wheels");
        SceneObject colliderRoot = root.CreateChild("WheelColliders");
        var forward = DemoVehicles.Curve(s.ForwardFriction);
        var sideways = DemoVehicles.Curve(s.SidewaysFriction);
        foreach (WheelSetup w in s.Wheels)
        {
            bool left = w.Position[0] < 0f;
            SceneObject tire = wheelRoot.CreateChild("Wheel" + w.Name);
            tire.Transform.LocalPosition = DemoVehicles.Vec(w.Position);
            float rimRadius = w.Radius * RimFraction;
            // Left wheels face outward to the left.
            Quaternion facing = left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;

            SceneObject rim = tire.CreateChild(CarController.RimHolderName);
            rim.Transform.LocalScale = new Vector3(1f, RimSizes[DefaultWheelSize], RimSizes[DefaultWheelSize]);
            SceneObject model = root.Host.Instantiate(design.Model, Vector3.Zero, Quaternion.Identity, rim.Transform, keepLocal: true);
            model.Transform.LocalRotation = facing;
            model.Transform.LocalScale = new Vector3(w.Width * 0.92f, rimRadius, rimRadius);
            model.GetComponent<MeshRenderer>()!.SharedMaterial = own.Rim;

            // The caliper holder turns with the steering; its first child takes the wheel size.
            SceneObject caliper = tire.CreateChild(CarController.CaliperHolderName);
            SceneObject caliperSize = caliper.CreateChild("CaliperSize");
            caliperSize.Transform.LocalScale = rim.Transform.LocalScale;
            SceneObject caliperMesh = caliperSize.CreateChild("CaliperMesh");
            caliperMesh.Transform.LocalRotation = facing;
            caliperMesh.Transform.LocalScale = new Vector3(w.Width * 0.92f, rimRadius, rimRadius);
            caliperMesh.AddComponent<MeshFilter>().SharedMesh = shared.CaliperMesh;
            caliperMesh.AddComponent<MeshRenderer>().SharedMaterial = own.Caliper;

            SceneObject tyres = tire.CreateChild("Tyres");
            TyreCustomization sizes = tire.AddComponent<TyreCustomization>();
            sizes.Rim = rim.Transform;
            sizes.Cliper = caliper.Transform;
            for (int i = 0; i < RimSizes.Length; i++)
            {
                SceneObject tyre = tyres.CreateChild("Tyre" + i);
                tyre.AddComponent<MeshFilter>().SharedMesh = shared.TyreMesh(w.Radius, rimRadius * RimSizes[i], w.Width);
                tyre.AddComponent<MeshRenderer>().SharedMaterial = shared.Rubber;
                tyre.SetActive(i == DefaultWheelSize);
                sizes.tyreStats.Add(new TyreStats { rimRadius = RimSizes[i], TyreObj = tyre });
            }
            parts.Add(sizes);

            SceneObject colliderObject = colliderRoot.CreateChild("Wheel" + w.Name);
            WheelCollider wc = colliderObject.AddComponent<WheelCollider>();
            wc.Radius = w.Radius;
            wc.SuspensionDistance = s.Suspension.Distance;
            wc.SuspensionSpring = new SuspensionSpring(s.Suspension.Spring, s.Suspension.Damper, s.Suspension.TargetPosition);
            wc.Mass = s.Suspension.WheelMass;
            wc.ForwardFriction = forward;
            wc.SidewaysFriction = w.Position[2] < 0f ? sideways with { Stiffness = sideways.Stiffness * s.RearSidewaysStiffness } : sideways;
            AddSlipSmoke(colliderObject, own.SlipSmoke, w.Radius);
            // Beside the changeable rim, not on it: a change of wheels replaces the rim's model.
            VehicleRigParts.AddRimBlur(tire, wc, rimRadius, w.Width);
            if (s.VisibleSuspension)
            {
                VehicleRigParts.AddSuspension(root, tire, w, s.Suspension.Distance);
            }
            vehicle.wheels.Add(new CarWheel
            {
                collider = wc,
                tireObj = tire.Transform,
                motor = w.Motor,
                brake = w.Brake,
                steerable = w.Steerable,
                Ebrake = w.Ebrake,
            });
        }
        // The model's own builder hangs each collider over its wheel.
        vehicle.AdjustWheelColliders();
    }

    private static void AddLamps(SceneObject root, VehicleControl car, VehicleSetup s, SharedParts shared)
    {
        Material brakeLamp = DemoVehicles.NewBrakeLampMaterial();
        car.EngineOptions.brakeMat = brakeLamp;
        float lampX = s.Body.Width * 0.5f - 0.18f;
        foreach (float side in new[] { -1f, 1f })
        {
            DemoVehicles.AddBrakeLamp(root, car, side, new Vector3(side * lampX, shared.LampHeight, shared.RearZ - 0.01f), shared.Lamp, brakeLamp);

            // Indicators: an amber block at each corner, lit by the car controller while on.
            string sideName = side < 0 ? "Left" : "Right";
            float indicatorX = side * (s.Body.Width * 0.5f - 0.06f);
            foreach ((string end, float z, float y) in new[] { ("Front", shared.FrontZ - 0.02f, shared.NoseLampHeight), ("Rear", shared.RearZ + 0.02f, shared.LampHeight + 0.1f) })
            {
                SceneObject indicator = root.CreateChild(CarController.IndicatorPrefix + end + sideName);
                indicator.Transform.LocalPosition = new Vector3(indicatorX, y, z);
                indicator.AddComponent<MeshFilter>().SharedMesh = shared.IndicatorMesh;
                indicator.AddComponent<MeshRenderer>().SharedMaterial = shared.Indicator;
                indicator.SetActive(false);
            }
        }
    }

    private static List<SceneObject> AddSpoilers(SceneObject root, SharedParts shared)
    {
        SceneObject holder = root.CreateChild("Spoilers");
        var list = new List<SceneObject>();
        for (int i = 0; i < shared.Spoilers.Count; i++)
        {
            SceneObject spoiler = holder.CreateChild("Spoiler" + i);
            if (shared.Spoilers[i] is { } mesh)
            {
                spoiler.AddComponent<MeshFilter>().SharedMesh = mesh;
                spoiler.AddComponent<MeshRenderer>().SharedMaterial = shared.SpoilerMaterial;
            }
            spoiler.SetActive(i == 0);
            list.Add(spoiler);
        }
        return list;
    }

    private static SceneObject AddWheelSmoke(SceneObject root, Material smoke, VehicleSetup s)
    {
        SceneObject smokes = root.CreateChild("WheelSmokes");
        foreach (WheelSetup w in s.Wheels.Where(w => w.Motor))
        {
            SceneObject at = smokes.CreateChild("Smoke" + w.Name);
            at.Transform.LocalPosition = new Vector3(w.Position[0], 0.1f, w.Position[2] - w.Radius);
            // Tilted up, then turned to face backwards: the smoke rises behind the wheel
            // (the other order points it down into the ground).
            at.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 3f);
            ParticleSystem ps = at.AddComponent<ParticleSystem>();
            ps.Material = smoke;
            ParticleTunings.Tune(ps, ParticleTunings.WheelSmoke);
        }
        // Shown by the garage while the smoke colour is edited.
        smokes.SetActive(false);
        return smokes;
    }

    /// <summary>The smoke a sliding wheel leaves, at its contact patch; the car controller puffs it.</summary>
    private static void AddSlipSmoke(SceneObject wheel, Material material, float radius)
    {
        SceneObject at = wheel.CreateChild(CarController.SlipSmokeName);
        at.Transform.LocalPosition = new Vector3(0f, -radius, 0f);
        at.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ParticleSystem ps = at.AddComponent<ParticleSystem>();
        ps.Material = material;
        ParticleTunings.Tune(ps, ParticleTunings.WheelSlipSmoke);
    }

    /// <summary>One car instance's copies of the materials its looks are changed on.</summary>
    private sealed class OwnMaterials
    {
        public OwnMaterials(SharedParts shared)
        {
            Glass = new Material(shared.Glass);
            Rim = new Material(shared.Rim);
            Caliper = new Material(shared.Caliper);
            Smoke = new Material(shared.Smoke);
            SlipSmoke = new Material(shared.SlipSmoke);
        }

        public Material Glass { get; }

        public Material Rim { get; }

        public Material Caliper { get; }

        public Material Smoke { get; }

        public Material SlipSmoke { get; }
    }

    /// <summary>The shared body parts with the roster's extras: the meshes and the template materials every instance copies (see <see cref="OwnMaterials"/>), trim, spoilers, indicators, calipers and tyres.</summary>
    private sealed class SharedParts : CarBodyParts
    {
        // Templates are shared by every host in the process, and hosts may build cars on several threads at once.
        private readonly ConcurrentDictionary<(float, float, float), Mesh> _tyres = new();
        private readonly Colour _accent;

        public SharedParts(RosterCarSetup car)
            : base(car.Setup)
        {
            VehicleSetup s = car.Setup;
            BodySetup b = s.Body;
            _accent = Colour.ParseHex(car.Extras.Accent);
            Colour rim = Colour.ParseHex(car.Extras.Rim);
            Colour caliper = Colour.ParseHex(car.Extras.Caliper);
            RimColour = rim;
            CaliperColour = caliper;
            NoseLampHeight = Math.Max(0.3f, Bottom + (NoseHeight(b.Profile) - Bottom) * 0.7f);
            DeckHeight = b.Profile.Where(p => p[0] < RearZ + 0.6f).Max(p => p[1]);
            Width = b.Width;

            // The trim: sills and bumpers in the second paint slot.
            var trim = new MeshBuilder();
            float length = FrontZ - RearZ;
            GeometryKit.AddBox(trim, Matrix4x4.CreateTranslation(0f, Bottom + 0.09f, FrontZ - 0.06f), new Vector3(b.Width + 0.04f, 0.16f, 0.16f));
            GeometryKit.AddBox(trim, Matrix4x4.CreateTranslation(0f, Bottom + 0.09f, RearZ + 0.06f), new Vector3(b.Width + 0.04f, 0.16f, 0.16f));
            foreach (float side in new[] { -1f, 1f })
            {
                GeometryKit.AddBox(trim, Matrix4x4.CreateTranslation(side * (b.Width * 0.5f + 0.01f), Bottom + 0.06f, (FrontZ + RearZ) * 0.5f), new Vector3(0.05f, 0.1f, length * 0.55f));
            }
            Trim = trim.ToMesh(s.Name + " Trim");

            if (Cabin != null)
            {
                CabinCentreZ = (b.Cabin.Min(p => p[0]) + b.Cabin.Max(p => p[0])) * 0.5f;
                CabinFloor = b.Cabin.Min(p => p[1]);
            }
            else
            {
                CabinCentreZ = (FrontZ + RearZ) * 0.5f - 0.3f;
                CabinFloor = Top;
            }
            Rubber = Material.CreateLit(new Colour(0.05f, 0.05f, 0.05f), 0.15f, 0f, "Tyre");
            Rim = Material.CreateLit(rim, 1f, 0f, s.Name + " Rim");
            Caliper = Material.CreateLit(caliper, 1f, 0f, s.Name + " Caliper");
            SpoilerMaterial = Material.CreateLit(_accent, 0.6f, 0.2f, s.Name + " Spoiler");
            Smoke = SmokeMaterialNamed(s.Name + " Tyre Smoke");
            SlipSmoke = SmokeMaterialNamed(s.Name + " Wheel Slip Smoke");
            Indicator = Material.CreateLit(Amber, 0.5f, 0f, "Indicator");
            Indicator.SetColour(Material.EmissionColourProperty, Amber);
            Indicator.SetFloat(Material.EmissionProperty, 1.5f);
            foreach ((BodyPartSetup part, Mesh mesh) in PartMeshes)
            {
                Material? own = null;
                if (!string.IsNullOrEmpty(part.Color))
                {
                    own = Material.CreateLit(Colour.ParseHex(part.Color), 0.5f, 0.2f, s.Name + " " + part.Name);
                }
                Parts.Add((part, mesh, own));
            }
            IndicatorMesh = GeometryKit.Box(new Vector3(0.12f, 0.07f, 0.05f), name: "Indicator");
            CaliperMesh = WheelGeometry.Caliper();
            Spoilers = BuildSpoilers(s.Name);
        }

        public Mesh Trim { get; }

        public float NoseLampHeight { get; }

        public float DeckHeight { get; }

        public float Width { get; }

        public float CabinCentreZ { get; }

        public float CabinFloor { get; }

        public Material Rubber { get; }

        public Material Rim { get; }

        public Colour RimColour { get; }

        public Colour CaliperColour { get; }

        public Material Caliper { get; }

        public Material SpoilerMaterial { get; }

        public Material Smoke { get; }

        public Material SlipSmoke { get; }

        public Material Indicator { get; }

        public Mesh IndicatorMesh { get; }

        public Mesh CaliperMesh { get; }

        /// <summary>Spoiler variants: none, a lip on the deck, a wing on struts, a tall wing.</summary>
        public IReadOnlyList<Mesh?> Spoilers { get; }

        public List<(BodyPartSetup Part, Mesh Mesh, Material? Own)> Parts { get; } = new();

        /// <summary>Each instance's body paint is its own, so two cars of a kind can differ.</summary>
        public Material NewPaint() => Material.CreateLit(PaintColour, 0.8f, 0.4f, "Body Paint");

        public Material NewAccent() => Material.CreateLit(_accent, 0.5f, 0.2f, "Trim Paint");

        public Mesh TyreMesh(float radius, float rimRadius, float width) =>
            _tyres.GetOrAdd((radius, rimRadius, width), static k => WheelGeometry.Tyre(k.Item1, k.Item2, k.Item3, "Tyre"));

        /// <summary>A seat in the cabin: the driver's on the left, the passenger's on the right.</summary>
        public Vector3 SeatPosition(float width, bool passenger) =>
            new((passenger ? 1f : -1f) * width * 0.2f, CabinFloor - 0.15f, CabinCentreZ);

        private IReadOnlyList<Mesh?> BuildSpoilers(string car)
        {
            float span = Width * 0.82f;
            float z = RearZ + 0.18f;
            var lip = new MeshBuilder();
            GeometryKit.AddBox(lip, Matrix4x4.CreateTranslation(0f, DeckHeight + 0.03f, z), new Vector3(span, 0.06f, 0.22f));
            var wing = new MeshBuilder();
            AddWing(wing, span, z, 0.22f, 0.3f);
            var tall = new MeshBuilder();
            AddWing(tall, span * 1.05f, z - 0.05f, 0.45f, 0.4f);
            return new Mesh?[] { null, lip.ToMesh(car + " Lip"), wing.ToMesh(car + " Wing"), tall.ToMesh(car + " Tall Wing") };
        }

        private void AddWing(MeshBuilder b, float span, float z, float height, float chord)
        {
            float y = DeckHeight + height;
            Matrix4x4 tilt = Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, 0.12f) * Matrix4x4.CreateTranslation(0f, y, z);
            GeometryKit.AddBox(b, tilt, new Vector3(span, 0.05f, chord));
            foreach (float side in new[] { -1f, 1f })
            {
                GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(side * span * 0.32f, DeckHeight + height * 0.5f, z), new Vector3(0.05f, height, 0.12f));
                GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(side * span * 0.5f, y + 0.06f, z), new Vector3(0.03f, 0.16f, chord * 1.1f));
            }
        }

        private static float NoseHeight(float[][] profile)
        {
            float front = profile.Max(p => p[0]);
            return profile.Where(p => p[0] > front - 0.4f).Max(p => p[1]);
        }

        private static Material SmokeMaterialNamed(string name)
        {
            // The particle shader, so the smoke takes the colour the player picks ("_TintColor");
            // a lit material would ignore it and stay white.
            var m = new Material(Shader.Particles, name) { BlendMode = MaterialBlendMode.Transparent };
            m.SetColour(Material.TintColourProperty, new Colour(1f, 1f, 1f, 0.2f));
            return m;
        }
    }
}
