using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Placement;

/// <summary>
/// What a street is made of besides its road pieces: the ground under it (land, piers,
/// the seabed), raised pavements with their kerbs, lawns and paths drawn flat on what
/// carries them, painted lane markings, concrete barriers, trees and traffic lights.
/// Solid ones get one box collider each; flat paint gets none (the slab under it is what
/// a car drives on). All are static and painted in vertex colours on the build's shared
/// materials, so a city block of them merges into a draw or two.
/// </summary>
public static class StreetKinds
{
    public const string Ground = "ground";
    public const string Pavement = "pavement";
    public const string Grass = "grass";
    public const string LaneMarking = "lane-marking";
    public const string Barrier = "barrier";
    public const string Tree = "tree";
    public const string TrafficLight = "traffic-light";

    /// <summary>Flat paint lies this far above its pose, clear of the surface under it at any distance the camera draws.</summary>
    public const float PaintLift = 0.025f;

    public static readonly Colour GroundColour = new(0.36f, 0.50f, 0.27f);
    public static readonly Colour PavementColour = new(0.66f, 0.65f, 0.62f);
    public static readonly Colour GrassColour = new(0.33f, 0.56f, 0.25f);
    public static readonly Colour MarkingColour = new(0.93f, 0.93f, 0.90f);
    public static readonly Colour BarrierColour = new(0.74f, 0.73f, 0.70f);
    public static readonly Colour CrownColour = new(0.22f, 0.46f, 0.18f);
    public static readonly Colour TrunkColour = new(0.36f, 0.25f, 0.16f);
    public static readonly Colour SignalPoleColour = new(0.18f, 0.19f, 0.2f);
    public static readonly Colour SignalHousingColour = new(0.08f, 0.08f, 0.09f);

    /// <summary>The tree shapes: a round broadleaf crown, or a conifer's cone.</summary>
    public static readonly IReadOnlyList<string> TreeShapes = new[] { "round", "cone" };

    public static void RegisterAll(PlacementRegistry registry)
    {
        registry.Register(new PlacementKind(Ground, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("thickness", 0.5f, PlacementLimit.Positive),
            PlacementField.Colour("colour", GroundColour),
        }, BuildGround));
        registry.Register(new PlacementKind(Pavement, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("height", 0.15f, PlacementLimit.Positive),
            PlacementField.Colour("colour", PavementColour),
        }, BuildPavement));
        registry.Register(new PlacementKind(Grass, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", GrassColour),
        }, BuildGrass));
        registry.Register(new PlacementKind(LaneMarking, new[]
        {
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("width", 0.15f, PlacementLimit.Positive),
            PlacementField.Number("dash", 0f, PlacementLimit.NonNegative),
            PlacementField.Number("gap", 0f, PlacementLimit.NonNegative),
            PlacementField.Colour("colour", MarkingColour),
        }, BuildMarking));
        registry.Register(new PlacementKind(Barrier, new[]
        {
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Number("height", 0.9f, PlacementLimit.Positive),
            PlacementField.Number("width", 0.5f, PlacementLimit.Positive),
            PlacementField.Colour("colour", BarrierColour),
        }, BuildBarrier));
        registry.Register(new PlacementKind(Tree, new[]
        {
            PlacementField.Number("height", 7f, PlacementLimit.Positive),
            PlacementField.Number("crown", 2.4f, PlacementLimit.Positive),
            PlacementField.Choice("shape", TreeShapes, "round"),
            PlacementField.Colour("colour", CrownColour),
        }, BuildTree));
        registry.Register(new PlacementKind(TrafficLight, new[]
        {
            PlacementField.Number("height", 5.6f, PlacementLimit.Positive),
            PlacementField.Number("reach", 4.5f, PlacementLimit.NonNegative),
        }, BuildTrafficLight));
    }

    /// <summary>Land, a pier or the seabed: a slab whose top is at its pose.</summary>
    private static void BuildGround(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), p.GetNumber("thickness"), p.GetNumber("length"));
        PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, -size.Y * 0.5f, p.GetColour("colour")), build.Paint);
        PlacementShapes.BoxCollider(build.Object, size, -size.Y * 0.5f);
    }

    /// <summary>A raised slab standing on its pose: its sides are the kerb a car bumps up.</summary>
    private static void BuildPavement(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), p.GetNumber("height"), p.GetNumber("length"));
        PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, size.Y * 0.5f, p.GetColour("colour")), build.Paint);
        PlacementShapes.BoxCollider(build.Object, size, size.Y * 0.5f);
    }

    /// <summary>A lawn (or a path, or a flower bed, as its colour says) drawn flat just above its pose.</summary>
    private static void BuildGrass(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float width = p.GetNumber("width");
        float length = p.GetNumber("length");
        Colour colour = p.GetColour("colour");
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("grass " + colour.ToHex(), width, length), () =>
        {
            var b = new MeshBuilder { Colour = colour };
            GeometryKit.AddFace(b, Matrix4x4.Identity, new Vector3(0f, PaintLift, 0f), Vector3.UnitY, Vector3.UnitZ, width * 0.5f, length * 0.5f);
            return b.ToMesh("Grass");
        });
        PlacementShapes.Draw(build.Object, mesh, build.Paint);
    }

    /// <summary>A painted line along +Z centred on its pose: solid, or dashes of "dash" metres with "gap" between (the dash's length by default).</summary>
    private static void BuildMarking(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float length = p.GetNumber("length");
        float width = p.GetNumber("width");
        float dash = p.GetNumber("dash");
        float gap = p.Has("gap") ? p.GetNumber("gap") : dash;
        Colour colour = p.GetColour("colour");
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("marking " + colour.ToHex(), length, width, dash, gap), () =>
        {
            var b = new MeshBuilder { Colour = colour };
            if (dash <= 0f || dash >= length)
            {
                AddStripe(b, 0f, width, length);
            }
            else
            {
                // Dashes are laid from the middle out, so a line looks the same from either end.
                int count = Math.Max(1, (int)MathF.Floor((length + gap) / (dash + gap)));
                float used = (count * dash) + ((count - 1) * gap);
                float start = -used * 0.5f + (dash * 0.5f);
                for (int i = 0; i < count; i++)
                {
                    AddStripe(b, start + (i * (dash + gap)), width, dash);
                }
            }
            return b.ToMesh("Lane marking");
        });
        PlacementShapes.Draw(build.Object, mesh, build.Paint);
    }

    private static void AddStripe(MeshBuilder b, float z, float width, float length) =>
        GeometryKit.AddFace(b, Matrix4x4.Identity, new Vector3(0f, PaintLift, z), Vector3.UnitY, Vector3.UnitZ, width * 0.5f, length * 0.5f);

    /// <summary>A concrete barrier along +Z standing on its pose.</summary>
    private static void BuildBarrier(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), p.GetNumber("height"), p.GetNumber("length"));
        PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, size.Y * 0.5f, p.GetColour("colour")), build.Paint);
        PlacementShapes.BoxCollider(build.Object, size, size.Y * 0.5f);
    }

    /// <summary>A trunk and a crown; only the trunk collides, so a car brushing the leaves is not stopped.</summary>
    private static void BuildTree(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float height = p.GetNumber("height");
        float crown = MathF.Min(p.GetNumber("crown"), height * 0.6f);
        string shape = p.GetText("shape");
        Colour colour = p.GetColour("colour");
        float trunkHeight = shape == "cone" ? height * 0.3f : height - (crown * 1.6f);
        trunkHeight = MathF.Max(trunkHeight, height * 0.2f);
        Mesh mesh = build.SharedMesh(PlacementShapes.Key($"tree {shape} {colour.ToHex()}", height, crown), () =>
        {
            var b = new MeshBuilder { Colour = TrunkColour };
            float trunkRadius = MathF.Max(0.12f, crown * 0.09f);
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, trunkHeight * 0.5f + 0.05f, 0f), trunkRadius, trunkHeight + 0.3f, segments: 6, caps: false);
            b.Colour = colour;
            if (shape == "cone")
            {
                AddCone(b, trunkHeight, height, crown);
            }
            else
            {
                float middle = trunkHeight + ((height - trunkHeight) * 0.5f);
                Matrix4x4 squash = Matrix4x4.CreateScale(1f, (height - trunkHeight) / (2f * crown), 1f) * Matrix4x4.CreateTranslation(0f, middle, 0f);
                GeometryKit.AddSphere(b, squash, crown, rings: 4, segments: 7);
            }
            return b.ToMesh("Tree");
        });
        PlacementShapes.Draw(build.Object, mesh, build.Paint);
        PlacementShapes.BoxCollider(build.Object, new Vector3(0.5f, trunkHeight, 0.5f), trunkHeight * 0.5f);
    }

    /// <summary>A conifer's crown: a seven-sided cone from <paramref name="bottom"/> to <paramref name="top"/>, with a floor.</summary>
    private static void AddCone(MeshBuilder b, float bottom, float top, float radius)
    {
        const int sides = 7;
        var apex = new Vector3(0f, top, 0f);
        var centre = new Vector3(0f, bottom, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, bottom, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, bottom, MathF.Sin(a1) * radius);
            // Seen from outside the angle grows to the right, as on the geometry kit's cylinder.
            b.AddTriangle(p0, apex, p1, Vector2.Zero, new Vector2(0.5f, 1f), Vector2.UnitX);
            b.AddTriangle(p0, p1, centre, Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 0f));
        }
    }

    /// <summary>
    /// A signal on a pole at the kerb, facing the traffic it controls: the pose's forward is
    /// the way that traffic drives, the arm reaches left over its lanes and the lenses face
    /// back toward the drivers. The dark lenses are part of the static city; the lit ones
    /// are drawn for every signal at once by the <see cref="City.TrafficSignals"/> on the
    /// placement's root, which the first signal built adds there.
    /// </summary>
    private static void BuildTrafficLight(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        float height = p.GetNumber("height");
        float reach = p.GetNumber("reach");
        Vector3 head = City.TrafficLight.HeadOffset(height, reach);
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("traffic light", height, reach), () =>
        {
            var b = new MeshBuilder { Colour = SignalPoleColour };
            GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), 0.1f, height, segments: 8);
            if (reach > 0f)
            {
                GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(-reach * 0.5f, height - 0.15f, 0f), new Vector3(reach, 0.12f, 0.12f));
            }
            b.Colour = SignalHousingColour;
            GeometryKit.AddBox(b, Matrix4x4.CreateTranslation(head), City.TrafficLight.HousingSize);
            b.SubMesh = 1;
            foreach (City.SignalColour lens in Enum.GetValues<City.SignalColour>())
            {
                b.Colour = City.TrafficSignals.DarkLensColour(lens);
                Vector3 centre = head + City.TrafficLight.LensOffset(lens);
                GeometryKit.AddFace(b, Matrix4x4.Identity, centre, -Vector3.UnitZ, Vector3.UnitY, City.TrafficLight.LensSize * 0.5f, City.TrafficLight.LensSize * 0.5f);
            }
            return b.ToMesh("Traffic light");
        });
        PlacementShapes.Draw(build.Object, mesh, build.Paint).SharedMaterials = new[] { build.Paint, build.GlowPaint };
        PlacementShapes.BoxCollider(build.Object, new Vector3(0.3f, height, 0.3f), height * 0.5f);

        City.TrafficLight light = build.Object.AddComponent<City.TrafficLight>();
        light.Height = height;
        light.Reach = reach;
        SceneObject? root = build.Object.Transform.Parent?.Object;
        if (root != null && root.GetComponent<City.TrafficSignals>() == null)
        {
            root.AddComponent<City.TrafficSignals>();
        }
    }
}
