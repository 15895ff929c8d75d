/*
 * Teaches a placement registry the kinds of object a race track is made of, each with its fields
 * and a builder that turns one placed entry into tags, components, colliders and meshes.
 * CreateRegistry starts from the basic kinds and RegisterAll adds these. The road is the largest
 * job: Chain follows the nodes' references round the loop, Smooth turns them into a dense centre
 * line, and Surface, Offset and Wall shape the road, its edge lines, barriers and skirts from it.
 * The road reads the nodes' placed data, not their scene objects, so the nodes need not have been
 * built first. The centre line is closed but does not repeat its first point at the end, which is
 * why the code wraps its indices with a modulo.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Placement;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Content.Tracks;

/// <summary>
/// The kinds a race track's placement file adds to the basic ones: the computer drivers'
/// nodes, the road laid along them, the grid, the start line with the race's timings,
/// checkpoints and speed traps, the brake, boost and handbrake zones, the countdown's
/// camera points and a dirt field. Nodes and zones are on the default physics layer, so
/// every car (the computer drivers above all) meets them.
/// </summary>
public static class TrackKinds
{
    /// <summary>
    /// These are the names the kinds are registered under, so placement files must spell them the
    /// same way, and renaming one cuts off the entries that use it.
    /// </summary>
    public const string Node = "track-node";
    public const string Road = "track-road";
    public const string GridSlot = "grid-slot";
    public const string StartLine = "start-line";
    public const string Checkpoint = "race-checkpoint";
    public const string SpeedTrap = "speed-trap";
    public const string BrakeZone = "brake-zone";
    public const string BoostZone = "boost-zone";
    public const string HandbrakeZone = "handbrake-zone";
    public const string CameraPoint = "camera-point";
    public const string DirtField = "dirt-field";

    /// <summary>
    /// Chain compares with the word "dirt" and carries the answer on as a flag, so a further
    /// surface added here would be laid as asphalt until that flag is widened.
    /// </summary>
    public static readonly IReadOnlyList<string> Surfaces = new[] { "asphalt", "dirt" };

    /// <summary>Spacing of the smoothed centre line, metres.</summary>
    public const float LineSpacing = 3f;

    public static readonly Colour AsphaltColour = new(0.30f, 0.30f, 0.32f);
    public static readonly Colour DirtColour = new(0.52f, 0.38f, 0.24f);
    public static readonly Colour BarrierColour = new(0.86f, 0.86f, 0.88f);
    public static readonly Colour SkirtColour = new(0.45f, 0.42f, 0.38f);
    public static readonly Colour LineColour = new(0.95f, 0.95f, 0.95f);
    public static readonly Colour CheckpointColour = new(0.2f, 0.9f, 1f, 0.35f);
    public static readonly Colour SpeedTrapColour = new(1f, 0.3f, 0.8f, 0.35f);

    /// <summary>A registry with the basic kinds and the track's own.</summary>
    public static PlacementRegistry CreateRegistry()
    {
        PlacementRegistry registry = PlacementRegistry.CreateBasic();
        RegisterAll(registry);
        return registry;
    }

    public static void RegisterAll(PlacementRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(new PlacementKind(Node, new[]
        {
            PlacementField.Reference("next", true, Node),
            PlacementField.Flag("first"),
            PlacementField.Number("speed", 100f, PlacementLimit.Positive),
            PlacementField.Choice("surface", Surfaces, "asphalt"),
            PlacementField.Vector("gate", new Vector3(30f, 6f, 8f), PlacementLimit.Positive),
        }, BuildNode));
        // No pose is needed because BuildRoad resets the object's transform and takes its shape
        // from the nodes alone.
        registry.Register(new PlacementKind(Road, new[]
        {
            PlacementField.Reference("start", true, Node),
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Flag("barriers"),
            PlacementField.Flag("skirt"),
        }, BuildRoad, needsPose: false));
        // Nothing is built for a grid slot: the entry contributes only its pose, as a camera point
        // does.
        registry.Register(new PlacementKind(GridSlot, Array.Empty<PlacementField>(), _ => { }));
        // BuildStartLine reads only the width; the two times are carried as data on the placed
        // entry.
        registry.Register(new PlacementKind(StartLine, new[]
        {
            PlacementField.Number("width", 14f, PlacementLimit.Positive),
            PlacementField.Number("checkpointTime", 60f, PlacementLimit.Positive),
            PlacementField.Number("eliminationTime", 30f, PlacementLimit.Positive),
        }, BuildStartLine));
        registry.Register(new PlacementKind(Checkpoint, new[]
        {
            PlacementField.Vector("size", new Vector3(18f, 6f, 1f), PlacementLimit.Positive),
            PlacementField.Number("bonus", 15f, PlacementLimit.NonNegative),
        }, b => DrawGate(b, CheckpointColour)));
        registry.Register(new PlacementKind(SpeedTrap, new[]
        {
            PlacementField.Vector("size", new Vector3(18f, 6f, 1f), PlacementLimit.Positive),
        }, b => DrawGate(b, SpeedTrapColour)));
        registry.Register(Zone(BrakeZone, RacingAICar.BrakeTag));
        registry.Register(Zone(BoostZone, RacingAICar.BoostZoneTag));
        registry.Register(Zone(HandbrakeZone, RacingAICar.HandbrakeZoneTag));
        registry.Register(new PlacementKind(CameraPoint, Array.Empty<PlacementField>(), _ => { }));
        registry.Register(new PlacementKind(DirtField, new[]
        {
            PlacementField.Number("width", limit: PlacementLimit.Positive),
            PlacementField.Number("length", limit: PlacementLimit.Positive),
            PlacementField.Colour("colour", DirtColour),
        }, BuildDirtField));
    }

    private static void BuildNode(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        SceneObject obj = build.Object;
        obj.Tag = WaypointNode.NodeTag;
        BoxCollider trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = p.GetVector("gate");
        // The gate starts one metre below the node and rises from there: the default height of 6
        // gives a centre of 2 and a span from -1 to 5, so a car slightly lower than the node still
        // meets it.
        trigger.Center = new Vector3(0f, (trigger.Size.Y * 0.5f) - 1f, 0f);
        // The component may already be here, added by the node that points to this one. Adding a
        // second would leave that node's nextPoint on a component that never gets its speed.
        WaypointNode node = obj.GetComponent<WaypointNode>() ?? obj.AddComponent<WaypointNode>();
        node.firstNode = p.GetFlag("first");
        node.targetSpeed = p.GetNumber("speed");
        // The next node may not be built yet: give it its component now, and its builder fills it.
        if (p.GetReference("next") is SceneObject next)
        {
            node.nextPoint = next.GetComponent<WaypointNode>() ?? next.AddComponent<WaypointNode>();
        }
    }

    /// <summary>The nodes' positions from <paramref name="startId"/> round the loop, with each node's surface; empty when the chain does not close.</summary>
    internal static List<(Vector3 Position, bool Dirt)> Chain(PlacementRoot root, string startId)
    {
        var chain = new List<(Vector3, bool)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? id = startId;
        // Adding an id that was already seen returns false, which ends the walk at the first
        // repeat, so a chain that circles without returning to its start cannot run forever.
        while (id != null && seen.Add(id))
        {
            PlacedObject? node = root.Find(id);
            if (node == null || node.Kind != Node)
            {
                // An unknown id, or an entry of another kind, discards the whole chain; callers
                // never get part of a loop.
                return new List<(Vector3, bool)>();
            }
            // The position is kept in the placement's space, which the road's object must share
            // for its meshes to fall on the nodes.
            chain.Add((node.Pose.Position, node.GetText("surface") == "dirt"));
            id = node.GetReferenceId("next");
        }
        // The walk must have stopped on the start itself. A, B, C and back to A gives three nodes;
        // A, B, C and back to B stops on B and gives none, as does a last node without a next one.
        return id == startId ? chain : new List<(Vector3, bool)>();
    }

    /// <summary>A closed Catmull-Rom curve through the nodes, sampled about every <see cref="LineSpacing"/> metres.</summary>
    internal static (List<Vector3> Points, List<bool> Dirt) Smooth(IReadOnlyList<(Vector3 Position, bool Dirt)> nodes)
    {
        var points = new List<Vector3>();
        var dirt = new List<bool>();
        int n = nodes.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 p0 = nodes[(i - 1 + n) % n].Position;
            Vector3 p1 = nodes[i].Position;
            Vector3 p2 = nodes[(i + 1) % n].Position;
            Vector3 p3 = nodes[(i + 2) % n].Position;
            // Steps are counted on the straight distance between the nodes, so the spacing is
            // approximate: nodes 10 metres apart get 4 steps, at t = 0, 0.25, 0.5 and 0.75. The
            // end, t = 1, is left to the next segment's start, so no point is doubled. Two nodes
            // at one spot still give one step.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / LineSpacing));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps;
                float t2 = t * t;
                float t3 = t2 * t;
                // At t = 0 this reduces to p1 and at t = 1 to p2, so the curve passes through
                // every node; p0 and p3 only shape the bend between them.
                Vector3 q = 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
                points.Add(q);
                // A node's surface holds from that node up to the next, and this list stays in
                // step with the points, index for index.
                dirt.Add(nodes[i].Dirt);
            }
        }
        return (points, dirt);
    }

    private static void BuildRoad(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        SceneObject obj = build.Object;
        PlacementRoot root = obj.Transform.Parent!.Object.GetComponent<PlacementRoot>()
            ?? throw new InvalidOperationException("a track road must stand directly under its placement");
        List<(Vector3 Position, bool Dirt)> chain = Chain(root, p.GetReferenceId("start")!);
        // This also catches the empty list Chain returns for an open loop. Two nodes would give a
        // straight line there and back, whose turning points have no sideways direction for Offset
        // and Wall.
        if (chain.Count < 3)
        {
            throw new InvalidOperationException("its nodes do not close into a loop of at least three");
        }
        // The road is laid in the placement's space, whatever pose the file gave it.
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        (List<Vector3> line, List<bool> dirt) = Smooth(chain);
        float width = p.GetNumber("width");
        TrackLine track = obj.AddComponent<TrackLine>();
        track.Points = line;
        track.Dirt = dirt;
        track.Width = width;

        int n = line.Count;
        // Only a road with both surfaces is cut up. Otherwise one closed strip does, and the first
        // flag speaks for them all.
        bool mixed = dirt.Any(d => d) && dirt.Any(d => !d);
        if (!mixed)
        {
            Surface(build, "Road", line, width, closed: true, dirt[0]);
        }
        else
        {
            // One strip per run of the same surface; neighbouring runs share their end point.
            int start = Enumerable.Range(0, n).First(i => dirt[i] != dirt[(i - 1 + n) % n]);
            // Starting at a change of surface keeps a run from being split where the list wraps.
            // With flags asphalt, asphalt, dirt, dirt, asphalt the start is 2, and the runs are
            // points 2, 3 and then 4, 0, 1. A mixed road always has such a change, so the search
            // above finds one.
            int k = 0;
            while (k < n)
            {
                bool surface = dirt[(start + k) % n];
                var run = new List<Vector3>();
                while (k < n && dirt[(start + k) % n] == surface)
                {
                    run.Add(line[(start + k) % n]);
                    k++;
                }
                // The next run's first point closes the gap between the strips. After the last run
                // k equals n, and the index wraps round to the very first point.
                run.Add(line[(start + k) % n]);
                Surface(build, surface ? "Dirt" : "Asphalt", run, width, closed: false, surface);
            }
        }

        // Edge lines, drawn only, just above the surface.
        foreach (float side in new[] { -1f, 1f })
        {
            // On a road 14 metres wide the line's centre is 6.4 metres out, 0.6 inside the edge;
            // the small lift keeps it from flickering against the road.
            List<Vector3> edge = Offset(line, side * ((width * 0.5f) - 0.6f), 0.02f);
            SceneObject lineObj = obj.CreateChild(side < 0 ? "Left Line" : "Right Line");
            PlacementShapes.Draw(lineObj, GeometryKit.RoadStrip(edge, 0.25f, closed: true, name: "Edge line"), build.Glow(LineColour));
        }
        if (p.GetFlag("barriers"))
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Barriers stand 0.6 metres outside the road's edge, so the full width stays
                // drivable, and they are solid up to 1.1 metres.
                Wall(build, side < 0 ? "Left Barrier" : "Right Barrier", Offset(line, side * ((width * 0.5f) + 0.6f), 0f), 0f, 1.1f, build.Lit(BarrierColour, 0.4f), collide: true);
            }
        }
        if (p.GetFlag("skirt"))
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The skirt hangs from the road's very edge with its top level with the surface.
                // It is only drawn, without a collider.
                Wall(build, side < 0 ? "Left Skirt" : "Right Skirt", Offset(line, side * width * 0.5f, 0f), -40f, 0f, build.Lit(SkirtColour, 0.05f), collide: false);
            }
        }
    }

    private static void Surface(PlacementBuild build, string name, IReadOnlyList<Vector3> line, float width, bool closed, bool dirt)
    {
        SceneObject part = build.Object.CreateChild(name);
        Mesh mesh = GeometryKit.RoadStrip(line, width, uvLength: 8f, closed: closed, name: name);
        PlacementShapes.Draw(part, mesh, build.Lit(dirt ? DirtColour : AsphaltColour, dirt ? 0.05f : 0.2f));
        // The collider uses the drawn mesh, so cars drive on exactly the surface that is seen.
        part.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        if (dirt)
        {
            // The tag marks a whole object, which is why a mixed road needs a separate strip for
            // each run of dirt.
            part.Tag = VehicleSkidMarks.DirtTag;
        }
    }

    /// <summary>A line moved sideways (right of the direction of travel for positive offsets) and lifted.</summary>
    private static List<Vector3> Offset(IReadOnlyList<Vector3> line, float offset, float lift)
    {
        int n = line.Count;
        var result = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            // The direction at a point is taken between its two neighbours, wrapping at the ends,
            // so the line passed in must be the whole closed loop and not one run of it.
            // Flattening it keeps the offset level on slopes. Travel along +Z gives a right of +X.
            // The neighbours must differ horizontally, as a zero vector has no direction to
            // normalise.
            Vector3 along = line[(i + 1) % n] - line[(i - 1 + n) % n];
            along.Y = 0f;
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
            result.Add(line[i] + (right * offset) + new Vector3(0f, lift, 0f));
        }
        return result;
    }

    /// <summary>
    /// A closed vertical band along a line, from <paramref name="bottom"/> to <paramref name="top"/>
    /// relative to the line (a skirt's bottom is absolute when below zero: it reaches down to the ground).
    /// </summary>
    private static void Wall(PlacementBuild build, string name, IReadOnlyList<Vector3> line, float bottom, float top, Material material, bool collide)
    {
        var b = new MeshBuilder();
        int n = line.Count;
        // Each face has its own vertices and a level normal across the line, so the band
        // is lit evenly from either side (shared vertices would average the normals away).
        foreach (float face in new[] { 1f, -1f })
        {
            int first = b.VertexCount;
            // One more pair than there are points: the last repeats the first position but carries
            // texture coordinate n, so the texture runs on across the seam instead of jumping back
            // to 0.
            for (int i = 0; i <= n; i++)
            {
                Vector3 p = line[i % n];
                Vector3 along = line[(i + 1) % n] - line[(i - 1 + n) % n];
                along.Y = 0f;
                Vector3 normal = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * face;
                // A negative bottom is not a depth in metres: it is scaled by 0.05 and measured
                // from the lower of the line and height zero. With -40 the band ends 2 below that,
                // so at -2 for a road at height 6 and at -5 for one at -3. Zero or more is an
                // offset from the line itself.
                float low = bottom < 0f ? MathF.Min(p.Y, 0f) + (bottom * 0.05f) : p.Y + bottom;
                b.AddVertex(new Vector3(p.X, low, p.Z), normal, new Vector2(0f, i));
                b.AddVertex(new Vector3(p.X, p.Y + top, p.Z), normal, new Vector2(1f, i));
            }
            for (int i = 0; i < n; i++)
            {
                // Vertices come in pairs, low then high, so a and a + 1 belong to this point and a
                // + 2 and a + 3 to the next. The two faces list their corners in opposite order so
                // that each one's winding agrees with its own normal.
                int a = first + (2 * i);
                if (face > 0f)
                {
                    b.AddTriangle(a, a + 1, a + 3);
                    b.AddTriangle(a, a + 3, a + 2);
                }
                else
                {
                    b.AddTriangle(a, a + 3, a + 1);
                    b.AddTriangle(a, a + 2, a + 3);
                }
            }
        }
        Mesh mesh = b.ToMesh(name);
        SceneObject wall = build.Object.CreateChild(name);
        PlacementShapes.Draw(wall, mesh, material);
        if (collide)
        {
            wall.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        }
    }

    private static void BuildStartLine(PlacementBuild build)
    {
        float width = build.Placed.GetNumber("width");
        SceneObject strip = build.Object.CreateChild("Line");
        // The mesh is shared under a key of name and width, so anything else that comes to shape
        // it must join the key, or different lines would get the same mesh.
        Mesh mesh = build.SharedMesh(PlacementShapes.Key("start line", width), () =>
        {
            var b = new MeshBuilder();
            // A chequered band: two rows of squares across the road.
            int squares = Math.Max(2, (int)(width / 1f));
            // The squares are stretched to fill the width exactly: 14 metres gives 14 of one
            // metre, 7.5 gives 7 of about 1.07, and 1.5 gives the minimum of 2, each 0.75.
            float size = width / squares;
            for (int row = 0; row < 2; row++)
            {
                for (int i = 0; i < squares; i++)
                {
                    b.Colour = ((i + row) % 2 == 0) ? Colour.White : new Colour(0.08f, 0.08f, 0.08f);
                    // For a width of 14 the first square is centred at -6.5. The rows lie half a
                    // square before and behind the origin, so the band straddles the line, and its
                    // height of 0.03 lifts it clear of the road.
                    GeometryKit.AddBox(b, Matrix4x4.CreateTranslation((-width * 0.5f) + ((i + 0.5f) * size), 0.03f, (row - 0.5f) * size), new Vector3(size, 0.02f, size));
                }
            }
            return b.ToMesh("Start line");
        });
        PlacementShapes.Draw(strip, mesh, build.GlowPaint);
    }

    private static void DrawGate(PlacementBuild build, Colour colour)
    {
        Vector3 size = build.Placed.GetVector("size");
        SceneObject marker = build.Object.CreateChild("Marker");
        // Raising the box by half its height stands it on the entry's origin. This marker is only
        // drawn; no collider is added here.
        PlacementShapes.Draw(marker, PlacementShapes.Box(build, size, size.Y * 0.5f), build.Glow(colour), isStatic: false);
    }

    /// <summary>
    /// A zone is an undrawn trigger recognised by its tag, and the three zone kinds differ only in
    /// name and tag. Like a node's gate it begins one metre below its origin: a height of 4 spans
    /// -1 to 3.
    /// </summary>
    private static PlacementKind Zone(string name, string tag) => new(name, new[]
    {
        PlacementField.Vector("size", limit: PlacementLimit.Positive),
    }, build =>
    {
        build.Object.Tag = tag;
        Vector3 size = build.Placed.GetVector("size");
        PlacementShapes.BoxCollider(build.Object, size, (size.Y * 0.5f) - 1f, isTrigger: true);
    });

    private static void BuildDirtField(PlacementBuild build)
    {
        PlacedObject p = build.Placed;
        var size = new Vector3(p.GetNumber("width"), 0.5f, p.GetNumber("length"));
        build.Object.Tag = VehicleSkidMarks.DirtTag;
        // The box is 0.5 thick and centred 0.25 down, which puts its top level with the entry's
        // origin. The collider below repeats the same size and offset, so the two must change
        // together.
        PlacementShapes.Draw(build.Object, PlacementShapes.PaintedBox(build, size, -0.25f, p.GetColour("colour")), build.Paint);
        PlacementShapes.BoxCollider(build.Object, size, -0.25f);
    }
}
