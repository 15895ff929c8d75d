/*
 * Fills a scene with a fixed display for judging the renderer. Build is the way in: it sets the
 * host's shadow quality and ambient light, adds the camera and the sun, then passes the scene to
 * one private builder per exhibit. Builders make their own materials and hand meshes to Place, for
 * objects set in world space, or to PlaceChild, for parts that hang off the car. The class keeps
 * no state between calls. The builders share only the scene and its layout, in which y = 0 is road
 * level and the main road runs along Z.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Effects;

namespace Quorvale.Game.Content.Showcase;

/// <summary>
/// The renderer's showcase ("RenderShowcase"): a city corner with static buildings, roads
/// and ramps; a low-poly car with glossy metallic paint, tinted glass, chrome rims, red
/// calipers and lit brake lamps, with tyre smoke and sparks; the geometry kit's shapes on
/// plinths; rows of spheres from matte to glossy and from plain to metallic; a glass pane;
/// 3D labels; a sun with shadows. Nothing moves but the particles, so screenshots repeat.
/// </summary>
public static class RenderShowcase
{
    public const string SceneName = "RenderShowcase";

    /// <summary>
    /// The shadow and ambient settings are written to the host and its renderer, not to the scene,
    /// and nothing here puts the old values back.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = scene.Host;
        // The showcase exists to show shadows, so it turns them on whatever the settings say.
        host.Quality.Shadows = true;
        // Raises a short shadow distance but keeps a longer one: 40 becomes 60, while 120 stays
        // 120.
        host.Quality.ShadowDistance = Math.Max(host.Quality.ShadowDistance, 60f);
        Renderer.For(host).Environment = new RenderEnvironment
        {
            AmbientSky = new Colour(0.40f, 0.46f, 0.56f),
            AmbientGround = new Colour(0.24f, 0.22f, 0.20f),
        };

        SceneObject camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(-5.5f, 2.6f, -6.5f);
        // LookAt aims from where the camera stands, so the position has to be set first.
        camera.Transform.LookAt(new Vector3(2f, 0.9f, 3f));
        Camera cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        // The ground reaches 300 from the origin, so its edge straight along Z is 306.5 from the
        // camera, inside this limit.
        cam.FarClip = 350f;
        cam.BackgroundColour = new Colour(0.24f, 0.48f, 0.86f);
        cam.HorizonColour = new Colour(0.78f, 0.86f, 0.94f);

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(48f, 25f, 0f);
        // No Type is set, so the sun relies on the default kind of Light; the car's brake lights
        // ask for Spot by name.
        Light sunLight = sun.AddComponent<Light>();
        sunLight.Colour = new Colour(1f, 0.96f, 0.88f);
        sunLight.Intensity = 1.15f;

        BuildCity(scene);
        // x = 1.2 keeps the car on the main road, which spans -4.5 to 4.5. The 215 degree turn
        // points its nose (+Z) back along the road, towards the camera's end.
        BuildCar(scene, new Vector3(1.2f, 0f, 1.8f), MathUtil.FromEuler(0f, 215f, 0f));
        BuildShapes(scene);
        BuildMaterialRows(scene);
        BuildGlassPane(scene);

        SceneObject title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(1.5f, 4.2f, 6f);
        TextLabel label = title.AddComponent<TextLabel>();
        label.Text = "Quorvale render gallery";
        label.Size = 0.55f;
        label.Colour = new Colour(1f, 0.95f, 0.75f);
    }

    /// <summary>
    /// Makes a root object in world space. Materials go by submesh index, so their order has to
    /// match the mesh: a building passes its wall first and its roof second. The renderer is
    /// returned so that a caller can adjust it, as the ground and roads do to stop casting shadows.
    /// </summary>
    private static MeshRenderer Place(Scene scene, string name, Mesh mesh, Vector3 position, Quaternion rotation, bool isStatic, params Material?[] materials)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>
    /// Like Place, but the position is relative to the parent and the object moves and turns with
    /// it. Rotation and IsStatic keep their defaults; a caller that needs a turn sets it through
    /// the returned renderer, as the front wheels do.
    /// </summary>
    private static MeshRenderer PlaceChild(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, params Material?[] materials)
    {
        SceneObject obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    private static void BuildCity(Scene scene)
    {
        var grass = Material.CreateLit(new Colour(0.30f, 0.42f, 0.24f), 0.05f, name: "Grass");
        var asphalt = Material.CreateLit(new Colour(0.17f, 0.17f, 0.19f), 0.2f, name: "Asphalt");
        var pavement = Material.CreateLit(new Colour(0.55f, 0.54f, 0.52f), 0.1f, name: "Pavement");
        // Unlit paint ignores the lights, so the dashes keep the same brightness wherever they
        // lie.
        var markings = new Material(Shader.Unlit, "Road markings") { Colour = new Colour(0.92f, 0.9f, 0.8f) };
        Material[] walls =
        {
            Material.CreateLit(new Colour(0.72f, 0.62f, 0.50f), 0.15f, name: "Sandstone"),
            Material.CreateLit(new Colour(0.55f, 0.30f, 0.24f), 0.1f, name: "Brick"),
            Material.CreateLit(new Colour(0.62f, 0.66f, 0.70f), 0.3f, name: "Concrete"),
            Material.CreateLit(new Colour(0.30f, 0.40f, 0.52f), 0.85f, 0.4f, "Glass tower"),
        };
        var roof = Material.CreateLit(new Colour(0.28f, 0.28f, 0.30f), 0.1f, name: "Roof");

        // Flat ground only receives shadows: drawing it into the shadow map would cost a
        // whole map's worth of fill for nothing.
        Place(scene, "Ground", GeometryKit.PlaneGrid(600f, 600f, 12, 12, uvTile: 4f), new Vector3(0f, -0.02f, 0f), Quaternion.Identity, true, grass).CastShadows = false;

        // A crossroads: one road along Z through the car's spot, one along X further ahead.
        Place(scene, "Main road", GeometryKit.RoadStrip(new[] { new Vector3(0f, 0f, -150f), new Vector3(0f, 0f, 150f) }, 9f), Vector3.Zero, Quaternion.Identity, true, asphalt).CastShadows = false;
        // Flat layers are stacked by small steps in height so that no two share a plane and
        // flicker: ground at -0.02, main road at 0, this road at 0.005, dashes at 0.02.
        Place(scene, "Cross road", GeometryKit.RoadStrip(new[] { new Vector3(-150f, 0.005f, 40f), new Vector3(150f, 0.005f, 40f) }, 9f), Vector3.Zero, Quaternion.Identity, true, asphalt).CastShadows = false;
        // 29 dashes from z = -140 to 140. Each is 4 long and they start 10 apart, which leaves
        // gaps of 6.
        for (int i = -14; i <= 14; i++)
        {
            SceneObject dash = scene.CreateObject($"Centre line {i}");
            dash.Transform.Position = new Vector3(0f, 0.02f, i * 10f);
            // A sprite stands upright, so a quarter turn about X lays it flat with its 4-unit side
            // along the road.
            dash.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
            SpriteRenderer s = dash.AddComponent<SpriteRenderer>();
            s.Size = new Vector2(0.25f, 4f);
            s.Material = markings;
        }

        // The constant seed gives the same city on each run. A plot that is built takes four draws
        // in order (height, width, depth, wall) and a skipped plot takes none, so adding a draw or
        // changing which plots are skipped alters the buildings that follow.
        var random = new Random(11);
        for (int bx = -3; bx <= 3; bx++)
        {
            for (int bz = -2; bz <= 5; bz++)
            {
                // Column 0 would stand on the main road, so it stays empty.
                if (bx == 0)
                {
                    continue;
                }
                // The extra 12 pushes both sides away from the road: columns 1, 2 and 3 stand at x
                // = 30, 48 and 66, and the negative ones mirror them.
                float x = (bx * 18f) + (Math.Sign(bx) * 12f);
                float z = (bz * 22f) + 8f;
                // Keeps plots off the cross road at z = 40. Row 1 (z = 30) is 10 away and is
                // dropped; row 2 (z = 52) is exactly 12 away and stays.
                if (Math.Abs(z - 40f) < 12f)
                {
                    continue;
                }
                // The columns beside the main road stay between 6 and 14 high and those behind
                // reach up to 36, so the tall ones show above the low.
                float height = 6f + (random.NextSingle() * (Math.Abs(bx) == 1 ? 8f : 30f));
                var size = new Vector3(12f + (random.NextSingle() * 3f), height, 14f + (random.NextSingle() * 4f));
                Material wall = walls[random.Next(walls.Length)];
                var building = new MeshBuilder();
                // The box is centred on its origin, so lifting it by half its height puts its base
                // at y = 0.
                GeometryKit.AddBox(building, Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), size, uvTile: 3f);
                // Faces added from here on go to the second submesh, which Place draws with the
                // second material, the roof.
                building.SubMesh = 1;
                // The slab is 0.6 thick and centred 0.3 above the walls, so it rests on them, set
                // in by 0.5 on each side.
                GeometryKit.AddBox(building, Matrix4x4.CreateTranslation(0f, height + 0.3f, 0f), new Vector3(size.X - 1f, 0.6f, size.Z - 1f));
                Place(scene, $"Building {bx},{bz}", building.ToMesh("Building"), new Vector3(x, 0f, z), Quaternion.Identity, true, wall, roof);
                // The slab shows 2 units beyond each wall. Its underside lies at -0.005, just
                // below road level, so no gap opens under it.
                Place(scene, $"Pavement {bx},{bz}", GeometryKit.Box(new Vector3(size.X + 4f, 0.15f, size.Z + 4f)), new Vector3(x, 0.07f, z), Quaternion.Identity, true, pavement);
            }
        }

        var rampPaint = Material.CreateLit(new Colour(0.95f, 0.55f, 0.1f), 0.4f, name: "Ramp paint");
        Place(scene, "Ramp", GeometryKit.Ramp(4f, 7f, 1.6f), new Vector3(0f, 0f, 22f), Quaternion.Identity, true, rampPaint);
    }

    /// <summary>
    /// Parts are laid out in the car's own space, with +Z to the front, +X to the right and y = 0
    /// under the tyres. Only the root takes the given position and rotation, so the whole car can
    /// be moved through it.
    /// </summary>
    private static void BuildCar(Scene scene, Vector3 position, Quaternion rotation)
    {
        var paint = Material.CreateLit(new Colour(0.78f, 0.06f, 0.08f), glossiness: 0.88f, metallic: 0.55f, name: "Body paint");
        var glass = new Material(Shader.Lit, "Window tint")
        {
            BlendMode = MaterialBlendMode.Transparent,
            Colour = new Colour(0.12f, 0.16f, 0.2f, 0.55f),
        };
        // The constructor takes no glossiness as CreateLit does, so it is set as a shader
        // property.
        glass.SetFloat(Material.GlossinessProperty, 0.95f);
        var trim = Material.CreateLit(new Colour(0.06f, 0.06f, 0.07f), 0.3f, name: "Trim");
        var rubber = Material.CreateLit(new Colour(0.05f, 0.05f, 0.05f), 0.15f, name: "Tyre");
        var chrome = Material.CreateLit(new Colour(0.9f, 0.9f, 0.92f), 0.92f, 1f, "Rim");
        var caliper = Material.CreateLit(new Colour(0.95f, 0.75f, 0.05f), 0.6f, name: "Caliper");
        var brake = Material.CreateLit(new Colour(0.9f, 0.05f, 0.05f), 0.5f, name: "Brake lamp");
        // Emission makes the lamp itself look lit without light falling on it; the red glow around
        // it comes from the spot lights added below.
        brake.SetFloat(Material.EmissionProperty, 1f);
        var headlamp = Material.CreateLit(new Colour(1f, 0.97f, 0.85f), 0.9f, name: "Head lamp");
        headlamp.SetFloat(Material.EmissionProperty, 0.8f);

        SceneObject car = scene.CreateObject("Showcase car");
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;

        // Side outlines (forward, up): a rounded nose and tail, then the glasshouse on top.
        Vector2[] bodyLine =
        {
            new(2.1f, 0.3f), new(2.16f, 0.45f), new(2.17f, 0.56f), new(2.14f, 0.66f), new(2.07f, 0.74f), new(1.95f, 0.81f),
            new(1.75f, 0.86f), new(1.5f, 0.9f), new(0.55f, 0.96f), new(-1.6f, 0.98f), new(-1.85f, 0.96f), new(-2.02f, 0.9f),
            new(-2.12f, 0.78f), new(-2.15f, 0.6f), new(-2.13f, 0.42f), new(-2.1f, 0.3f),
        };
        // The lower corners sit 0.01 below the body's top line (0.95 under 0.96, 0.97 under 0.98),
        // so no slit shows where glass meets body.
        Vector2[] cabinLine = { new(0.55f, 0.95f), new(-0.15f, 1.42f), new(-1.15f, 1.45f), new(-1.6f, 0.97f) };
        PlaceChild(car, "Body", GeometryKit.Extrude(bodyLine, 1.8f, name: "Car body"), Vector3.Zero, paint);
        PlaceChild(car, "Glass", GeometryKit.Extrude(cabinLine, 1.56f, name: "Car glass"), Vector3.Zero, glass);
        // Covers the flat top of the cabin with body paint: the box spans z = -1.175 to -0.125,
        // just past the outline's -1.15 to -0.15.
        PlaceChild(car, "Roof", GeometryKit.Box(new Vector3(1.5f, 0.05f, 1.05f)), new Vector3(0f, 1.46f, -0.65f), paint);
        // A single box runs through the whole body and shows only where it sticks out: a little at
        // the sides, being 1.86 wide against 1.8, and at the ends low down, where the outline
        // draws in to 2.1.
        PlaceChild(car, "Bumpers", GeometryKit.Box(new Vector3(1.86f, 0.18f, 4.3f)), new Vector3(0f, 0.38f, 0f), trim);

        // All four wheels share this mesh. Its first number is the radius, so hubs placed at y =
        // 0.36 put the tyres on the road.
        Mesh wheel = GeometryKit.Wheel(0.36f, 0.26f, 0.62f);
        Mesh caliperMesh = GeometryKit.Box(new Vector3(0.06f, 0.16f, 0.22f));
        foreach ((string name, float x, float z) in new[] { ("FL", -0.86f, 1.35f), ("FR", 0.86f, 1.35f), ("BL", -0.86f, -1.3f), ("BR", 0.86f, -1.3f) })
        {
            MeshRenderer w = PlaceChild(car, $"Wheel {name}", wheel, new Vector3(x, 0.36f, z), rubber, chrome);
            // Front wheels turned a little, as a parked car's are.
            if (z > 0f)
            {
                w.Transform.LocalRotation = MathUtil.FromEuler(0f, 14f, 0f);
            }
            // Scaling x by 0.88 moves the caliper inwards on both sides (0.86 becomes about 0.76),
            // and y = 0.5 holds it above the hub.
            PlaceChild(car, $"Caliper {name}", caliperMesh, new Vector3(x * 0.88f, 0.5f, z + 0.08f), caliper);
        }

        foreach (float x in new[] { -0.62f, 0.62f })
        {
            // The lamp reaches back to z = -2.13 while the tail outline at this height is at
            // -2.12, so a thin face stands proud of the paint.
            PlaceChild(car, "Brake lamp", GeometryKit.Box(new Vector3(0.38f, 0.12f, 0.04f)), new Vector3(x, 0.78f, -2.11f), brake);
            PlaceChild(car, "Head lamp", GeometryKit.Box(new Vector3(0.34f, 0.12f, 0.04f)), new Vector3(x, 0.72f, 2.11f), headlamp);
            SceneObject lamp = car.CreateChild("Brake light");
            // Set 0.17 behind the lamp's face, so the light starts clear of the bodywork.
            lamp.Transform.LocalPosition = new Vector3(x, 0.78f, -2.3f);
            // The half turn faces the light backwards and the positive pitch tips it down, as for
            // the sun, so that the red falls on the road.
            lamp.Transform.LocalRotation = MathUtil.FromEuler(15f, 180f, 0f);
            Light l = lamp.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.Colour = new Colour(1f, 0.1f, 0.05f);
            l.Intensity = 2.5f;
            l.Range = 4f;
            l.SpotAngle = 80f;
        }

        // Tyre smoke off the rear wheels and sparks scraping under the front.
        SceneObject smoke = car.CreateChild("Tyre smoke");
        // The single emitter sits at the right rear wheel, 0.3 behind its hub, and the rotation
        // below sends the smoke up and back.
        smoke.Transform.LocalPosition = new Vector3(0.86f, 0.2f, -1.6f);
        smoke.Transform.LocalRotation = MathUtil.FromEuler(-30f, 180f, 0f);
        ParticleSystem smokeFx = smoke.AddComponent<ParticleSystem>();
        smokeFx.Material = new Material(Shader.Particles, "Tyre smoke");
        // A low alpha keeps each puff faint, so density comes from many puffs overlapping. The
        // material belongs to this emitter alone, so the tint touches no other.
        smokeFx.Material.SetColour(Material.TintColourProperty, new Colour(0.5f, 0.5f, 0.5f, 0.2f));
        // Tuning comes before the seed is set, so the fixed seed is the value that stands.
        ParticleTunings.Tune(smokeFx, ParticleTunings.ShowcaseTyreSmoke);
        // Fixed seeds, so every run of the showcase (and its screenshots) shows the same puffs.
        smokeFx.Seed = 3;

        SceneObject sparks = car.CreateChild("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-0.6f, 0.08f, 2.1f);
        sparks.Transform.LocalRotation = MathUtil.FromEuler(-20f, -60f, 0f);
        ParticleSystem sparkFx = sparks.AddComponent<ParticleSystem>();
        // Additive blending adds each spark's colour to what is behind it, so overlapping sparks
        // grow brighter instead of hiding one another.
        sparkFx.Material = new Material(Shader.Particles, "Sparks") { BlendMode = MaterialBlendMode.Additive };
        ParticleTunings.Tune(sparkFx, ParticleTunings.ShowcaseSparks);
        sparkFx.Seed = 5;

        SceneObject nameTag = car.CreateChild("Name");
        // Hangs above the roof, whose top is at about 1.49, and follows the car as its child.
        nameTag.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.3f);
        TextLabel tag = nameTag.AddComponent<TextLabel>();
        tag.Text = "Glossy metallic paint\ntinted glass · chrome rims";
        tag.Size = 0.22f;
    }

    private static void BuildShapes(Scene scene)
    {
        var plinth = Material.CreateLit(new Colour(0.85f, 0.85f, 0.82f), 0.2f, name: "Plinth");
        var shapePaint = Material.CreateLit(new Colour(0.15f, 0.45f, 0.85f), 0.7f, 0.2f, "Shape paint");
        var rubber = Material.CreateLit(new Colour(0.06f, 0.06f, 0.06f), 0.15f, name: "Shape tyre");
        var rim = Material.CreateLit(new Colour(0.85f, 0.7f, 0.3f), 0.9f, 1f, "Gold rim");
        (string Name, Mesh Mesh, Material?[] Materials, float Lift)[] shapes =
        {
            ("Box", GeometryKit.Box(new Vector3(1f, 1f, 1f)), new Material?[] { shapePaint }, 0.5f),
            ("Cylinder", GeometryKit.Cylinder(0.5f, 1.2f), new Material?[] { shapePaint }, 0.6f),
            ("Sphere", GeometryKit.Sphere(0.55f, 16, 32), new Material?[] { shapePaint }, 0.55f),
            ("Ramp", GeometryKit.Ramp(1f, 1.4f, 0.7f), new Material?[] { shapePaint }, 0f),
            ("Wheel", GeometryKit.Wheel(0.45f, 0.3f), new Material?[] { rubber, rim }, 0.45f),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            // Each step goes 1.9 to the right and 0.6 nearer the camera, from (4.5, 8) to (12.1,
            // 5.6). Plinths are 1.5 wide, so neighbours stay apart.
            var at = new Vector3(4.5f + (i * 1.9f), 0f, 8f - (i * 0.6f));
            Place(scene, $"{shapes[i].Name} plinth", GeometryKit.Box(new Vector3(1.5f, 0.3f, 1.5f)), at + new Vector3(0f, 0.15f, 0f), Quaternion.Identity, true, plinth);
            // 0.3 is the plinth's top and Lift is the distance from the mesh's origin to its
            // lowest point: half the height for the box and cylinder, the radius for the sphere
            // and wheel, 0 for the ramp, whose origin is at its base.
            Place(scene, shapes[i].Name, shapes[i].Mesh, at + new Vector3(0f, 0.3f + shapes[i].Lift, 0f), MathUtil.FromEuler(0f, -35f, 0f), false, shapes[i].Materials);
        }
    }

    private static void BuildMaterialRows(Scene scene)
    {
        Mesh ball = GeometryKit.Sphere(0.4f, 16, 32);
        for (int i = 0; i < 5; i++)
        {
            // Gives 0, 0.25, 0.5, 0.75 and 1. The divisor must be a float, since whole-number
            // division would give 0 for the first four.
            float t = i / 4f;
            var glossy = Material.CreateLit(new Colour(0.1f, 0.55f, 0.3f), glossiness: t, name: $"Glossiness {t:0.00}");
            // Glossiness is held at 0.85 along this row so that only the metallic value differs
            // from ball to ball.
            var metal = Material.CreateLit(new Colour(0.9f, 0.6f, 0.25f), glossiness: 0.85f, metallic: t, name: $"Metallic {t:0.00}");
            Place(scene, $"Gloss ball {i}", ball, new Vector3(-7f + (i * 1.0f), 0.4f, 5f + (i * 0.3f)), Quaternion.Identity, false, glossy);
            // The lower balls end at y = 0.8 and these start at 0.9, so the rows do not touch.
            Place(scene, $"Metal ball {i}", ball, new Vector3(-7f + (i * 1.0f), 1.3f, 5f + (i * 0.3f)), Quaternion.Identity, false, metal);
        }
        SceneObject caption = scene.CreateObject("Material caption");
        // Centred over the rows, which run from x = -7 to -3 and z = 5 to 6.2. The two text lines
        // follow the rows from top to bottom: metallic above, glossiness below.
        caption.Transform.Position = new Vector3(-5f, 2.2f, 5.6f);
        TextLabel text = caption.AddComponent<TextLabel>();
        text.Text = "metallic 0 → 1\nglossiness 0 → 1";
        text.Size = 0.25f;
    }

    private static void BuildGlassPane(Scene scene)
    {
        // Drawing both sides lets the pane's far faces show through its near ones, which a
        // one-sided material would leave out.
        var pane = new Material(Shader.Lit, "Glass pane")
        {
            BlendMode = MaterialBlendMode.Transparent,
            Colour = new Colour(0.55f, 0.8f, 1f, 0.35f),
            DoubleSided = true,
        };
        pane.SetFloat(Material.GlossinessProperty, 0.95f);
        // Half of the 1.8 height puts the pane's lower edge at y = 0.
        Place(scene, "Glass pane", GeometryKit.Box(new Vector3(2.4f, 1.8f, 0.05f)), new Vector3(3.2f, 0.9f, 3.5f), MathUtil.FromEuler(0f, -20f, 0f), false, pane);
    }
}
