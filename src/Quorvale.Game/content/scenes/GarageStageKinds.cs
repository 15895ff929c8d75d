/*
 * Teaches the placement system how to build the objects of the garage stage. RegisterAll pairs
 * each kind's name with its fields and a private build method; when a placement of that kind is
 * built, the method reads the fields back by name from PlacementBuild and adds meshes, lights or
 * components to the object. Two kinds depend on others through references: a spot lamp needs an
 * object to aim at, and the orbit camera needs an orbit pivot. The pivot's animator moves the
 * point the camera circles, so stage states reframe the view without touching the camera.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Engine.UI;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Frontend;

namespace Quorvale.Game.Content.Scenes;

/// <summary>
/// The placed things of the garage stage beyond the basic kinds: the turntable the shown
/// car stands on (its "SpawnPoint" child is where the garage puts the car), a glossy
/// floor, glowing light panels, spot lamps aimed at an object, the sun, the point the
/// camera orbits (it carries the stage animator), and the orbit camera itself.
/// </summary>
public static class GarageStageKinds
{
    /// <summary>
    /// These are the names that placements use to ask for a kind, so renaming one means changing
    /// the placement files that use it as well.
    /// </summary>
    public const string Turntable = "turntable";
    public const string Floor = "floor";
    public const string LightPanel = "light-panel";
    public const string SpotLamp = "spot-lamp";
    public const string Sun = "sun";
    public const string OrbitPivot = "orbit-pivot";
    public const string OrbitCamera = "orbit-camera";

    /// <summary>The turntable's child where the shown car is created.</summary>
    public const string SpawnPointName = "SpawnPoint";

    /// <summary>
    /// These colours are the defaults of the colour fields below, used when a placement gives none.
    /// HousingColour is the exception: it has no field and is applied to spot lamps directly.
    /// </summary>
    public static readonly Colour TurntableColour = new(0.16f, 0.17f, 0.2f);
    public static readonly Colour TurntableRing = new(0.2f, 0.75f, 1f);
    public static readonly Colour FloorColour = new(0.1f, 0.11f, 0.13f);
    public static readonly Colour PanelColour = new(0.92f, 0.95f, 1f);
    public static readonly Colour SpotColour = new(1f, 0.95f, 0.86f);
    public static readonly Colour HousingColour = new(0.12f, 0.12f, 0.14f);
    public static readonly Colour BackdropColour = new(0.04f, 0.045f, 0.06f);

    /// <summary>
    /// Field names are plain strings repeated in the build methods, so a rename here has to be made
    /// in the matching Get call too. The limits let the builders use sizes without checking them
    /// again.
    /// </summary>
    public static void RegisterAll(PlacementRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(new PlacementKind(Turntable, new[]
        {
            PlacementField.Number("radius", 3f, PlacementLimit.Positive),
            PlacementField.Number("height", 0.2f, PlacementLimit.Positive),
            PlacementField.Colour("colour", TurntableColour),
            PlacementField.Colour("ring", TurntableRing),
        }, BuildTurntable));
        // Width and length are given no default, unlike the colour and surface values, because a
        // floor has no natural size of its own.
        registry.Register(new PlacementKind(Floor, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", FloorColour),
            PlacementField.Number("glossiness", 0.9f, PlacementLimit.NonNegative),
            PlacementField.Number("metallic", 0.2f, PlacementLimit.NonNegative),
        }, BuildFloor));
        registry.Register(new PlacementKind(LightPanel, new[]
        {
            PlacementField.Vector("size", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", PanelColour),
        }, BuildLightPanel));
        // The builder uses the aim object without a null check, relying on the reference being
        // declared with true here.
        registry.Register(new PlacementKind(SpotLamp, new[]
        {
            PlacementField.Reference("aim", true),
            PlacementField.Colour("colour", SpotColour),
            PlacementField.Number("range", 14f, PlacementLimit.Positive),
            PlacementField.Number("angle", 50f, PlacementLimit.Positive),
            PlacementField.Number("intensity", 2f, PlacementLimit.NonNegative),
        }, BuildSpotLamp));
        registry.Register(new PlacementKind(Sun, new[]
        {
            PlacementField.Colour("colour", Colour.White),
            PlacementField.Number("intensity", 0.6f, PlacementLimit.NonNegative),
            PlacementField.Flag("shadows", true),
        }, BuildSun));
        registry.Register(new PlacementKind(OrbitPivot, Array.Empty<PlacementField>(), BuildOrbitPivot));
        // The target is restricted to the orbit-pivot kind, so the camera circles an object that
        // has the stage states. The pitch fields carry no limit because their usual values are
        // negative, -40 to -2.
        registry.Register(new PlacementKind(OrbitCamera, new[]
        {
            PlacementField.Reference("target", true, OrbitPivot),
            PlacementField.Number("fov", 36f, PlacementLimit.Positive),
            PlacementField.Number("minFov", 26f, PlacementLimit.Positive),
            PlacementField.Number("maxFov", 44f, PlacementLimit.Positive),
            PlacementField.Number("minPitch", -40f),
            PlacementField.Number("maxPitch", -2f),
            // Degrees of field of view per unit of the wheel axis (a notch is 0.1).
            PlacementField.Number("wheelZoom", 20f, PlacementLimit.NonNegative),
            PlacementField.Colour("background", BackdropColour),
        }, BuildOrbitCamera));
    }

    /// <summary>
    /// The stage states the menu plays on the orbit pivot: each moves the point the camera
    /// circles (and so the camera) to frame the part being edited, by an offset from where
    /// the pivot was placed (<paramref name="rest"/>); the back states return it.
    /// </summary>
    public static void AddStageStates(Animator animator, Vector3 rest)
    {
        ArgumentNullException.ThrowIfNull(animator);
        // All states take the same half second, so every change of framing runs at one pace
        // whatever its distance.
        const float seconds = 0.5f;
        // The paint and smoke states also slide the car to the left of the screen, clear of
        // the colour picker on the right.
        (string State, Vector3 Pivot)[] states =
        {
            (MenuManager.StageOriginal, Vector3.Zero),
            (MenuManager.StageCustomise, new Vector3(0f, 0.1f, 0f)),
            (MenuManager.StagePaint, new Vector3(-0.6f, 0.05f, 0.35f)),
            (MenuManager.StagePaintBack, new Vector3(0f, 0.1f, 0f)),
            (MenuManager.StageChangeWheel, new Vector3(0f, -0.35f, 0.6f)),
            (MenuManager.StageChangeWheelBack, new Vector3(0f, 0.1f, 0f)),
            (MenuManager.StageCaliperPaint, new Vector3(0f, -0.4f, 0.9f)),
            (MenuManager.StageSmoke, new Vector3(0f, -0.3f, 1f)),
        };
        // Each target is the rest position plus that state's own offset, not a step from the
        // previous state, so states can be played in any order without drifting. With rest (0, 1,
        // 0), StageChangeWheel moves to (0, 0.65, 0.6). The two back states share the offset of
        // StageCustomise, (0, 0.1, 0), and so return to that framing; only StageOriginal goes to
        // rest itself.
        foreach ((string state, Vector3 pivot) in states)
        {
            animator.AddState(new AnimatorState(state, seconds).MoveLocal(rest + pivot));
        }
    }

    /// <summary>
    /// The object's origin is at the base of the disc: everything is built upwards from zero, so a
    /// placement's height position is that of the surface it stands on.
    /// </summary>
    private static void BuildTurntable(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float radius = p.GetNumber("radius");
        float height = p.GetNumber("height");
        // The mesh is shared under a key made of radius and height. Every value the lambda uses
        // must be part of the key, or turntables of different sizes would get the same mesh.
        Mesh disc = build.SharedMesh(PlacementShapes.Key("turntable", radius, height), () =>
        {
            var b = new MeshBuilder();
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), radius, height, segments: 64);
            return b.ToMesh("Turntable");
        });
        MeshRenderer top = PlacementShapes.Draw(build.Object, disc, Material.CreateLit(p.GetColour("colour"), 0.75f, 0.35f, "Turntable"));
        top.IsStatic = false;
        // The collider uses the drawn disc's own triangles, so the surface a car touches matches
        // the one on screen.
        build.Object.AddComponent<MeshCollider>().SetMesh(disc.Vertices, disc.Triangles);

        // A thin glowing ring around the edge: the stage's signature light.
        Mesh ring = build.SharedMesh(PlacementShapes.Key("turntable ring", radius, height), () =>
        {
            var b = new MeshBuilder();
            // With a height of 0.2 the ring is 0.06 tall and centred at 0.07, so it covers 0.04 to
            // 0.10. The extra 0.04 of radius keeps it outside the disc's wall, where it would
            // otherwise be hidden, and it needs no caps because the disc fills its inside.
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, height * 0.35f, 0f), radius + 0.04f, height * 0.3f, segments: 64, caps: false);
            return b.ToMesh("Turntable ring");
        });
        SceneObject glow = build.Object.CreateChild("Ring");
        PlacementShapes.Draw(glow, ring, build.Glow(p.GetColour("ring")), isStatic: false);

        // GarageStage finds this child by its name under the turntable, so it must stay a child
        // and keep the constant's name.
        SceneObject spawn = build.Object.CreateChild(SpawnPointName);
        // The point lies 0.02 above the disc's top, at 0.22 for the default height, so that a car
        // created there does not start inside the surface.
        spawn.Transform.LocalPosition = new Vector3(0f, height + 0.02f, 0f);
    }

    private static void BuildFloor(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), 0.2f, p.GetNumber("length"));
        // The field limits only rule out negative values, so the upper end is capped here: a
        // glossiness of 1.5 is used as 1.
        Material gloss = Material.CreateLit(p.GetColour("colour"), Math.Min(1f, p.GetNumber("glossiness")), Math.Min(1f, p.GetNumber("metallic")), "Garage floor");
        // The top face lies at the pose, like a road's.
        PlacementShapes.Draw(build.Object, PlacementShapes.Box(build, size, -size.Y * 0.5f, uvTile: 4f), gloss);
        // The same size and offset as the drawn box, so the two agree: 0.2 thick and shifted by
        // -0.1, from -0.2 up to 0.
        PlacementShapes.BoxCollider(build.Object, size, -size.Y * 0.5f);
    }

    /// <summary>
    /// The panel is a glowing box centred on its pose. It has no Light component and no collider,
    /// so it is something to look at and not a lamp or an obstacle.
    /// </summary>
    private static void BuildLightPanel(PlacementBuild build)
    {
        Vector3 size = build.Placed.GetVector("size");
        PlacementShapes.Draw(build.Object, PlacementShapes.Box(build, size, 0f), build.Glow(build.Placed.GetColour("colour")));
    }

    /// <summary>
    /// Turns the lamp towards its aim once, while it is built; moving the aim object later does not
    /// turn it. The housing, the lens and the light then all follow the object's rotation.
    /// </summary>
    private static void BuildSpotLamp(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        SceneObject aim = p.GetReference("aim")!;
        // Both are children of the placement's root, so their local positions share one space.
        Vector3 towards = aim.Transform.LocalPosition - build.Object.Transform.LocalPosition;
        // A lamp placed on its aim has no direction, and normalising a zero vector would give NaN.
        // Within a distance of 0.001 (squared, 1e-6) the rotation from the placement is kept.
        if (towards.LengthSquared() > 1e-6f)
        {
            // The up vector must not be parallel to the view direction. A lamp straight above its
            // aim by 4 has |y| = 4 > 3.96 and takes Z as up; one offset by (3, 4, 0) has 4 < 4.95
            // and keeps Y.
            build.Object.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(towards), MathF.Abs(towards.Y) > towards.Length() * 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        }
        Colour colour = p.GetColour("colour");
        // The key has no sizes in it because all housings have the same shape; colour and aim are
        // not part of the mesh.
        Mesh housing = build.SharedMesh("spot lamp housing", () =>
        {
            var b = new MeshBuilder();
            GeometryKit.AddCylinder(b, Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 0.16f, 0.3f, segments: 16);
            return b.ToMesh("Spot lamp");
        });
        PlacementShapes.Draw(build.Object, housing, build.Lit(HousingColour, 0.6f), isStatic: false);
        Mesh lens = build.SharedMesh("spot lamp lens", () =>
        {
            var b = new MeshBuilder();
            // The cylinder is first turned to lie along Z and then moved, since the left matrix
            // applies first. In the other order the offset would be rotated too. At 0.16 the lens
            // covers 0.15 to 0.17, starting where the 0.3-long housing ends.
            GeometryKit.AddCylinder(b, Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.16f), 0.13f, 0.02f, segments: 16);
            return b.ToMesh("Spot lamp lens");
        });
        // The lens is a child object so that it can have its own glowing material. It takes the
        // light's colour, so lamp and beam match.
        SceneObject glass = build.Object.CreateChild("Lens");
        PlacementShapes.Draw(glass, lens, build.Glow(colour), isStatic: false);

        Light light = build.Object.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Colour = colour;
        light.Range = p.GetNumber("range");
        light.SpotAngle = p.GetNumber("angle");
        light.Intensity = p.GetNumber("intensity");
        light.CastsShadows = false;
    }

    /// <summary>
    /// No light type is set, so the sun keeps the type a new Light has. Unlike the spot lamps, it
    /// can cast shadows, depending on the flag.
    /// </summary>
    private static void BuildSun(PlacementBuild build)
    {
        Light light = build.Object.AddComponent<Light>();
        light.Colour = build.Placed.GetColour("colour");
        light.Intensity = build.Placed.GetNumber("intensity");
        light.CastsShadows = build.Placed.GetFlag("shadows");
    }

    /// <summary>
    /// The pivot's position at build time becomes the rest position of every state, so moving the
    /// pivot afterwards does not move the states with it.
    /// </summary>
    private static void BuildOrbitPivot(PlacementBuild build) => AddStageStates(build.Object.AddComponent<Animator>(), build.Object.Transform.LocalPosition);

    private static void BuildOrbitCamera(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        SceneObject pivot = p.GetReference("target")!;
        // The tag marks this as the scene's main camera for code that looks it up by tag.
        build.Object.Tag = Camera.MainCameraTag;
        Camera camera = build.Object.AddComponent<Camera>();
        camera.FieldOfView = p.GetNumber("fov");
        camera.NearClip = 0.1f;
        camera.FarClip = 120f;
        camera.ClearMode = CameraClearMode.SolidColour;
        camera.BackgroundColour = p.GetColour("background");
        camera.FogEnabled = false;
        DragMouseOrbit orbit = build.Object.AddComponent<DragMouseOrbit>();
        // The orbit follows the pivot's transform itself, so when a stage state moves the pivot
        // the camera goes along.
        orbit.target = pivot.Transform;
        orbit.sceneCamera = camera;
        // The zoom range around the starting field of view: with the defaults, 36 can narrow to 26
        // or widen to 44.
        orbit.minCameraFieldOfView = p.GetNumber("minFov");
        orbit.maxCameraFieldOfView = p.GetNumber("maxFov");
        orbit.minXRotAngle = p.GetNumber("minPitch");
        orbit.maxXRotAngle = p.GetNumber("maxPitch");
        // At the default of 20, a wheel notch of 0.1 changes the field of view by 2 degrees, so
        // four notches go from 36 to the limit of 44.
        orbit.editorFOVSensitivity = p.GetNumber("wheelZoom");
    }
}
