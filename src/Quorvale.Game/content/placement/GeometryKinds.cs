using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Solid things: building blocks (a box standing on its pose, optionally with lit window
/// bands), road pieces (a slab whose top is at its pose), ramps (a wedge rising along +Z),
/// street lamps and falling posts. Collision stays cheap: boxes everywhere but the ramp's
/// wedge, which is a six-triangle mesh. Everything but the post is static, painted in
/// vertex colours on the build's shared materials, so a whole area of the map merges into
/// a draw or two whatever the colours.
/// </summary>
public static class GeometryKinds
{
    public const string Building = "building";
    public const string Road = "road";
    public const string Ramp = "ramp";
    public const string Lamp = "lamp";
    public const string Post = "post";

    public static readonly Colour BuildingColour = new(0.62f, 0.60f, 0.56f);
    public static readonly Colour RoadColour = new(0.22f, 0.22f, 0.24f);
    public static readonly Colour RampColour = new(0.95f, 0.6f, 0.12f);
    public static readonly Colour LampLightColour = new(1f, 0.86f, 0.62f);
    public static readonly Colour PoleColour = new(0.25f, 0.26f, 0.28f);
    public static readonly Colour PostColour = new(0.9f, 0.9f, 0.86f);

    /// <summary>The warm light of an occupied floor; dark panes get a glass colour of their own.</summary>
    public static readonly Colour WindowColour = new(1f, 0.84f, 0.52f);

    public static void RegisterAll(PlacementRegistry registry)
    {
        registry.Register(new PlacementKind(Building, new[]
        {
            PlacementField.Vector("size", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", BuildingColour),
            PlacementField.Flag("windows"),
            PlacementField.Colour("windowColour", WindowColour),
            PlacementField.Number("storey", 3.5f, PlacementLimit.Positive),
        }, BuildBuilding));
        registry.Register(new PlacementKind(Road, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("thickness", 0.3f, PlacementLimit.Positive),
            PlacementField.Colour("colour", RoadColour),
        }, BuildRoad));
        registry.Register(new PlacementKind(Ramp, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("height", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", RampColour),
        }, BuildRamp));
        registry.Register(new PlacementKind(Lamp, new[]
        {
            PlacementField.Number("height", 6f, PlacementLimit.Positive),
            PlacementField.Colour("colour", LampLightColour),
            PlacementField.Number("range", 16f, PlacementLimit.Positive),
            PlacementField.Number("intensity", 1.5f, PlacementLimit.NonNegative),
            PlacementField.Number("reach", 0f, PlacementLimit.NonNegative),
        }, BuildLamp));
        registry.Register(new PlacementKind(Post, new[]
        {
            PlacementField.Number("height", 2.5f, PlacementLimit.Positive),
            PlacementField.Number("width", 0.25f, PlacementLimit.Positive),
            PlacementField.Number("mass", 40f, PlacementLimit.Positive),
            PlacementField.Colour("colour", PostColour),
        }, BuildPost));
    }

    private static void BuildBuilding(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        Vector3 size = p.GetVector("size");
        Colour colour = p.GetColour("colour");
        if (p.GetFlag("windows"))
        {
            // Every block lights its own floors, so its mesh is its own: the walls, then the
            // window bands as a second part drawn in the glowing paint.
            var b = new MeshBuilder { Colour = colour };
            GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f), size);
            b.SubMesh = 1;
            BuildingWindows.Add(b, size, p.GetNumber("storey"), p.GetColour("windowColour"), p.Id);
            PlacementShapes.Draw(build.Object, b.ToMesh("Building"), build.Paint).SharedMaterials = new[] { build.Paint, build.GlowPaint };
        }
        else
        {
            PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, size.Y * 0.5f, colour), build.Paint);
        }
        PlacementShapes.BoxCollider(build.Object, size, size.Y * 0.5f);
    }

    private static void BuildRoad(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), p.GetNumber("thickness"), p.GetNumber("length"));
        // The top face lies at the pose, so a road placed at y = 0 is driven on at y = 0.
        PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, -size.Y * 0.5f, p.GetColour("colour")), build.Paint);
        PlacementShapes.BoxCollider(build.Object, size, -size.Y * 0.5f);
    }

    private static void BuildRamp(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float width = p.GetNumber("width");
        float length = p.GetNumber("length");
        float height = p.GetNumber("height");
        Colour colour = p.GetColour("colour");
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("ramp " + colour.ToHex(), width, length, height), () =>
        {
            var b = new MeshBuilder { Colour = colour };
            GeometryKit.AddRamp(b, Matrix4x4.Identity, width, length, height);
            return b.ToMesh("Ramp");
        });
        PlacementShapes.Draw(build.Object, mesh, build.Paint);
        build.Object.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
    }

    private static void BuildLamp(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float height = p.GetNumber("height");
        float reach = p.GetNumber("reach");
        Colour colour = p.GetColour("colour");
        Mesh pole = build.SharedMesh(PlacementShapes.Key("lamp pole", height, reach), () =>
        {
            var b = new MeshBuilder { Colour = PoleColour };
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), 0.09f, height, segments: 8);
            if (reach > 0f)
            {
                // The arm leans out over the road along +Z from just under the top.
                GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(0f, height - 0.1f, reach * 0.5f), new Vector3(0.1f, 0.1f, reach));
            }
            return b.ToMesh("Lamp pole");
        });
        PlacementShapes.Draw(build.Object, pole, build.Paint);
        PlacementShapes.BoxCollider(build.Object, new Vector3(0.25f, height, 0.25f), height * 0.5f);

        SceneObject head = build.Object.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, height, reach);
        PlacementShapes.Draw(head, PlacementShapes.PaintedBox(build, new Vector3(0.5f, 0.18f, reach > 0f ? 0.8f : 0.5f), 0f, colour), build.GlowPaint);

        SceneObject bulb = build.Object.CreateChild("Light");
        bulb.Transform.LocalPosition = new Vector3(0f, height - 0.3f, reach);
        Light light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Colour = colour;
        light.Range = p.GetNumber("range");
        light.Intensity = p.GetNumber("intensity");
        light.CastsShadows = false;
    }

    private static void BuildPost(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float height = p.GetNumber("height");
        float width = p.GetNumber("width");
        var size = new Vector3(width, height, width);
        // It falls when hit, so it is drawn on its own rather than in the static batch.
        PlacementShapes.Draw(build.Object, PlacementShapes.Box(build, size, height * 0.5f), build.Lit(p.GetColour("colour"), 0.4f), isStatic: false);
        // Standing, the post is a kinematic trigger: a car hitting it is noticed without
        // being stopped, and the post's behaviour then makes it solid and lets it fall.
        build.Object.Layer = PlacementLayers.LevelTriggers;
        RigidBody body = build.Object.AddComponent<RigidBody>();
        body.Mass = p.GetNumber("mass");
        body.IsKinematic = true;
        PlacementShapes.BoxCollider(build.Object, size, height * 0.5f, isTrigger: true);
    }
}
