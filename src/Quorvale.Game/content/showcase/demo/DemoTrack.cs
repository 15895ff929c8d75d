using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// The vehicle demo's test track: a 14 m wide circuit of two straights joined by two
/// right-hand bends, asphalt except for a stretch of "Dirt" down the back straight, laid
/// on a dirt field (so a car off the track is on dirt too), with an asphalt skid pad and
/// jump ramps in the infield. A closed circuit of <see cref="WaypointNode"/> markers runs
/// along its centre with a target speed each, a "Brake" zone and a "HandbrakeZone" before
/// the far bend and a "BoostZone" on each straight.
/// </summary>
public static class DemoTrack
{
    public const float Width = 14f;

    /// <summary>Length of each straight.</summary>
    public const float StraightLength = 240f;

    /// <summary>Radius of both bends, to the centre line.</summary>
    public const float BendRadius = 45f;

    /// <summary>Spacing of the centre-line points.</summary>
    private const float PointSpacing = 4f;

    /// <summary>How far below the road the field lies, so the road always wins the wheels' rays.</summary>
    private const float FieldDrop = 0.03f;

    public static readonly Colour AsphaltColour = new(0.36f, 0.36f, 0.38f);
    public static readonly Colour DirtColour = new(0.45f, 0.34f, 0.22f);
    public static readonly Colour FieldColour = new(0.40f, 0.38f, 0.24f);
    public static readonly Colour KerbColour = new(0.85f, 0.18f, 0.14f);

    private static readonly Lazy<Vector3[]> LazyCentreLine = new(MakeCentreLine);

    /// <summary>The centre of the start straight, 20 m before the start node, heading +Z.</summary>
    public static Vector3 GridPosition => new(0f, 0f, -(StraightLength * 0.5f) + 10f);

    /// <summary>The centre line, one closed loop, driven clockwise seen from above (start straight up +Z at x = 0).</summary>
    public static IReadOnlyList<Vector3> CentreLine => LazyCentreLine.Value;

    /// <summary>Where the back straight's dirt begins and ends (along the straight, from its start).</summary>
    public static (float From, float To) DirtStretch => (60f, 180f);

    /// <summary>The middle of the infield: where the skid pad lies and the overview camera looks.</summary>
    public static Vector3 Infield => new(BendRadius, 0f, 0f);

    /// <summary>Horizontal distance from a point to the centre line.</summary>
    public static float DistanceFromCentre(Vector3 p)
    {
        IReadOnlyList<Vector3> line = CentreLine;
        var flat = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            Vector3 a3 = line[i];
            Vector3 b3 = line[(i + 1) % line.Count];
            var a = new Vector2(a3.X, a3.Z);
            var b = new Vector2(b3.X, b3.Z);
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(flat - a, ab) / Math.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(flat, a + (ab * t)));
        }
        return best;
    }

    // Start straight up +Z at x = 0, the north bend round to x = 2R, the back straight down
    // -Z, the south bend back to the start.
    private static Vector3[] MakeCentreLine()
    {
        var points = new List<Vector3>();
        float half = StraightLength * 0.5f;
        int straightSteps = (int)(StraightLength / PointSpacing);
        int bendSteps = (int)MathF.Round(MathF.PI * BendRadius / PointSpacing);
        for (int i = 0; i < straightSteps; i++)
        {
            points.Add(new Vector3(0f, 0f, -half + (i * PointSpacing)));
        }
        for (int i = 0; i < bendSteps; i++)
        {
            float a = MathF.PI * i / bendSteps;
            points.Add(new Vector3(BendRadius - (BendRadius * MathF.Cos(a)), 0f, half + (BendRadius * MathF.Sin(a))));
        }
        for (int i = 0; i < straightSteps; i++)
        {
            points.Add(new Vector3(2f * BendRadius, 0f, half - (i * PointSpacing)));
        }
        for (int i = 0; i < bendSteps; i++)
        {
            float a = MathF.PI * i / bendSteps;
            points.Add(new Vector3(BendRadius + (BendRadius * MathF.Cos(a)), 0f, -half - (BendRadius * MathF.Sin(a))));
        }
        return points.ToArray();
    }

    /// <summary>Builds the field, the road (asphalt and dirt), kerbs, skid pad and ramps, and the circuit; returns the nodes, the first first.</summary>
    public static WaypointNode[] Build(Scene scene)
    {
        BuildField(scene);
        BuildRoad(scene);
        BuildInfield(scene);
        return BuildCircuit(scene);
    }

    private static void BuildField(Scene scene)
    {
        Mesh field = GeometryKit.PlaneGrid(700f, 700f, 70, 70, uvTile: 8f, name: "Field");
        SceneObject obj = Solid(scene, "Field", field, Material.CreateLit(FieldColour, 0.05f, name: "Field"), new Vector3(Infield.X, -FieldDrop, 0f));
        obj.Tag = VehicleSkidMarks.DirtTag;
    }

    private static void BuildRoad(Scene scene)
    {
        IReadOnlyList<Vector3> line = CentreLine;
        int straightSteps = (int)(StraightLength / PointSpacing);
        int bendSteps = (int)MathF.Round(MathF.PI * BendRadius / PointSpacing);
        int backStart = straightSteps + bendSteps;
        int dirtFrom = backStart + (int)(DirtStretch.From / PointSpacing);
        int dirtTo = backStart + (int)(DirtStretch.To / PointSpacing);

        var asphalt = Material.CreateLit(AsphaltColour, 0.2f, name: "Asphalt");
        var dirt = Material.CreateLit(DirtColour, 0.05f, name: "Dirt road");
        // Asphalt from the dirt's end round to its start, then the dirt stretch; they share their end points.
        var asphaltLine = new List<Vector3>();
        for (int i = dirtTo; i <= dirtFrom + line.Count; i++)
        {
            asphaltLine.Add(line[i % line.Count]);
        }
        Solid(scene, "Asphalt road", GeometryKit.RoadStrip(asphaltLine, Width, uvLength: 8f, name: "Asphalt road"), asphalt, Vector3.Zero);
        SceneObject dirtRoad = Solid(scene, "Dirt road", GeometryKit.RoadStrip(line.Skip(dirtFrom).Take(dirtTo - dirtFrom + 1).ToArray(), Width, uvLength: 8f, name: "Dirt road"), dirt, Vector3.Zero);
        dirtRoad.Tag = VehicleSkidMarks.DirtTag;

        // Red kerbs along both edges of the bends (drawn only: they sit flush with the road).
        var kerb = Material.CreateLit(KerbColour, 0.3f, name: "Kerb");
        foreach (float side in new[] { -1f, 1f })
        {
            foreach ((int from, int count) in new[] { (straightSteps, bendSteps + 1), (backStart + straightSteps, bendSteps + 1) })
            {
                var edge = new List<Vector3>();
                for (int i = 0; i < count; i++)
                {
                    int k = (from + i) % line.Count;
                    Vector3 along = line[(k + 1) % line.Count] - line[(k - 1 + line.Count) % line.Count];
                    Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
                    edge.Add(line[k] + (right * side * ((Width * 0.5f) - 0.4f)) + new Vector3(0f, 0.01f, 0f));
                }
                Drawn(scene, "Kerb", GeometryKit.RoadStrip(edge, 0.8f, name: "Kerb"), kerb, Vector3.Zero);
            }
        }
    }

    private static void BuildInfield(Scene scene)
    {
        // A skid pad to slide on, and two kickers to jump from, well inside the bends.
        var pad = Material.CreateLit(AsphaltColour, 0.2f, name: "Skid pad");
        Solid(scene, "Skid pad", GeometryKit.PlaneGrid(50f, 70f, 5, 7, uvTile: 8f, name: "Skid pad"), pad, new Vector3(Infield.X, 0f, -20f));

        var rampPaint = Material.CreateLit(new Colour(0.95f, 0.6f, 0.12f), 0.35f, name: "Ramp paint");
        Solid(scene, "Ramp", GeometryKit.Ramp(6f, 9f, 1.6f), rampPaint, new Vector3(Infield.X - 8f, 0f, 45f));
        Solid(scene, "Big ramp", GeometryKit.Ramp(7f, 14f, 3f), rampPaint, new Vector3(Infield.X + 10f, 0f, 40f));
    }

    /// <summary>
    /// The nodes every 24 m round the centre line, target speeds falling before each bend,
    /// and the zones. Returns the nodes in driving order.
    /// </summary>
    private static WaypointNode[] BuildCircuit(Scene scene)
    {
        IReadOnlyList<Vector3> line = CentreLine;
        int straightSteps = (int)(StraightLength / PointSpacing);
        int bendSteps = (int)MathF.Round(MathF.PI * BendRadius / PointSpacing);
        const int every = 6;
        // The start node sits 20 m up the start straight, just past the grid.
        int first = (int)(30f / PointSpacing);
        var nodes = new List<WaypointNode>();
        SceneObject holder = scene.CreateObject("Waypoints");
        for (int k = 0; k < line.Count; k += every)
        {
            int i = (first + k) % line.Count;
            float speed = TargetSpeed(i, straightSteps, bendSteps);
            SceneObject obj = holder.CreateChild($"Node {nodes.Count}");
            obj.Tag = WaypointNode.NodeTag;
            obj.Transform.Position = line[i] + new Vector3(0f, 1.5f, 0f);
            Vector3 along = line[(i + 1) % line.Count] - line[(i - 1 + line.Count) % line.Count];
            obj.Transform.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
            BoxCollider trigger = obj.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Wider than the road and deep enough that no car can slip between two steps.
            trigger.Size = new Vector3(Width + 16f, 5f, 8f);
            WaypointNode node = obj.AddComponent<WaypointNode>();
            node.firstNode = nodes.Count == 0;
            node.targetSpeed = speed;
            nodes.Add(node);
        }
        for (int n = 0; n < nodes.Count; n++)
        {
            nodes[n].nextPoint = nodes[(n + 1) % nodes.Count];
        }

        int backStart = straightSteps + bendSteps;
        int southBend = backStart + straightSteps;
        // Boost down both straights, well before the braking points.
        Zone(scene, RacingAICar.BoostZoneTag, line, straightSteps / 2, new Vector3(Width, 4f, 60f));
        Zone(scene, RacingAICar.BoostZoneTag, line, backStart + (straightSteps / 2) - 10, new Vector3(Width, 4f, 40f));
        // The far bend: brake zone on the approach, a short handbrake flick at the turn-in.
        Zone(scene, RacingAICar.BrakeTag, line, southBend - 8, new Vector3(Width + 6f, 4f, 30f));
        Zone(scene, RacingAICar.HandbrakeZoneTag, line, southBend + 1, new Vector3(Width, 4f, 3f));
        return nodes.ToArray();
    }

    /// <summary>Full speed on the straights, slowing over the last 60 m before a bend, the bend's speed through it.</summary>
    private static float TargetSpeed(int i, int straightSteps, int bendSteps)
    {
        const float bendSpeed = 31f;
        const float approachSpeed = 42f;
        int lap = straightSteps + bendSteps;
        int inLap = i % lap;
        if (inLap >= straightSteps)
        {
            return bendSpeed;
        }
        int toBend = straightSteps - inLap;
        if (toBend * PointSpacing <= 30f)
        {
            return bendSpeed;
        }
        if (toBend * PointSpacing <= 70f)
        {
            return approachSpeed;
        }
        return 100f;
    }

    private static void Zone(Scene scene, string tag, IReadOnlyList<Vector3> line, int index, Vector3 size)
    {
        int i = ((index % line.Count) + line.Count) % line.Count;
        SceneObject obj = scene.CreateObject(tag);
        obj.Tag = tag;
        obj.Transform.Position = line[i] + new Vector3(0f, 1.5f, 0f);
        Vector3 along = line[(i + 1) % line.Count] - line[(i - 1 + line.Count) % line.Count];
        obj.Transform.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
    }

    private static SceneObject Drawn(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        return obj;
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject obj = Drawn(scene, name, mesh, material, position);
        obj.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        return obj;
    }
}
