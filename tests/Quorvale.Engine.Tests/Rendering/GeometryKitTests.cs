/*
 * Checks the procedural meshes of GeometryKit and the merging done by MeshBuilder. One theory runs
 * a table of shapes through rules they share: unit normals, windings that agree with them, and one
 * UV and tangent per vertex. The other tests build a single shape with simple sizes and compare
 * its counts, bounds, normals and UVs with values worked out by hand. Several rely on the order in
 * which a shape emits its vertices or triangles, so reordering a builder's output can break them
 * even when the shape is unchanged.
 */
using System.Numerics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Engine.Tests.Rendering;

public class GeometryKitTests
{
    // Columns: name, mesh, whether it is a closed convex solid around its bounds' centre.
    public static TheoryData<string, Mesh, bool> Shapes => new()
    {
        { "box", GeometryKit.Box(new Vector3(2, 1, 3)), true },
        { "tiled box", GeometryKit.Box(new Vector3(4, 2, 4), uvTile: 1f), true },
        { "cylinder", GeometryKit.Cylinder(0.5f, 2f, 16), true },
        { "sphere", GeometryKit.Sphere(1f, 8, 16), true },
        { "ramp", GeometryKit.Ramp(3f, 6f, 1.5f), true },
        { "plane", GeometryKit.PlaneGrid(10f, 20f, 4, 8), false },
        { "wheel", GeometryKit.Wheel(), false },
        { "extruded square", GeometryKit.Extrude(new[] { new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 2), new Vector2(-1, 2) }, 3f), true },
        { "extruded car side", GeometryKit.Extrude(new[] { new Vector2(2, 0.3f), new Vector2(2.1f, 0.6f), new Vector2(1.8f, 0.85f), new Vector2(0.5f, 0.95f), new Vector2(-0.2f, 1.4f), new Vector2(-1.2f, 1.45f), new Vector2(-2f, 0.9f), new Vector2(-2.1f, 0.3f) }, 1.8f), false },
        { "road", GeometryKit.RoadStrip(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(15, 1, 35), new Vector3(30, 1, 35) }, 8f), false },
    };

    // Each triangle's clockwise winding must agree with the normals its vertices carry,
    // or it would be culled from the side it is meant to be seen from (or lit from behind).
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Windings_agree_with_normals_and_normals_are_unit(string name, Mesh mesh, bool convex)
    {
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals;
        // Normals are looked up below with the vertex indices, so the two arrays must have equal
        // lengths.
        Assert.Equal(v.Length, n.Length);
        Assert.All(n, x => Assert.InRange(x.Length(), 0.999f, 1.001f));
        // The average vertex lies inside a convex solid (a wedge's box centre lies on its slope).
        Vector3 centre = v.Aggregate(Vector3.Zero, (a, p) => a + p) / v.Length;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] t = mesh.GetTriangles(s);
            // Three indices make one triangle, so i / 3 in the messages is the triangle's number
            // within its sub-mesh.
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                // A triangle with practically no area has no usable facing, and its dot product
                // near zero would fail the strict comparisons below.
                if (face.LengthSquared() < 1e-12f)
                {
                    continue;
                }
                // The sum is not divided by three, since only the sign of the dot product matters.
                Vector3 average = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
                Assert.True(Vector3.Dot(face, average) > 0f, $"{name}: triangle {i / 3} of sub-mesh {s} winds against its normals");
                if (convex)
                {
                    // On a convex solid the line from an inner point to a triangle's middle leaves
                    // through that triangle. On the right side of the 2 × 1 × 3 box, for example,
                    // the middle has x = 1 and an outward face points along +X, giving a positive
                    // product; a reversed one gives a negative. This catches a mesh whose windings
                    // and normals are both inverted, which the check above would accept.
                    Vector3 middle = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                    Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{name}: triangle {i / 3} faces inward");
                }
            }
        }
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.Equal(v.Length, mesh.Tangents.Length);
    }

    /// <summary>
    /// Six faces with four vertices each give 24, and two triangles per face give 36 indices.
    /// Corners are not shared between faces because each face needs its own normal and UVs.
    /// </summary>
    [Fact]
    public void Box_has_flat_faces_the_given_size_and_uvs_across_each_face()
    {
        Mesh box = GeometryKit.Box(new Vector3(2, 1, 3));
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(36, box.Triangles.Length);
        Assert.Equal(new Vector3(2, 1, 3), box.Bounds.Size);
        // Read before the recalculation so that the stored normals can be compared with those
        // derived from the triangles. A vertex shared between two faces would come out tilted and
        // fail.
        Vector3[] given = box.Normals;
        box.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
        {
            MeshTests.AssertNear(given[i], box.Normals[i]);
        }
        Assert.All(box.Uv, uv => Assert.True(uv.X is 0f or 1f && uv.Y is 0f or 1f));
        // Tiled by metres: the 4 m face spans 4 repeats.
        Mesh tiled = GeometryKit.Box(new Vector3(4, 2, 4), uvTile: 1f);
        Assert.Equal(4f, tiled.Uv.Max(uv => uv.X));
    }

    [Fact]
    public void Sphere_normals_point_from_the_centre_and_vertices_lie_on_the_radius()
    {
        Mesh sphere = GeometryKit.Sphere(2f, 10, 20);
        Vector3[] v = sphere.Vertices;
        Vector3[] n = sphere.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.InRange(v[i].Length(), 1.999f, 2.001f);
            // The sphere is centred on the origin, so a vertex's normalised position is its
            // expected normal.
            MeshTests.AssertNear(Vector3.Normalize(v[i]), n[i]);
        }
        Assert.All(sphere.Uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    /// <summary>
    /// The axle is the X axis: width limits |x| to 0.125, and the distance from the axle in the YZ
    /// plane may not exceed 0.35. Sub-mesh 0 is the tyre and sub-mesh 1 the rim, whose limit is
    /// 0.35 × 0.6 = 0.21. The small margins absorb rounding.
    /// </summary>
    [Fact]
    public void Wheel_turns_about_x_with_the_tyre_and_rim_in_two_sub_meshes()
    {
        const float radius = 0.35f, width = 0.25f;
        Mesh wheel = GeometryKit.Wheel(radius, width, rimFraction: 0.6f);
        Assert.Equal(2, wheel.SubMeshCount);
        Vector3[] v = wheel.Vertices;
        Assert.All(v, p =>
        {
            Assert.InRange(MathF.Abs(p.X), 0f, (width * 0.5f) + 1e-4f);
            Assert.InRange(MathF.Sqrt((p.Y * p.Y) + (p.Z * p.Z)), 0f, radius + 1e-4f);
        });
        // The rim stays inside the tyre's inner radius.
        foreach (int i in wheel.GetTriangles(1))
        {
            Assert.True(MathF.Sqrt((v[i].Y * v[i].Y) + (v[i].Z * v[i].Z)) <= (radius * 0.6f) + 1e-4f);
        }
        // The tread's normals point away from the axle.
        Vector3[] n = wheel.Normals;
        // Relies on the tread being emitted first in the tyre's sub-mesh; another part in its
        // place would carry a different normal.
        int treadVertex = wheel.GetTriangles(0)[0];
        // Clearing X leaves the part of the position that points straight out from the axle.
        var radial = Vector3.Normalize(v[treadVertex] with { X = 0 });
        MeshTests.AssertNear(radial, n[treadVertex]);
    }

    [Fact]
    public void Road_strip_spans_its_width_faces_up_and_counts_metres_along_v()
    {
        var line = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 30) };
        Mesh road = GeometryKit.RoadStrip(line, 8f, uvLength: 10f);
        Vector3[] v = road.Vertices;
        Vector2[] uv = road.Uv;
        // Each of the three points on the line yields a left and a right vertex, in that order, so
        // index 5 is the right edge at the end.
        Assert.Equal(6, v.Length);
        // Driving along +Z, the left edge is at −X.
        Assert.Equal(new Vector3(-4, 0, 0), v[0]);
        Assert.Equal(new Vector3(4, 0, 0), v[1]);
        Assert.Equal(new Vector2(0, 0), uv[0]);
        // The line is 30 long and the texture repeats every 10, so V ends at 3, while U runs from
        // 0 on the left to 1 on the right.
        Assert.Equal(new Vector2(1, 3), uv[5]);
        Assert.All(road.Normals, x => MeshTests.AssertNear(Vector3.UnitY, x));
        // A single point has no direction to lay a road along.
        Assert.Throws<ArgumentException>(() => GeometryKit.RoadStrip(new[] { Vector3.Zero }, 4f));

        Mesh loop = GeometryKit.RoadStrip(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) }, 2f, closed: true);
        // Closing the line adds a segment from the last point back to the first: four segments of
        // two triangles make 8, where an open strip would have 6.
        Assert.Equal(8 * 3, loop.Triangles.Length);
    }

    [Fact]
    public void Ramp_rises_along_z_from_the_front_edge()
    {
        Mesh ramp = GeometryKit.Ramp(3f, 6f, 1.5f);
        Assert.Equal(new Vector3(3, 1.5f, 6), ramp.Bounds.Size);
        Vector3[] v = ramp.Vertices;
        // Vertices above y = 1 belong to the raised edge, at half the length of 6; the bounds'
        // size then puts the front edge at z = −3.
        Assert.All(v.Where(p => p.Y > 1f), p => Assert.Equal(3f, p.Z));
        Assert.Equal(0f, ramp.Bounds.Min.Y);
    }

    // Shallow turns of an outline are shaded smooth (a rounded nose), right angles stay hard.
    [Fact]
    public void Extrusion_shades_shallow_turns_smooth_and_keeps_sharp_corners_hard()
    {
        // A square (four right angles, listed clockwise to check either direction works) and
        // an octagon-ish arc (45 degree turns, under a 50 degree crease).
        Mesh square = GeometryKit.Extrude(new[] { new Vector2(-1, 0), new Vector2(-1, 2), new Vector2(1, 2), new Vector2(1, 0) }, 2f);
        Assert.Equal(new Vector3(2, 2, 2), square.Bounds.Size);
        Vector3[] n = square.Normals;
        // A largest component of 1 means the unit normal lies along an axis. Had a right angle
        // been smoothed, two components of about 0.707 would show up instead.
        Assert.All(n, x => Assert.Equal(1f, MathF.Max(MathF.Abs(x.X), MathF.Max(MathF.Abs(x.Y), MathF.Abs(x.Z))), 4));

        // Eight points on the unit circle, 45 degrees apart: i = 2 gives (0, 1) up to rounding.
        var arc = Enumerable.Range(0, 8).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();
        Mesh round = GeometryKit.Extrude(arc, 1f, creaseDegrees: 50f);
        Vector3[] v = round.Vertices;
        Vector3[] rn = round.Normals;
        for (int i = 0; i < v.Length; i++)
        {
            // Normals lying mostly along X belong to the flat end caps, which are not part of the
            // smoothed band.
            if (MathF.Abs(rn[i].X) < 0.5f)
            {
                // On the band each corner's normal points straight out from the axis.
                MeshTests.AssertNear(Vector3.Normalize(v[i] with { X = 0 }), rn[i], 1e-3f);
            }
        }
        // Two points enclose no area, so there is nothing to extrude.
        Assert.Throws<ArgumentException>(() => GeometryKit.Extrude(new[] { Vector2.Zero, Vector2.One }, 1f));
    }

    [Fact]
    public void Plane_grid_has_the_cells_asked_for_and_tiles_by_metres()
    {
        Mesh plane = GeometryKit.PlaneGrid(10f, 20f, 5, 10, uvTile: 2f);
        // Five by ten cells need 6 × 11 = 66 shared grid vertices, and two triangles per cell make
        // 300 indices.
        Assert.Equal(6 * 11, plane.VertexCount);
        Assert.Equal(5 * 10 * 6, plane.Triangles.Length);
        // The last vertex is the far corner, where 10 / 2 and 20 / 2 repeats have been counted.
        Assert.Equal(new Vector2(5, 10), plane.Uv[^1]);
    }

    // Merging copies through a placement; a mirroring one must still leave faces pointing out.
    [Fact]
    public void Builder_append_moves_normals_and_keeps_mirrored_faces_outward()
    {
        Mesh box = GeometryKit.Box(Vector3.One);
        var b = new MeshBuilder();
        // Matrices apply from left to right here, so the box turns about its own centre before it
        // is moved to x = 10. In the opposite order the turn would swing it around the origin.
        b.Append(box, 0, Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        // Scaling X by −1 reverses the winding of the triangles, which the append has to undo.
        b.Append(box, 0, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        Mesh merged = b.ToMesh();
        Assert.Equal(48, merged.VertexCount);
        Vector3[] v = merged.Vertices;
        Vector3[] n = merged.Normals;
        int[] t = merged.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The boxes sit at x = 10 and x = −10 with half a unit to each side, so the sign of X
            // tells which one a triangle belongs to.
            Vector3 centre = v[t[i]].X > 0 ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            Assert.True(Vector3.Dot(face, v[t[i]] - centre) > 0f);
            // Checked as well as the facing, because a mirrored copy could have its winding
            // corrected while its normals still pointed inwards.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f);
        }
    }
}
