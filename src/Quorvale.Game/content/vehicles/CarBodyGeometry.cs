using System.Numerics;

namespace Quorvale.Game.Content.Vehicles;

/// <summary>
/// Low-poly car bodies from a side silhouette. The silhouette ([z, y] points) is cut into
/// stations along the car; at each station the vertical extent of the silhouette gives a
/// cross-section, a box with chamfered top corners, and the stations are joined into
/// strips. Every face is subdivided to about <c>spacing</c> metres so dents have vertices
/// to move; corners between faces keep separate vertices for the crisp low-poly look.
/// The silhouette must cross each vertical line at most once (no overhangs), which every
/// car profile does.
/// </summary>
public static class CarBodyGeometry
{
    /// <summary>The body (or glasshouse) lofted from a silhouette across a width, centred on x = 0.</summary>
    public static MeshArrays Loft(float[][] profile, float width, float chamfer, float spacing)
    {
        Vector2[] outline = profile.Select(p => new Vector2(p[0], p[1])).ToArray();
        if (outline.Length < 3)
        {
            throw new ArgumentException("A silhouette needs at least three points.", nameof(profile));
        }
        spacing = Math.Max(spacing, 0.02f);
        float minZ = outline.Min(p => p.X);
        float maxZ = outline.Max(p => p.X);
        int stations = Math.Max(2, (int)MathF.Ceiling((maxZ - minZ) / spacing) + 1);
        var zs = new float[stations];
        var spans = new (float Bottom, float Top)[stations];
        for (int i = 0; i < stations; i++)
        {
            // Pull the end stations a hair inside so a pointed end still has a tiny, well-defined span.
            float t = (float)i / (stations - 1);
            float z = minZ + (maxZ - minZ) * t;
            zs[i] = z;
            spans[i] = VerticalSpan(outline, Math.Clamp(z, minZ + 1e-4f, maxZ - 1e-4f));
        }

        var builder = new Builder();
        float half = width * 0.5f;
        int across = Math.Max(1, (int)MathF.Ceiling(width / spacing));

        // Cross-section faces, each a strip along the car: (x, yFraction) ends of the face at a station.
        // Bottom, right side, right chamfer, top, left chamfer, left side.
        Func<float, float, float, Vector3>[] faces =
        {
            (u, bottom, top) => new Vector3(Lerp(-half, half, u), bottom, 0f),
            (u, bottom, top) => new Vector3(half, Lerp(bottom, TopMinusChamfer(bottom, top, chamfer), u), 0f),
            (u, bottom, top) => new Vector3(Lerp(half, half - Chamfer(bottom, top, chamfer, half), u), Lerp(TopMinusChamfer(bottom, top, chamfer), top, u), 0f),
            (u, bottom, top) => new Vector3(Lerp(half - Chamfer(bottom, top, chamfer, half), -half + Chamfer(bottom, top, chamfer, half), u), top, 0f),
            (u, bottom, top) => new Vector3(Lerp(-half + Chamfer(bottom, top, chamfer, half), -half, u), Lerp(top, TopMinusChamfer(bottom, top, chamfer), u), 0f),
            (u, bottom, top) => new Vector3(-half, Lerp(TopMinusChamfer(bottom, top, chamfer), bottom, u), 0f),
        };
        int[] faceDivisions = { across, Math.Max(1, (int)MathF.Ceiling(0.6f / spacing)), 1, across, 1, Math.Max(1, (int)MathF.Ceiling(0.6f / spacing)) };

        for (int f = 0; f < faces.Length; f++)
        {
            int n = faceDivisions[f];
            int start = builder.Count;
            for (int i = 0; i < stations; i++)
            {
                for (int k = 0; k <= n; k++)
                {
                    Vector3 p = faces[f]((float)k / n, spans[i].Bottom, spans[i].Top);
                    builder.Add(new Vector3(p.X, p.Y, zs[i]));
                }
            }
            for (int i = 0; i < stations - 1; i++)
            {
                for (int k = 0; k < n; k++)
                {
                    int a = start + i * (n + 1) + k;
                    int b = a + 1;
                    int c = a + (n + 1);
                    int d = c + 1;
                    // Wound so each face's cross product points out of the body.
                    builder.Quad(a, b, d, c);
                }
            }
        }

        AddCap(builder, faces, faceDivisions, spans[0], zs[0], front: false);
        AddCap(builder, faces, faceDivisions, spans[^1], zs[^1], front: true);
        return builder.Build();
    }

    /// <summary>A box, for the parts a silhouette cannot express (turrets, wings, cages).</summary>
    public static MeshArrays Box(Vector3 center, Vector3 size)
    {
        var builder = new Builder();
        Vector3 h = size * 0.5f;
        (Vector3 Normal, Vector3 U, Vector3 V)[] sides =
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach ((Vector3 n, Vector3 u, Vector3 v) in sides)
        {
            Vector3 c = center + n * h;
            Vector3 du = u * h;
            Vector3 dv = v * h;
            int a = builder.Add(c - du - dv);
            int b = builder.Add(c + du - dv);
            int d = builder.Add(c + du + dv);
            int e = builder.Add(c - du + dv);
            builder.Quad(a, b, d, e);
        }
        return builder.Build();
    }

    /// <summary>Lowest and highest y where the vertical line at z crosses the silhouette.</summary>
    internal static (float Bottom, float Top) VerticalSpan(Vector2[] outline, float z)
    {
        float lo = float.MaxValue;
        float hi = float.MinValue;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[(i + 1) % outline.Length];
            float zMin = MathF.Min(a.X, b.X);
            float zMax = MathF.Max(a.X, b.X);
            if (z < zMin || z > zMax)
            {
                continue;
            }
            float y = zMax - zMin < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * ((z - a.X) / (b.X - a.X));
            if (zMax - zMin < 1e-6f)
            {
                lo = MathF.Min(lo, MathF.Min(a.Y, b.Y));
            }
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
        }
        return lo > hi ? (0f, 0f) : (lo, hi);
    }

    private static void AddCap(Builder builder, Func<float, float, float, Vector3>[] faces, int[] divisions, (float Bottom, float Top) span, float z, bool front)
    {
        if (span.Top - span.Bottom < 1e-3f)
        {
            return;
        }
        // The ring of the end station, fanned from its centre.
        var ring = new List<Vector3>();
        for (int f = 0; f < faces.Length; f++)
        {
            for (int k = 0; k < divisions[f]; k++)
            {
                Vector3 p = faces[f]((float)k / divisions[f], span.Bottom, span.Top);
                ring.Add(new Vector3(p.X, p.Y, z));
            }
        }
        int centre = builder.Add(new Vector3(0f, (span.Bottom + span.Top) * 0.5f, z));
        int first = builder.Count;
        foreach (Vector3 p in ring)
        {
            builder.Add(p);
        }
        for (int i = 0; i < ring.Count; i++)
        {
            int a = first + i;
            int b = first + (i + 1) % ring.Count;
            if (front)
            {
                builder.Triangle(centre, a, b);
            }
            else
            {
                builder.Triangle(centre, b, a);
            }
        }
    }

    private static float Chamfer(float bottom, float top, float chamfer, float half) =>
        MathF.Min(chamfer, MathF.Min((top - bottom) * 0.45f, half * 0.45f));

    private static float TopMinusChamfer(float bottom, float top, float chamfer) =>
        top - MathF.Min(chamfer, (top - bottom) * 0.45f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Collects vertices and triangles, then computes normals that face outward.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public int Add(Vector3 p)
        {
            _positions.Add(p);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshArrays Build()
        {
            Vector3[] positions = _positions.ToArray();
            int[] triangles = _triangles.ToArray();
            return new MeshArrays(positions, SmoothNormals(positions, triangles), triangles);
        }
    }

    /// <summary>Area-weighted vertex normals; a vertex on no triangle gets up.</summary>
    public static Vector3[] SmoothNormals(Vector3[] positions, int[] triangles)
    {
        var normals = new Vector3[positions.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }
}
