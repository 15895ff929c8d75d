using System.Numerics;

namespace Quorvale.Engine.Rendering.Geometry;

/// <summary>
/// Procedural meshes for content to build scenes from: boxes, cylinders, wheels (tyre
/// and rim as two sub-meshes), spheres, ground grids, road strips along a path and ramps.
/// Every face winds clockwise seen from outside and carries outward normals; texture
/// coordinates run 0..1 across a face unless a tiling length in metres is given, in
/// which case they count metres divided by it (so textures repeat at that size).
///
/// The Add… forms add a shape to a builder through a placement matrix, so several shapes
/// make one mesh (a car body, a building with a roof).
/// </summary>
public static class GeometryKit
{
    public static Mesh Box(Vector3 size, float? uvTile = null, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Matrix4x4.Identity, size, uvTile);
        return b.ToMesh(name);
    }

    /// <summary>A box centred on the placement's origin.</summary>
    public static void AddBox(MeshBuilder b, in Matrix4x4 placement, Vector3 size, float? uvTile = null)
    {
        Vector3 h = size * 0.5f;
        AddFace(b, placement, new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uvTile);
        AddFace(b, placement, new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, uvTile);
        AddFace(b, placement, new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, uvTile);
        AddFace(b, placement, new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, uvTile);
        AddFace(b, placement, new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, uvTile);
        AddFace(b, placement, new Vector3(0, -h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, uvTile);
    }

    /// <summary>
    /// One flat rectangle facing <paramref name="normal"/>: <paramref name="up"/> is its
    /// vertical axis as seen from the front, its horizontal axis follows from the two.
    /// </summary>
    public static void AddFace(MeshBuilder b, in Matrix4x4 placement, Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, float? uvTile = null)
    {
        Vector3 right = Vector3.Cross(normal, up);
        Vector3 bl = centre - (right * halfWidth) - (up * halfHeight);
        Vector3 tl = centre - (right * halfWidth) + (up * halfHeight);
        Vector3 tr = centre + (right * halfWidth) + (up * halfHeight);
        Vector3 br = centre + (right * halfWidth) - (up * halfHeight);
        Vector2 uvMax = uvTile is float tile && tile > 0f ? new Vector2(2f * halfWidth / tile, 2f * halfHeight / tile) : Vector2.One;
        b.AddQuad(P(placement, bl), P(placement, tl), P(placement, tr), P(placement, br), Vector2.Zero, uvMax);
    }

    /// <summary>A cylinder along Y, centred, with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool caps = true, string name = "Cylinder")
    {
        var b = new MeshBuilder();
        AddCylinder(b, Matrix4x4.Identity, radius, height, segments, caps);
        return b.ToMesh(name);
    }

    public static void AddCylinder(MeshBuilder b, in Matrix4x4 placement, float radius, float height, int segments = 24, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float y0 = -height * 0.5f;
        float y1 = height * 0.5f;
        int start = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            float u = i / (float)segments;
            b.AddVertex(P(placement, new Vector3(radial.X * radius, y0, radial.Z * radius)), N(placement, radial), new Vector2(u, 0f));
            b.AddVertex(P(placement, new Vector3(radial.X * radius, y1, radial.Z * radius)), N(placement, radial), new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Angle grows to the right seen from outside, so bottom-left, top-left, top-right, bottom-right.
            int bl = start + (2 * i);
            int tl = bl + 1;
            int br = bl + 2;
            int tr = bl + 3;
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        if (caps)
        {
            AddDisc(b, placement, y1, 0f, radius, segments, up: true);
            AddDisc(b, placement, y0, 0f, radius, segments, up: false);
        }
    }

    /// <summary>
    /// A car wheel turning about X, centred: sub-mesh 0 the tyre (tread and sidewalls),
    /// sub-mesh 1 the rim (a recessed hub with spokes on both faces). Give the renderer a
    /// rubber material in slot 0 and the rim paint in slot 1.
    /// </summary>
    public static Mesh Wheel(float radius = 0.34f, float width = 0.24f, float rimFraction = 0.62f, int segments = 28, int spokes = 5, string name = "Wheel")
    {
        var b = new MeshBuilder();
        // Built along Y, then turned so the axle is X.
        Matrix4x4 turn = Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        float rimRadius = radius * Math.Clamp(rimFraction, 0.1f, 0.95f);
        float half = width * 0.5f;

        b.SubMesh = 0;
        AddCylinder(b, turn, radius, width, segments, caps: false);
        AddRing(b, turn, half, rimRadius, radius, segments, up: true);
        AddRing(b, turn, -half, rimRadius, radius, segments, up: false);
        // The inside of the tyre, facing the axle, seen through the spokes.
        AddInnerWall(b, turn, rimRadius, half, segments);

        b.SubMesh = 1;
        float recess = width * 0.12f;
        AddDisc(b, turn, half - recess, 0f, rimRadius, segments, up: true);
        AddDisc(b, turn, -half + recess, 0f, rimRadius, segments, up: false);
        float spokeLength = rimRadius * 0.9f;
        float spokeWidth = rimRadius * 0.22f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int s = 0; s < spokes; s++)
            {
                float a = MathF.Tau * s / spokes;
                Matrix4x4 spoke =
                    Matrix4x4.CreateTranslation(0f, 0f, spokeLength * 0.5f) *
                    Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, a) *
                    Matrix4x4.CreateTranslation(0f, side * (half - recess), 0f) *
                    turn;
                AddBox(b, spoke, new Vector3(spokeWidth, recess * 1.6f, spokeLength));
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A sphere with smooth normals; UVs wrap around the equator and run pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 24, string name = "Sphere")
    {
        var b = new MeshBuilder();
        AddSphere(b, Matrix4x4.Identity, radius, rings, segments);
        return b.ToMesh(name);
    }

    public static void AddSphere(MeshBuilder b, in Matrix4x4 placement, float radius, int rings = 12, int segments = 24)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        int start = b.VertexCount;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(P(placement, n * radius), N(placement, n), new Vector2(j / (float)segments, 1f - (i / (float)rings)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                // Rows run from the north pole down, so row i is "up" on the surface.
                int tl = start + (i * row) + j;
                int tr = tl + 1;
                int bl = tl + row;
                int br = bl + 1;
                if (i > 0)
                {
                    b.AddTriangle(bl, tl, tr);
                }
                if (i < rings - 1)
                {
                    b.AddTriangle(bl, tr, br);
                }
            }
        }
    }

    /// <summary>
    /// A flat grid in the XZ plane facing up, centred, with cells for vertex lighting and
    /// large grounds; UVs count metres over <paramref name="uvTile"/> (0..1 across when null).
    /// </summary>
    public static Mesh PlaneGrid(float width, float length, int cellsX = 1, int cellsZ = 1, float? uvTile = null, string name = "Plane")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int iz = 0; iz <= cellsZ; iz++)
        {
            for (int ix = 0; ix <= cellsX; ix++)
            {
                float x = (-width * 0.5f) + (width * ix / cellsX);
                float z = (-length * 0.5f) + (length * iz / cellsZ);
                Vector2 uv = uvTile is float tile && tile > 0f
                    ? new Vector2((x + (width * 0.5f)) / tile, (z + (length * 0.5f)) / tile)
                    : new Vector2(ix / (float)cellsX, iz / (float)cellsZ);
                b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, uv);
            }
        }
        int row = cellsX + 1;
        for (int iz = 0; iz < cellsZ; iz++)
        {
            for (int ix = 0; ix < cellsX; ix++)
            {
                // Seen from above +X is right and +Z is up the screen.
                int bl = (iz * row) + ix;
                int br = bl + 1;
                int tl = bl + row;
                int tr = tl + 1;
                b.AddTriangle(bl, tl, tr);
                b.AddTriangle(bl, tr, br);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A road surface extruded along a centre line (at least two points), facing up, its
    /// width across the direction of travel. U runs 0 at the left edge to 1 at the right;
    /// V counts metres along the road over <paramref name="uvLength"/>. With
    /// <paramref name="closed"/> the last point joins the first (a circuit).
    /// </summary>
    public static Mesh RoadStrip(IReadOnlyList<Vector3> centreLine, float width, float uvLength = 10f, bool closed = false, string name = "Road")
    {
        ArgumentNullException.ThrowIfNull(centreLine);
        if (centreLine.Count < 2)
        {
            throw new ArgumentException("a road needs at least two points", nameof(centreLine));
        }
        var b = new MeshBuilder();
        int n = centreLine.Count;
        int samples = closed ? n + 1 : n;
        float travelled = 0f;
        for (int k = 0; k < samples; k++)
        {
            Vector3 p = centreLine[k % n];
            if (k > 0)
            {
                travelled += Vector3.Distance(centreLine[(k - 1) % n], p);
            }
            Vector3 prev = closed || k > 0 ? centreLine[(k - 1 + n) % n] : p;
            Vector3 next = closed || k < n - 1 ? centreLine[(k + 1) % n] : p;
            Vector3 along = next - prev;
            along = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.UnitZ;
            Vector3 right = Vector3.Cross(Vector3.UnitY, along);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            Vector3 up = Vector3.Normalize(Vector3.Cross(along, right));
            float v = travelled / Math.Max(1e-3f, uvLength);
            b.AddVertex(p - (right * (width * 0.5f)), up, new Vector2(0f, v));
            b.AddVertex(p + (right * (width * 0.5f)), up, new Vector2(1f, v));
        }
        for (int k = 0; k + 1 < samples; k++)
        {
            int bl = 2 * k;
            int br = bl + 1;
            int tl = bl + 2;
            int tr = bl + 3;
            b.AddTriangle(bl, tl, tr);
            b.AddTriangle(bl, tr, br);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A wedge whose slope rises along +Z from ground level at the front edge to
    /// <paramref name="height"/> at the back; the footprint is centred on the origin.
    /// </summary>
    public static Mesh Ramp(float width, float length, float height, string name = "Ramp")
    {
        var b = new MeshBuilder();
        AddRamp(b, Matrix4x4.Identity, width, length, height);
        return b.ToMesh(name);
    }

    public static void AddRamp(MeshBuilder b, in Matrix4x4 placement, float width, float length, float height)
    {
        float hw = width * 0.5f;
        float hl = length * 0.5f;
        var frontLeft = new Vector3(-hw, 0f, -hl);
        var frontRight = new Vector3(hw, 0f, -hl);
        var backLeft = new Vector3(-hw, 0f, hl);
        var backRight = new Vector3(hw, 0f, hl);
        var topLeft = new Vector3(-hw, height, hl);
        var topRight = new Vector3(hw, height, hl);
        float slopeLength = MathF.Sqrt((length * length) + (height * height));
        b.AddQuad(P(placement, frontLeft), P(placement, topLeft), P(placement, topRight), P(placement, frontRight), Vector2.Zero, new Vector2(1f, slopeLength / Math.Max(1e-3f, width)));
        AddFace(b, placement, new Vector3(0f, height * 0.5f, hl), Vector3.UnitZ, Vector3.UnitY, hw, height * 0.5f);
        AddFace(b, placement, Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ, hw, hl);
        b.AddTriangle(P(placement, frontLeft), P(placement, backLeft), P(placement, topLeft), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 1f));
        b.AddTriangle(P(placement, frontRight), P(placement, topRight), P(placement, backRight), Vector2.Zero, new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    /// <summary>
    /// A side outline extruded across X, centred: the outline is given in the (Z, Y) plane
    /// (Z forward, Y up, as seen from the +X side, in either direction round) and must be
    /// star-shaped from its centroid, which suits car bodies, kerbs and signs. Where the
    /// outline turns by less than <paramref name="creaseDegrees"/> the band is shaded
    /// smooth, so rounded noses and roofs catch highlights; sharper corners stay hard.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float width, float creaseDegrees = 35f, string name = "Extrusion")
    {
        var b = new MeshBuilder();
        AddExtrusion(b, Matrix4x4.Identity, outline, width, creaseDegrees);
        return b.ToMesh(name);
    }

    public static void AddExtrusion(MeshBuilder b, in Matrix4x4 placement, IReadOnlyList<Vector2> outline, float width, float creaseDegrees = 35f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3)
        {
            throw new ArgumentException("an outline needs at least three points", nameof(outline));
        }
        // Work anticlockwise in (Z, Y) so each edge's outward normal is its direction turned clockwise.
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Count];
            area += (p.X * q.Y) - (q.X * p.Y);
        }
        Vector2[] pts = area < 0f ? outline.Reverse().ToArray() : outline.ToArray();
        int n = pts.Length;
        var edgeNormals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 d = pts[(i + 1) % n] - pts[i];
            edgeNormals[i] = SafeUnit(new Vector3(0f, -d.X, d.Y));
        }
        float cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        float hw = width * 0.5f;
        float perimeter = 0f;
        for (int i = 0; i < n; i++)
        {
            int next = (i + 1) % n;
            Vector3 nStart = CornerNormal(edgeNormals[(i - 1 + n) % n], edgeNormals[i], cosCrease, edgeNormals[i]);
            Vector3 nEnd = CornerNormal(edgeNormals[i], edgeNormals[next], cosCrease, edgeNormals[i]);
            float length = Vector2.Distance(pts[i], pts[next]);
            var p0 = new Vector3(0f, pts[i].Y, pts[i].X);
            var p1 = new Vector3(0f, pts[next].Y, pts[next].X);
            int a = b.AddVertex(P(placement, p0 with { X = -hw }), N(placement, nStart), new Vector2(0f, perimeter));
            int c = b.AddVertex(P(placement, p0 with { X = hw }), N(placement, nStart), new Vector2(1f, perimeter));
            int d2 = b.AddVertex(P(placement, p1 with { X = hw }), N(placement, nEnd), new Vector2(1f, perimeter + length));
            int e = b.AddVertex(P(placement, p1 with { X = -hw }), N(placement, nEnd), new Vector2(0f, perimeter + length));
            AddFacing(b, placement, a, c, d2, edgeNormals[i]);
            AddFacing(b, placement, a, d2, e, edgeNormals[i]);
            perimeter += length;
        }
        Vector2 centroid = pts.Aggregate(Vector2.Zero, (acc, p) => acc + p) / n;
        foreach (float side in new[] { -1f, 1f })
        {
            var normal = new Vector3(side, 0f, 0f);
            int centre = b.AddVertex(P(placement, new Vector3(side * hw, centroid.Y, centroid.X)), N(placement, normal), new Vector2(centroid.X, centroid.Y));
            int first = b.VertexCount;
            foreach (Vector2 p in pts)
            {
                b.AddVertex(P(placement, new Vector3(side * hw, p.Y, p.X)), N(placement, normal), new Vector2(p.X, p.Y));
            }
            for (int i = 0; i < n; i++)
            {
                AddFacing(b, placement, centre, first + i, first + ((i + 1) % n), normal);
            }
        }
    }

    // A triangle wound so that it faces the given (local) normal.
    private static void AddFacing(MeshBuilder b, in Matrix4x4 placement, int i0, int i1, int i2, Vector3 localNormal)
    {
        Vector3 face = Mesh.FaceNormal(b.PositionOf(i0), b.PositionOf(i1), b.PositionOf(i2));
        if (Vector3.Dot(face, N(placement, localNormal)) >= 0f)
        {
            b.AddTriangle(i0, i1, i2);
        }
        else
        {
            b.AddTriangle(i0, i2, i1);
        }
    }

    // Shared between two edges when they meet at a shallow angle, the edge's own otherwise.
    private static Vector3 CornerNormal(Vector3 before, Vector3 after, float cosCrease, Vector3 own) =>
        Vector3.Dot(before, after) >= cosCrease ? SafeUnit(before + after) : own;

    private static Vector3 SafeUnit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.UnitY;
    }

    // A flat disc at height y facing +Y (up) or −Y, from the centre out to the radius.
    private static void AddDisc(MeshBuilder b, in Matrix4x4 placement, float y, float innerRadius, float radius, int segments, bool up)
    {
        _ = innerRadius;
        Vector3 normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(P(placement, new Vector3(0f, y, 0f)), N(placement, normal), new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.AddVertex(P(placement, new Vector3(c * radius, y, s * radius)), N(placement, normal), new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
        }
        for (int i = 0; i < segments; i++)
        {
            int p0 = first + i;
            int p1 = p0 + 1;
            // Seen from above the angle grows anticlockwise, so clockwise is centre, next, this.
            if (up)
            {
                b.AddTriangle(centre, p1, p0);
            }
            else
            {
                b.AddTriangle(centre, p0, p1);
            }
        }
    }

    // A flat ring at height y between two radii (a tyre's sidewall).
    private static void AddRing(MeshBuilder b, in Matrix4x4 placement, float y, float innerRadius, float outerRadius, int segments, bool up)
    {
        Vector3 normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            float k = innerRadius / outerRadius;
            b.AddVertex(P(placement, new Vector3(c * innerRadius, y, s * innerRadius)), N(placement, normal), new Vector2(0.5f + (c * 0.5f * k), 0.5f + (s * 0.5f * k)));
            b.AddVertex(P(placement, new Vector3(c * outerRadius, y, s * outerRadius)), N(placement, normal), new Vector2(0.5f + (c * 0.5f), 0.5f + (s * 0.5f)));
        }
        for (int i = 0; i < segments; i++)
        {
            int in0 = first + (2 * i), out0 = in0 + 1, in1 = in0 + 2, out1 = in0 + 3;
            if (up)
            {
                b.AddTriangle(in0, in1, out1);
                b.AddTriangle(in0, out1, out0);
            }
            else
            {
                b.AddTriangle(in0, out1, in1);
                b.AddTriangle(in0, out0, out1);
            }
        }
    }

    // The inner face of a hollow cylinder, facing the axis.
    private static void AddInnerWall(MeshBuilder b, in Matrix4x4 placement, float radius, float halfHeight, int segments)
    {
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var inward = new Vector3(-MathF.Cos(a), 0f, -MathF.Sin(a));
            Vector3 rim = -inward * radius;
            b.AddVertex(P(placement, rim with { Y = -halfHeight }), N(placement, inward), new Vector2(i / (float)segments, 0f));
            b.AddVertex(P(placement, rim with { Y = halfHeight }), N(placement, inward), new Vector2(i / (float)segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Seen from the axis the angle grows to the left, the mirror of the outside.
            int bl = first + (2 * i);
            int tl = bl + 1;
            int br = bl + 2;
            int tr = bl + 3;
            b.AddTriangle(bl, tr, tl);
            b.AddTriangle(bl, br, tr);
        }
    }

    private static Vector3 P(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    private static Vector3 N(in Matrix4x4 m, Vector3 n)
    {
        Vector3 t = Vector3.TransformNormal(n, m);
        float length = t.Length();
        return length > 1e-12f ? t / length : n;
    }
}
