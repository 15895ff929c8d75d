using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// Solid things: building blocks (a box standing on its pose), road pieces (a slab whose
/// top is at its pose), ramps (a wedge rising along +Z), street lamps and falling posts.
/// Collision stays cheap: boxes everywhere but the ramp's wedge, which is a six-triangle
/// mesh. Everything but the post is static and drawn in the static batch.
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

    public static void RegisterAll(PlacementRegistry registry)
    {
        registry.Register(new PlacementKind(Building, new[]
        {
            PlacementField.Vector("size", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", BuildingColour),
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
        Vector3 size = build.Placed.GetVector("size");
        PlacementShapes.Draw(build.Object, PlacementShapes.Box(build, size, size.Y * 0.5f, uvTile: 4f), build.Lit(build.Placed.GetColour("colour")));
        PlacementShapes.BoxCollider(build.Object, size, size.Y * 0.5f);
    }

    private static void BuildRoad(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), p.GetNumber("thickness"), p.GetNumber("length"));
        // The top face lies at the pose, so a road placed at y = 0 is driven on at y = 0.
        PlacementShapes.Draw(build.Object, PlacementShapes.Box(build, size, -size.Y * 0.5f, uvTile: 8f), build.Lit(p.GetColour("colour")));
        PlacementShapes.BoxCollider(build.Object, size, -size.Y * 0.5f);
    }

    private static void BuildRamp(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float width = p.GetNumber("width");
        float length = p.GetNumber("length");
        float height = p.GetNumber("height");
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("ramp", width, length, height), () => GeometryKit.Ramp(width, length, height));
        PlacementShapes.Draw(build.Object, mesh, build.Lit(p.GetColour("colour"), 0.35f));
        build.Object.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
    }

    private static void BuildLamp(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float height = p.GetNumber("height");
        Colour colour = p.GetColour("colour");
        Mesh pole = build.SharedMesh(PlacementShapes.Key("lamp pole", height), () =>
        {
            var b = new MeshBuilder();
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), 0.09f, height, segments: 10);
            return b.ToMesh("Lamp pole");
        });
        PlacementShapes.Draw(build.Object, pole, build.Lit(PoleColour, 0.5f));
        PlacementShapes.BoxCollider(build.Object, new Vector3(0.25f, height, 0.25f), height * 0.5f);

        SceneObject head = build.Object.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, height, 0f);
        PlacementShapes.Draw(head, PlacementShapes.Box(build, new Vector3(0.5f, 0.18f, 0.5f), 0f), build.Glow(colour));

        SceneObject bulb = build.Object.CreateChild("Light");
        bulb.Transform.LocalPosition = new Vector3(0f, height - 0.3f, 0f);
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
        RigidBody body = build.Object.AddComponent<RigidBody>();
        body.Mass = p.GetNumber("mass");
        body.IsKinematic = true;
        PlacementShapes.BoxCollider(build.Object, size, height * 0.5f, isTrigger: true);
    }
}
