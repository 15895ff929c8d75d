/*
 * Assembles a drivable physics test scene in code, with no update loop of its own. Build is the
 * entry point: it lays the static ground, barrier and course first, then the gate, crates and car,
 * and finally the camera and read-out, which need the car, its driver and the gate that the
 * earlier steps return. Drawn makes a visible object without physics; SolidBox and SolidMesh add a
 * matching collider to it. After Build returns, the behaviours attached here do the work:
 * PlaygroundDriver feeds the wheels on physics steps, while the camera, wheel visuals and read-out
 * follow in the late frame. Distances are in metres, Y is up and the car starts facing +Z.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Showcase.Physics;

/// <summary>
/// The "PhysicsPlayground" test scene (run with --scene PhysicsPlayground): a drivable
/// four-wheel rig on a wide mesh ground with a ramp course, a raised table with a drop,
/// a kicker, a trigger gate, a thin wall to crash into and a stack of crates to scatter, all
/// inside a barrier round the ground's edge (holding Up from the start reaches the far side
/// in about twelve seconds, and past the edge there is nothing to land on).
/// It exists to feel the physics layer: suspension, tyre grip and slides, contacts and triggers.
/// </summary>
public static class PhysicsPlayground
{
    public const string SceneName = "PhysicsPlayground";

    /// <summary>Side of the square ground, centred on the origin.</summary>
    public const float GroundSize = 400f;

    /// <summary>Height of the barrier round the ground: well above a car's roof, so one at full speed stops at it rather than vaults it.</summary>
    public const float BarrierHeight = 3f;

    /// <summary>The barrier stands in pieces of this length; the physics prefers shapes near the cars' scale to one 400 m box.</summary>
    private const float BarrierPiece = 40f;

    /// <summary>
    /// Also sets how far the pieces are pulled in: BuildBarrier moves them by half of this, so
    /// their outer faces lie flush with the ground's edge.
    /// </summary>
    private const float BarrierThickness = 2f;

    private static readonly Colour GroundColour = new(0.36f, 0.42f, 0.34f);
    private static readonly Colour RampColour = new(0.55f, 0.55f, 0.6f);
    private static readonly Colour StripeColour = new(0.92f, 0.92f, 0.88f);
    private static readonly Colour BodyColour = new(0.8f, 0.12f, 0.1f);
    private static readonly Colour GlassColour = new(0.1f, 0.12f, 0.16f);
    private static readonly Colour CrateColour = new(0.72f, 0.5f, 0.25f);

    /// <summary>
    /// The order matters in two places: the camera needs the car's transform, and the read-out
    /// needs both the driver and the gate, so those are built first and handed on.
    /// </summary>
    public static void Build(Scene scene)
    {
        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Colour = new Colour(1f, 0.97f, 0.9f);

        BuildGround(scene);
        BuildBarrier(scene);
        BuildCourse(scene);
        // Straight ahead of the car's start and before the foot of the ramp at z = 40, so a car
        // driving straight on passes through it first.
        PlaygroundGate gate = BuildGate(scene, new Vector3(0f, 0f, 22f));
        BuildCrates(scene, new Vector3(-14f, 0f, 30f));
        (SceneObject car, PlaygroundDriver driver) = BuildCar(scene, new Vector3(0f, 0.3f, 0f));

        SceneObject eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        // Holds until the follow camera's first late frame, which jumps straight to its own
        // trailing position instead of easing from here.
        eye.Transform.Position = new Vector3(0f, 3.5f, -8f);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The ground's diagonal is about 566 m (400 times the square root of 2), so the far corner
        // stays in view even from the opposite one.
        camera.FarClip = 600f;
        eye.AddComponent<PlaygroundFollowCamera>().Target = car.Transform;

        Canvas canvas = UiFactory.Canvas(scene, "Hud");
        // The fixed key text is a placeholder: PlaygroundHud replaces the whole label in its late
        // frame with the keys as they are bound then.
        Text label = UiFactory.Label(canvas, "Readout", PlaygroundHud.Keys, 30f, TextAnchor.UpperLeft, Colour.White, new System.Numerics.Vector2(1800f, 90f));
        // The canvas measures from its top-left corner, y down.
        label.RectTransform.Place(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(30f, 70f), new System.Numerics.Vector2(1800f, 90f));
        // The read-out skips its update while Label or Driver is null; a missing Gate would just
        // show 0 passes.
        PlaygroundHud hud = canvas.Object.AddComponent<PlaygroundHud>();
        hud.Label = label;
        hud.Driver = driver;
        hud.Gate = gate;
        // These are the six actions PlaygroundDriver reads, so an action added there belongs in
        // this list as well.
        PauseMenuLayout.Add(scene, new[] { DriveAction.Throttle, DriveAction.Brake, DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.Handbrake, DriveAction.Reset });
    }

    private static void BuildGround(Scene scene)
    {
        Mesh ground = GeometryKit.PlaneGrid(GroundSize, GroundSize, 80, 80, name: "Ground");
        SceneObject obj = Drawn(scene, "Ground", ground, Material.CreateLit(GroundColour, 0.1f, name: "Grass"), Vector3.Zero, Quaternion.Identity);
        // The collider takes the vertices and triangles of the drawn mesh, so what the tyres touch
        // matches what is seen.
        obj.AddComponent<MeshCollider>().SetMesh(ground.Vertices, ground.Triangles);

        // Lane stripes every 4 m down the start straight, to see speed by.
        Material paint = Material.CreateLit(StripeColour, 0.2f, name: "Stripe");
        // The stripe is 0.02 high and centred at 0.01, which puts its underside on the ground and
        // its top just above, so the two surfaces do not flicker through each other.
        Mesh stripe = GeometryKit.Box(new Vector3(0.2f, 0.02f, 2f), name: "Stripe");
        // Runs from z = -40 to z = 156, so there are stripes behind the start too. Each is 2 m
        // long on a 4 m step, leaving 2 m gaps.
        for (int i = -10; i < 40; i++)
        {
            // Drawn adds no collider, so the wheels do not feel the paint. The stripes share one
            // mesh and one material.
            Drawn(scene, "Stripe", stripe, paint, new Vector3(0f, 0.01f, i * 4f), Quaternion.Identity);
        }
    }

    private static void BuildBarrier(Scene scene)
    {
        Material concrete = Material.CreateLit(new Colour(0.62f, 0.6f, 0.56f), 0.2f, name: "Barrier");
        var piece = new Vector3(BarrierPiece, BarrierHeight, BarrierThickness);
        // The centre line of each side: 200 - 1 = 199, so a piece fills 198 to 200 and ends
        // exactly at the ground's edge.
        float edge = GroundSize * 0.5f - BarrierThickness * 0.5f;
        // 400 / 40 gives 10 pieces a side. The cast drops any remainder, so GroundSize has to stay
        // a multiple of BarrierPiece or a gap opens at one end of each side.
        int pieces = (int)(GroundSize / BarrierPiece);
        // A quarter turn about Y swings the piece's long X side along Z, for the two sides that
        // run that way.
        Quaternion across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        Mesh mesh = GeometryKit.Box(piece, name: "Barrier");
        for (int i = 0; i < pieces; i++)
        {
            // Centre of piece i along its side: the first is at -200 + 20 = -180 and the last at
            // 180, so the pieces meet end to end. One pass places a piece on each of the four
            // sides.
            float along = -GroundSize * 0.5f + (i + 0.5f) * BarrierPiece;
            foreach ((Vector3 at, Quaternion turn) in new[]
            {
                (new Vector3(along, 0f, edge), Quaternion.Identity),
                (new Vector3(along, 0f, -edge), Quaternion.Identity),
                (new Vector3(edge, 0f, along), across),
                (new Vector3(-edge, 0f, along), across),
            })
            {
                // The box is centred on its own origin, so it is lifted by half its height to
                // stand on the ground.
                SceneObject obj = Drawn(scene, "Barrier", mesh, concrete, at + new Vector3(0f, BarrierHeight * 0.5f, 0f), turn);
                // The size is in the object's own axes, so the unturned size is right for the
                // turned pieces as well.
                obj.AddComponent<BoxCollider>().Size = piece;
            }
        }
    }

    private static void BuildCourse(Scene scene)
    {
        Material concrete = Material.CreateLit(RampColour, 0.25f, name: "Concrete");
        // Up onto a 2 m table, along it, and off its far end.
        SolidMesh(scene, "RampUp", GeometryKit.Ramp(8f, 12f, 2f), concrete, new Vector3(0f, 0f, 46f), Quaternion.Identity);
        // Reaches from z = 52 to z = 68 with its top at 2 m, which is where the 12 m ramp centred
        // at 46 ends. Moving or resizing one of the three parts means moving the others, or a step
        // appears in the road.
        SolidBox(scene, "Table", new Vector3(8f, 2f, 16f), concrete, new Vector3(0f, 1f, 60f));
        // The same ramp shape turned half round, so its high end meets the table at z = 68 and it
        // runs down to z = 80.
        SolidMesh(scene, "RampDown", GeometryKit.Ramp(8f, 12f, 2f), concrete, new Vector3(0f, 0f, 74f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // A steep kicker off to the right for air.
        SolidMesh(scene, "Kicker", GeometryKit.Ramp(5f, 5f, 1.4f), concrete, new Vector3(22f, 0f, 40f), Quaternion.Identity);
        // A banked run of small bumps on the left.
        for (int i = 0; i < 6; i++)
        {
            // Each bump is 2 m long on a 5 m step, from z = 20 to z = 45, which leaves 3 m of flat
            // ground between them for the suspension to settle.
            SolidMesh(scene, "Bump", GeometryKit.Ramp(6f, 2f, 0.25f), concrete, new Vector3(-24f, 0f, 20f + i * 5f), Quaternion.Identity);
        }
        // A thin wall to drive into: contacts stop the car at speed rather than let it through.
        SolidBox(scene, "Wall", new Vector3(12f, 2f, 0.3f), Material.CreateLit(new Colour(0.3f, 0.32f, 0.38f), 0.3f, name: "Wall"), new Vector3(-30f, 1f, 80f));
    }

    private static PlaygroundGate BuildGate(Scene scene, Vector3 at)
    {
        Material post = Material.CreateLit(new Colour(0.2f, 0.2f, 0.22f), 0.3f, name: "Post");
        // A 4 m post centred at 2 m stands on the ground. With centres at 5.5 either side and 0.4
        // thick, the clear opening between the posts is 10.6 m.
        SolidBox(scene, "GatePostLeft", new Vector3(0.4f, 4f, 0.4f), post, at + new Vector3(-5.5f, 2f, 0f));
        SolidBox(scene, "GatePostRight", new Vector3(0.4f, 4f, 0.4f), post, at + new Vector3(5.5f, 2f, 0f));
        // Rests on the posts: 4.25 less half its 0.5 height is 4, their top. It has no collider,
        // and its material is made for it alone, so repainting it leaves the posts as they are.
        SceneObject bar = Drawn(scene, "GateBar", GeometryKit.Box(new Vector3(11.4f, 0.5f, 0.5f)), Material.CreateLit(PlaygroundGate.Idle, 0.4f, name: "GateBar"), at + new Vector3(0f, 4.25f, 0f), Quaternion.Identity);

        SceneObject zone = scene.CreateObject("GateZone");
        zone.Transform.Position = at + new Vector3(0f, 2f, 0f);
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        // Slightly narrower than the 10.6 m opening, so the zone stays clear of the posts.
        trigger.Size = new Vector3(10.5f, 4f, 1f);
        trigger.IsTrigger = true;
        // Sits on the same object as the trigger collider whose enters and exits it counts.
        PlaygroundGate gate = zone.AddComponent<PlaygroundGate>();
        gate.Bar = bar.GetComponent<MeshRenderer>();
        return gate;
    }

    /// <summary>
    /// Stacks a flat pyramid of 3, 2 and 1 crates, centred on the given point on the ground.
    /// </summary>
    private static void BuildCrates(Scene scene, Vector3 at)
    {
        Material wood = Material.CreateLit(CrateColour, 0.2f, name: "Crate");
        Mesh crate = GeometryKit.Box(Vector3.One, name: "Crate");
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 3 - row; i++)
            {
                // Each row is centred by taking off half its span: row 0 gives x = -1.05, 0, 1.05,
                // row 1 gives -0.525 and 0.525, row 2 gives 0. The 1.05 step leaves 5 cm between
                // neighbours, while the heights 0.5, 1.5 and 2.5 let each row rest exactly on the
                // one below.
                Vector3 p = at + new Vector3((i - (2 - row) * 0.5f) * 1.05f, 0.5f + row * 1.0f, 0f);
                SceneObject obj = Drawn(scene, "Crate" + n++, crate, wood, p, Quaternion.Identity);
                obj.AddComponent<BoxCollider>().Size = Vector3.One;
                obj.AddComponent<RigidBody>().Mass = 40f;
                // Smooths the drawn pose between physics steps, as for the car.
                obj.AddComponent<RenderInterpolation>();
            }
        }
    }

    /// <summary>
    /// The root carries the rigid body and no shape; hull and cabin are children with their own
    /// colliders, and together they form one body. That is why PlaygroundGate counts colliders
    /// inside it rather than taking each enter as a new pass.
    /// </summary>
    private static (SceneObject Car, PlaygroundDriver Driver) BuildCar(Scene scene, Vector3 at)
    {
        SceneObject car = scene.CreateObject("PlaygroundCar");
        car.Transform.Position = at;
        Material paint = Material.CreateLit(BodyColour, 0.7f, 0.2f, name: "Paint");
        Material glass = Material.CreateLit(GlassColour, 0.9f, name: "Glass");
        // The hull sits between the wheels and above them, so the wheels show.
        SceneObject hull = Drawn(car, "Hull", GeometryKit.Box(new Vector3(1.44f, 0.55f, 4f)), paint, new Vector3(0f, 0.62f, 0f));
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.44f, 0.55f, 4f);
        SceneObject cabin = Drawn(car, "Cabin", GeometryKit.Box(new Vector3(1.3f, 0.5f, 2f)), glass, new Vector3(0f, 1.14f, -0.25f));
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.3f, 0.5f, 2f);

        RigidBody body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        // Lower than the hull's middle at 0.62, which makes the car harder to tip over in a fast
        // turn.
        body.CenterOfMass = new Vector3(0f, 0.45f, 0.1f);
        body.AngularDrag = 0.1f;
        car.AddComponent<RenderInterpolation>();

        Material rubber = Material.CreateLit(new Colour(0.08f, 0.08f, 0.08f), 0.2f, name: "Tyre");
        Material rim = Material.CreateLit(new Colour(0.75f, 0.76f, 0.8f), 0.8f, 0.9f, name: "Rim");
        Mesh tyre = GeometryKit.Wheel(0.34f, 0.24f);
        (string Name, float X, float Z)[] corners = { ("FL", -0.86f, 1.3f), ("FR", 0.86f, 1.3f), ("RL", -0.86f, -1.3f), ("RR", 0.86f, -1.3f) };
        // The order is a contract: PlaygroundDriver steers 0 and 1 and drives 2 and 3, and the
        // read-out takes 0 as its front wheel and 2 as its rear.
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject mount = car.CreateChild(corners[i].Name);
            mount.Transform.LocalPosition = new Vector3(corners[i].X, 0.45f, corners[i].Z);
            WheelCollider w = mount.AddComponent<WheelCollider>();
            // Has to equal the radius of the tyre mesh above, or the drawn tyre floats over the
            // ground or sinks into it.
            w.Radius = 0.34f;
            w.SuspensionDistance = 0.25f;
            w.SuspensionSpring = new SuspensionSpring(30000f, 3500f, 0.5f);
            wheels[i] = w;

            // The drawn wheel hangs from the car, not from the mount, and gets no position here:
            // PlaygroundWheelVisual sets its world pose from the collider each late frame.
            SceneObject drawn = car.CreateChild(corners[i].Name + " Wheel");
            drawn.AddComponent<MeshFilter>().SharedMesh = tyre;
            MeshRenderer r = drawn.AddComponent<MeshRenderer>();
            r.SharedMaterials = new Material?[] { rubber, rim };
            PlaygroundWheelVisual visual = drawn.AddComponent<PlaygroundWheelVisual>();
            visual.Wheel = w;
            visual.Mirrored = corners[i].X < 0f;
        }
        wheels[0].ConfigureVehicleSubsteps(5f, 12, 15);

        // The driver does nothing on a physics step until it has a body and at least four wheels,
        // so both are set right after it is added.
        PlaygroundDriver driver = car.AddComponent<PlaygroundDriver>();
        driver.Body = body;
        driver.Wheels = wheels;
        return (car, driver);
    }

    private static SceneObject SolidBox(Scene scene, string name, Vector3 size, Material material, Vector3 at)
    {
        SceneObject obj = Drawn(scene, name, GeometryKit.Box(size), material, at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// For shapes a box cannot match. No rigid body is added, so these objects stay where they are
    /// put.
    /// </summary>
    private static SceneObject SolidMesh(Scene scene, string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation)
    {
        SceneObject obj = Drawn(scene, name, mesh, material, at, rotation);
        obj.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        return obj;
    }

    private static SceneObject Drawn(Scene scene, string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = rotation;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    /// <summary>
    /// Places the mesh relative to its parent and leaves its rotation alone, so it moves with the
    /// parent. The overload above works in world space.
    /// </summary>
    private static SceneObject Drawn(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        SceneObject obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = local;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }
}
