/*
 * Checks the Mesh contract: bounds, normals, tangents, sub-meshes, cloning, refused writes and the
 * bookkeeping that tells an upload what changed. Tests start from a four-vertex quad, write
 * through the mesh's properties or WriteVertices, and read the result back. Two counters run
 * through them: Version rises with accepted writes, while TopologyVersion stays put as long as a
 * write keeps the vertex count and triangles. MarkUploaded and ChangedSince build on Version, so
 * their order relative to the writes matters.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Rendering;

namespace Quorvale.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The initializer runs top to bottom, so the vertices exist before the triangles that index
    /// them; the reverse order would point at vertices the mesh doesn't have yet. Normals and
    /// tangents are left unset, which is why WriteVertices on a bare quad is refused further down.
    /// </summary>
    private static Mesh Quad() => new("quad")
    {
        // Two triangles of a unit square on the ground, clockwise seen from above.
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };

    [Fact]
    public void Bounds_follow_every_vertex_write()
    {
        Mesh mesh = Quad();
        // The centre is midway between the corners (0, 0, 0) and (1, 0, 1).
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), mesh.Bounds.Center);
        // The getter hands out a copy, so the edit to v[2] reaches the mesh, and its bounds, only
        // through the assignment back.
        Vector3[] v = mesh.Vertices;
        v[2] = new Vector3(3, 2, 1);
        mesh.Vertices = v;
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        // X and Y come from the moved vertex, while Z is still 1, as it was before.
        Assert.Equal(new Vector3(3, 2, 1), mesh.Bounds.Max);
    }

    // Normals come from the clockwise winding; a vertex shared by two faces gets their average.
    [Fact]
    public void Recalculated_normals_point_out_of_clockwise_faces_and_smooth_shared_vertices()
    {
        // For the first triangle, the edges (0, 0, 1) and (1, 0, 1) from vertex 0 have the cross
        // product (0, 1, 0), so clockwise seen from above means a normal pointing up.
        Mesh quad = Quad();
        quad.RecalculateNormals();
        Assert.All(quad.Normals, n => Assert.Equal(Vector3.UnitY, n));

        // A roof ridge: two slopes sharing the top edge.
        var roof = new Mesh("roof")
        {
            Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(-1, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1) },
            Triangles = new[] { 0, 3, 2, 0, 2, 1, 4, 1, 2, 4, 2, 5 },
        };
        roof.RecalculateNormals();
        Vector3[] n = roof.Normals;
        // Vertex 0 touches only the left slope and vertex 4 only the right, so they keep the plain
        // slope normals. Vertex 1 lies on the ridge in one triangle of either slope: (-1, 1, 0)
        // and (1, 1, 0) sum to (0, 2, 0), which normalizes to straight up.
        AssertNear(Vector3.Normalize(new Vector3(-1, 1, 0)), n[0]);
        AssertNear(Vector3.UnitY, n[1]);
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), n[4]);
    }

    [Fact]
    public void Arrays_are_copies_and_writes_bump_the_version()
    {
        Mesh mesh = Quad();
        int version = mesh.Version;
        int topology = mesh.TopologyVersion;
        Vector3[] v = mesh.Vertices;
        // This edits the copy only: the mesh keeps its vertex and its version until the array is
        // assigned back.
        v[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(version, mesh.Version);
        mesh.Vertices = v;
        Assert.True(mesh.Version > version);
        // Same count: an upload in place is enough.
        Assert.Equal(topology, mesh.TopologyVersion);
    }

    // Columns: what is written wrongly.
    [Theory]
    [InlineData("normals of the wrong length")]
    [InlineData("triangle index past the vertices")]
    [InlineData("triangle list not a multiple of three")]
    [InlineData("fewer vertices than the triangles use")]
    public void Inconsistent_writes_are_refused_and_leave_the_mesh_as_it_was(string what)
    {
        Mesh mesh = Quad();
        int version = mesh.Version;
        // The write is wrapped in a delegate so that it runs inside Assert.Throws. The quad's
        // valid indexes are 0 to 3, so index 4 is just past the end; the last case leaves two
        // vertices under triangles that use index 3.
        Action write = what switch
        {
            "normals of the wrong length" => () => mesh.Normals = new Vector3[3],
            "triangle index past the vertices" => () => mesh.Triangles = new[] { 0, 1, 4 },
            "triangle list not a multiple of three" => () => mesh.Triangles = new[] { 0, 1 },
            _ => () => mesh.Vertices = new Vector3[2],
        };
        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test. The checks after it show that nothing
        // was half applied.
        Assert.Throws<ArgumentException>(write);
        Assert.Equal(version, mesh.Version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);
    }

    // The skid-mark rebuild: clear, then write vertices first and the rest after, with a new count each time.
    [Fact]
    public void A_cleared_mesh_takes_a_new_vertex_count_and_drops_stale_attributes()
    {
        Mesh mesh = Quad();
        mesh.RecalculateNormals();
        mesh.Colours = new[] { Colour.Red, Colour.Red, Colour.Red, Colour.Red };
        int topology = mesh.TopologyVersion;

        mesh.Clear();
        // The four old normals and colours can't describe eight vertices, so both must read as
        // empty here rather than keep a stale length.
        mesh.Vertices = new Vector3[8];
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Colours);
        mesh.Normals = Enumerable.Repeat(Vector3.UnitY, 8).ToArray();
        // Indexes run up to 7, so this write is valid only after the eight vertices are in.
        mesh.Triangles = new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 };
        Assert.Equal(8, mesh.Normals.Length);
        Assert.True(mesh.TopologyVersion > topology);

        // Same count again: the other arrays stay.
        mesh.Vertices = Enumerable.Range(0, 8).Select(i => new Vector3(i, 0, 0)).ToArray();
        Assert.Equal(8, mesh.Normals.Length);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_and_concatenate_in_order()
    {
        Mesh mesh = Quad();
        // The quad's six indexes are sub-mesh 0. Adding sub-mesh 1 makes Triangles return 6 + 3 =
        // 9 indexes, in sub-mesh order.
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(new[] { 0, 2, 3 }, mesh.GetTriangles(1));
        // Assigning the whole list replaces all sub-meshes with a single one.
        mesh.Triangles = new[] { 1, 2, 3 };
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void Clone_shares_nothing()
    {
        Mesh a = Quad();
        Mesh b = a.Clone();
        // Writing to the clone must not show in the source, while the triangles, untouched on both
        // sides, still match.
        b.Vertices = new[] { Vector3.One, Vector3.One, Vector3.One, Vector3.One };
        Assert.Equal(Vector3.Zero, a.Vertices[0]);
        Assert.Equal(a.Triangles, b.Triangles);
    }

    [Fact]
    public void Tangents_follow_the_u_direction()
    {
        Mesh mesh = Quad();
        // These coordinates equal each vertex's X and Z, so U grows along +X and the tangent must
        // point there. The W component is not compared.
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.RecalculateTangents();
        Assert.All(mesh.Tangents, t => AssertNear(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z)));
    }

    // Writing in place changes only the given vertices, keeps the shape, and collects the
    // range the GPU copy has to take; any other change makes the whole mesh due again.
    [Fact]
    public void Writes_in_place_keep_the_shape_and_collect_the_changed_range_until_uploaded()
    {
        Mesh mesh = Quad();
        // WriteVertices replaces positions, normals and tangents together, so the mesh needs those
        // attributes first; the bare quad at the end of the test throws for lack of them.
        mesh.RecalculateTangents();
        int topology = mesh.TopologyVersion;
        // Nothing has been marked as uploaded yet, so even the current version reports all four
        // vertices. The pair is a start and an exclusive end.
        Assert.Equal((0, 4), mesh.ChangedSince(mesh.Version));
        mesh.MarkUploaded();
        int uploaded = mesh.Version;

        mesh.WriteVertices(2, new[] { new Vector3(5, 0, 0) }, new[] { Vector3.UnitY }, new[] { Vector4.UnitX });
        mesh.WriteVertices(1, new[] { new Vector3(4, 0, 0) }, new[] { Vector3.UnitY }, new[] { Vector4.UnitX });
        Assert.Equal(new Vector3(4, 0, 0), mesh.Vertices[1]);
        Assert.Equal(new Vector3(5, 0, 0), mesh.Vertices[2]);
        Assert.Equal(5f, mesh.Bounds.Max.X);
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.True(mesh.Version > uploaded);
        // Vertices 2 and 1 were written separately and in descending order; the ranges (2, 3) and
        // (1, 2) merge into (1, 3).
        Assert.Equal((1, 3), mesh.ChangedSince(uploaded));
        // A copy older than the last upload gets everything.
        Assert.Equal((0, 4), mesh.ChangedSince(uploaded - 1));

        // Marking again empties the collected range, so the next write reports (3, 4) and not (1,
        // 4).
        mesh.MarkUploaded();
        uploaded = mesh.Version;
        mesh.WriteVertices(3, new[] { Vector3.One }, new[] { Vector3.UnitY }, new[] { Vector4.UnitX });
        Assert.Equal((3, 4), mesh.ChangedSince(uploaded));
        mesh.Colours = new[] { Colour.White, Colour.White, Colour.White, Colour.White };
        Assert.Equal((0, 4), mesh.ChangedSince(uploaded));

        // Start 3 plus two vertices would end at 5, past the four there are. The next case passes
        // one normal for two positions.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.WriteVertices(3, new Vector3[2], new Vector3[2], new Vector4[2]));
        Assert.Throws<ArgumentException>(() => mesh.WriteVertices(0, new Vector3[2], new Vector3[1], new Vector4[2]));
        Assert.Throws<InvalidOperationException>(() => Quad().WriteVertices(0, new Vector3[1], new Vector3[1], new Vector4[1]));
        // Vertex 3 still holds the last accepted write, so the refused one did not write the part
        // that would have fitted.
        Assert.Equal(Vector3.One, mesh.Vertices[3]);
    }

    /// <summary>
    /// Compares by distance between the points, not per component. A NaN in either vector fails
    /// too, because NaN &lt;= tolerance is false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
